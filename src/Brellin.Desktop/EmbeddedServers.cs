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

    /// <summary>Starts the check off the main thread; dispose the result at exit to stop what was started.</summary>
    public static EmbeddedServersHandle Start()
    {
        var disabled = Environment.GetEnvironmentVariable(DisableVariable)?.Trim();
        if (disabled is "0" || string.Equals(disabled, "false", StringComparison.OrdinalIgnoreCase))
            return new EmbeddedServersHandle(Task.FromResult<BrellinServersHandle?>(null));

        // Read on the caller's thread: the settings are not shared across threads.
        var endpoint = GameSettings.MatchmakerEndpoints[0];
        return new EmbeddedServersHandle(Task.Run(() => EnsureAsync(endpoint)));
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
internal sealed class EmbeddedServersHandle(Task<BrellinServersHandle?> starting) : IDisposable
{
    public Task<BrellinServersHandle?> Starting { get; } = starting;

    public void Dispose()
    {
        try
        {
            if (!Starting.Wait(TimeSpan.FromSeconds(5)) || Starting.Result is not { } handle)
                return;
            handle.StopAsync().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Shutting down: the process ends either way.
        }
    }
}
