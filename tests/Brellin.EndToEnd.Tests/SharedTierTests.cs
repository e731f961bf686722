/*
 * Runs matchmakers and game servers as separate processes that share one Redis under a key prefix
 * of the test's own, then kills some of them to see what the others keep. Matchmaker and
 * GameServer start the processes with the settings from Environment and record them for disposal.
 * The tests act through real game clients or bare room clients, and look at the shared data
 * directly through _backend, which uses the same connection and prefix. Expiry and lease times are
 * set to a few seconds so that the effects of a kill show within s_patience.
 */
using Brellin.Rooms;
using Brellin.Server.Backend;
using Brellin.Server.Fleet;
using Brellin.Server.Matchmaker;
using Brellin.Server.Settings;
using Brellin.Server.Tests;
using Brellin.State;

namespace Brellin.EndToEnd.Tests;

/// <summary>
/// Several matchmakers and game servers as separate processes over one real Redis, as an operator
/// runs them: players meet across matchmakers, and processes killed with SIGKILL take only their own
/// share with them.
/// </summary>
public sealed class SharedTierTests(TestRedis redis) : IClassFixture<TestRedis>, IAsyncLifetime
{
    /// <summary>
    /// Short enough for a killed game server to drop out of the fleet well within the 15 seconds of
    /// patience.
    /// </summary>
    private const double ExpirySeconds = 1.5;
    /// <summary>
    /// Goes to the servers as their lobby lease, and the killed-matchmaker test derives its waiting
    /// time from it.
    /// </summary>
    private const double LeaseSeconds = 2;
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// xUnit creates a new instance per test, so each test gets its own prefix and does not see
    /// another's lobbies or servers.
    /// </summary>
    private readonly string _prefix = TestRedis.FreshPrefix();
    private readonly List<ServerProcess> _servers = [];
    private RedisBackend _backend = null!;

    /// <summary>
    /// Builds a new dictionary on each read, so a test can change its copy without affecting
    /// servers started later.
    /// </summary>
    private Dictionary<string, string> Environment => new()
    {
        ["BRELLIN_Redis__Connection"] = redis.Connection,
        ["BRELLIN_Redis__KeyPrefix"] = _prefix,
        ["BRELLIN_Redis__ReportSeconds"] = "0.2",
        ["BRELLIN_Redis__ServerExpirySeconds"] = ExpirySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["BRELLIN_Redis__LobbyLeaseSeconds"] = LeaseSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["BRELLIN_Game__ReconnectionSeconds"] = "20",
    };

    public async Task InitializeAsync() =>
        _backend = await RedisBackend.ConnectAsync(new RedisOptions { Connection = redis.Connection, KeyPrefix = _prefix });

    public async Task DisposeAsync()
    {
        // The processes go first, including those a test has already killed, and the test's own
        // Redis connection is closed after them.
        foreach (var server in _servers)
            await server.DisposeAsync();
        await _backend.DisposeAsync();
    }

    private async Task<ServerProcess> Matchmaker()
    {
        // Port 0 lets the system pick a free port, so several servers fit on one machine;
        // ServerProcess reads the real one from the log.
        var server = await ServerProcess.StartAsync(Environment, "--role", "matchmaker", "--matchmaker-port", "0");
        _servers.Add(server);
        return server;
    }

    private async Task<ServerProcess> GameServer(int id)
    {
        var server = await ServerProcess.StartAsync(Environment, "--role", "game", "--game-port", "0", "--game-server-id", id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _servers.Add(server);
        return server;
    }

    /// <summary>A lobby made by a bare room client, started at once; the port of the game server it was given.</summary>
    private static async Task<(Room<MatchmakerLobbyState> Lobby, int Port)> StartLobby(ServerProcess matchmaker)
    {
        var lobby = await new RoomClient(matchmaker.Endpoint, null).CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby);
        await lobby.Send(Messages.GetAllocationCommand, new Dictionary<string, object?> { [PayloadFields.Retry] = 0 });
        // The request is answered through the lobby's state, not by a return value, so the port
        // may be read only once the status says allocated.
        await Until(() => lobby.State.allocation.status == WireTexts.Allocated, "an allocation for " + lobby.Id);
        return (lobby, lobby.State.allocation.port);
    }

