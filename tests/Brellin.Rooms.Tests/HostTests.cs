/*
 * Tests behaviour of the host as a whole: refusing joins by address, dropping dead connections and
 * shutting down. Start builds a host with the given options and one room type, and each test then
 * watches it through ordinary clients or, for the dead peer, a RawPeer that does not read. Each
 * test owns its host and must stop or dispose it.
 */
using System.Collections.Concurrent;
using System.Net;
using Brellin.Rooms.Server;
using Brellin.State;

namespace Brellin.Rooms.Tests;

/// <summary>Host-wide behaviour: the join gate, dead peers, stopping.</summary>
public sealed class HostTests
{
    private static async Task<RoomHost> Start(RoomHostOptions options)
    {
        var host = new RoomHost(options);
        host.Define<TestGameRoom>("game");
        await host.StartAsync();
        return host;
    }

    [Fact]
    public async Task The_join_gate_can_refuse_an_address_after_too_many_unknown_ids()
    {
        // Counts misses per address. Host callbacks may run for several connections at once, hence
        // the concurrent dictionary.
        var misses = new ConcurrentDictionary<IPAddress, int>();
        // The two callbacks work together: UnknownRoom adds a miss, and JoinGate refuses once
        // there are three. Creating is exempt, so only attempts to enter an existing room are
        // blocked.
        await using var host = await Start(new RoomHostOptions
        {
            UnknownRoom = a => misses.AddOrUpdate(a.RemoteAddress!, 1, (_, n) => n + 1),
            JoinGate = a => a.Kind != FrameType.Create && misses.GetValueOrDefault(a.RemoteAddress!) >= 3
                ? new RoomException(RoomCodes.TooManyAttempts, "too many guesses")
                : null,
        });
        var real = await new RoomClient(host.Endpoint, null).CreateAsync<NetworkGameState>("game", new Dictionary<string, object?> { ["roomId"] = "REAL01" });
        var codes = new List<int>();
        // The first three guesses raise the count to 3 and are told that there is no such room.
        // The fourth and fifth meet the gate, so even the existing REAL01 is refused and its
        // answer does not reveal that it exists.
        foreach (var guess in new[] { "AAAAAA", "BBBBBB", "CCCCCC", "DDDDDD", "REAL01" })
        {
            var e = await Assert.ThrowsAsync<RoomException>(() => new RoomClient(host.Endpoint, null).JoinByIdAsync<NetworkGameState>(guess));
            codes.Add(e.Code);
        }

        Assert.Equal([RoomCodes.NoSuchRoom, RoomCodes.NoSuchRoom, RoomCodes.NoSuchRoom, RoomCodes.TooManyAttempts, RoomCodes.TooManyAttempts], codes);
        Assert.Single(real.State.players);
    }

    [Fact]
    public async Task A_peer_that_stops_answering_pings_is_dropped()
    {
        // Short intervals make the silent peer time out well within the polling limit of about 3
        // seconds.
        await using var host = await Start(new RoomHostOptions
        {
            KeepAliveInterval = TimeSpan.FromMilliseconds(100),
            KeepAliveTimeout = TimeSpan.FromMilliseconds(300),
        });
        var room = await new RoomClient(host.Endpoint, null) { KeepAliveInterval = TimeSpan.FromMilliseconds(100) }
            .CreateAsync<NetworkGameState>("game");
        await using var silent = await RawPeer.ConnectAsync(host.Endpoint, read: false);
        await silent.SendAsync(RawPeer.Request(FrameType.JoinById, room.Id));
        // Waits until the live client sees the second player, which proves that the silent peer
        // was seated before it was dropped.
        for (var i = 0; i < 300 && room.State.players.Count < 2; i++)
            await Task.Delay(10);
        Assert.Equal(2, host.ConnectionCount);

        // The silent peer reads nothing, so it answers no ping; the live client does.
        for (var i = 0; i < 300 && host.ConnectionCount > 1; i++)
            await Task.Delay(10);
        Assert.Equal(1, host.ConnectionCount);
        Assert.True(room.Connection.IsOpen);
    }

    [Fact]
    public async Task Stopping_closes_clients_with_a_transport_code()
    {
        var host = await Start(new RoomHostOptions());
        var room = await new RoomClient(host.Endpoint, null).CreateAsync<NetworkGameState>("game");
        var left = new TaskCompletionSource<int>();
        room.OnLeave += code => left.TrySetResult(code);
        // The close code has to reach the client through OnLeave, so the handler is attached
        // before stopping.
        await host.StopAsync();
        Assert.Equal(RoomCodes.GoingAway, await left.Task.WaitAsync(TimeSpan.FromSeconds(5)));
        var e = await Assert.ThrowsAsync<RoomException>(() => new RoomClient(host.Endpoint, null).CreateAsync<NetworkGameState>("game"));
        Assert.True(RoomCodes.IsTransportClose(e.Code));
        // Stopping a host that has already stopped must complete without an error.
        await host.StopAsync();
    }
}
