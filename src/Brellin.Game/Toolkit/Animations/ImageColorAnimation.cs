/*
 * Fades an image or a text label between the colour it had at creation and a chosen end colour.
 * The base class advances the progress in its update and passes the resulting curve value to
 * Apply, which blends the two colours through the shared ColorTween helper. OnCreate has to run
 * before the first Apply, because the blend starts from the colour captured there.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>Tweens an image's colour, alpha included, towards <see cref="animateToColor"/>.</summary>
public sealed class ImageColorAnimation : TwoStateAnimation
{
    public Image? image;
    public Color initialColor;
    public Color animateToColor = Color.White;
    public bool invertCurveOnReverse;

    protected override bool InvertCurveOnReverse => invertCurveOnReverse;

    protected override void OnCreate()
    {
        image ??= GetComponent<Image>();
        // Overwrites a start colour set in the editor; with no image found it becomes white and
        // Apply does nothing.
        initialColor = image?.Color ?? Color.White;
    }

    protected override void Apply(float value)
    {
        if (image != null)
        {
            image.Color = ColorTween.Lerp(initialColor, animateToColor, value);
        }
    }
}

/// <summary>Tweens a text label's colour, alpha included, towards <see cref="animateToColor"/>.</summary>
public sealed class TextColorAnimation : TwoStateAnimation
{
    public TextLabel? text;
    public Color initialColor;
    public Color animateToColor = Color.White;
    public bool invertCurveOnReverse;

    protected override bool InvertCurveOnReverse => invertCurveOnReverse;

    protected override void OnCreate()
    {
        text ??= GetComponent<TextLabel>();
        initialColor = text?.Color ?? Color.White;
    }

    protected override void Apply(float value)
    {
        if (text != null)
        {
            text.Color = ColorTween.Lerp(initialColor, animateToColor, value);
        }
    }
}

internal static class ColorTween
{
    /// <summary>Per channel, with the curve value held to [0, 1] so a colour never overshoots.</summary>
    public static Color Lerp(Color from, Color to, float value)
    {
        // A curve value of 1.2 counts as 1, so red going from 0.2 to 0.6 stops at 0.6 instead of
        // reaching 0.68.
        var t = Math.Clamp(value, 0f, 1f);
        return new Color(
            from.R + ((to.R - from.R) * t),
            from.G + ((to.G - from.G) * t),
            from.B + ((to.B - from.B) * t),
            from.A + ((to.A - from.A) * t));
    }
}
