/*
 * Allocates game servers to lobbies through Lua scripts in Redis and keeps a local copy of the
 * server list for display. The two paths are separate: AllocateAsync, ReleaseAsync and LoadOfAsync
 * ask Redis on every call, while Servers and ServersJson answer from the snapshot that
 * RefreshAsync last stored. StartRefreshingAsync fills the snapshot once and starts the periodic
 * loop, which DisposeAsync stops. Before the first refresh the snapshot is an empty list, though
 * allocation already works.
 */
using Brellin.Rooms;
using System.Globalization;
using System.Text.Json;
using Brellin.Server.Backend;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;

namespace Brellin.Server.Fleet;

/// <summary>
/// The fleet every matchmaker shares through Redis. Game servers report into it themselves
/// (<see cref="RedisFleetReporter"/>); an allocation is one Lua script, so Redis runs it alone and
/// two matchmakers allocating at once never both take a server's last place.
/// </summary>
public sealed partial class RedisFleetRegistry : IFleetRegistry, IAsyncDisposable
{
    // ARGV: key prefix, lobby code, preferred server id or "", ids to avoid as ",1,2,", hold ms.
    // A server's load is its reported rooms plus the holds whose room it has not reported yet.
    // Without a preferred id the lobby keeps the server it was given last, when that has room.
    private const string AllocateScript = """
        local p, code, preferred, avoid = ARGV[1], ARGV[2], ARGV[3], ARGV[4]
        local holdMs = tonumber(ARGV[5])
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        local holdKey = p .. 'hold:' .. code
        local previous = redis.call('GET', holdKey)
        if previous then
          redis.call('ZREM', p .. 'holds:' .. previous, code)
        end
        local function load(id)
          local s = redis.call('HMGET', p .. 'server:' .. id, 'capacity', 'rooms')
          if not s[1] then return nil end
          redis.call('ZREMRANGEBYSCORE', p .. 'holds:' .. id, '-inf', now)
          return tonumber(s[2]) + redis.call('ZCARD', p .. 'holds:' .. id), tonumber(s[1])
        end
        local function avoided(id)
          return string.find(avoid, ',' .. id .. ',', 1, true) ~= nil
        end
        if preferred == '' and previous then
          preferred = previous
        end
        local chosen
        if preferred ~= '' and not avoided(preferred) then
          local l, cap = load(preferred)
          if l and l < cap then chosen = preferred end
        end
        if not chosen then
          local ids = redis.call('SMEMBERS', KEYS[1])
          table.sort(ids, function(a, b) return tonumber(a) < tonumber(b) end)
          local best, bestLoad, any, anyLoad
          for _, id in ipairs(ids) do
            local l, cap = load(id)
            if not l then
              redis.call('SREM', KEYS[1], id)
            elseif l < cap then
              if not avoided(id) and (not best or l < bestLoad) then best, bestLoad = id, l end
              if not any or l < anyLoad then any, anyLoad = id, l end
            end
          end
          chosen = best or any
        end
        if not chosen then
          redis.call('DEL', holdKey)
          return false
        end
        if redis.call('SISMEMBER', p .. 'rooms:' .. chosen, code) == 0 then
          redis.call('ZADD', p .. 'holds:' .. chosen, now + holdMs, code)
        end
        redis.call('SET', holdKey, chosen, 'PX', holdMs)
        local s = redis.call('HMGET', p .. 'server:' .. chosen, 'name', 'ip', 'port')
        return {chosen, s[1], s[2], s[3]}
        """;

    // ARGV: key prefix, lobby code, grace ms. The hold shortens to the grace, never lengthens.
    private const string ReleaseScript = """
        local p, code = ARGV[1], ARGV[2]
        local holdKey = p .. 'hold:' .. code
        local server = redis.call('GET', holdKey)
        if not server then return 0 end
        local t = redis.call('TIME')
        local until_ = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000) + tonumber(ARGV[3])
        local score = redis.call('ZSCORE', p .. 'holds:' .. server, code)
        if score and tonumber(score) > until_ then
          redis.call('ZADD', p .. 'holds:' .. server, 'XX', until_, code)
        end
        redis.call('PEXPIRE', holdKey, ARGV[3])
        return 1
        """;

    /// <summary>
    /// Counts only holds whose score is later than the Redis clock and removes nothing, unlike the
    /// allocation script, which deletes lapsed holds as it goes. A server whose hash has expired
    /// counts as 0, even if holds for it remain.
    /// </summary>
    private const string LoadScript = """
        local s = redis.call('HGET', KEYS[1], 'rooms')
        if not s then return 0 end
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        return tonumber(s) + redis.call('ZCOUNT', KEYS[2], '(' .. now, '+inf')
        """;

