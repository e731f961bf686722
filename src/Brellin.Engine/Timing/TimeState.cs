/*
 * Turns clock readings into per-frame steps and running totals: Advance opens a frame and EndFrame
 * counts it once done.
 */
namespace Brellin.Engine.Timing;

internal sealed class TimeState
{
    private readonly double _startClock;
    private readonly double _maxDelta;
    private double _lastClock;
    private bool _firstFrame = true;

    public TimeState(double now, double maxDelta)
    {
        _startClock = now;
        _lastClock = now;
        // A limit of zero or less means no limit.
        _maxDelta = maxDelta > 0 ? maxDelta : double.MaxValue;
    }

    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    public float Scale { get; set; } = 1f;

    public void Advance(double now)
    {
        RealtimeSinceStartup = now - _startClock;
        // The first frame has a zero step, and a clock that went back counts as zero.
        var raw = _firstFrame ? 0 : Math.Max(0, now - _lastClock);
        _firstFrame = false;
        _lastClock = now;
        // With a 0.5 s gap, a 0.1 limit and Scale 0.5, UnscaledTime grows by 0.1 and Time by 0.05,
        // while RealtimeSinceStartup covers the full 0.5.
        var unscaled = Math.Min(raw, _maxDelta);
        var scaled = unscaled * Math.Max(0f, Scale);
        UnscaledDeltaTime = (float)unscaled;
        DeltaTime = (float)scaled;
        UnscaledTime += unscaled;
        Time += scaled;
    }

    public void EndFrame() => FrameCount++;
}
