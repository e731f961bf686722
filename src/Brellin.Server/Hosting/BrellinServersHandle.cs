using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.Server.Backend;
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

    /// <summary>The shared backend, or null when everything is kept in this process.</summary>
    public RedisBackend? Backend { get; internal set; }

    /// <summary>This game server's id in the shared fleet, or null.</summary>
    public int? FleetServerId => Game?.Reporter?.Entry.Id;

    /// <summary>Reads the fleet's load now (asks each server, or reads the shared fleet), instead of at the next period.</summary>
    public Task RefreshFleetAsync(CancellationToken cancellationToken = default) => Matchmaker switch
    {
        { Poller: { } poller } => poller.PollOnceAsync(cancellationToken),
        { Fleet: RedisFleetRegistry shared } => shared.RefreshAsync(),
        _ => Task.CompletedTask,
    };

    internal GameServerRunning? Game { get; set; }

    internal MatchmakerRunning? Matchmaker { get; set; }

    /// <summary>Closes every room with the final code 4006 (server shutdown), then stops listening.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        if (Matchmaker is { } matchmaker)
        {
            if (matchmaker.Poller is { } poller)
            {
                await poller.StopAsync(cancellationToken).ConfigureAwait(false);
                poller.Dispose();
            }
            await StopHostAsync("Matchmaker", matchmaker.Host, matchmaker.App, cancellationToken).ConfigureAwait(false);
            // After the lobbies closed: whatever codes are left are freed now rather than at lease end.
            if (matchmaker.SharedDirectory is { } directory)
                await directory.DisposeAsync().ConfigureAwait(false);
            if (matchmaker.Fleet is RedisFleetRegistry shared)
                await shared.DisposeAsync().ConfigureAwait(false);
        }
        if (Game is { } game)
        {
            // Out of the fleet first, so no matchmaker sends a new game to a server that is closing.
            if (game.Reporter is { } reporter)
            {
                await reporter.StopAsync(cancellationToken).ConfigureAwait(false);
                reporter.Dispose();
            }
            await StopHostAsync("Game server", game.Host, game.App, cancellationToken).ConfigureAwait(false);
        }
        if (Backend is { } backend)
            await backend.DisposeAsync().ConfigureAwait(false);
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
