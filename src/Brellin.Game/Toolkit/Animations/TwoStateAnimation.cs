using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Timing;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// A tween between a start captured when the component is created and an end setting: towards
/// the end while <see cref="toggle"/> is set, back while it is clear, from wherever it is.
/// </summary>
public abstract class TwoStateAnimation : Component, ITwoStateToggle
{
    public bool toggle;
    public float progress;
    public float duration = 1f;
    public AnimationCurve curve = AnimationCurve.Linear();

    public void Toggle() => toggle = !toggle;

    public void SetToggle(bool value) => toggle = value;

    /// <summary>The animations that may ease back along the mirrored curve.</summary>
    protected virtual bool InvertCurveOnReverse => false;

    /// <summary>The curve value for the current progress and direction.</summary>
    public float CurveValue => !toggle && InvertCurveOnReverse ? 1f - curve.Evaluate(1f - progress) : curve.Evaluate(progress);

    /// <summary>Puts a curve value on the driven object.</summary>
    protected abstract void Apply(float value);

    protected override void OnUpdate()
    {
        var target = toggle ? 1f : 0f;
        if (progress == target)
        {
            return;
        }

        // A zero duration jumps to the end rather than dividing by zero.
        var step = duration > 0f ? Time.DeltaTime / duration : 1f;
        progress = toggle ? Math.Min(1f, progress + step) : Math.Max(0f, progress - step);
        Apply(CurveValue);
    }
}
