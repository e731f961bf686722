using Brellin.Server.Backend;
using StackExchange.Redis;

namespace Brellin.Server.Matchmaker;

/// <summary>
/// The unknown-code limit counted in Redis, so an address that spreads its guesses over every
/// matchmaker and game server still meets one limit.
/// </summary>
public sealed class RedisUnknownCodeLimiter : IUnknownCodeLimiter
{
    private const long WindowMilliseconds = 60_000;

    // Misses within the last minute, as a sorted set of times; past the limit the address gets a
    // block key that expires by itself. Redis's own clock decides, so every node agrees.
    private const string MissScript = """
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        redis.call('ZREMRANGEBYSCORE', KEYS[1], '-inf', now - tonumber(ARGV[3]))
        redis.call('ZADD', KEYS[1], now, ARGV[4])
        redis.call('PEXPIRE', KEYS[1], ARGV[3])
        if redis.call('ZCARD', KEYS[1]) < tonumber(ARGV[1]) then
          return 0
        end
        redis.call('DEL', KEYS[1])
        redis.call('SET', KEYS[2], '1', 'PX', ARGV[2])
        return 1
        """;

    private readonly RedisBackend _backend;
    private readonly int _missesPerWindow;
    private readonly TimeSpan _blockFor;

    public RedisUnknownCodeLimiter(RedisBackend backend, int missesPerMinute, TimeSpan blockFor)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentOutOfRangeException.ThrowIfLessThan(missesPerMinute, 1);
        _backend = backend;
        _missesPerWindow = missesPerMinute;
        _blockFor = blockFor;
    }

    public async ValueTask<TimeSpan> BlockedForAsync(string address)
    {
        try
        {
            var left = await _backend.Database.KeyTimeToLiveAsync(BlockKey(address)).ConfigureAwait(false);
            return left is { } wait && wait > TimeSpan.Zero ? wait : TimeSpan.Zero;
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException)
        {
            // Redis out of reach: joins go on; the lobby lookups fail on their own.
            return TimeSpan.Zero;
        }
    }

    public async ValueTask<bool> RecordMissAsync(string address)
    {
        var result = await _backend.Database.ScriptEvaluateAsync(MissScript,
            [MissKey(address), BlockKey(address)],
            [_missesPerWindow, (long)_blockFor.TotalMilliseconds, WindowMilliseconds, Guid.NewGuid().ToString("N")]).ConfigureAwait(false);
        return (long)result == 1;
    }

    private RedisKey MissKey(string address) => _backend.Key("misses:" + address);

    private RedisKey BlockKey(string address) => _backend.Key("blocked:" + address);
}
