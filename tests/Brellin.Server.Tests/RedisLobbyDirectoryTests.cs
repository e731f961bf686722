using Brellin.Server.Backend;
using Brellin.Server.Matchmaker;
using Brellin.Server.Settings;

namespace Brellin.Server.Tests;

/// <summary>Lobby codes shared by several matchmakers over one real Redis.</summary>
public sealed class RedisLobbyDirectoryTests(TestRedis redis) : IClassFixture<TestRedis>, IAsyncLifetime
{
    private static readonly TimeSpan s_longLease = TimeSpan.FromMinutes(1);
    private RedisBackend _backend = null!;

    public async Task InitializeAsync() =>
        _backend = await RedisBackend.ConnectAsync(new RedisOptions { Connection = redis.Connection, KeyPrefix = TestRedis.FreshPrefix() });

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private RedisLobbyDirectory Node(string endpoint, TimeSpan? lease = null, Func<string>? generate = null) =>
        new(_backend, endpoint, lease ?? s_longLease, generate);

    [Fact]
    public async Task Two_matchmakers_claiming_the_same_codes_at_once_never_both_get_one()
    {
        await using var one = Node("ws://10.0.0.1:3011");
        await using var two = Node("ws://10.0.0.2:3011");
        var codes = Enumerable.Range(0, 200).Select(_ => InvitationCode.Generate()).Distinct().ToList();

        var claims = await Task.WhenAll(codes.SelectMany(code => new[]
        {
            Task.Run(() => (code, one.TryClaim(code))),
            Task.Run(() => (code, two.TryClaim(code))),
        }));

        foreach (var group in claims.GroupBy(c => c.code))
            Assert.Equal(1, group.Count(c => c.Item2));
        Assert.Equal(codes.Count, one.Count + two.Count);
    }

    [Fact]
    public async Task A_new_code_skips_the_codes_another_matchmaker_holds()
    {
        await using var one = Node("ws://10.0.0.1:3011");
        var sequence = new Queue<string>(["AAAAAA", "AAAAAA", "BBBBBB"]);
        await using var two = Node("ws://10.0.0.2:3011", generate: sequence.Dequeue);

        Assert.True(one.TryClaim("AAAAAA"));
        Assert.Equal("BBBBBB", two.ClaimNewCode());
        Assert.False(one.TryClaim("BBBBBB"));
        Assert.False(one.TryClaim("not-a-code"));
    }

    [Fact]
    public async Task Another_matchmaker_is_named_as_the_holder_and_the_holder_itself_is_not()
    {
        await using var one = Node("ws://10.0.0.1:3011");
        await using var two = Node("ws://10.0.0.2:3011");
        Assert.True(one.TryClaim("CCCCCC"));

        Assert.Equal("ws://10.0.0.1:3011", two.RemoteHolder("CCCCCC"));
        Assert.Null(one.RemoteHolder("CCCCCC"));
        Assert.Null(two.RemoteHolder("DDDDDD"));
        Assert.True(two.Contains("CCCCCC"));

        one.Release("CCCCCC");
        Assert.Null(two.RemoteHolder("CCCCCC"));
        Assert.False(two.Contains("CCCCCC"));
    }

    [Fact]
    public async Task A_code_whose_holder_stops_renewing_frees_itself_and_the_old_holder_cannot_free_its_new_claim()
    {
        await using var dead = Node("ws://10.0.0.1:3011", TimeSpan.FromMilliseconds(300));
        await using var alive = Node("ws://10.0.0.2:3011");
        Assert.True(dead.TryClaim("EEEEEE"));
        Assert.False(alive.TryClaim("EEEEEE"));

        await Task.Delay(700);
        Assert.True(alive.TryClaim("EEEEEE"));

        // The first holder comes back late and closes its lobby: the code stays the new holder's.
        dead.Release("EEEEEE");
        await dead.RenewOnceAsync();
        Assert.Equal("ws://10.0.0.2:3011", dead.RemoteHolder("EEEEEE"));
        Assert.Equal(0, dead.Count);
    }

    [Fact]
    public async Task Renewed_leases_outlive_their_length_and_a_clean_stop_frees_only_its_own_codes()
    {
        var renewing = Node("ws://10.0.0.1:3011", TimeSpan.FromMilliseconds(400));
        await using var other = Node("ws://10.0.0.2:3011");
        Assert.True(renewing.TryClaim("FFFFFF"));
        Assert.True(other.TryClaim("GGGGGG"));
        renewing.StartRenewing();

        await Task.Delay(1200);
        Assert.True(other.Contains("FFFFFF"));

        await renewing.DisposeAsync();
        Assert.False(other.Contains("FFFFFF"));
        Assert.True(other.Contains("GGGGGG"));
    }

    [Fact]
    public async Task A_claim_lost_while_its_holder_paused_is_taken_back_when_nobody_else_took_it()
    {
        await using var node = Node("ws://10.0.0.1:3011", TimeSpan.FromMilliseconds(200));
        Assert.True(node.TryClaim("HHHHHH"));
        await Task.Delay(400);
        Assert.False(node.Contains("HHHHHH"));

        await node.RenewOnceAsync();
        Assert.True(node.Contains("HHHHHH"));
        Assert.Equal(1, node.Count);
    }
}