    private static async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + s_patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail("timed out waiting for " + what);
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Uses a new registry for each call and refreshes it once, so the answer comes from what Redis
    /// holds now and not from an earlier reading.
    /// </summary>
    private async Task<IReadOnlyList<int>> FleetIds()
    {
        await using var fleet = new RedisFleetRegistry(_backend, TimeSpan.FromMinutes(1), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        await fleet.RefreshAsync();
        return [.. fleet.Servers.Select(s => s.Id)];
    }

    /// <summary>
    /// Looks for the lobby's key itself, built as prefix, "lobby:" and code; it must match the key
    /// the servers write.
    /// </summary>
    private bool Claimed(string code) => _backend.Database.KeyExists(_prefix + "lobby:" + code);

    [Fact]
    public async Task A_host_on_one_matchmaker_and_a_guest_on_the_other_play_together()
    {
        var one = await Matchmaker();
        var two = await Matchmaker();
        await GameServer(1);
        await GameServer(2);

        // Each client is given one matchmaker address, and not the same one, so the guest can
        // reach the host's lobby only if its matchmaker points to the other.
        await using var host = await GameClient.StartAsync("host", new Dictionary<string, string> { ["BRELLIN_MATCHMAKER_ENDPOINTS"] = one.Endpoint });
        await using var guest = await GameClient.StartAsync("guest", new Dictionary<string, string> { ["BRELLIN_MATCHMAKER_ENDPOINTS"] = two.Endpoint });
        await Scenario.Run([host, guest], async () =>
        {
            var code = await Lobby.StartTogether(host, guest);

            var hostState = await host.State();
            var guestState = await guest.State();
            Assert.Equal(code, guestState["roomId"]?.GetValue<string>());
            Assert.Equal(code, hostState["roomId"]?.GetValue<string>());
            Assert.Contains(await guest.Logs(), l => l.Contains("held by another matchmaker", StringComparison.Ordinal) && l.Contains(one.Endpoint, StringComparison.Ordinal));
            // Logs show a lobby's code as a tag, never the code itself.
            Assert.Matches(@"Lobby \S+ created", one.Log);
            // The lobby must exist on the host's matchmaker alone; the second one passes the join
            // on and does not create a lobby of its own.
            Assert.DoesNotMatch(@"Lobby \S+ created", two.Log);
            Assert.DoesNotContain(code, one.Log + two.Log, StringComparison.Ordinal);
            Assert.Contains($"is held by {one.Endpoint}: the join is sent there", two.Log, StringComparison.Ordinal);
        });
    }

    [Fact]
    public async Task A_killed_game_server_leaves_the_fleet_and_one_added_while_others_run_takes_new_games()
    {
        var one = await Matchmaker();
        var two = await Matchmaker();
        var first = await GameServer(1);
        var second = await GameServer(2);

        // The least loaded server takes each game: the first two go one to each.
        Assert.Equal(first.Port, (await StartLobby(one)).Port);
        // Server 1 already has a game and server 2 has none. Asking through the other matchmaker
        // shows that both work from the same load figures.
        Assert.Equal(second.Port, (await StartLobby(two)).Port);

        second.Kill();
        var deadline = DateTime.UtcNow + s_patience;
        // The kill leaves no chance to sign off, so the entry has to expire; until then the fleet
        // may still list server 2.
        while ((await FleetIds()).Contains(2))
        {
            Assert.True(DateTime.UtcNow < deadline, "the killed game server is still in the fleet");
            await Task.Delay(100);
        }
        Assert.Equal([1], await FleetIds());
        // Both matchmakers must have noticed the loss, so the three games are requested through
        // them in turn.
        foreach (var matchmaker in new[] { one, two, one })
            Assert.Equal(first.Port, (await StartLobby(matchmaker)).Port);

        var third = await GameServer(3);
        // Checked without a wait: a game server has to be in the fleet by the time it says it
        // runs.
        Assert.Equal([1, 3], await FleetIds());
        // Server 1 has been given four games by now and server 3 none, so the next two both go to
        // server 3: 0 against 4, then 1 against 4.
        Assert.Equal(third.Port, (await StartLobby(two)).Port);
        Assert.Equal(third.Port, (await StartLobby(one)).Port);
    }

    [Fact]
    public async Task A_killed_matchmaker_frees_only_its_own_codes()
    {
        var one = await Matchmaker();
        var two = await Matchmaker();
        await GameServer(1);
        var lost = await new RoomClient(one.Endpoint, null).CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby);
        var kept = await new RoomClient(two.Endpoint, null).CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby);
        // Both codes must be held at first, or the later check for a freed code would prove
        // nothing.
        Assert.True(Claimed(lost.Id) && Claimed(kept.Id));

        one.Kill();
        // A killed matchmaker cannot release its codes; they become free when the 2-second lease
        // runs out unrenewed.
        await Until(() => !Claimed(lost.Id), "the dead matchmaker's code to be freed");
        // Past a whole lease more: the living matchmaker still renews its own.
        await Task.Delay(TimeSpan.FromSeconds(LeaseSeconds * 1.5));
        Assert.True(Claimed(kept.Id));

        // A freed code is answered as an unknown room, not passed on to the dead matchmaker.
        var join = await Assert.ThrowsAsync<RoomException>(() =>
            new RoomClient(two.Endpoint, null).JoinByIdAsync<MatchmakerLobbyState>(lost.Id));
        Assert.Equal(RoomCodes.NoSuchRoom, join.Code);
        var guest = await new RoomClient(two.Endpoint, null)
            .JoinByIdAsync<MatchmakerLobbyState>(kept.Id);
        await Until(() => kept.State.players.Count == 2, "a guest in the living matchmaker's lobby");

        // Stands in for a further matchmaker with an endpoint of its own: it can take over the
        // freed code but not the one still held.
        await using var newcomer = new RedisLobbyDirectory(_backend, "ws://127.0.0.9:3011", TimeSpan.FromMinutes(1));
        Assert.True(await newcomer.TryClaimAsync(lost.Id));
        Assert.False(await newcomer.TryClaimAsync(kept.Id));
        await guest.LeaveAsync(consented: true);
    }

    [Fact]
    public async Task The_servers_refuse_to_start_in_one_line_when_redis_cannot_be_reached()
    {
        var environment = Environment;
        // Nothing is expected to listen on the free port, and the 1000 ms connect timeout keeps
        // the failed attempt well inside RunAsync's 30 seconds.
        environment["BRELLIN_Redis__Connection"] = $"127.0.0.1:{TestRedis.FreePort()},connectTimeout=1000";

        var (exitCode, output, errors) = await ServerProcess.RunAsync(environment, "--role", "matchmaker", "--matchmaker-port", "0");

        Assert.Equal(2, exitCode);
        // Single fails on a second non-blank line, so a stack trace in the error output would
        // break the test.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("Brellin servers: Redis at 127.0.0.1:", line, StringComparison.Ordinal);
        Assert.Contains("cannot be reached", line, StringComparison.Ordinal);
        // The program has to give up before it announces a port.
        Assert.DoesNotContain("listening", output, StringComparison.Ordinal);
    }
}
