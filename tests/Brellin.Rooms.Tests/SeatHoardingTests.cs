/*
 * Runs real hosts on loopback with tight limits and checks that cheap creates, idle seats and
 * guessed seats are bounded, while a genuine player still gets back in. Start builds a host with
 * one room type, "game", and each test passes only the options it is about. Dropping a connection
 * is played by LeaveAsync with consented false, after which the seat is either released or taken
 * back through ReconnectAsync. State changes arrive asynchronously, so the tests poll with
 * Eventually before relying on them.
 */
using System.Net;
using Brellin.Rooms.Server;
using Brellin.State;

namespace Brellin.Rooms.Tests;

/// <summary>Rooms and seats that cost an abuser nothing to take must not hold a host full.</summary>
public sealed class SeatHoardingTests
{
    /// <summary>
    /// The 30 second reconnection window is far longer than a test waits, so a seat that disappears
    /// early was released by another rule.
    /// </summary>
    private static async Task<RoomHost> Start(RoomHostOptions options)
    {
        var host = new RoomHost(options);
        host.Define<TestGameRoom>("game").WithReconnectionWindow(TimeSpan.FromSeconds(30));
        await host.StartAsync();
        return host;
    }

    /// <summary>
    /// Polls every 10 ms for up to 500 rounds, about 5 seconds, then checks once more and fails
    /// with the given text.
    /// </summary>
    private static async Task Eventually(Func<bool> condition, string what)
    {
        for (var i = 0; i < 500 && !condition(); i++)
            await Task.Delay(10);
        Assert.True(condition(), what);
    }

    [Fact]
    public async Task Seats_cut_right_after_create_are_released_soon_and_a_seat_that_spoke_is_kept()
    {
        // Zero creates per minute lets the 21 creates below through without a rate refusal.
        // Unproven seats get 200 ms, and the 30 second proving time is longer than the test needs,
        // so only the message sent below can set the last seat apart.
        await using var host = await Start(new RoomHostOptions
        {
            CreatesPerMinutePerAddress = 0,
            UnprovenSeatWindow = TimeSpan.FromMilliseconds(200),
            SeatProvenAfter = TimeSpan.FromSeconds(30),
        });
        var client = new RoomClient(host.Endpoint, null);
        for (var i = 0; i < 20; i++)
        {
            // Each round makes a new room and drops its only client without consent and without a
            // message sent, leaving an empty room held by a seat.
            var cut = await client.CreateAsync<NetworkGameState>("game");
            await cut.LeaveAsync(consented: false);
        }

        var player = await client.CreateAsync<NetworkGameState>("game");
        await player.Send(RoomSlice.MovedToLevel.Type, RoomSlice.MovedToLevel.Payload("Level1"));
        // The drop must come after the server has handled the message, or the seat might not yet
        // count as one that spoke.
        await Eventually(() => player.State.players.Values.Any(p => p.level == "Level1"), "the message was applied");
        await player.LeaveAsync(consented: false);

        await Eventually(() => host.RoomCount == 1, $"{host.RoomCount} rooms left, the spoken seat's alone expected");
        // Twice the 200 ms window: a seat wrongly held to the short window would be gone by now.
        await Task.Delay(400);
        Assert.NotNull(host.FindRoom(player.Id));
        // Taking the seat back must give the same session id, not a fresh seat in the same room.
        var back = await client.ReconnectAsync(player);
        Assert.Equal(player.SessionId, back.SessionId);
    }

