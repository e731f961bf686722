/*
 * Exercises fleet allocation when the fleet's state lives in Redis: reporters publish game
 * servers, registries act as matchmakers that place lobbies on them, and the two sides are joined
 * through one backend. InitializeAsync opens that backend under a fresh key prefix before a test
 * runs, and DisposeAsync closes it after the registries and reporters. A test calls Server first,
 * so that the server is already reported, then Matchmaker, and then compares the server ids and
 * loads that allocation gives.
 */
using Brellin.Server.Backend;
using Brellin.Server.Fleet;
using Brellin.Server.Game;
using Brellin.Server.Settings;
using Microsoft.Extensions.Logging.Abstractions;

namespace Brellin.Server.Tests;

/// <summary>The fleet every matchmaker shares, over one real Redis, with game servers that report into it.</summary>
public sealed class RedisFleetTests(TestRedis redis) : IClassFixture<TestRedis>, IAsyncLifetime
{
    /// <summary>
    /// Long enough that a hold does not run out by itself during a test; the test about lapsing
    /// shortens the release grace instead.
    /// </summary>
    private static readonly TimeSpan s_hold = TimeSpan.FromMinutes(1);
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so these lists hold only what the
    /// current test made.
    /// </summary>
    private readonly List<RedisFleetReporter> _reporters = [];
    private readonly List<RedisFleetRegistry> _registries = [];
    private RedisBackend _backend = null!;

    /// <summary>
    /// The fixture's Redis is shared by the tests of this class, so the fresh prefix keeps servers
    /// and holds of one test out of the next.
    /// </summary>
    public async Task InitializeAsync() =>
        _backend = await RedisBackend.ConnectAsync(new RedisOptions { Connection = redis.Connection, KeyPrefix = TestRedis.FreshPrefix() });

    public async Task DisposeAsync()
    {
        // Registries and reporters work through the backend, so it must be disposed last.
        foreach (var registry in _registries)
            await registry.DisposeAsync();
        foreach (var reporter in _reporters)
            reporter.Dispose();
        await _backend.DisposeAsync();
    }

    /// <summary>A game server that has reported once; it drops out after <paramref name="expiry"/> unless it reports again.</summary>
    private async Task<(RedisFleetReporter Reporter, GameLoadTracker Load)> Server(int id, int capacity, TimeSpan? expiry = null)
    {
        var load = new GameLoadTracker(capacity);
        var reporter = new RedisFleetReporter(_backend, new GameServerEntry(id, "S" + id, "10.0.0." + id, 2566 + id), load,
            TimeSpan.FromMilliseconds(100), expiry ?? TimeSpan.FromMinutes(1), NullLogger.Instance);
        _reporters.Add(reporter);
        // Awaiting the first report puts the server in Redis before a test allocates on it.
        await reporter.ReportOnceAsync();
        return (reporter, load);
    }

    /// <summary>
    /// Each call makes a separate registry over the same backend, so two calls stand for two
    /// matchmakers that share only what is in Redis.
    /// </summary>
    private RedisFleetRegistry Matchmaker(TimeSpan? releaseGrace = null)
    {
        var registry = new RedisFleetRegistry(_backend, s_hold, releaseGrace ?? TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(100));
        _registries.Add(registry);
        return registry;
    }

    /// <summary>
    /// The cases come from the in-memory registry's tests, which holds both to the same picks.
    /// Entry s of preloaded is the number of lobbies placed on server s + 1 beforehand, out of 3
    /// places each.
    /// </summary>
    [Theory]
    [MemberData(nameof(FleetRegistryTests.Choices), MemberType = typeof(FleetRegistryTests))]
    public async Task Allocation_picks_as_the_in_memory_fleet_does(int? preferred, int[] avoid, int[] preloaded, int? expected)
    {
        for (var id = 1; id <= 3; id++)
            await Server(id, 3);
        var fleet = Matchmaker();
        var n = 0;
        for (var s = 0; s < 3; s++)
        {
            // The counter gives each lobby its own name, because a repeated lobby would keep its
            // server and be counted once.
            for (var i = 0; i < preloaded[s]; i++)
                Assert.Equal(s + 1, (await fleet.AllocateAsync($"LOBBY{n++}", s + 1, [])).Server?.Id);
        }

        var result = await fleet.AllocateAsync("TARGET", preferred, avoid);

        Assert.Equal(expected, result.Server?.Id);
        if (result.Server is { } server)
            Assert.Equal(("S" + server.Id, "10.0.0." + server.Id, 2566 + server.Id), (server.Name, server.Ip, server.Port));
    }

