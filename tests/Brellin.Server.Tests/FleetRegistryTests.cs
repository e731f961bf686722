/*
 * Checks how the in-memory fleet registry chooses a game server for a lobby and how it counts each
 * server's load. Load is made of holds, taken by Allocate and given back by Release after a grace
 * period, together with the rooms a server reports, where a code present in both counts once. The
 * tests drive it through allocations, status reports and a hand-moved clock, so grace periods pass
 * without waiting.
 */
using System.Text.Json;
using Brellin.Server.Fleet;

namespace Brellin.Server.Tests;

public class FleetRegistryTests
{
    /// <summary>
    /// Time moves only through Advance. xUnit creates a new instance per test, so no test inherits
    /// another's time.
    /// </summary>
    private readonly ManualClock _clock = new();

    /// <summary>
    /// Server (1, 3) becomes "S1" on port 2567 with room for three. The grace is ten seconds, which
    /// the clock steps below rely on, and a capacity of 0 means none is configured.
    /// </summary>
    private InMemoryFleetRegistry Fleet(params (int Id, int Capacity)[] servers) =>
        new(servers.Select(s => new GameServerEntry(s.Id, "S" + s.Id, "127.0.0.1", 2566 + s.Id, s.Capacity)),
            TimeSpan.FromSeconds(10), _clock);

    private static string Code(int i) => $"LOBBY{i}";

