/*
 * Checks that misses on unknown codes are counted per address in Redis, across limiter instances,
 * and that reaching the limit blocks the address for a set time. RecordMissAsync returns true for
 * the miss that reaches the limit, and BlockedForAsync gives the time left, or zero when there is
 * no block. Each test opens its own backend under a fresh prefix.
 */
using Brellin.Server.Backend;
using Brellin.Server.Matchmaker;
using Brellin.Server.Settings;

namespace Brellin.Server.Tests;

public sealed class RedisUnknownCodeLimiterTests(TestRedis redis) : IClassFixture<TestRedis>
{
    [Fact]
    public async Task Misses_on_different_nodes_add_up_to_one_limit_per_address()
    {
        await using var backend = await RedisBackend.ConnectAsync(new RedisOptions { Connection = redis.Connection, KeyPrefix = TestRedis.FreshPrefix() });
        var one = new RedisUnknownCodeLimiter(backend, 3, TimeSpan.FromSeconds(30));
        var two = new RedisUnknownCodeLimiter(backend, 3, TimeSpan.FromSeconds(30));

        Assert.False(await one.RecordMissAsync("10.0.0.1"));
        Assert.False(await two.RecordMissAsync("10.0.0.1"));
        Assert.False(await two.RecordMissAsync("10.0.0.2"));
        // Two misses, one on each node, stay below the limit of 3; the next one reaches it.
        Assert.Equal(TimeSpan.Zero, await one.BlockedForAsync("10.0.0.1"));
        Assert.True(await one.RecordMissAsync("10.0.0.1"));

        // The range allows five seconds for a slow run between the block and this reading.
        Assert.InRange(await two.BlockedForAsync("10.0.0.1"), TimeSpan.FromSeconds(25), TimeSpan.FromSeconds(30));
        Assert.Equal(TimeSpan.Zero, await two.BlockedForAsync("10.0.0.2"));
    }

    [Fact]
    public async Task The_block_ends_after_its_time()
    {
        await using var backend = await RedisBackend.ConnectAsync(new RedisOptions { Connection = redis.Connection, KeyPrefix = TestRedis.FreshPrefix() });
        // With a limit of 1, the first miss already blocks.
        var limiter = new RedisUnknownCodeLimiter(backend, 1, TimeSpan.FromMilliseconds(300));
        Assert.True(await limiter.RecordMissAsync("a"));
        Assert.True(await limiter.BlockedForAsync("a") > TimeSpan.Zero);
        await Task.Delay(500);
        Assert.Equal(TimeSpan.Zero, await limiter.BlockedForAsync("a"));
    }
}