    [Fact]
    public async Task Two_matchmakers_allocating_at_once_never_overfill_a_server()
    {
        await Server(1, 5);
        await Server(2, 3);
        var one = Matchmaker();
        var two = Matchmaker();

        // Even lobbies ask one matchmaker and odd ones the other, all overlapping. The 40 requests
        // meet 5 + 3 = 8 places, so 32 must be refused.
        var results = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            Task.Run(async () => await (i % 2 == 0 ? one : two).AllocateAsync($"L{i:D5}", null, []))));

        Assert.Equal(5, results.Count(r => r.Server?.Id == 1));
        Assert.Equal(3, results.Count(r => r.Server?.Id == 2));
        Assert.Equal(32, results.Count(r => !r.IsAllocated));
        Assert.Equal(5, await one.LoadOfAsync(1));
        Assert.Equal(3, await two.LoadOfAsync(2));
    }

    [Fact]
    public async Task A_lobby_allocating_again_keeps_its_server_and_is_counted_once()
    {
        await Server(1, 4);
        await Server(2, 4);
        var one = Matchmaker();
        var two = Matchmaker();
        Assert.Equal(1, (await one.AllocateAsync("OTHER1", 1, [])).Server?.Id);
        // OTHER1 already sits on server 1, so the emptier server 2 is picked.
        Assert.Equal(2, (await one.AllocateAsync("AAAAAA", null, [])).Server?.Id);

        // Server 1 is now the less loaded, yet the lobby keeps server 2, whichever matchmaker asks.
        Assert.True((await one.AllocateAsync("OTHER2", 2, [])).IsAllocated);
        Assert.Equal(2, (await two.AllocateAsync("AAAAAA", null, [])).Server?.Id);
        Assert.Equal(2, (await one.AllocateAsync("AAAAAA", null, [])).Server?.Id);
        // The two are AAAAAA and OTHER2; counting each of the three AAAAAA calls would give 4.
        Assert.Equal(2, await one.LoadOfAsync(2));
    }

    [Fact]
    public async Task A_reported_room_replaces_its_lobby_s_hold_and_a_released_hold_lapses_after_its_grace()
    {
        var (server, load) = await Server(1, 2);
        var fleet = Matchmaker(releaseGrace: TimeSpan.FromMilliseconds(300));
        Assert.True((await fleet.AllocateAsync("AAAAAA", null, [])).IsAllocated);
        Assert.True((await fleet.AllocateAsync("BBBBBB", null, [])).IsAllocated);
        Assert.False((await fleet.AllocateAsync("CCCCCC", null, [])).IsAllocated);

        // The room must be in the tracker before the report, which publishes it. The load then
        // stays 2, one room plus the hold of BBBBBB, where counting the room and its own hold
        // would give 3.
        Assert.True(load.TryAdd("AAAAAA", out _));
        await server.ReportOnceAsync();
        Assert.Equal(2, await fleet.LoadOfAsync(1));

        await fleet.ReleaseAsync("BBBBBB");
        // A released hold still takes its place during the 300 ms grace, so this call must come
        // right after the release. The 500 ms wait then outlasts the grace and leaves only the
        // reported room.
        Assert.False((await fleet.AllocateAsync("CCCCCC", null, [])).IsAllocated);
        await Task.Delay(500);
        Assert.Equal(1, await fleet.LoadOfAsync(1));
        Assert.True((await fleet.AllocateAsync("CCCCCC", null, [])).IsAllocated);
    }

    [Fact]
    public async Task A_server_that_stops_reporting_leaves_the_fleet_and_one_that_stops_cleanly_leaves_at_once()
    {
        await Server(1, 5, expiry: TimeSpan.FromMilliseconds(400));
        var (clean, _) = await Server(2, 5);
        await Server(3, 5);
        var fleet = Matchmaker();
        await fleet.RefreshAsync();
        Assert.Equal([1, 2, 3], fleet.Servers.Select(s => s.Id));

        // Server 2 has an expiry of one minute, so only the clean stop can remove it in time,
        // while server 1 runs out its 400 ms during the 600 ms wait.
        await clean.StopAsync(CancellationToken.None);
        await Task.Delay(600);
        await fleet.RefreshAsync();

        Assert.Equal([3], fleet.Servers.Select(s => s.Id));
        Assert.Contains("\"id\":3", fleet.ServersJson, StringComparison.Ordinal);
        Assert.DoesNotContain("\"id\":1", fleet.ServersJson, StringComparison.Ordinal);
        // Preferring a server that has left is no failure: the lobby goes to one that remains.
        Assert.Equal(3, (await fleet.AllocateAsync("AAAAAA", 1, [])).Server?.Id);
        Assert.Equal(3, (await fleet.AllocateAsync("BBBBBB", 2, [])).Server?.Id);
    }

    [Fact]
    public async Task A_second_running_server_with_the_same_id_is_refused_and_fresh_ids_differ()
    {
        await Server(4, 5);
        var impostor = new RedisFleetReporter(_backend, new GameServerEntry(4, "Other", "10.0.0.9", 2600), new GameLoadTracker(5),
            TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1), NullLogger.Instance);
        // Registered before the report that throws, so it is disposed as well.
        _reporters.Add(impostor);

        var refused = await Assert.ThrowsAsync<BackendException>(impostor.ReportOnceAsync);
        Assert.Contains("Game server id 4", refused.Message, StringComparison.Ordinal);

        var ids = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => RedisFleetReporter.NextIdAsync(_backend)));
        Assert.Equal(10, ids.Distinct().Count());
    }
}
