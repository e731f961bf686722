/*
 * Polls the registry's servers over HTTP and writes each outcome back to it, either a decoded
 * status or a mark that the server is unreachable. ExecuteAsync runs a round at once and then one
 * per timer tick; a round queries the servers in parallel and lasts as long as its slowest
 * request. Log lines appear only when a server's reachability changes, which _lastReachable
 * remembers by server id.
 */
using System.Net.Http.Json;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Brellin.Server.Fleet;

/// <summary>Asks every game server of the fleet for its load, over and over, on its status address.</summary>
public sealed partial class FleetStatusPoller : BackgroundService
{
    public const string StatusPath = "/status";

    private readonly InMemoryFleetRegistry _registry;
    private readonly TimeSpan _interval;
    private readonly ILogger<FleetStatusPoller> _logger;
    private readonly HttpClient _http;
    private readonly Dictionary<int, bool> _lastReachable = [];

    public FleetStatusPoller(InMemoryFleetRegistry registry, TimeSpan interval, ILogger<FleetStatusPoller> logger)
    {
        _registry = registry;
        // The floor also covers a zero or negative interval, which PeriodicTimer could reject.
        _interval = interval < TimeSpan.FromMilliseconds(50) ? TimeSpan.FromMilliseconds(50) : interval;
        _logger = logger;
        // Follows the interval within 0.5 to 5 seconds: 2 s stays 2 s, 50 ms becomes 0.5 s, 30 s
        // becomes 5 s.
        _http = new HttpClient { Timeout = TimeSpan.FromSeconds(Math.Max(0.5, Math.Min(5, _interval.TotalSeconds))) };
    }

    public static Uri StatusUri(GameServerEntry server) => new($"http://{server.Ip}:{server.Port}{StatusPath}");

    public async Task PollOnceAsync(CancellationToken ct)
    {
        await Task.WhenAll(_registry.Servers.Select(s => PollAsync(s, ct))).ConfigureAwait(false);
    }

    public override void Dispose()
    {
        _http.Dispose();
        base.Dispose();
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(_interval);
        do
        {
            // Awaited before the next tick, so rounds never overlap; ticks missed during a slow
            // round merge into one.
            await PollOnceAsync(stoppingToken).ConfigureAwait(false);
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }

    private async Task PollAsync(GameServerEntry server, CancellationToken ct)
    {
        bool reachable;
        try
        {
            var status = await _http.GetFromJsonAsync(StatusUri(server), FleetJsonContext.Default.GameServerStatus, ct)
                .ConfigureAwait(false);
            // A body of JSON null decodes to null and counts as unreachable.
            reachable = status is not null;
            if (status is not null)
                _registry.ReportStatus(server.Id, status);
            else
                _registry.ReportUnreachable(server.Id);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // Shutdown says nothing about the server, so registry and last result stay as they
            // are. A request timeout is a cancellation too, but ct is not cancelled then, so it
            // falls to the next catch.
            return;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            reachable = false;
            _registry.ReportUnreachable(server.Id);
        }
        // Polls of one round can finish on different threads at once.
        lock (_lastReachable)
        {
            // A server's first result finds no entry and is logged either way.
            if (_lastReachable.TryGetValue(server.Id, out var was) && was == reachable)
                return;
            _lastReachable[server.Id] = reachable;
        }
        if (reachable)
            LogReachable(server.Id, server.Name, server.Ip, server.Port);
        else
            LogUnreachable(server.Id, server.Name, server.Ip, server.Port);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Game server {Id} \"{Name}\" at {Ip}:{Port} answers")]
    private partial void LogReachable(int id, string name, string ip, int port);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Game server {Id} \"{Name}\" at {Ip}:{Port} does not answer; not allocating it")]
    private partial void LogUnreachable(int id, string name, string ip, int port);
}
