/*
 * Routines advance by explicit calls rather than threads: Start runs a routine's first step at
 * once and lists its handle, and Step later advances the handles still running. After that pass
 * Step drops finished handles and completes due timers. Delay and DelayFrames return tasks that
 * finish only in that timer pass, so they wait as long as Step is not called.
 */
using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Timing;

namespace Brellin.Engine.Routines;

/// <summary>Steps routines once per frame, after the per-frame updates; also runs engine-time delays.</summary>
internal sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<RoutineHandle> _active = [];
    private readonly List<Timer> _timers = [];

    public RoutineScheduler(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>
    /// Counts handles that have ended but have not yet been compacted away by Step.
    /// </summary>
    public int ActiveCount => _active.Count;

    public RoutineHandle Start(Component? owner, IEnumerator routine)
    {
        var handle = new RoutineHandle(owner, routine);
        if (owner != null)
        {
            owner._routineCount++;
        }

        // Listed before its first step, so a StopAll or StopEverything called from inside that
        // step finds it.
        _active.Add(handle);
        handle.Step(_engine.Time);
        if (!_engine.IsInTick)
        {
            // Between frames the frame counter already names the coming frame; step in it.
            handle._lastStepFrame = -1;
        }

        return handle;
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            if (_active[i].Owner == owner)
            {
                _active[i].Stop();
            }
        }
    }

    public void StopEverything()
    {
        for (var i = 0; i < _active.Count; i++)
        {
            _active[i].Stop();
        }

        _active.Clear();
        foreach (var t in _timers)
        {
            t.Source.TrySetCanceled();
        }

        _timers.Clear();
    }

    public Task Delay(double seconds, bool unscaled)
    {
        var time = _engine.Time;
        var tcs = new TaskCompletionSource();
        // Frame -1 marks a timer that goes by Due. A negative delay counts as zero.
        _timers.Add(new Timer(tcs, unscaled, (unscaled ? time.UnscaledTime : time.Time) + Math.Max(0, seconds), -1));
        return tcs.Task;
    }

    public Task DelayFrames(int frames)
    {
        var tcs = new TaskCompletionSource();
        // At frame 10, both DelayFrames(0) and DelayFrames(1) give frame 11.
        _timers.Add(new Timer(tcs, false, 0, _engine.Time.FrameCount + Math.Max(1, frames)));
        return tcs.Task;
    }

    public void Step()
    {
        var time = _engine.Time;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.IsRunning && r._lastStepFrame != time.FrameCount)
            {
                r.Step(time);
            }
        }

        // Compact in place; routines started during this pass sit beyond 'count' and are kept.
        var write = 0;
        // With A running, B ended and C running, C moves to index 1 and the last entry is cut.
        for (var read = 0; read < _active.Count; read++)
        {
            if (_active[read].IsRunning)
            {
                _active[write++] = _active[read];
            }
        }

        _active.RemoveRange(write, _active.Count - write);
        StepTimers(time);
    }

    private void StepTimers(TimeState time)
    {
        if (_timers.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            // The small tolerance keeps rounding in summed frame times from delaying a timer by a
            // frame.
            var due = t.Frame >= 0
                ? time.FrameCount >= t.Frame
                : (t.Unscaled ? time.UnscaledTime : time.Time) + 1e-9 >= t.Due;
            if (due)
            {
                // Removed before completion, because completing the task can run awaiting code
                // that adds timers to this list.
                _timers.RemoveAt(i);
                i--;
                t.Source.TrySetResult();
            }
        }
    }

    private readonly record struct Timer(TaskCompletionSource Source, bool Unscaled, double Due, int Frame);
}
