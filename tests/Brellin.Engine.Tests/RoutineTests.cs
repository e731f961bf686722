/*
 * Checks routines, delays, tasks and cross-thread work by stepping an engine harness frame by
 * frame, each frame lasting 0.1 s. The constructor attaches a probe component that owns most
 * routines and runs one frame; each test then starts work, ticks and inspects handles or the
 * shared log. Wait is the common routine: it logs before and after a single yielded object, so a
 * missing "end" entry shows that it never resumed.
 */
using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Routines;
using Brellin.Engine.Testing;
using Brellin.Engine.Timing;

namespace Brellin.Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineHarness _h = new() { FrameSeconds = 0.1 };
    private readonly Probe _owner;
    private readonly List<string> _log = [];

    public RoutineTests()
    {
        _owner = new GameObject("owner").AddComponent<Probe>();
        // The owner goes through one frame before any test body runs, which is why logs start at
        // frame count 1.
        _h.Tick();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Yields whatever it is given, so one routine serves for waits, null and tasks alike.
    /// </summary>
    private IEnumerator Wait(object wait, string name)
    {
        _log.Add($"{name} begin {Time.FrameCount}");
        yield return wait;
        _log.Add($"{name} end {Time.FrameCount}");
    }

    /// <summary>Frames stepped (each 0.1 s) until the routine ends.</summary>
    private int FramesUntilDone(RoutineHandle handle, int limit = 100)
    {
        var frames = 0;
        while (handle.IsRunning && frames < limit)
        {
            _h.Tick();
            frames++;
        }

        return frames;
    }

    /// <summary>
    /// Each wait lasts 0.3 s. Scale 2 adds 0.2 per frame, so the second frame passes the mark at
    /// 0.4; scale 0.5 adds 0.05 and needs six. Unscaled waits take three frames at any of these
    /// scales, even 0.
    /// </summary>
    public static TheoryData<string, float, int> TimedWaits => new()
    {
        { "scaled", 1f, 3 },
        { "scaled", 2f, 2 },
        { "scaled", 0.5f, 6 },
        { "unscaled", 1f, 3 },
        { "unscaled", 0.5f, 3 },
        { "unscaled", 0f, 3 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void Waits_in_seconds_follow_the_time_scale_unless_unscaled(string kind, float scale, int expectedFrames)
    {
        Time.Scale = scale;
        RoutineWait wait = kind == "scaled" ? new WaitSeconds(0.3) : new WaitSecondsUnscaled(0.3);

        var handle = _owner.StartRoutine(Wait(wait, "w"));

        Assert.Equal(expectedFrames, FramesUntilDone(handle));
    }

    [Fact]
    public void A_scaled_wait_does_not_finish_while_time_is_paused()
    {
        Time.Scale = 0f;
        var handle = _owner.StartRoutine(Wait(new WaitSeconds(0.1), "w"));
        // Fifty frames would be 5 s of unscaled time, yet at scale 0 they add nothing to a wait of
        // 0.1 s. One frame at normal scale then completes it.
        _h.Tick(50);
        Assert.True(handle.IsRunning);
        Time.Scale = 1f;
        _h.Tick(1);
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// A wait of 0 still costs one frame, because a yielded routine is not resumed before the next
    /// tick.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    public void Wait_frames_resumes_after_that_many_frames(int frames, int expected)
    {
        var handle = _owner.StartRoutine(Wait(new WaitFrames(frames), "f"));
        Assert.Equal(expected, FramesUntilDone(handle));
    }

    [Fact]
    public void A_routine_runs_up_to_its_first_yield_immediately_and_null_waits_one_frame()
    {
        var handle = _owner.StartRoutine(Wait(null!, "n"));
        // The first entry is there before any tick, so starting runs the body up to its yield. The
        // end also reads 1 because the frame count advances only after a tick's routines have run.
        Assert.Equal(["n begin 1"], _log);
        _h.Tick();
        Assert.Equal(["n begin 1", "n end 1"], _log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_frame_the_condition_holds()
    {
        var ready = false;
        var handle = _owner.StartRoutine(Wait(new WaitUntil(() => ready), "u"));
        _h.Tick(5);
        Assert.True(handle.IsRunning);
        ready = true;
        _h.Tick();
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// Waits in two ways: a yielded enumerator runs as a nested routine, while a yielded handle
    /// refers to a routine started separately, which has already logged its begin by then.
    /// </summary>
    private IEnumerator Outer()
    {
        _log.Add("outer start");
        yield return Inner();
        _log.Add("outer after inner");
        var other = _owner.StartRoutine(Wait(new WaitFrames(2), "handle"));
        yield return other;
        _log.Add("outer end");
    }

    private IEnumerator Inner()
    {
        _log.Add("inner start");
        yield return new WaitFrames(2);
        _log.Add("inner end");
    }

    [Fact]
    public void Nested_routines_and_routine_handles_are_awaited_in_order()
    {
        var handle = _owner.StartRoutine(Outer());
        FramesUntilDone(handle);

        // The inner wait of two frames ends in the tick with count 2, and the outer routine goes
        // on in that same tick, so "handle begin" also reads 2. Two frames later the handle ends
        // at 4.
        Assert.Equal(
            ["outer start", "inner start", "inner end", "outer after inner", "handle begin 2", "handle end 4", "outer end"],
            _log);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_stop_all_ends_every_one()
    {
        // Ten seconds are 100 frames, so within this test a routine can end only by being stopped.
        var a = _owner.StartRoutine(Wait(new WaitSeconds(10), "a"));
        var b = _owner.StartRoutine(Wait(new WaitSeconds(10), "b"));
        var c = _owner.StartRoutine(Wait(new WaitSeconds(10), "c"));

        _owner.StopRoutine(a);
        _h.Tick();
        Assert.False(a.IsRunning);
        Assert.True(a.WasStopped);
        Assert.True(b.IsRunning);

        _owner.StopAllRoutines();
        // No tick comes between the call and these checks: stopping all takes effect at once.
        Assert.False(b.IsRunning);
        Assert.False(c.IsRunning);
        Assert.DoesNotContain(_log, e => e.Contains("end", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("disable component")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void Routines_stop_when_their_owner_goes_away(string how)
    {
        var handle = _owner.StartRoutine(Wait(new WaitFrames(3), "x"));
        switch (how)
        {
            case "disable component": _owner.Enabled = false; break;
            case "deactivate object": _owner.GameObject.SetActive(false); break;
            default: GameObject.Destroy(_owner.GameObject); break;
        }

        // Five frames exceed the wait of three, so a surviving routine would have logged its end.
        _h.Tick(5);

        Assert.False(handle.IsRunning);
        Assert.Equal(["x begin 1"], _log);
    }

    [Fact]
    public void Starting_a_routine_on_a_disabled_component_is_refused_and_logged()
    {
        _owner.Enabled = false;
        var handle = _owner.StartRoutine(Wait(null!, "x"));
        // A refused start still returns a handle that can be queried, and the empty log shows that
        // not even the first step ran.
        Assert.False(handle.IsRunning);
        Assert.Empty(_log);
        Assert.True(_h.Log.Contains(Diagnostics.LogLevel.Warning, "Routine not started"));
    }

    private static IEnumerator Throws()
    {
        // Yielding first moves the exception into a later tick, out of the StartRoutine call. The
        // tick must then catch it, or the test itself would fail there.
        yield return null;
        throw new InvalidOperationException("routine failure");
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped()
    {
        var handle = _owner.StartRoutine(Throws());
        _h.Tick(2);
        Assert.False(handle.IsRunning);
        Assert.True(handle.WasStopped);
        Assert.True(_h.Log.Contains(Diagnostics.LogLevel.Error, "routine failure"));
    }

    [Fact]
    public void A_routine_can_wait_for_a_task()
    {
        var tcs = new TaskCompletionSource();
        var handle = _owner.StartRoutine(Wait(tcs.Task, "t"));
        _h.Tick(3);
        Assert.True(handle.IsRunning);
        tcs.SetResult();
        _h.Tick();
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// Gives the frame count if both awaits resumed on the calling thread, or -1 if either did not.
    /// The first await ends on a pool thread, the second through the engine's own delay.
    /// </summary>
    private async Task<int> ResumesOnMainThread(Task poolWork)
    {
        var main = Environment.CurrentManagedThreadId;
        await poolWork;
        var afterPool = Environment.CurrentManagedThreadId;
        await _h.Engine.Delay(0.5);
        return afterPool == main && Environment.CurrentManagedThreadId == main ? Time.FrameCount : -1;
    }

    [Fact]
    public void Async_code_started_in_a_frame_resumes_on_the_main_thread()
    {
        Task<int>? task = null;
        using var release = new ManualResetEventSlim();
        // The pool thread blocks until released, so the await inside the frame finds the task
        // unfinished and has to resume through a posted continuation.
        var poolWork = Task.Run(release.Wait);
        // The update action runs every frame; ??= starts the async method only on the first.
        _owner.OnUpdateAction = _ => task ??= ResumesOnMainThread(poolWork);
        _h.Tick();
        release.Set();
        // The continuation is posted by the pool thread; wait until it sits in the main-thread queue.
        Assert.True(SpinWait.SpinUntil(() => _h.Engine.MainThread.PendingCount > 0, TimeSpan.FromSeconds(10)));

        var frame = _h.RunUntilComplete(task!, maxFrames: 200);

        Assert.True(frame > 0);
    }

    [Fact]
    public void Engine_delay_follows_game_time_and_unscaled_delay_ignores_the_scale()
    {
        // Three frames give 0.3 s unscaled but only 0.15 s of game time; the scaled delay needs
        // six.
        Time.Scale = 0.5f;
        var scaled = _h.Engine.Delay(0.3);
        var unscaled = _h.Engine.Delay(0.3, unscaled: true);

        _h.Tick(3);
        Assert.True(unscaled.IsCompleted);
        Assert.False(scaled.IsCompleted);
        _h.Tick(3);
        Assert.True(scaled.IsCompleted);
    }

    [Fact]
    public void Run_until_complete_gives_up_after_the_frame_limit()
    {
        var never = new TaskCompletionSource().Task;
        Assert.Throws<TimeoutException>(() => _h.RunUntilComplete(never, maxFrames: 10));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_at_the_next_frame()
    {
        var main = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var poster = new Thread(() => _h.Engine.RunOnMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        poster.Start();
        // Joining guarantees the work has been posted, so the -1 below means it is queued and
        // waiting for a tick, not merely late.
        poster.Join();
        Assert.Equal(-1, ranOn);

        _h.Tick();

        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void An_engine_routine_has_no_owner_and_outlives_scene_loads()
    {
        Scenes.SceneRegistry.Register("Empty", _ => { });
        var handle = _h.Engine.StartRoutine(Wait(new WaitFrames(3), "e"));
        Scenes.SceneManager.LoadScene("Empty");
        _h.Tick(3);

        Assert.False(handle.IsRunning);
        // Tells a natural end from a forced one, since IsRunning is false after both. Two log
        // entries, begin and end, confirm that the routine ran to completion across the scene
        // load.
        Assert.False(handle.WasStopped);
        Assert.Equal(2, _log.Count);
        Scenes.SceneRegistry.Unregister("Empty");
    }

    /// <summary>
    /// An async void method returns no task to hold its exception, so it is raised on the
    /// synchronization context captured at the start. Awaiting a frame first makes it surface
    /// later, outside the caller.
    /// </summary>
    private async void FailsLater()
    {
        await _h.Engine.NextFrame();
        throw new InvalidOperationException("async void failure");
    }

    [Fact]
    public void An_exception_escaping_async_void_code_is_logged_on_the_main_thread()
    {
        _owner.OnUpdateAction = _ =>
        {
            FailsLater();
            // Clearing the action lets the failing method start only once over the four frames.
            _owner.OnUpdateAction = null;
        };

        _h.Tick(4);

        Assert.True(_h.Log.Contains(Diagnostics.LogLevel.Error, "async void failure"));
    }
}
