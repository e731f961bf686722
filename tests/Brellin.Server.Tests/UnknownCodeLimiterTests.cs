/*
 * Checks the limiter that blocks an address after too many unknown codes within a minute. Time
 * comes from a manual clock, so minutes pass without waiting and exact remaining times can be
 * asserted.
 */
using Brellin.Server.Matchmaker;

namespace Brellin.Server.Tests;

public class UnknownCodeLimiterTests
{
    private readonly ManualClock _clock = new();

    [Fact]
    public void The_tenth_miss_within_a_minute_blocks_the_address_and_only_that_address()
    {
        var limiter = new UnknownCodeLimiter(10, TimeSpan.FromMinutes(5), _clock);
        // Nine misses 5 seconds apart put the tenth at 45 seconds, still inside the minute.
        // RecordMiss returns true for the miss that reaches the limit.
        for (var i = 0; i < 9; i++)
        {
            Assert.False(limiter.RecordMiss("10.0.0.1"));
            _clock.Advance(TimeSpan.FromSeconds(5));
        }
        Assert.Equal(TimeSpan.Zero, limiter.BlockedFor("10.0.0.1"));
        Assert.True(limiter.RecordMiss("10.0.0.1"));

        Assert.Equal(TimeSpan.FromMinutes(5), limiter.BlockedFor("10.0.0.1"));
        Assert.Equal(TimeSpan.Zero, limiter.BlockedFor("10.0.0.2"));
    }

    [Fact]
    public void Misses_older_than_a_minute_no_longer_count()
    {
        var limiter = new UnknownCodeLimiter(3, TimeSpan.FromMinutes(5), _clock);
        limiter.RecordMiss("a");
        limiter.RecordMiss("a");
        // If the two earlier misses still counted, the next would be the third and block. Instead
        // three new ones are needed.
        _clock.Advance(TimeSpan.FromSeconds(61));
        Assert.False(limiter.RecordMiss("a"));
        Assert.False(limiter.RecordMiss("a"));
        Assert.True(limiter.RecordMiss("a"));
    }

    [Fact]
    public void The_block_ends_after_its_time()
    {
        var limiter = new UnknownCodeLimiter(1, TimeSpan.FromSeconds(30), _clock);
        Assert.True(limiter.RecordMiss("a"));
        _clock.Advance(TimeSpan.FromSeconds(29));
        Assert.Equal(TimeSpan.FromSeconds(1), limiter.BlockedFor("a"));
        // At exactly 30 seconds the block is already over.
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(TimeSpan.Zero, limiter.BlockedFor("a"));
    }

    [Fact]
    public void Tracking_many_addresses_stays_bounded()
    {
        var limiter = new UnknownCodeLimiter(10, TimeSpan.FromMinutes(5), _clock);
        // The clock stands still, so no entry grows old and the bound must hold by number alone.
        for (var i = 0; i < 150_000; i++)
            limiter.RecordMiss("addr" + i);
        Assert.True(limiter.TrackedAddresses <= 100_000, limiter.TrackedAddresses.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