    private readonly RedisBackend _backend;
    /// <summary>
    /// Lifetime of a hold that is not released. Redis drops it after this time without any call
    /// from here, so a matchmaker that dies does not keep places forever.
    /// </summary>
    private readonly TimeSpan _hold;
    /// <summary>
    /// Time a hold may still last after release; a hold that would end sooner keeps its earlier
    /// end.
    /// </summary>
    private readonly TimeSpan _releaseGrace;
    private readonly TimeSpan _refreshEvery;
    private readonly ILogger _logger;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Replaced as a whole and never changed in place, so readers need no lock. Volatile makes a
    /// new snapshot visible to other threads.
    /// </summary>
    private volatile Snapshot _snapshot = new([], "[]");
    /// <summary>
    /// Null until StartRefreshingAsync has finished its first read; DisposeAsync uses this to know
    /// whether there is a loop to wait for.
    /// </summary>
    private Task? _refreshing;

    public RedisFleetRegistry(RedisBackend backend, TimeSpan hold, TimeSpan releaseGrace, TimeSpan refreshEvery, ILogger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        _backend = backend;
        _hold = hold;
        _releaseGrace = releaseGrace;
        _refreshEvery = refreshEvery;
        _logger = logger ?? NullLogger.Instance;
    }

    /// <summary>The servers that reported within their expiry, as of the last refresh.</summary>
    public IReadOnlyList<GameServerEntry> Servers => _snapshot.Servers;

    /// <summary>
    /// Servers and this property each read the field anew, so two reads in a row can come from
    /// different refreshes.
    /// </summary>
    public string ServersJson => _snapshot.Json;

    /// <summary>Reads the server list now, then again at every period.</summary>
    public async Task StartRefreshingAsync()
    {
        // The first read is awaited outside the loop, so a Redis failure reaches the caller and no
        // loop is started.
        await RefreshAsync().ConfigureAwait(false);
        // A later call refreshes again but keeps the loop that is already there.
        _refreshing ??= RefreshLoopAsync(_stop.Token);
    }

