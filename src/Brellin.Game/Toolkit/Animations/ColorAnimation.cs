using Brellin.Engine.Core;
using Brellin.Engine.Rendering;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// Tweens a renderer's colour, alpha included, towards <see cref="animateToColor"/>; the curve
/// value is held to [0, 1] so a colour never overshoots.
/// </summary>
public abstract class ColorAnimation<TTarget> : TwoStateAnimation where TTarget : Renderer
{
    public Color initialColor;
    public Color animateToColor = Color.White;
    public bool invertCurveOnReverse;

    protected override bool InvertCurveOnReverse => invertCurveOnReverse;

    /// <summary>The renderer driven, under its scene name in the derived class.</summary>
    protected abstract TTarget? Target { get; set; }

    protected override void OnCreate()
    {
        Target ??= GetComponent<TTarget>();
        initialColor = Target?.Color ?? Color.White;
    }

    protected override void Apply(float value)
    {
        if (Target is not { } target)
        {
            return;
        }

        var t = Math.Clamp(value, 0f, 1f);
        var from = initialColor;
        var to = animateToColor;
        target.Color = new Color(
            from.R + ((to.R - from.R) * t),
            from.G + ((to.G - from.G) * t),
            from.B + ((to.B - from.B) * t),
            from.A + ((to.A - from.A) * t));
    }
}

/// <summary>Tweens an image's colour.</summary>
public sealed class ImageColorAnimation : ColorAnimation<Image>
{
    public Image? image;

    protected override Image? Target
    {
        get => image;
        set => image = value;
    }
}

/// <summary>Tweens a text label's colour.</summary>
public sealed class TextColorAnimation : ColorAnimation<TextLabel>
{
    public TextLabel? text;

    protected override TextLabel? Target
    {
        get => text;
        set => text = value;
    }
}
