/*
 * Runs an iterator in slices: Step checks the pending wait, resumes the innermost enumerator and
 * turns the value it yields into the next wait. Nested enumerators sit on a stack, so a parent
 * resumes once its child runs out. Nothing advances between calls to Step, which needs the current
 * time passed in. Running out, Stop, and an exception from the iterator or a wait condition lead
 * to Finish, which drops the held state, lowers the owner's count and raises Ended.
 */
using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Timing;

namespace Brellin.Engine.Routines;

/// <summary>A running frame-stepped routine. Yield it from another routine to wait for it.</summary>
public sealed class RoutineHandle
{
    private enum WaitKind
    {
        None,
        NextFrame,
        ScaledTime,
        UnscaledTime,
        Frames,
        Until,
        While,
        Routine,
        Task,
    }

    /// <summary>
    /// The top is the enumerator being stepped; those below it are parents waiting for it to run
    /// out.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    private WaitKind _wait;
    private double _waitUntilTime;
    private int _waitFrames;
    private Func<bool>? _condition;
    private RoutineHandle? _waitRoutine;
    private Task? _waitTask;
    /// <summary>
    /// Written at the start of Step, before any wait is checked; -1 means not stepped yet.
    /// </summary>
    internal int _lastStepFrame = -1;

    /// <summary>
    /// Runs none of the iterator's code: the wait starts as None, so the first Step makes the first
    /// MoveNext call.
    /// </summary>
    internal RoutineHandle(Component? owner, IEnumerator root)
    {
        Owner = owner;
        _stack.Push(root);
        IsRunning = true;
    }

    private RoutineHandle()
    {
        IsRunning = false;
    }

    /// <summary>A handle that has already finished (returned when a routine cannot start).</summary>
    public static RoutineHandle Finished { get; } = new();

    public Component? Owner { get; }

    public bool IsRunning { get; private set; }

    public bool IsFinished => !IsRunning;

    /// <summary>True when the routine ended by Stop or an exception rather than by running out.</summary>
    public bool WasStopped { get; private set; }

