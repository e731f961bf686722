using Brellin.Rooms.Server;
using Brellin.Server.Game;
using Brellin.Server.Hosting;
using Brellin.State;
using Microsoft.Extensions.Logging.Abstractions;

namespace Brellin.Server.Tests;

/// <summary>A real game server on a loopback port for a level's room tests, with every level's rules.</summary>
public abstract class GameRoomTest : IAsyncLifetime
{
    protected RoomHost _server = null!;

    /// <summary>Whether the server takes debug solves ("Force…" commands).</summary>
    protected virtual bool AllowForceCommands => false;

    public async Task InitializeAsync()
    {
        _server = new RoomHost();
        _server.Define<GameRoom>(RoomNames.Game).WithMaxClients(GameRoom.Seats);
        HostServices.Attach(_server, new GameServices(new GameLoadTracker(10), AllowForceCommands, LevelRulesRegistry.CreateDefault, NullLogger.Instance));
        await _server.StartAsync();
    }

    public async Task DisposeAsync() => await _server.StopAsync();
}
