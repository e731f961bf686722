using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.Server.Fleet;
using Brellin.Server.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Brellin.Server.Hosting;

/// <summary>Servers started by <see cref="BrellinServers.StartAsync"/>: their ports, and the way to stop them.</summary>
public sealed partial class BrellinServersHandle : IAsyncDisposable
{
    private static readonly TimeSpan s_closeWait = TimeSpan.FromSeconds(3);
    private readonly ILogger _logger;
    private int _stopped;

    internal BrellinServersHandle(ILogger logger) => _logger = logger;

    /// <summary>The matchmaker's bound port, or null when this process runs no matchmaker.</summary>
    public int? MatchmakerPort => Matchmaker?.Port;

    /// <summary>The game server's bound port, or null when this process runs no game server.</summary>
    public int? GamePort => Game?.Port;

    public string? MatchmakerEndpoint => Matchmaker is null ? null : $"ws://127.0.0.1:{Matchmaker.Port}";

    public string? GameEndpoint => Game is null ? null : $"ws://127.0.0.1:{Game.Port}";

    /// <summary>The matchmaker's room host (lobbies), for tools and tests.</summary>
    public RoomHost? MatchmakerHost => Matchmaker?.Host;

    /// <summary>The game server's room host (game rooms), for tools and tests.</summary>
    public RoomHost? GameHost => Game?.Host;

    public IFleetRegistry? Fleet => Matchmaker?.Fleet;

    public GameLoadTracker? GameLoad => Game?.Load;

    /// <summary>Asks every game server of the fleet for its load now, instead of at the next poll.</summary>
    public Task RefreshFleetAsync(CancellationToken cancellationToken = default) =>
        Matchmaker?.Poller.PollOnceAsync(cancellationToken) ?? Task.CompletedTask;

    internal GameServerRunning? Game { get; set; }

    internal MatchmakerRunning? Matchmaker { get; set; }

    /// <summary>Closes every room with the final code 4006 (server shutdown), then stops listening.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        if (Matchmaker is { } matchmaker)
        {
            await matchmaker.Poller.StopAsync(cancellationToken).ConfigureAwait(false);
            matchmaker.Poller.Dispose();
            await StopHostAsync("Matchmaker", matchmaker.Host, matchmaker.App, cancellationToken).ConfigureAwait(false);
        }
        if (Game is { } game)
            await StopHostAsync("Game server", game.Host, game.App, cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private async Task StopHostAsync(string role, RoomHost host, WebApplication app, CancellationToken ct)
    {
        var rooms = host.Rooms;
        foreach (var room in rooms)
            room.Close(RoomCodes.ServerShutdown);
        var deadline = DateTime.UtcNow + s_closeWait;
        while ((host.RoomCount > 0 || host.ConnectionCount > 0) && DateTime.UtcNow < deadline && !ct.IsCancellationRequested)
            await Task.Delay(20, CancellationToken.None).ConfigureAwait(false);
        await host.StopAsync(ct).ConfigureAwait(false);
        await app.StopAsync(ct).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        LogStopped(_logger, role, rooms.Count);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Role} stopped; {Rooms} rooms closed")]
    private static partial void LogStopped(ILogger logger, string role, int rooms);
}
