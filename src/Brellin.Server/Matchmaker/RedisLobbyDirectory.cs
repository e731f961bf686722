using Brellin.Rooms;
using Brellin.Server.Backend;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;

namespace Brellin.Server.Matchmaker;

/// <summary>
/// Lobby codes shared by every matchmaker through Redis. Each code is a key naming the matchmaker
/// that holds it, claimed with SET NX so no two lobbies ever hold one code, under a lease the holder
/// renews while the lobby lives: a matchmaker that dies loses its codes when their leases run out.
/// A matchmaker renews and frees only the codes it holds itself.
/// </summary>
public sealed partial class RedisLobbyDirectory : ILobbyDirectory, IAsyncDisposable
{
    private const int MaxAttempts = 1000;
    private const int RenewBatch = 500;

    // Keeps each code this node still holds, takes back one whose lease ran out while nobody
    // claimed it (a pause, a restarted Redis), and names the codes another node holds now.
    private const string RenewScript = """
        local lost = {}
        for i, key in ipairs(KEYS) do
          local holder = redis.call('GET', key)
          if holder == ARGV[1] then
            redis.call('PEXPIRE', key, ARGV[2])
          elseif not holder then
            redis.call('SET', key, ARGV[1], 'PX', ARGV[2])
          else
            table.insert(lost, i)
          end
        end
        return lost
        """;

    private const string ReleaseScript = """
        if redis.call('GET', KEYS[1]) == ARGV[1] then
          return redis.call('DEL', KEYS[1])
        end
        return 0
        """;

    private readonly RedisBackend _backend;
    private readonly Func<string> _generate;
    private readonly ILogger _logger;
    private readonly Lazy<string> _endpoint;
    // A fresh node id per process: a matchmaker restarted on the same address never renews
    // the codes of the lobbies that died with its predecessor.
    private readonly string _nodeId = Guid.NewGuid().ToString("N");
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private readonly CancellationTokenSource _stop = new();
    private Task? _renewing;

    /// <param name="endpoint">Where players reach this matchmaker: other matchmakers redirect joins here.</param>
    public RedisLobbyDirectory(RedisBackend backend, string endpoint, TimeSpan lease, Func<string>? generate = null, ILogger? logger = null)
        : this(backend, () => endpoint, lease, generate, logger)
    {
    }

    /// <param name="endpoint">Read at the first claim, for a matchmaker that learns its port once it listens.</param>
    public RedisLobbyDirectory(RedisBackend backend, Func<string> endpoint, TimeSpan lease, Func<string>? generate = null, ILogger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(endpoint);
        _backend = backend;
        _endpoint = new Lazy<string>(() =>
        {
            var value = endpoint();
            if (string.IsNullOrWhiteSpace(value) || value.Contains(' ', StringComparison.Ordinal))
                throw new InvalidOperationException($"\"{value}\" is not an endpoint other matchmakers can send players to");
            return value;
        });
        Lease = lease;
        _generate = generate ?? InvitationCode.Generate;
        _logger = logger ?? NullLogger.Instance;
    }

    public string Endpoint => _endpoint.Value;

    public TimeSpan Lease { get; }

    public int Count
    {
        get
        {
            lock (_lock)
                return _held.Count;
        }
    }

    /// <summary>Starts renewing this node's leases, at a third of the lease.</summary>
    public void StartRenewing()
    {
        _renewing ??= RenewLoopAsync(_stop.Token);
    }

    public async ValueTask<string> ClaimNewCodeAsync()
    {
        for (var i = 0; i < MaxAttempts; i++)
        {
            var code = _generate();
            if (await TryClaimAsync(code).ConfigureAwait(false))
                return code;
        }
        throw new InvalidOperationException("No free invitation code was found.");
    }

    /// <summary>Claims a given code; false when a live lobby on any matchmaker holds it, or it is malformed.</summary>
    public async ValueTask<bool> TryClaimAsync(string code)
    {
        if (!InvitationCode.IsValid(code))
            return false;
        if (!await _backend.Database.StringSetAsync(KeyOf(code), HolderValue, Lease, When.NotExists).ConfigureAwait(false))
            return false;
        lock (_lock)
            _held.Add(code);
        return true;
    }

