/*
 * Moves a rectangle along X between the position captured at creation and that position plus a
 * distance, as the base class feeds it curve values.
 */
using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>Slides an interface rectangle sideways by <see cref="distance"/>; the curve may overshoot.</summary>
public sealed class TransformXAnimation : TwoStateAnimation
{
    public RectTransform? rectTransform;
    public Vector2 initialPosition;
    public float distance = 100f;
    public bool invertCurveOnReverse;

    protected override bool InvertCurveOnReverse => invertCurveOnReverse;

    protected override void OnCreate()
    {
        rectTransform ??= GameObject.RectTransform;
        initialPosition = rectTransform?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void Apply(float value)
    {
        if (rectTransform != null)
        {
            // Measured from the captured position, so repeated calls don't add up: from X 40 with
            // distance 100, value 1.1 gives 150 and value 0 gives 40.
            rectTransform.AnchoredPosition = new Vector2(initialPosition.X + (value * distance), initialPosition.Y);
        }
    }
}
