/*
 * Checks the Animator's state machine: triggers, bools, exit times, speed, clip events, direct
 * jumps and cloning. The harness advances time in fixed frames, so each test sets parameters,
 * ticks a known number of frames and compares the state and the raised events. Cover builds the
 * three-state animator that several tests share, while the others build small controllers of their
 * own. Event names gather in one list, which starts empty because xUnit creates a new instance of
 * the class for each test case.
 */
using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Four frames make one second. Quarter seconds add up exactly in floating point, so events at
    /// 0.25, 0.5 and 1 s fall right on a frame.
    /// </summary>
    private readonly EngineHarness _h = new() { FrameSeconds = 0.25 };
    private readonly List<string> _events = [];

    public void Dispose() => _h.Dispose();

    // A cover that is hidden, uncovers over 1 s (calling back at its end) and covers again on a trigger.
    private Animator Cover(out List<float> alpha)
    {
        // Both tracks write to this one list, so its last entry is the latest cover value,
        // whichever state wrote it.
        var seen = new List<float>();
        alpha = seen;
        var controller = new AnimatorController();
        controller.AddState("covered", new AnimationClip().AddTrack(new FloatTrack(seen.Add, AnimationCurve.Constant(1f))));
        var show = new AnimationClip("show").AddTrack(new FloatTrack(seen.Add, AnimationCurve.Linear(0f, 1f, 1f, 0f)));
        show.AddEvent(0f, "ShowStarted");
        show.AddEvent(1f, "OnShowLevelCompleted");
        controller.AddState("shown", show);
        // This clip has no track to take a length from, so the length is set by hand; it writes
        // nothing to the alpha list.
        var hide = new AnimationClip("hide") { Length = 0.5f };
        hide.AddEvent(0.5f, "OnFadeInCompleted");
        controller.AddState("hidden", hide);
        controller.AddTransition("covered", "shown").WhenTrigger("showLevel");
        // The null source lets this transition leave from any state, whereas showLevel works only
        // from "covered".
        controller.AddTransition(null, "hidden").WhenTrigger("hideLevel");

        var animator = new GameObject("cover").AddComponent<Animator>();
        // Subscribed before the controller is set and the first frame runs, so no event can be
        // missed.
        animator.EventRaised += _events.Add;
        animator.Controller = controller;
        _h.Tick();
        return animator;
    }

    [Fact]
    public void A_trigger_moves_to_the_next_state_and_its_events_fire_once()
    {
        var animator = Cover(out var alpha);
        Assert.Equal("covered", animator.CurrentStateName);

        animator.SetTrigger("showLevel");
        _h.Tick();
        Assert.Equal("shown", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("showLevel"));
        // Ten frames are 2.5 s, well past the 1 s clip: it must hold its end, with alpha 0 and
        // normalized time 1, and not raise its events again.
        _h.Tick(10);

        Assert.Equal(["ShowStarted", "OnShowLevelCompleted"], _events);
        Assert.Equal(0f, alpha[^1]);
        Assert.Equal(1f, animator.NormalizedTime);
    }

    [Fact]
    public void Any_state_transitions_leave_from_wherever_the_machine_is()
    {
        var animator = Cover(out _);
        animator.SetTrigger("showLevel");
        // Two frames are at most 0.5 s, so "shown" is left before its event at 1 s; that is why
        // OnShowLevelCompleted is missing from the expected list.
        _h.Tick(2);

        animator.SetTrigger("hideLevel");
        _h.Tick(4);
        animator.SetTrigger("hideLevel");
        _h.Tick(4);

        Assert.Equal("hidden", animator.CurrentStateName);
        // The second trigger is not used by a self-transition and stays waiting.
        Assert.True(animator.IsTriggerSet("hideLevel"));
        Assert.Equal(["ShowStarted", "OnFadeInCompleted"], _events);
    }

    [Fact]
    public void A_trigger_with_no_transition_from_here_waits_until_one_exists()
    {
        var animator = Cover(out _);
        animator.SetTrigger("nonsense");
        animator.SetTrigger("showLevel");
        // Withdrawn before any frame has run, so the transition to "shown" never sees it.
        animator.ResetTrigger("showLevel");
        _h.Tick(3);

        Assert.Equal("covered", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("nonsense"));
    }

    /// <summary>
    /// Both cases enter "hovered" in the first frame. In the second, true keeps the state and false
    /// leads back to "idle".
    /// </summary>
    [Theory]
    [InlineData(true, "hovered")]
    [InlineData(false, "idle")]
    public void Bool_parameters_choose_the_state(bool hovered, string expected)
    {
        var controller = new AnimatorController();
        controller.AddState("idle");
        controller.AddState("hovered");
        controller.AddTransition("idle", "hovered").WhenBool("hovered", true);
        controller.AddTransition("hovered", "idle").WhenBool("hovered", false);
        var animator = new GameObject("button").AddComponent<Animator>();
        animator.Controller = controller;

        animator.SetBool("hovered", true);
        _h.Tick();
        animator.SetBool("hovered", hovered);
        _h.Tick();

        Assert.Equal(expected, animator.CurrentStateName);
        Assert.Equal(hovered, animator.GetBool("hovered"));
    }

    [Fact]
    public void Exit_time_transitions_chain_stages_and_looping_clips_raise_events_every_pass()
    {
        var controller = new AnimatorController();
        var closed = new AnimationClip { Length = 0.5f };
        controller.AddState("closed", closed);
        var spin = new AnimationClip { Length = 0.5f, Loop = true };
        spin.AddEvent(0.25f, "tick");
        controller.AddState("spinning", spin);
        // Exit time is a share of the clip: 1 means the full 0.5 s, or two frames.
        controller.AddTransition("closed", "spinning").AfterExitTime(1f);
        var animator = new GameObject("wheel").AddComponent<Animator>();
        animator.EventRaised += _events.Add;
        animator.Controller = controller;
        _h.Tick();

        _h.Tick(2);
        Assert.Equal("spinning", animator.CurrentStateName);
        // One second is two passes of the 0.5 s loop, with the event at 0.25 s and again at 0.75
        // s.
        _h.TickSeconds(1.0);

        Assert.Equal(["tick", "tick"], _events);
    }

    [Theory]
    [InlineData(0f, "")]
    [InlineData(1f, "end")]
    [InlineData(2f, "end")]
    public void Speed_scales_playback(float speed, string expected)
    {
        var controller = new AnimatorController();
        var clip = new AnimationClip { Length = 1f };
        clip.AddEvent(1f, "end");
        controller.AddState("play", clip);
        var animator = new GameObject("tv").AddComponent<Animator>();
        animator.EventRaised += _events.Add;
        animator.Controller = controller;
        animator.Speed = speed;
        _h.Tick();

        // At speed 2 two frames (0.5 s) already play the 1 s clip to its end; at speed 1 it takes
        // four. At speed 0 four frames move nothing, and the joined list is an empty string.
        _h.Tick(speed >= 2f ? 2 : 4);

        Assert.Equal(expected, string.Join(",", _events));
    }

    [Fact]
    public void Play_jumps_to_a_state_and_an_unknown_state_is_logged()
    {
        var animator = Cover(out _);

        animator.Play("shown", 0.5f);
        // No frame runs between the calls and the checks, so Play must act at once. An unknown
        // name leaves state and time as they were and only logs a warning.
        animator.Play("nowhere");

        Assert.Equal("shown", animator.CurrentStateName);
        Assert.Equal(0.5f, animator.StateTime);
        Assert.True(_h.Log.Contains(Brellin.Engine.Diagnostics.LogLevel.Warning, "nowhere"));
    }

    [Fact]
    public void A_cloned_animator_keeps_its_own_parameters_and_listeners()
    {
        var animator = Cover(out _);
        animator.SetBool("hovered", true);

        var copy = GameObject.Instantiate(animator.GameObject).GetComponent<Animator>()!;
        copy.SetTrigger("showLevel");
        copy.SetBool("hovered", false);
        // Eight frames are 2 s, enough for both "show" events. The list stays empty because the
        // copy does not take over the original's listener.
        _h.Tick(8);

        Assert.Equal("shown", copy.CurrentStateName);
        Assert.Equal("covered", animator.CurrentStateName);
        Assert.True(animator.GetBool("hovered"));
        Assert.Empty(_events);
    }
}