    public async ValueTask ReleaseAsync(string code)
    {
        bool mine;
        lock (_lock)
            mine = _held.Remove(code);
        if (!mine)
            return;
        try
        {
            await _backend.Database.ScriptEvaluateAsync(ReleaseScript, [KeyOf(code)], [HolderValue]).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException)
        {
            // The lease runs out by itself; the code is free again then.
            LogReleaseFailed(_logger, LogText.Code(code), ex.Message);
        }
    }

    /// <summary>Whether any matchmaker holds the code.</summary>
    public async ValueTask<bool> ContainsAsync(string code) =>
        InvitationCode.IsValid(code) && await _backend.Database.KeyExistsAsync(KeyOf(code)).ConfigureAwait(false);

    public async ValueTask<string?> RemoteHolderAsync(string code)
    {
        if (!InvitationCode.IsValid(code))
            return null;
        string? holder;
        try
        {
            holder = await _backend.Database.StringGetAsync(KeyOf(code)).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException)
        {
            LogLookupFailed(_logger, LogText.Code(code), ex.Message);
            return null;
        }
        if (holder is null || holder == HolderValue)
            return null;
        var blank = holder.IndexOf(' ', StringComparison.Ordinal);
        var endpoint = blank < 0 ? "" : holder[(blank + 1)..];
        return endpoint.Length == 0 || endpoint == Endpoint ? null : endpoint;
    }

    /// <summary>Renews every lease this node holds now; codes another node took meanwhile are dropped from this node's list.</summary>
    public async Task RenewOnceAsync()
    {
        string[] codes;
        lock (_lock)
            codes = [.. _held];
        for (var start = 0; start < codes.Length; start += RenewBatch)
        {
            var batch = codes.AsSpan(start, Math.Min(RenewBatch, codes.Length - start)).ToArray();
            var keys = batch.Select(c => (RedisKey)KeyOf(c)).ToArray();
            var lost = (int[]?)await _backend.Database.ScriptEvaluateAsync(
                RenewScript, keys, [HolderValue, (long)Lease.TotalMilliseconds]).ConfigureAwait(false) ?? [];
            foreach (var index in lost)
            {
                var code = batch[index - 1];
                lock (_lock)
                    _held.Remove(code);
                LogLost(_logger, LogText.Code(code));
            }
        }
    }

    /// <summary>Stops renewing and frees every code this node holds.</summary>
    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        if (_renewing is not null)
            await _renewing.ConfigureAwait(false);
        string[] codes;
        lock (_lock)
        {
            codes = [.. _held];
            _held.Clear();
        }
        try
        {
            foreach (var code in codes)
                await _backend.Database.ScriptEvaluateAsync(ReleaseScript, [KeyOf(code)], [HolderValue]).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException)
        {
            LogReleaseFailed(_logger, string.Join(" ", codes.Select(LogText.Code)), ex.Message);
        }
        _stop.Dispose();
    }

    private string HolderValue => _nodeId + " " + Endpoint;

    private string KeyOf(string code) => _backend.Key("lobby:" + code);

    // A lobby survives a blip shorter than its lease: the next tick renews it.
    private Task RenewLoopAsync(CancellationToken ct) =>
        RedisLoop.RunAsync(Lease / 3, RenewOnceAsync, error => LogRenewFailed(_logger, error), () => LogRenewBack(_logger), ct);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Lobby {Code}: another matchmaker holds its code now")]
    private static partial void LogLost(ILogger logger, string code);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Lobby leases could not be renewed: {Error}")]
    private static partial void LogRenewFailed(ILogger logger, string error);

    [LoggerMessage(Level = LogLevel.Information, Message = "Lobby leases are renewed again")]
    private static partial void LogRenewBack(ILogger logger);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Lobby code {Code} could not be freed now ({Error}); its lease runs out by itself")]
    private static partial void LogReleaseFailed(ILogger logger, string code, string error);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Lobby code {Code} could not be looked up: {Error}")]
    private static partial void LogLookupFailed(ILogger logger, string code, string error);
}