    /// <summary>
    /// Builds a new list from the id set and the server hashes, swaps it in, then logs which ids
    /// came and went. If Redis fails on the way, the exception leaves before the swap and the
    /// previous snapshot stays in use.
    /// </summary>
    public async Task RefreshAsync()
    {
        var db = _backend.Database;
        var ids = await db.SetMembersAsync(RedisFleetKeys.Servers(_backend)).ConfigureAwait(false);
        // Members that are not plain positive numbers become -1 and are filtered out. ToList
        // starts all the hash reads before the first is awaited, so they share the connection's
        // pipeline instead of costing one round trip after another.
        var reads = ids
            .Select(v => int.TryParse(v.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : -1)
            .Where(id => id > 0)
            .Select(id => (Id: id, Fields: db.HashGetAsync(RedisFleetKeys.Server(_backend, id), ["name", "ip", "port", "capacity"])))
            .ToList();
        var servers = new List<GameServerEntry>();
        foreach (var (id, fields) in reads)
        {
            var values = await fields.ConfigureAwait(false);
            // A missing hash gives null for every field. Dropping its id from the set is harmless
            // to a server that comes back, because each accepted report adds the id again.
            if (values[1].IsNull || !int.TryParse(values[2].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var port))
            {
                // Its entry expired: the server stopped reporting.
                _ = db.SetRemoveAsync(RedisFleetKeys.Servers(_backend), id, CommandFlags.FireAndForget);
                continue;
            }
            servers.Add(new GameServerEntry(id, values[0].ToString(), values[1].ToString(), port));
        }
        // A Redis set has no order, so sorting by id keeps the published list steady between
        // refreshes.
        servers.Sort((a, b) => a.Id.CompareTo(b.Id));
        // Taken before the swap, as the old list is needed to find who joined and who left.
        var before = _snapshot.Servers;
        _snapshot = new Snapshot(servers, JsonSerializer.Serialize(
            servers.Select(s => new ServerListEntry(s.Id, s.Name, s.Ip, s.Port)).ToList(),
            FleetJsonContext.Default.ListServerListEntry));
        // Compares ids only: a server that returns with another address under the same id is
        // updated in the snapshot without a log line.
        foreach (var server in servers.Where(s => !before.Any(b => b.Id == s.Id)))
            LogJoined(_logger, server.Id, server.Name, server.Ip, server.Port);
        foreach (var server in before.Where(b => !servers.Any(s => s.Id == b.Id)))
            LogLeft(_logger, server.Id, server.Name, server.Ip, server.Port);
    }

    /// <summary>
    /// The script tries the preferred server, then the least loaded one not avoided, then the least
    /// loaded one at all, each only with a free place. With capacity 5 each and loads 4, 2 and 5 on
    /// servers 1, 2 and 3, avoiding 2 gives server 1; avoiding both 1 and 2 gives server 2, and
    /// server 3 is full either way. On equal loads the lowest id wins. Times come from the Redis
    /// clock, so the matchmakers' own clocks play no part.
    /// </summary>
    public async ValueTask<FleetAllocation> AllocateAsync(string lobbyCode, int? preferredServerId, IReadOnlyCollection<int> avoid)
    {
        ArgumentNullException.ThrowIfNull(avoid);
        // Commas on both ends let the script search for a whole id: avoiding 12 gives ",12,",
        // which does not contain ",1,". An empty collection gives ",,", which matches no id.
        var avoidText = "," + string.Join(",", avoid.Select(i => i.ToString(CultureInfo.InvariantCulture))) + ",";
        // Empty text tells the script that there is no preference, and it then tries the server
        // this lobby was given last.
        var preferred = preferredServerId is { } id ? id.ToString(CultureInfo.InvariantCulture) : "";
        RedisResult result;
        try
        {
            // Only the server set is passed as a key. The script builds the other names from the
            // prefix, so its "hold:", "holds:", "server:" and "rooms:" must stay in step with
            // RedisFleetKeys.
            result = await _backend.Database.ScriptEvaluateAsync(AllocateScript, [RedisFleetKeys.Servers(_backend)],
                [_backend.Options.KeyPrefix, lobbyCode, preferred, avoidText, (long)_hold.TotalMilliseconds]).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException)
        {
            // The players are told no server is free now and may start again.
            LogAllocateFailed(_logger, LogText.Code(lobbyCode), ex.Message);
            return FleetAllocation.CapacityFull;
        }
        // The script returns false when every server is full, which arrives here as a null result.
        if (result.IsNull)
            return FleetAllocation.CapacityFull;
        // The order is id, name, ip, port, as in the script's return line; change both together.
        var fields = (RedisResult[])result!;
        return new FleetAllocation(new GameServerEntry(
            int.Parse(fields[0].ToString(), NumberStyles.None, CultureInfo.InvariantCulture),
            fields[1].ToString(),
            fields[2].ToString(),
            int.Parse(fields[3].ToString(), NumberStyles.None, CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Shortens the lobby's hold to the grace instead of deleting it. With 60 s left and a grace of
    /// 10 s it ends in 10 s; with 4 s left its place in the load count still ends in 4 s. A lobby
    /// without a hold is left alone.
    /// </summary>
    public async ValueTask ReleaseAsync(string lobbyCode)
    {
        try
        {
            await _backend.Database.ScriptEvaluateAsync(ReleaseScript, [],
                [_backend.Options.KeyPrefix, lobbyCode, (long)_releaseGrace.TotalMilliseconds]).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException)
        {
            // The hold lapses by itself.
            LogReleaseFailed(_logger, LogText.Code(lobbyCode), ex.Message);
        }
    }

    /// <summary>
    /// Redis errors are not caught here, unlike in AllocateAsync and ReleaseAsync, so the caller
    /// must expect them.
    /// </summary>
    public async ValueTask<int> LoadOfAsync(int serverId) =>
        (int)await _backend.Database.ScriptEvaluateAsync(LoadScript,
            [RedisFleetKeys.Server(_backend, serverId), RedisFleetKeys.Holds(_backend, serverId)]).ConfigureAwait(false);

    public async ValueTask DisposeAsync()
    {
        // The order matters: cancel, wait for the loop to end, and only then dispose the source
        // whose token the loop uses.
        await _stop.CancelAsync().ConfigureAwait(false);
        if (_refreshing is not null)
            await _refreshing.ConfigureAwait(false);
        _stop.Dispose();
    }

    private Task RefreshLoopAsync(CancellationToken ct) =>
        RedisLoop.RunAsync(_refreshEvery, RefreshAsync, error => LogRefreshFailed(_logger, error), () => LogRefreshBack(_logger), ct);

    /// <summary>
    /// Pairs the list with the JSON made from it, so one assignment publishes both.
    /// </summary>
    private sealed record Snapshot(IReadOnlyList<GameServerEntry> Servers, string Json);

    /// <summary>
    /// The snapshot starts empty, so the first refresh logs every server it finds as joined.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Game server {Id} \"{Name}\" at {Ip}:{Port} joined the fleet")]
    private static partial void LogJoined(ILogger logger, int id, string name, string ip, int port);

    /// <summary>
    /// Written when an id was in the previous snapshot and is missing from the new one, whether the
    /// server stopped cleanly or its entry expired.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Game server {Id} \"{Name}\" at {Ip}:{Port} left the fleet")]
    private static partial void LogLeft(ILogger logger, int id, string name, string ip, int port);

    [LoggerMessage(Level = LogLevel.Error, Message = "Lobby {Code}: no game server could be allocated, Redis failed: {Error}")]
    private static partial void LogAllocateFailed(ILogger logger, string code, string error);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The fleet could not be read: {Error}")]
    private static partial void LogRefreshFailed(ILogger logger, string error);

    [LoggerMessage(Level = LogLevel.Information, Message = "The fleet is read again")]
    private static partial void LogRefreshBack(ILogger logger);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Lobby {Code}: its game server hold could not be released now ({Error}); it lapses by itself")]
    private static partial void LogReleaseFailed(ILogger logger, string code, string error);
}