    /// <summary>Raised once when the routine ends for any reason.</summary>
    public event Action<RoutineHandle>? Ended;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        // Set before Finish so that Ended handlers already see how the routine ended.
        WasStopped = true;
        Finish();
    }

    private void Finish()
    {
        if (!IsRunning)
        {
            return;
        }

        // Cleared before the handlers run, so a handler that calls Stop returns at once and the
        // owner's count drops once per handle.
        IsRunning = false;
        _stack.Clear();
        _condition = null;
        _waitRoutine = null;
        _waitTask = null;
        if (Owner != null)
        {
            Owner._routineCount--;
        }

        // Detached before the call, which keeps the event to one raise and lets go of its
        // subscribers.
        var ended = Ended;
        Ended = null;
        if (ended != null)
        {
            try
            {
                ended(this);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "Routine ended handler");
            }
        }
    }

    /// <summary>Advances the routine until it waits or ends.</summary>
    internal void Step(TimeState time)
    {
        _lastStepFrame = time.FrameCount;
        // The limit covers turns that do not pause, such as entering or leaving a nested
        // enumerator or yielding a finished handle, so that a routine looping over these cannot
        // hang the frame.
        for (var guard = 0; guard < 10_000 && IsRunning; guard++)
        {
            if (!WaitIsOver(time))
            {
                return;
            }

            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // A nested enumerator is resumed from here, not through its parent, so a try block
                // in the parent does not see this exception; the whole stack ends.
                EngineLog.Exception(ex, Owner != null ? $"Routine on {Owner}" : "Routine");
                WasStopped = true;
                Finish();
                return;
            }

            // The iterator may have stopped its own handle during MoveNext. The stack is then
            // empty, so popping it would throw, and the yielded value is dropped.
            if (!IsRunning)
            {
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Finish();
                    return;
                }

                // The parent resumes within the same Step, so finishing a nested enumerator costs
                // no extra frame.
                continue;
            }

            if (BeginWait(top.Current, time))
            {
                return;
            }
        }

        if (IsRunning && _wait == WaitKind.None)
        {
            EngineLog.Error($"Routine on {Owner} never yielded to a wait; stopped.");
            WasStopped = true;
            Finish();
        }
    }

    /// <summary>Returns true when the routine must pause for this frame.</summary>
    private bool BeginWait(object? yielded, TimeState time)
    {
        switch (yielded)
        {
            case null:
                _wait = WaitKind.NextFrame;
                return true;
            case WaitSeconds s:
                _wait = WaitKind.ScaledTime;
                // A deadline, not a countdown: 0.5 seconds yielded at time 2.0 ends at the first
                // Step whose time reaches 2.5. Zero seconds still pauses until the next Step.
                _waitUntilTime = time.Time + s.Seconds;
                return true;
            case WaitSecondsUnscaled s:
                _wait = WaitKind.UnscaledTime;
                _waitUntilTime = time.UnscaledTime + s.Seconds;
                return true;
            case WaitFrames f:
                _wait = WaitKind.Frames;
                // Zero or negative counts become 1, which resumes on the next Step, as a yielded
                // null does.
                _waitFrames = Math.Max(1, f.Frames);
                return true;
            case WaitUntil u:
                _wait = WaitKind.Until;
                // First evaluated on the next Step, so a condition that already holds still costs
                // one pause.
                _condition = u.Condition;
                return true;
            case WaitWhile w:
                _wait = WaitKind.While;
                _condition = w.Condition;
                return true;
            case IEnumerator nested:
                _stack.Push(nested);
                return false;
            case RoutineHandle other:
                // A finished handle is passed over without a pause; so is the routine's own
                // handle, as a wait for itself would never end.
                if (!other.IsRunning || other == this)
                {
                    return false;
                }

                _wait = WaitKind.Routine;
                _waitRoutine = other;
                return true;
            case Task task:
                // Faulted and cancelled tasks count as completed too, and their exception is not
                // rethrown here; the routine must inspect the task itself.
                if (task.IsCompleted)
                {
                    return false;
                }

                _wait = WaitKind.Task;
                _waitTask = task;
                return true;
            default:
                _wait = WaitKind.NextFrame;
                return true;
        }
    }

    private bool WaitIsOver(TimeState time)
    {
        // Absorbs rounding in summed frame times, which could otherwise delay the resume by a
        // frame.
        const double Epsilon = 1e-9;
        bool over;
        switch (_wait)
        {
            case WaitKind.None:
                return true;
            case WaitKind.NextFrame:
                over = true;
                break;
            case WaitKind.ScaledTime:
                over = time.Time + Epsilon >= _waitUntilTime;
                break;
            case WaitKind.UnscaledTime:
                over = time.UnscaledTime + Epsilon >= _waitUntilTime;
                break;
            case WaitKind.Frames:
                // The check itself counts down, so it must run once per Step: a count of 3 goes 2,
                // 1, 0 and resumes on the third Step after the yield.
                over = --_waitFrames <= 0;
                break;
            case WaitKind.Until:
                over = Evaluate(_condition!, expected: true);
                break;
            case WaitKind.While:
                over = !Evaluate(_condition!, expected: true);
                break;
            case WaitKind.Routine:
                over = !_waitRoutine!.IsRunning;
                break;
            case WaitKind.Task:
                over = _waitTask!.IsCompleted;
                break;
            default:
                over = true;
                break;
        }

        if (over)
        {
            _wait = WaitKind.None;
            _condition = null;
            _waitRoutine = null;
            _waitTask = null;
        }

        return over;
    }

    private bool Evaluate(Func<bool> condition, bool expected)
    {
        try
        {
            return condition();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"Routine wait condition on {Owner}");
            WasStopped = true;
            Finish();
            return expected;
        }
    }
}
