/*
 * Runs matchmakers and game servers in one process against a real Redis and checks what they share
 * through it: the fleet, the holder of each lobby code and the count of wrong guesses. Options
 * builds the settings, and servers given the same key prefix work as one group, while a fresh
 * prefix keeps a test apart from others on the same Redis. Effects that reach a server or client
 * later are polled for, not asserted at once. The restart test launches its own Redis, because it
 * kills it.
 */
using Brellin.Rooms;
using Brellin.Server.Backend;
using Brellin.Server.Hosting;
using Brellin.Server.Settings;
using Brellin.State;
using static Brellin.Server.Tests.RunningServers;

namespace Brellin.Server.Tests;

/// <summary>Two matchmakers and a game server in this process, over one real Redis, reached by real room clients.</summary>
public sealed class SharedMatchmakerTests(TestRedis redis) : IClassFixture<TestRedis>
{
    /// <summary>
    /// Port 0 lets the system pick free ports, so tests read the real ones from the started handle.
    /// The expiry of 1 second spans ten report intervals of 0.1, and the limit of 4 misses matches
    /// the guessing loop in the first test.
    /// </summary>
    private BrellinServerOptions Options(ServerRole role, string prefix)
    {
        var options = new BrellinServerOptions { Role = role };
        options.Matchmaker.Port = 0;
        options.Game.Port = 0;
        options.Redis.Connection = redis.Connection;
        options.Redis.KeyPrefix = prefix;
        options.Redis.ReportSeconds = 0.1;
        options.Redis.ServerExpirySeconds = 1;
        options.Matchmaker.UnknownCodeMissesPerMinute = 4;
        return options;
    }

    /// <summary>
    /// RunningServers.Options is written out in full because this class's own Options method hides
    /// the statically imported one.
    /// </summary>
    private static Task<Room<MatchmakerLobbyState>> Join(BrellinServersHandle matchmaker, string code) =>
        new RoomClient(matchmaker.MatchmakerEndpoint!, null).JoinByIdAsync<MatchmakerLobbyState>(code, RunningServers.Options((RoomOptions.Name, "Bob")));

    [Fact]
    public async Task A_join_through_the_other_matchmaker_is_sent_to_the_lobby_s_holder_and_the_guess_limit_spans_both()
    {
        var prefix = TestRedis.FreshPrefix();
        // The game server starts first: the check of host.State.servers below does not poll, so
        // the server must already be listed when the lobby is created.
        await using var game = await BrellinServers.StartAsync(Options(ServerRole.Game, prefix));
        await using var one = await BrellinServers.StartAsync(Options(ServerRole.Matchmaker, prefix));
        await using var two = await BrellinServers.StartAsync(Options(ServerRole.Matchmaker, prefix));

        var host = await new RoomClient(one.MatchmakerEndpoint!, null).CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby);
        Assert.Contains($"\"port\":{game.GamePort}", host.State.servers, StringComparison.Ordinal);

        // The refusal carries the holder's endpoint as its message, and the next join uses that
        // text directly as the address to connect to.
        var redirect = await FailsAsync(() => Join(two, host.Id));
        Assert.Equal((LobbyCodes.HeldElsewhere, one.MatchmakerEndpoint), (redirect.Code, redirect.Message));
        var guest = await new RoomClient(redirect.Message, null).JoinByIdAsync<MatchmakerLobbyState>(host.Id);
        await Eventually(() => host.State.players.Count == 2, "guest in the host's lobby");

        // The lobby's own matchmaker lets it start on the shared fleet.
        await host.Send(Messages.GetAllocationCommand, RunningServers.Options((PayloadFields.Retry, 0)));
        await Eventually(() => guest.State.allocation.status == WireTexts.Allocated, "allocation");
        Assert.Equal(game.GamePort, guest.State.allocation.port);