    /// <summary>
    /// Each server has a capacity of 3. With loads 2, 1, 0 the third wins, and with 0, 0, 0 and no
    /// preference the first does. Avoided servers are passed over unless that leaves none, and null
    /// is expected when all are full.
    /// </summary>
    public static TheoryData<int?, int[], int[], int?> Choices => new()
    {
        // preferred, avoided, preloaded rooms per server (1, 2, 3), expected
        { null, [], [0, 0, 0], 1 },
        { null, [], [2, 1, 0], 3 },
        { 2, [], [0, 0, 0], 2 },
        { 2, [], [0, 3, 0], 1 },      // preferred is full: least loaded instead
        { 99, [], [1, 0, 1], 2 },     // unknown id: least loaded
        { 1, [1], [0, 0, 0], 2 },     // a retry avoids the server that failed, even when preferred
        { null, [1, 2], [0, 0, 2], 3 },
        { null, [1, 2, 3], [1, 0, 2], 2 }, // everything failed before: the least loaded again
        { null, [], [3, 3, 3], null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Allocation_picks_the_preferred_server_with_room_else_the_least_loaded(
        int? preferred, int[] avoid, int[] preloaded, int? expected)
    {
        var fleet = Fleet((1, 3), (2, 3), (3, 3));
        // Runs across all servers so that each preloaded room has its own code; a repeated code
        // would move its hold instead of adding one.
        var n = 0;
        for (var s = 0; s < 3; s++)
        {
            // Preloading goes through the preferred id, and the assertion makes sure the starting
            // load really landed where the row says.
            for (var i = 0; i < preloaded[s]; i++)
                Assert.Equal(s + 1, fleet.Allocate(Code(n++), s + 1, []).Server?.Id);
        }

        var result = fleet.Allocate("TARGET", preferred, avoid);

        Assert.Equal(expected, result.Server?.Id);
        Assert.Equal(expected is not null, result.IsAllocated);
    }

    [Fact]
    public void A_lobby_allocating_again_replaces_its_own_hold()
    {
        // With a single place, the second allocation succeeds only if the lobby's first hold is
        // replaced rather than added to.
        var fleet = Fleet((1, 1));
        Assert.True(fleet.Allocate("AAAAAA", null, []).IsAllocated);
        Assert.True(fleet.Allocate("AAAAAA", null, []).IsAllocated);
        Assert.Equal(1, fleet.LoadOf(1));
        Assert.False(fleet.Allocate("BBBBBB", null, []).IsAllocated);
    }

    [Fact]
    public void A_room_the_server_reports_is_not_counted_twice_with_its_lobby_hold()
    {
        var fleet = Fleet((1, 0));
        fleet.Allocate("AAAAAA", null, []);
        fleet.Allocate("BBBBBB", null, []);
        // The server reports two rooms and a capacity of four, which becomes the limit because
        // none is configured.
        fleet.ReportStatus(1, new GameServerStatus(2, 4, ["AAAAAA", "CCCCCC"]));

        // Holds A and B plus reported rooms A and C make three distinct codes. D then takes the
        // fourth and last place, so E is refused.
        Assert.Equal(3, fleet.LoadOf(1));
        Assert.True(fleet.Allocate("DDDDDD", null, []).IsAllocated);
        Assert.False(fleet.Allocate("EEEEEE", null, []).IsAllocated);
    }

    [Fact]
    public void A_released_hold_counts_until_its_grace_ends()
    {
        var fleet = Fleet((1, 1));
        fleet.Allocate("AAAAAA", null, []);
        fleet.Release("AAAAAA");
        // At nine seconds the hold still fills the only place; at exactly ten it is gone, so the
        // end of the grace is inclusive.
        _clock.Advance(TimeSpan.FromSeconds(9));
        Assert.False(fleet.Allocate("BBBBBB", null, []).IsAllocated);
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(fleet.Allocate("BBBBBB", null, []).IsAllocated);
    }

    [Fact]
    public void The_load_follows_holds_through_reports_moves_releases_and_lapses()
    {
        var fleet = Fleet((1, 0), (2, 0));
        fleet.ReportStatus(1, new GameServerStatus(0, 10, []));
        fleet.ReportStatus(2, new GameServerStatus(0, 10, []));
        fleet.Allocate("AAAAAA", 1, []);
        fleet.Allocate("BBBBBB", 1, []);
        Assert.Equal((2, 0), (fleet.LoadOf(1), fleet.LoadOf(2)));

        // A's room shows up, then A starts again on the other server: counted there, and its room still here.
        fleet.ReportStatus(1, new GameServerStatus(1, 10, ["AAAAAA"]));
        // A counts once as hold and room, and B is a hold only, which makes two.
        Assert.Equal(2, fleet.LoadOf(1));
        fleet.Allocate("AAAAAA", 2, []);
        // Server 1 keeps B's hold and A's reported room, while A's hold now counts on server 2.
        Assert.Equal((2, 1), (fleet.LoadOf(1), fleet.LoadOf(2)));

        // The room closes on server 1; B is released twice and lapses once.
        fleet.ReportStatus(1, new GameServerStatus(0, 10, []));
        Assert.Equal(1, fleet.LoadOf(1));
        fleet.Release("BBBBBB");
        _clock.Advance(TimeSpan.FromSeconds(5));
        // The second release must not restart the grace: B lapses ten seconds after the first one,
        // which is five seconds from here, and is subtracted only once.
        fleet.Release("BBBBBB");
        _clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal((0, 1), (fleet.LoadOf(1), fleet.LoadOf(2)));

        // A hold released and then taken again before its grace ends is not dropped by the old lapse.
        fleet.Release("AAAAAA");
        fleet.Allocate("AAAAAA", 2, []);
        // Eleven seconds passes the moment the old release would have lapsed, yet the renewed hold
        // still counts on server 2.
        _clock.Advance(TimeSpan.FromSeconds(11));
        Assert.Equal((0, 1), (fleet.LoadOf(1), fleet.LoadOf(2)));
    }

    [Fact]
    public void An_unreachable_server_is_skipped_until_it_answers_again()
    {
        var fleet = Fleet((1, 5), (2, 5));
        fleet.ReportUnreachable(1);
        // Being preferred does not help an unreachable server.
        Assert.Equal(2, fleet.Allocate("AAAAAA", 1, []).Server?.Id);
        fleet.ReportUnreachable(2);
        Assert.False(fleet.Allocate("BBBBBB", null, []).IsAllocated);
        // A status report is enough to bring the server back into the choice.
        fleet.ReportStatus(1, new GameServerStatus(0, 5, []));
        Assert.Equal(1, fleet.Allocate("BBBBBB", null, []).Server?.Id);
    }

    [Theory]
    [InlineData(0, 2, 2)]   // no configured capacity: the reported one
    [InlineData(1, 5, 1)]   // configured below reported: configured
    [InlineData(9, 3, 3)]   // reported below configured: reported
    public void Capacity_is_the_smaller_of_configured_and_reported(int configured, int reported, int fits)
    {
        var fleet = Fleet((1, configured));
        fleet.ReportStatus(1, new GameServerStatus(0, reported, []));
        // Ten different lobbies try, more than any row allows, so the number that succeed is the
        // effective capacity.
        var allocated = Enumerable.Range(0, 10).Count(i => fleet.Allocate(Code(i), null, []).IsAllocated);
        Assert.Equal(fits, allocated);
    }

    [Fact]
    public void The_server_list_is_a_json_array_of_id_name_ip_and_port()
    {
        // The second server's name contains quotes to exercise JSON escaping, and its capacity of
        // 40 must not show up in the list.
        var fleet = new InMemoryFleetRegistry(
            [new GameServerEntry(1, "Local", "127.0.0.1", 2567), new GameServerEntry(7, "Second \"B\"", "127.0.0.2", 2600, 40)],
            TimeSpan.Zero);

        using var doc = JsonDocument.Parse(fleet.ServersJson);
        var items = doc.RootElement.EnumerateArray().ToList();
        Assert.Equal(2, items.Count);
        // Compares the names in sequence, so a reordered or additional property fails too.
        Assert.Equal(["id", "name", "ip", "port"], items[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(7, items[1].GetProperty("id").GetInt32());
        Assert.Equal("Second \"B\"", items[1].GetProperty("name").GetString());
        Assert.Equal("127.0.0.2", items[1].GetProperty("ip").GetString());
        Assert.Equal(2600, items[1].GetProperty("port").GetInt32());
    }

    [Fact]
    public void Duplicate_server_ids_are_refused()
    {
        // Building the fleet must itself throw, as nothing else is called on it.
        Assert.Throws<ArgumentException>(() => Fleet((1, 1), (1, 2)));
    }
}
