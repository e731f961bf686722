/*
 * Checks that an invitation code claimed in Redis has one holder at a time. Each Node is a
 * directory with its own endpoint over the shared backend, so two nodes compete as two matchmakers
 * would. A claim lasts for its lease unless it is renewed: tests pair short leases with longer
 * delays to make claims lapse, and use the long lease where a lapse would spoil the result. Nodes
 * are disposed within the test body, before DisposeAsync closes the backend they use.
 */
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

    /// <summary>
    /// A test passes its own generator to decide which codes ClaimNewCodeAsync draws.
    /// </summary>
    private RedisLobbyDirectory Node(string endpoint, TimeSpan? lease = null, Func<string>? generate = null) =>
        new(_backend, endpoint, lease ?? s_longLease, generate);

    [Fact]
    public async Task Two_matchmakers_claiming_the_same_codes_at_once_never_both_get_one()
    {
        await using var one = Node("ws://10.0.0.1:3011");
        await using var two = Node("ws://10.0.0.2:3011");
        // Distinct keeps each code at two claims, one from each matchmaker; a repeated code would
        // be claimed twice by the same one.
        var codes = Enumerable.Range(0, 200).Select(_ => InvitationCode.Generate()).Distinct().ToList();

        var claims = await Task.WhenAll(codes.SelectMany(code => new[]
        {
            Task.Run(async () => (code, await one.TryClaimAsync(code))),
            Task.Run(async () => (code, await two.TryClaimAsync(code))),
        }));

        foreach (var group in claims.GroupBy(c => c.code))
            Assert.Equal(1, group.Count(c => c.Item2));
        // The loser of a code must not count it as its own, so the two local counts add up to the
        // number of codes.
        Assert.Equal(codes.Count, one.Count + two.Count);
    }

    [Fact]
    public async Task A_new_code_skips_the_codes_another_matchmaker_holds()
    {
        await using var one = Node("ws://10.0.0.1:3011");
        // The first two draws meet the code that the other matchmaker holds and the third is free.
        // A fourth draw would throw on the empty queue and fail the test.
        var sequence = new Queue<string>(["AAAAAA", "AAAAAA", "BBBBBB"]);
        await using var two = Node("ws://10.0.0.2:3011", generate: sequence.Dequeue);

        Assert.True(await one.TryClaimAsync("AAAAAA"));
        Assert.Equal("BBBBBB", await two.ClaimNewCodeAsync());
        Assert.False(await one.TryClaimAsync("BBBBBB"));
        Assert.False(await one.TryClaimAsync("not-a-code"));
    }

    [Fact]
    public async Task Another_matchmaker_is_named_as_the_holder_and_the_holder_itself_is_not()
    {
        await using var one = Node("ws://10.0.0.1:3011");
        await using var two = Node("ws://10.0.0.2:3011");
        Assert.True(await one.TryClaimAsync("CCCCCC"));

        Assert.Equal("ws://10.0.0.1:3011", await two.RemoteHolderAsync("CCCCCC"));
        // Null means either that the asker holds the code or that nobody does; ContainsAsync tells
        // the two apart.
        Assert.Null(await one.RemoteHolderAsync("CCCCCC"));
        Assert.Null(await two.RemoteHolderAsync("DDDDDD"));
        Assert.True(await two.ContainsAsync("CCCCCC"));

        await one.ReleaseAsync("CCCCCC");
        Assert.Null(await two.RemoteHolderAsync("CCCCCC"));
        Assert.False(await two.ContainsAsync("CCCCCC"));
    }

    [Fact]
    public async Task A_code_whose_holder_stops_renewing_frees_itself_and_the_old_holder_cannot_take_back_or_free_the_new_claim()
    {
        // This node never starts renewing, so its claims lapse after 300 ms, well within the 700
        // ms wait.
        await using var dead = Node("ws://10.0.0.1:3011", TimeSpan.FromMilliseconds(300));
        await using var alive = Node("ws://10.0.0.2:3011");
        Assert.True(await dead.TryClaimAsync("EEEEEE"));
        Assert.True(await dead.TryClaimAsync("KKKKKK"));
        Assert.False(await alive.TryClaimAsync("EEEEEE"));

        await Task.Delay(700);
        Assert.True(await alive.TryClaimAsync("EEEEEE"));
        Assert.True(await alive.TryClaimAsync("KKKKKK"));

        // The first holder comes back late: one lobby closes, the other's lease comes up for renewal.
        await dead.ReleaseAsync("EEEEEE");
        await dead.RenewOnceAsync();
        // The old holder itself is asked: it would get null if it still took the code for its own
        // or had freed the new claim.
        Assert.Equal("ws://10.0.0.2:3011", await dead.RemoteHolderAsync("EEEEEE"));
        Assert.Equal("ws://10.0.0.2:3011", await dead.RemoteHolderAsync("KKKKKK"));
        // The release dropped EEEEEE, and the renewal dropped KKKKKK on finding it held by
        // another.
        Assert.Equal(0, dead.Count);
    }

    [Fact]
    public async Task Renewed_leases_outlive_their_length_and_a_clean_stop_frees_only_its_own_codes()
    {
        // Not declared with await using, because disposing it is a step of the test.
        var renewing = Node("ws://10.0.0.1:3011", TimeSpan.FromSeconds(1));
        await using var other = Node("ws://10.0.0.2:3011");
        Assert.True(await renewing.TryClaimAsync("FFFFFF"));
        Assert.True(await other.TryClaimAsync("GGGGGG"));
        renewing.StartRenewing();

        // More than two lease lengths, so the code survives only if it was renewed repeatedly.
        await Task.Delay(2500);
        Assert.True(await other.ContainsAsync("FFFFFF"));

        await renewing.DisposeAsync();
        Assert.False(await other.ContainsAsync("FFFFFF"));
        Assert.True(await other.ContainsAsync("GGGGGG"));
    }

    [Fact]
    public async Task A_claim_lost_while_its_holder_paused_is_taken_back_when_nobody_else_took_it()
    {
        await using var node = Node("ws://10.0.0.1:3011", TimeSpan.FromMilliseconds(200));
        Assert.True(await node.TryClaimAsync("HHHHHH"));
        await Task.Delay(400);
        // Even the holder answers false once the lease has lapsed, though it still remembers the
        // code and can claim it again on renewal.
        Assert.False(await node.ContainsAsync("HHHHHH"));

        await node.RenewOnceAsync();
        Assert.True(await node.ContainsAsync("HHHHHH"));
        Assert.Equal(1, node.Count);
    }
}
