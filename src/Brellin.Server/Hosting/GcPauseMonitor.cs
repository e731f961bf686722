using System.Diagnostics.Tracing;

namespace Brellin.Server.Hosting;

/// <summary>
/// Measures every pause of the collector in this process from the runtime's own events: the time from
/// the suspension of managed threads to their restart. Pauses of collections the process asked for
/// itself (the forced collections of "/metrics?gc=1") are kept apart, so a load run sees only the
/// pauses its load caused. Used by the diagnostics endpoint only.
/// </summary>
internal sealed class GcPauseMonitor : EventListener
{
    // Runtime event ids and fields (GC keyword, informational level).
    private const int GcRestartEeEnd = 3;
    private const int GcStart = 1;
    private const int GcSuspendEeBegin = 9;
    private const uint InducedReason = 1;
    private const uint InducedNotForcedReason = 7;
    private const long GcKeyword = 0x1;

    private readonly Lock _lock = new();
    private DateTime _suspendedAt;
    private bool _suspended;
    private bool _inducedInPause;
    private long _pauses;
    private TimeSpan _total;
    private TimeSpan _max;

    /// <summary>The pauses since the last <see cref="TakeAndReset"/>, leaving out induced collections.</summary>
    public GcPauseFigures TakeAndReset()
    {
        lock (_lock)
        {
            var figures = new GcPauseFigures(_pauses, _total.TotalMilliseconds, _max.TotalMilliseconds);
            _pauses = 0;
            _total = TimeSpan.Zero;
            _max = TimeSpan.Zero;
            return figures;
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(eventSource, EventLevel.Informational, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        switch (eventData.EventId)
        {
            case GcSuspendEeBegin:
                lock (_lock)
                {
                    _suspendedAt = eventData.TimeStamp;
                    _suspended = true;
                    _inducedInPause = false;
                }
                break;
            case GcStart:
                if (Reason(eventData) is InducedReason or InducedNotForcedReason)
                {
                    lock (_lock)
                        _inducedInPause = true;
                }
                break;
            case GcRestartEeEnd:
                lock (_lock)
                {
                    if (!_suspended)
                        return;
                    _suspended = false;
                    if (_inducedInPause)
                        return;
                    var pause = eventData.TimeStamp - _suspendedAt;
                    _pauses++;
                    _total += pause;
                    if (pause > _max)
                        _max = pause;
                }
                break;
        }
    }

    private static uint Reason(EventWrittenEventArgs e)
    {
        var names = e.PayloadNames;
        if (names is null || e.Payload is null)
            return 0;
        var i = names.IndexOf("Reason");
        return i >= 0 && e.Payload[i] is { } value ? Convert.ToUInt32(value, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }
}

/// <summary>Collector pauses over a span of time: how many, their sum and the longest, in milliseconds.</summary>
public sealed record GcPauseFigures(
    [property: System.Text.Json.Serialization.JsonPropertyName("count")] long Count,
    [property: System.Text.Json.Serialization.JsonPropertyName("totalMs")] double TotalMs,
    [property: System.Text.Json.Serialization.JsonPropertyName("maxMs")] double MaxMs);
