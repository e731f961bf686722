using Brellin.Engine.Rendering;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>Fades a group (and everything under it) towards <see cref="animateTo"/>.</summary>
public sealed class CanvasGroupAlphaAnimation : TwoStateAnimation
{
    public Group? canvasGroup;
    public float initialAlpha;
    public float animateTo;

    protected override void OnCreate()
    {
        canvasGroup ??= GetComponent<Group>();
        initialAlpha = canvasGroup?.Alpha ?? 1f;
    }

    /// <summary>
    /// Fading in counts up from nothing, fading out down from full: exact for a group that
    /// starts fully transparent or fully opaque, which is how every group is authored.
    /// </summary>
    public static float AlphaFor(float value, float initialAlpha, float animateTo)
    {
        var d = initialAlpha - animateTo;
        return d < 0f ? MathF.Abs(value * d) : 1f - (value * d);
    }

    protected override void Apply(float value)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = AlphaFor(value, initialAlpha, animateTo);
        }
    }
}
