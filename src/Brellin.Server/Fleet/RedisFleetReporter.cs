using System.Globalization;
using Brellin.Server.Backend;
using Brellin.Server.Game;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Brellin.Server.Fleet;

/// <summary>
/// A game server's place in the shared fleet: it reports its address, capacity and rooms on a
/// short period, and the entry expires by itself when the reports stop (the process died).
/// A clean stop takes the entry out at once.
/// </summary>
public sealed partial class RedisFleetReporter : BackgroundService
{
    // KEYS: servers, server:{id}, rooms:{id}, holds:{id}. ARGV: id, name, ip, port, capacity,
    // expiry ms, instance, then the room ids. An entry held by another live instance is not taken.
    private const string ReportScript = """
        local instance = redis.call('HGET', KEYS[2], 'instance')
        if instance and instance ~= ARGV[7] then
          return instance
        end
        local count = #ARGV - 7
        redis.call('SADD', KEYS[1], ARGV[1])
        redis.call('HSET', KEYS[2], 'name', ARGV[2], 'ip', ARGV[3], 'port', ARGV[4], 'capacity', ARGV[5], 'rooms', count, 'instance', ARGV[7])
        redis.call('PEXPIRE', KEYS[2], ARGV[6])
        redis.call('DEL', KEYS[3])
        local batch = {}
        for i = 8, #ARGV do
          batch[#batch + 1] = ARGV[i]
          if #batch == 1000 or i == #ARGV then
            redis.call('SADD', KEYS[3], unpack(batch))
            redis.call('ZREM', KEYS[4], unpack(batch))
            batch = {}
          end
        end
        if count > 0 then
          redis.call('PEXPIRE', KEYS[3], ARGV[6])
        end
        return false
        """;

    private const string LeaveScript = """
        if redis.call('HGET', KEYS[2], 'instance') == ARGV[2] then
          redis.call('SREM', KEYS[1], ARGV[1])
          redis.call('DEL', KEYS[2], KEYS[3])
          return 1
        end
        return 0
        """;

    private readonly RedisBackend _backend;
    private readonly GameLoadTracker _load;
    private readonly TimeSpan _period;
    private readonly TimeSpan _expiry;
    private readonly ILogger _logger;
    private readonly string _instance = Guid.NewGuid().ToString("N");

    public RedisFleetReporter(RedisBackend backend, GameServerEntry entry, GameLoadTracker load, TimeSpan period, TimeSpan expiry, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(backend);
        _backend = backend;
        Entry = entry;
        _load = load;
        _period = period;
        _expiry = expiry;
        _logger = logger;
    }

    public GameServerEntry Entry { get; }

    /// <summary>A fresh server id from the shared counter, for a server that was not given one.</summary>
    public static async Task<int> NextIdAsync(RedisBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        return (int)await backend.Database.StringIncrementAsync(RedisFleetKeys.NextId(backend)).ConfigureAwait(false);
    }

    /// <summary>Reports once; throws <see cref="BackendException"/> when another running server has this id.</summary>
    public async Task ReportOnceAsync()
    {
        var status = _load.Snapshot();
        var args = new List<RedisValue>(7 + status.RoomIds.Count)
        {
            Entry.Id,
            Entry.Name,
            Entry.Ip,
            Entry.Port,
            status.Capacity,
            (long)_expiry.TotalMilliseconds,
            _instance,
        };
        args.AddRange(status.RoomIds.Select(r => (RedisValue)r));
        var result = await _backend.Database.ScriptEvaluateAsync(ReportScript, Keys(), [.. args]).ConfigureAwait(false);
        if (!result.IsNull)
            throw new BackendException(string.Create(CultureInfo.InvariantCulture,
                $"Game server id {Entry.Id} is taken by another running game server; give this one another Game:ServerId, or 0 for a fresh one."));
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        await base.StopAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await _backend.Database.ScriptEvaluateAsync(LeaveScript, Keys(), [Entry.Id, _instance]).ConfigureAwait(false);
            LogLeft(_logger, Entry.Id);
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException)
        {
            LogReportFailed(_logger, ex.Message);
        }
    }

    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        RedisLoop.RunAsync(_period, ReportOnceAsync, error => LogReportFailed(_logger, error), () => LogReportBack(_logger), stoppingToken);

    private RedisKey[] Keys() =>
    [
        RedisFleetKeys.Servers(_backend),
        RedisFleetKeys.Server(_backend, Entry.Id),
        RedisFleetKeys.Rooms(_backend, Entry.Id),
        RedisFleetKeys.Holds(_backend, Entry.Id),
    ];

    [LoggerMessage(Level = LogLevel.Warning, Message = "This game server's report to the fleet failed: {Error}")]
    private static partial void LogReportFailed(ILogger logger, string error);

    [LoggerMessage(Level = LogLevel.Information, Message = "This game server reports to the fleet again")]
    private static partial void LogReportBack(ILogger logger);

    [LoggerMessage(Level = LogLevel.Information, Message = "Game server {Id} left the fleet")]
    private static partial void LogLeft(ILogger logger, int id);
}
