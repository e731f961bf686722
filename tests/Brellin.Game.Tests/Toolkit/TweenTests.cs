/*
 * Checks the toggled animations for colour, horizontal position and group opacity. A test gives
 * the target its starting value, adds an animation that holds the end value or distance, and ticks
 * once so that the animation starts from what the target shows. SetToggle or Toggle then picks the
 * direction, and time moves progress between 0 and 1. The curve turns progress into CurveValue,
 * from which the target's value is computed.
 */
using System.Numerics;
using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;

namespace Brellin.Game.Tests.Toolkit;

public sealed class TweenTests
{
    private static readonly Color Start = new(0f, 0f, 0f, 0f);
    /// <summary>
    /// Red, green and blue end at different values, so mixed-up channels would fail the comparison.
    /// </summary>
    private static readonly Color End = new(1f, 0.5f, 0.25f, 1f);

    /// <summary>
    /// Compares to three decimals, because values built up over many frames are not exact floats.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    [Fact]
    public void A_two_second_colour_tween_is_half_way_after_one_second_and_back_at_the_start_one_second_after_turning()
    {
        using var h = Kit.Harness();
        var go = new GameObject("Label");
        var image = go.AddComponent<Image>(i => i.Color = Start);
        var tween = go.AddComponent<ImageColorAnimation>(a =>
        {
            a.animateToColor = End;
            a.duration = 2f;
        });
        h.Tick();

        tween.SetToggle(true);
        h.TickSeconds(1);
        Assert.Equal(0.5f, tween.progress, 2);
        AssertColor(new Color(0.5f, 0.25f, 0.125f, 0.5f), image.Color);

        // Turning back starts from the current progress: 0.5 takes 1 s of the 2 s duration to
        // reach 0, not the full two.
        tween.Toggle();
        h.TickSeconds(1);
        Assert.Equal(0f, tween.progress);
        AssertColor(Start, image.Color);
    }

    [Fact]
    public void A_text_colour_never_overshoots_its_end_and_an_inverted_reverse_mirrors_the_curve()
    {
        using var h = Kit.Harness();
        var go = new GameObject("Label");
        var label = go.AddComponent<TextLabel>(l => l.Color = Start);

        // Overshoots to 1.5 half way, as an elastic curve does.
        var tween = go.AddComponent<TextColorAnimation>(a =>
        {
            a.animateToColor = End;
            a.curve = AnimationCurve.FromPoints((0f, 0f), (0.5f, 1.5f), (1f, 1f));
            a.invertCurveOnReverse = true;
        });
        h.Tick();

        tween.progress = 0.5f;
        tween.SetToggle(true);
        // CurveValue keeps the raw 1.5, while the colour stops at End, so the limit belongs to
        // applying the colour and not to the curve.
        Assert.Equal(1.5f, tween.CurveValue, 3);
        h.Tick();
        AssertColor(End, label.Color);

        // On the way back at 0.75: 1 - curve(0.25) rather than curve(0.75).
        tween.progress = 0.75f;
        tween.SetToggle(false);
        Assert.Equal(1f - tween.curve.Evaluate(0.25f), tween.CurveValue, 3);
        tween.invertCurveOnReverse = false;
        Assert.Equal(tween.curve.Evaluate(0.75f), tween.CurveValue, 3);
    }

    [Fact]
    public void A_slide_moves_by_its_distance_with_overshoot_and_keeps_its_height()
    {
        using var h = Kit.Harness();
        var go = Kit.Box(Kit.Canvas(), "Controls", new Vector2(40, 300), new Vector2(100, 100));
        var slide = go.AddComponent<TransformXAnimation>(a =>
        {
            a.distance = 200f;
            a.duration = 1f;
            a.curve = AnimationCurve.FromPoints((0f, 0f), (0.5f, 1.2f), (1f, 1f));
        });
        h.Tick();

        slide.SetToggle(true);
        h.TickSeconds(0.5);
        // Uses the slide's own progress, so the check does not depend on where the frames fall. At
        // half way the curve gives 40 + 1.2 * 200 = 280, beyond the final 240.
        Assert.Equal(40f + (slide.curve.Evaluate(slide.progress) * 200f), go.RectTransform!.AnchoredPosition.X, 1);
        Assert.True(go.RectTransform.AnchoredPosition.X > 240f);
        // Brings the total to 1.5 s, past the 1 s duration, so the slide rests at 40 + 200 = 240
        // with its height still 300.
        h.TickSeconds(1);
        Assert.Equal(new Vector2(240, 300), go.RectTransform.AnchoredPosition);

        // Already at its end: nothing moves it.
        go.RectTransform.AnchoredPosition = new Vector2(0, 0);
        h.Tick();
        Assert.Equal(Vector2.Zero, go.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// The rows all fit initial + (to - initial) * curveValue; for example, from 1 to 0 at 0.25
    /// gives 0.75, and from 1 to 0.4 at 1 gives 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(1f, 0f, 0.25f, 0.75f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(1f, 0.4f, 1f, 0.4f)]
    public void A_group_fades_from_nothing_up_or_from_full_down(float initial, float to, float curveValue, float alpha) =>
        Assert.Equal(alpha, CanvasGroupAlphaAnimation.AlphaFor(curveValue, initial, to), 3);

    [Fact]
    public void A_group_fade_drives_the_group_and_a_zero_duration_jumps_to_the_end()
    {
        using var h = Kit.Harness();
        var go = new GameObject("Group");
        var group = go.AddComponent<Group>(g => g.Alpha = 0f);
        var fade = go.AddComponent<CanvasGroupAlphaAnimation>(a =>
        {
            a.animateTo = 1f;
            // Progress cannot be found by dividing by this duration, so a single tick has to take
            // it straight to 1.
            a.duration = 0f;
        });
        h.Tick();

        fade.SetToggle(true);
        h.Tick();

        Assert.Equal(1f, fade.progress);
        Assert.Equal(1f, group.Alpha, 3);
    }
}
