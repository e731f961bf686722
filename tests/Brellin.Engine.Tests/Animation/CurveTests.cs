/*
 * Checks easing functions and animation curves by sampling them at chosen times and comparing the
 * results with values worked out by hand. Eases are evaluated directly through Ease.Evaluate,
 * while curves are objects built from points, from flat-ended keys or from an ease. Each test
 * builds its own curve, so no state passes between them.
 */
using Brellin.Engine.Animation;

namespace Brellin.Engine.Tests.Animation;

public class CurveTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added ease joins the end-point test without an edit
    /// here.
    /// </summary>
    public static TheoryData<EaseType> Eases() => new(Enum.GetValues<EaseType>());

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_starts_and_ends_exactly(EaseType ease)
    {
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1f));
        // Times outside 0 to 1 give the end values, and NaN, which fails both range comparisons,
        // must still give 0.
        Assert.Equal(0f, Ease.Evaluate(ease, -3f));
        Assert.Equal(1f, Ease.Evaluate(ease, 7f));
        Assert.Equal(0f, Ease.Evaluate(ease, float.NaN));
    }

    [Theory]
    [InlineData(EaseType.Linear, 0.25f, 0.25f)]
    [InlineData(EaseType.InQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.OutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.InOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.InOutQuad, 0.5f, 0.5f)]
    [InlineData(EaseType.InCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.OutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.InOutCubic, 0.5f, 0.5f)]
    [InlineData(EaseType.InOutBack, 0.5f, 0.5f)]
    public void Eases_pass_through_known_points(EaseType ease, float t, float expected)
    {
        Assert.Equal(expected, Ease.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Back_eases_overshoot_on_their_side()
    {
        Assert.True(Ease.Evaluate(EaseType.InBack, 0.2f) < 0f);
        Assert.True(Ease.Evaluate(EaseType.OutBack, 0.8f) > 1f);
    }

    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2f, 0f)]
    [InlineData(9f, 0f)]
    public void Point_curves_are_straight_between_points_and_hold_outside(float t, float expected)
    {
        // Between points the value moves in proportion to time: 1.5 is halfway from 4 down to 0,
        // which gives 2.
        var curve = AnimationCurve.FromPoints((0f, 2f), (1f, 4f), (2f, 0f));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Ease_in_out_keys_are_flat_at_the_ends_and_symmetric()
    {
        var curve = AnimationCurve.EaseInOut(0f, 10f, 2f, 20f);
        Assert.Equal(15f, curve.Evaluate(1f), 4);
        // A straight line would have gained 1 by time 0.2, so the limit of 0.5 tells the two
        // shapes apart.
        Assert.True(curve.Evaluate(0.2f) - 10f < 0.5f, "slower than a straight line near the start");
        Assert.Equal(20f, curve.Evaluate(2f));
        Assert.Equal(curve.Evaluate(0.5f) - 10f, 20f - curve.Evaluate(1.5f), 4);
    }

    [Fact]
    public void Adding_a_key_at_an_existing_time_replaces_it()
    {
        var curve = AnimationCurve.Linear();
        curve.AddKey(new Keyframe(1f, 5f));
        Assert.Equal(2, curve.Keys.Count);
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void An_ease_converts_to_a_function_curve()
    {
        AnimationCurve curve = EaseType.OutQuad;
        Assert.True(curve.IsFunction);
        Assert.Equal(0.75f, curve.Evaluate(0.5f), 5);
        // A curve made from an ease refuses keys with an exception instead of changing its shape.
        Assert.Throws<InvalidOperationException>(() => curve.AddKey(new Keyframe(0f, 0f)));
    }
}
