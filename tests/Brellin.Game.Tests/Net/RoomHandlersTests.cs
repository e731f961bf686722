/*
 * Checks against a live game room that RoomHandlers subscribes a repeated handler once, and that
 * Clear unsubscribes what was added through it while a handler attached directly to the players
 * collection keeps working.
 */
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Game.Tests.Net;

[Collection("Net")]
public sealed class RoomHandlersTests : IAsyncLifetime
{
    private TestServers _servers = null!;

    public async Task InitializeAsync() => _servers = await TestServers.StartAsync();

    public async Task DisposeAsync() => await _servers.DisposeAsync();

    [Fact]
    public void Attaching_twice_registers_once_and_detaching_removes_only_its_own_handlers()
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        net.Await(manager.CreateRoom(_servers.Game.Endpoint, "BIND01", Detective.VavAzu), "the room");
        var players = NetworkManager.Room!.State.players;
        var ours = 0;
        var theirs = 0;
        void Ours(string key, NetworkPlayer player) => ours++;
        var handlers = new RoomHandlers();
        // Both calls convert the same local function, which gives equal delegates, so the second
        // is ignored and Count is 1.
        handlers.OnAdd(players, Ours);
        handlers.OnAdd(players, Ours);
        players.OnAdd += (_, _) => theirs++;
        Assert.Equal(1, handlers.Count);

        var first = Wait.On(_servers.Bot(_servers.Game.Endpoint).JoinByIdAsync<NetworkGameState>("BIND01"));
        net.RunUntil(() => theirs == 1, "the first add");
        // Both handlers have seen the first join by now. The second join must reach only the
        // direct one, leaving ours at 1 and theirs at 2.
        handlers.Clear();
        handlers.Clear();
        Wait.On(first.LeaveAsync());
        net.RunUntil(() => players.Count == 1, "the leave");
        var second = Wait.On(_servers.Bot(_servers.Game.Endpoint).JoinByIdAsync<NetworkGameState>("BIND01"));
        net.RunUntil(() => theirs == 2, "the second add");

        Assert.Equal(1, ours);
        Assert.True(handlers.IsEmpty);
        Wait.On(second.LeaveAsync());
    }
}