        // Four unknown codes spread over both matchmakers block the address on both.
        for (var i = 0; i < 4; i++)
            Assert.Equal(RoomCodes.NoSuchRoom, (await FailsAsync(() => Join(i % 2 == 0 ? one : two, $"ZZZZZ{i}"))).Code);
        // Each matchmaker saw only two of the four misses (0 and 2 on one, 1 and 3 on two), so
        // only a shared count can reach the limit. The fourth miss is still answered with
        // NoSuchRoom; the block shows from the next attempt on. It applies to the caller and not
        // to the code, as even the valid host.Id is refused.
        Assert.Equal(RoomCodes.TooManyAttempts, (await FailsAsync(() => Join(one, host.Id))).Code);
        Assert.Equal(RoomCodes.TooManyAttempts, (await FailsAsync(() => Join(two, host.Id))).Code);
    }

    [Fact]
    public async Task A_lobby_closed_on_its_matchmaker_frees_its_code_for_every_matchmaker()
    {
        var prefix = TestRedis.FreshPrefix();
        await using var one = await BrellinServers.StartAsync(Options(ServerRole.Both, prefix));
        await using var two = await BrellinServers.StartAsync(Options(ServerRole.Matchmaker, prefix));
        var host = await new RoomClient(one.MatchmakerEndpoint!, null).CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby);
        var code = host.Id;

        await host.LeaveAsync(consented: true);
        await Eventually(() => one.MatchmakerHost!.FindRoom(code) is null, "lobby closed");
        // The room leaves the matchmaker's memory before this wait, but the key in Redis may go
        // later. Joining before it is gone could still find the old claim instead of NoSuchRoom.
        await Eventually(() => !two.Backend!.Database.KeyExists(prefix + "lobby:" + code), "code freed");

        Assert.Equal(RoomCodes.NoSuchRoom, (await FailsAsync(() => Join(two, code))).Code);
    }

    [Fact]
    public async Task Lobbies_outlive_a_redis_restart_and_their_codes_are_claimed_again()
    {
        await using var own = await TestRedis.StartAsync();
        var prefix = TestRedis.FreshPrefix();
        var options = Options(ServerRole.Both, prefix);
        options.Redis.Connection = own.Connection;
        // With a lease of 0.6 seconds, the 30-second wait below covers fifty lease periods.
        options.Redis.LobbyLeaseSeconds = 0.6;
        await using var servers = await BrellinServers.StartAsync(options);
        // Called three times: before the outage, during it, when it must fail, and after the
        // restart.
        var create = () => new RoomClient(servers.MatchmakerEndpoint!, null).CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby);
        var host = await create();

        own.Kill();
        await Assert.ThrowsAnyAsync<Exception>(create);
        // The lobby lives in the matchmaker's memory, so a player already inside can go on while
        // Redis is down, although no new lobby can be created.
        await host.Send(Messages.SwitchRoomsPlayerCommand);
        await Eventually(() => host.State.players[host.SessionId].character == "Riru", "the lobby still answers");

        await own.RestartAsync();
        // A separate connection looks at the keys. The restarted Redis is empty, so finding the
        // lobby's key proves that it was written again after the restart.
        await using var look = await RedisBackend.ConnectAsync(new RedisOptions { Connection = own.Connection, KeyPrefix = prefix });
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!await look.Database.KeyExistsAsync(prefix + "lobby:" + host.Id))
        {
            Assert.True(DateTime.UtcNow < deadline, "the lobby's code was not claimed again");
            await Task.Delay(100);
        }
        // Creation works again, and the new lobby must not be given the code that the surviving
        // one has reclaimed.
        Assert.NotEqual(host.Id, (await create()).Id);
    }

    [Fact]
    public async Task Servers_do_not_start_when_redis_cannot_be_reached()
    {
        var options = Options(ServerRole.Both, "unused:");
        // FreePort has already closed its listener, so nothing is expected to answer there. The
        // timeout is in milliseconds and keeps the failure quick.
        options.Redis.Connection = $"127.0.0.1:{TestRedis.FreePort()},connectTimeout=500";

        var refused = await Assert.ThrowsAsync<BackendException>(() => BrellinServers.StartAsync(options));
        Assert.StartsWith("Redis at 127.0.0.1:", refused.Message, StringComparison.Ordinal);
        Assert.Contains("cannot be reached", refused.Message, StringComparison.Ordinal);
    }
}