    [Fact]
    public async Task Creates_past_the_rate_and_the_room_cap_are_refused_with_their_own_codes()
    {
        // Three creates fit the limit, so the fourth within the minute is the one refused.
        await using var limited = await Start(new RoomHostOptions { CreatesPerMinutePerAddress = 3 });
        var client = new RoomClient(limited.Endpoint, null);
        for (var i = 0; i < 3; i++)
            await client.CreateAsync<NetworkGameState>("game");
        var rate = await Assert.ThrowsAsync<RoomException>(() => client.CreateAsync<NetworkGameState>("game"));
        Assert.Equal(RoomCodes.TooManyAttempts, rate.Code);
        Assert.Contains("too many rooms created from this address", rate.Message, StringComparison.Ordinal);

        // The rate limit is off here, so the third create can only meet the cap of two rooms,
        // which answers with a different code.
        await using var capped = await Start(new RoomHostOptions { CreatesPerMinutePerAddress = 0, MaxRooms = 2 });
        client = new RoomClient(capped.Endpoint, null);
        var first = await client.CreateAsync<NetworkGameState>("game");
        await client.CreateAsync<NetworkGameState>("game");
        var full = await Assert.ThrowsAsync<RoomException>(() => client.CreateAsync<NetworkGameState>("game"));
        Assert.Equal(RoomCodes.JoinRefused, full.Code);
        Assert.Contains("the server is full", full.Message, StringComparison.Ordinal);

        // A closed room frees its place.
        await first.LeaveAsync();
        await Eventually(() => capped.RoomCount == 1, "the left room closed");
        await client.CreateAsync<NetworkGameState>("game");
    }

    [Fact]
    public void The_create_rate_counts_an_IPv6_64_as_one_address()
    {
        // Two takes per minute for each key. The first three addresses share the prefix
        // 2001:db8:0:0, so the third take is refused with a positive wait; the last address has 1
        // in the fourth group, another /64, and starts its own count.
        var limiter = new AddressRateLimiter(2, TimeSpan.FromMinutes(1));
        Assert.Equal(TimeSpan.Zero, limiter.TryTake(IPAddress.Parse("2001:db8::1")));
        Assert.Equal(TimeSpan.Zero, limiter.TryTake(IPAddress.Parse("2001:db8::2")));
        Assert.True(limiter.TryTake(IPAddress.Parse("2001:db8::ffff:3")) > TimeSpan.Zero);
        Assert.Equal(TimeSpan.Zero, limiter.TryTake(IPAddress.Parse("2001:db8:0:1::1")));
    }

    [Fact]
    public async Task A_blocked_address_takes_back_its_seat_with_the_secret_and_learns_nothing_else()
    {
        // The gate below captures this variable, so setting it to true later blocks the address on
        // the running host.
        var blocked = false;
        await using var host = await Start(new RoomHostOptions
        {
            CreatesPerMinutePerAddress = 0,
            JoinGate = a => blocked && a.Kind != FrameType.Create ? new RoomException(RoomCodes.TooManyAttempts, "too many guesses") : null,
        });
        var client = new RoomClient(host.Endpoint, null);
        var player = await client.CreateAsync<NetworkGameState>("game");
        await player.Send(RoomSlice.MovedToLevel.Type, RoomSlice.MovedToLevel.Payload("Level1"));
        await Eventually(() => player.State.players.Values.Any(p => p.level == "Level1"), "the message was applied");
        await player.LeaveAsync(consented: false);
        blocked = true;

        var codes = new List<int>();
        // Each case has one wrong part: the token, the seat, or the room. Were the codes to
        // differ, a guesser could tell which part was right.
        foreach (var (room, session, token) in new[]
        {
            (player.Id, player.SessionId, "not-the-secret"),
            (player.Id, "no-such-seat", player.ReconnectionToken),
            ("NOROOM", player.SessionId, player.ReconnectionToken),
        })
        {
            var e = await Assert.ThrowsAsync<RoomException>(() => client.ReconnectAsync<NetworkGameState>(room, session, token));
            codes.Add(e.Code);
        }

        Assert.All(codes, c => Assert.Equal(RoomCodes.TooManyAttempts, c));
        // A plain join to an existing room is refused with the same code, so the block does not
        // reveal that the room exists.
        var join = await Assert.ThrowsAsync<RoomException>(() => client.JoinByIdAsync<NetworkGameState>(player.Id));
        Assert.Equal(RoomCodes.TooManyAttempts, join.Code);

        // The gate is still on; only the matching room, session and token together get past it.
        var back = await client.ReconnectAsync(player);
        Assert.Equal(player.SessionId, back.SessionId);
    }
}
