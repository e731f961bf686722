/*
 * Checks that tweens land exactly on their target, follow a custom curve and run as engine
 * routines. A tween passes its current value to a setter callback, and it is advanced either by
 * calling Step with a time or by handing Run to a component's StartRoutine, where the engine clock
 * supplies the time.
 */
using System.Collections;
using System.Numerics;
using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests.Animation;

public class TweenTests
{
    public static TheoryData<EaseType, float> EndCases()
    {
        var data = new TheoryData<EaseType, float>();
        foreach (var ease in Enum.GetValues<EaseType>())
        {
            // Steps of 0.3 and a third overshoot durations such as 0.7 and 1.1, so the last step
            // has to be cut off at the end.
            data.Add(ease, 0.3f);
            data.Add(ease, 1f / 3f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EndCases))]
    public void Tweens_end_exactly_on_their_target_whatever_the_frame_steps(EaseType ease, float frame)
    {
        var value = 0f;
        var position = Vector2.Zero;
        var colour = Color.Black;
        var a = Tween.Float(-3.7f, 12.345f, 1.1f, v => value = v, ease);
        var b = Tween.Vector(new Vector2(1, 2), new Vector2(-640.5f, 359.25f), 0.7f, v => position = v, ease);
        var c = Tween.Color(Color.Black, Color.FromHex("#c8963e").WithAlpha(0.4f), 0.9f, v => colour = v, ease);

        var completions = 0;
        a.Completed += () => completions++;
        // Twenty steps come to at least 6 s, far beyond the longest tween of 1.1 s. The extra
        // steps must neither move the values nor raise Completed again.
        for (var i = 0; i < 20; i++)
        {
            a.Step(frame);
            b.Step(frame);
            c.Step(frame);
        }

        // Compared without a tolerance, so the rounding of an interpolation at the end would show
        // up here.
        Assert.Equal(12.345f, value);
        Assert.Equal(new Vector2(-640.5f, 359.25f), position);
        Assert.Equal(Color.FromHex("#c8963e").WithAlpha(0.4f), colour);
        Assert.Equal(1, completions);
        Assert.True(a.IsDone && b.IsDone && c.IsDone);
    }

    [Fact]
    public void A_custom_curve_decides_the_path_and_a_zero_duration_lands_at_once()
    {
        var seen = new List<float>();
        var there = Tween.Float(0f, 10f, 1f, seen.Add, AnimationCurve.FromPoints((0f, 0f), (0.5f, 1f), (1f, 0f)));
        there.Step(0.5f);
        there.Step(0.5f);
        var instant = 0f;
        Tween.Float(0f, 5f, 0f, v => instant = v).Step(0f);

        // Two steps yield three values because the start value is delivered as well. The curve
        // returns to 0 at its end, so the tween finishes on 0 and not on its target of 10.
        Assert.Equal([0f, 10f, 0f], seen);
        Assert.Equal(5f, instant);
    }

    private sealed class Host : Component
    {
    }

    [Fact]
    public void As_a_routine_a_tween_follows_the_engine_clock()
    {
        using var h = new EngineHarness { FrameSeconds = 0.25 };
        var host = new GameObject("host").AddComponent<Host>();
        h.Tick();
        var value = 0f;
        var tween = Tween.Float(0f, 1f, 1f, v => value = v);

        IEnumerator routine = tween.Run();
        host.StartRoutine(routine);
        h.Tick(2);
        var (midValue, midElapsed, midDone) = (value, tween.Elapsed, tween.IsDone);
        // Brings the total to six frames, or 1.5 s, so the 1 s tween finishes even if its first
        // frame came late.
        h.Tick(4);

        // Each frame adds the engine's frame time, whichever frame the routine first ran in.
        Assert.Contains(midElapsed, new[] { 0.25f, 0.5f });
        // Going from 0 to 1 in 1 s makes the value equal to the elapsed time.
        Assert.Equal(midElapsed, midValue);
        Assert.False(midDone);
        Assert.Equal(1f, value);
        Assert.True(tween.IsDone);
    }
}
