using System.Net;
using System.Net.Sockets;
using Brellin.Network;
using Brellin.Server.Hosting;
using Brellin.Server.Settings;

namespace Brellin.Desktop;

/// <summary>
/// The embedded default: when the first matchmaker endpoint is on this machine and nobody answers
/// there, run the matchmaker and one game server in this process, so a second copy of the game on
/// the same machine finds them and two windows can play together with no set-up.
/// </summary>
internal static class EmbeddedServers
{
    /// <summary>Set to "0" or "false" to never start servers from the game.</summary>
    public const string DisableVariable = "BRELLIN_EMBEDDED_SERVERS";

    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromMilliseconds(400);

    /// <summary>
    /// Starts the check off the main thread, and lets the game ask again later (when the matchmaker
    /// it used stops answering); dispose the result at exit to stop what was started.
    /// With <paramref name="byDefault"/> false the servers start only when the variable asks for them.
    /// </summary>
    public static EmbeddedServersHandle Start(bool byDefault = true)
    {
        var setting = Environment.GetEnvironmentVariable(DisableVariable)?.Trim();
        var enabled = setting is null or ""
            ? byDefault
            : !(setting is "0" || string.Equals(setting, "false", StringComparison.OrdinalIgnoreCase));
        var handle = new EmbeddedServersHandle();
        if (!enabled)
            return handle;

        // Read on the caller's thread: the settings are not shared across threads.
        var endpoint = GameSettings.MatchmakerEndpoints[0];
        handle.Add(Task.Run(() => EnsureAsync(endpoint)));
        LocalServers.Ensure = handle.EnsureAgainAsync;
        return handle;
    }

    internal static async Task<BrellinServersHandle?> EnsureAsync(string endpoint, int gamePort = 0)
    {
        try
        {
            var uri = new Uri(endpoint);
            if (!IsThisMachine(uri.Host))
            {
                Logger.Info("Using the matchmaker at " + GameSettings.Redact(endpoint));
                return null;
            }

            if (await AnswersAsync(uri.Host, uri.Port).ConfigureAwait(false))
            {
                Logger.Info("A matchmaker already answers at " + GameSettings.Redact(endpoint) + ", using it");
                return null;
            }

            var address = uri.Host is "::1" or "[::1]" ? "::1" : "127.0.0.1";
            var options = new BrellinServerOptions { Role = ServerRole.Both };
            options.Matchmaker.Address = address;
            options.Matchmaker.Port = uri.Port;
            options.Game.Address = address;
            options.Game.Port = gamePort;
            var handle = await BrellinServers.StartAsync(options).ConfigureAwait(false);
            Logger.Info("Started the embedded servers", new { matchmaker = handle.MatchmakerEndpoint, game = handle.GameEndpoint });
            return handle;
        }
        catch (Exception e) when (IsAddressInUse(e))
        {
            // Another copy started at the same instant and bound first: its servers serve us too.
            Logger.Info("Another copy of the game runs the servers at " + GameSettings.Redact(endpoint) + ", using them");
            return null;
        }
#pragma warning disable CA1031 // Without embedded servers the game still runs; the lobby reports what it cannot reach.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logger.Exception("Could not start the embedded servers", e, ExceptionSeverity.Warn);
            return null;
        }
    }

    internal static bool IsThisMachine(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        var bare = host.Trim('[', ']');
        return IPAddress.TryParse(bare, out var ip) && IPAddress.IsLoopback(ip);
    }

    internal static async Task<bool> AnswersAsync(string host, int port)
    {
        using var client = new TcpClient(host.Contains(':', StringComparison.Ordinal) ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork);
        using var timeout = new CancellationTokenSource(ProbeTimeout);
        try
        {
            var target = host is "localhost" ? IPAddress.Loopback : IPAddress.Parse(host.Trim('[', ']'));
            await client.ConnectAsync(target, port, timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return false;
        }
    }

    private static bool IsAddressInUse(Exception e)
    {
        for (var current = e; current is not null; current = current.InnerException)
        {
            if (current is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse })
                return true;
            if (current is IOException && current.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
                return true;
        }

        return false;
    }
}

/// <summary>The servers this copy of the game started, if any; disposing stops them.</summary>
internal sealed class EmbeddedServersHandle : IDisposable
{
    private readonly List<Task<BrellinServersHandle?>> _started = [];
    private readonly System.Threading.Lock _gate = new();
    private bool _disposed;

    /// <summary>Every start asked for so far, first the one at launch.</summary>
    public IReadOnlyList<Task<BrellinServersHandle?>> Starts
    {
        get
        {
            lock (_gate)
                return [.. _started];
        }
    }

    public void Add(Task<BrellinServersHandle?> starting)
    {
        lock (_gate)
            _started.Add(starting);
    }

    /// <summary>
    /// The matchmaker at <paramref name="endpoint"/> stopped answering: start this copy's own there
    /// when nobody answers now. True when a matchmaker answers there that did not before.
    /// </summary>
    public async Task<bool> EnsureAgainAsync(string endpoint)
    {
        lock (_gate)
        {
            if (_disposed)
                return false;
        }

        var starting = EmbeddedServers.EnsureAsync(endpoint);
        Add(starting);
        if (await starting.ConfigureAwait(false) is not null)
            return true;

        // Another copy may have won the race to bind: then its servers answer.
        var uri = new Uri(endpoint);
        return EmbeddedServers.IsThisMachine(uri.Host) && await EmbeddedServers.AnswersAsync(uri.Host, uri.Port).ConfigureAwait(false);
    }

    public void Dispose()
    {
        List<Task<BrellinServersHandle?>> started;
        lock (_gate)
        {
            _disposed = true;
            started = [.. _started];
        }

        if (ReferenceEquals(LocalServers.Ensure?.Target, this))
            LocalServers.Ensure = null;
        foreach (var starting in started)
        {
            try
            {
                if (!starting.Wait(TimeSpan.FromSeconds(5)) || starting.Result is not { } handle)
                    continue;
                handle.StopAsync().Wait(TimeSpan.FromSeconds(5));
            }
            catch (AggregateException)
            {
                // Shutting down: the process ends either way.
            }
        }
    }
}
