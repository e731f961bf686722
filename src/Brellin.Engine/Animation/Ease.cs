/*
 * Maps a progress value to an eased one with a stateless formula per shape. Evaluate settles NaN
 * and both ends first, so the switch only sees t strictly between 0 and 1. The back shapes leave
 * [0, 1] on the way, so results must not be assumed to stay in range.
 */
namespace Brellin.Engine.Animation;

/// <summary>The named easing shapes. Each maps [0, 1] onto a curve that starts at exactly 0 and ends at exactly 1.</summary>
public enum EaseType
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
}

public static class Ease
{
    // The usual overshoot constant: about 10% past the end for the back curves.
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    /// <summary>Evaluates the easing at <paramref name="t"/>, clamped to [0, 1]; the ends are returned exactly.</summary>
    public static float Evaluate(EaseType type, float t)
    {
        // NaN fails every comparison, so without its own test it would pass both guards and come
        // out as NaN.
        if (float.IsNaN(t) || t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (type)
        {
            case EaseType.Linear:
                return t;
            case EaseType.InQuad:
                return t * t;
            case EaseType.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case EaseType.InOutQuad:
                // The halves meet at 0.5; t = 0.75 gives 1 - 0.5² / 2 = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case EaseType.InCubic:
                return t * t * t;
            case EaseType.OutCubic:
                return 1f - MathF.Pow(1f - t, 3f);
            case EaseType.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case EaseType.InBack:
                // Dips below zero first: t = 0.5 gives about -0.088.
                return ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t);
            case EaseType.OutBack:
            {
                var u = t - 1f;
                return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
            }

            case EaseType.InOutBack:
                if (t < 0.5f)
                {
                    var a = 2f * t;
                    return a * a * (((BackOvershootInOut + 1f) * a) - BackOvershootInOut) / 2f;
                }
                else
                {
                    var b = (2f * t) - 2f;
                    // b runs from -1 to 0; at t = 0.5 this gives 0.5, where the first half ends.
                    return ((b * b * (((BackOvershootInOut + 1f) * b) + BackOvershootInOut)) + 2f) / 2f;
                }

            default:
                // Reached only for t inside (0, 1); at the ends an undefined type returns 0 or 1
                // without throwing.
                throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown ease.");
        }
    }
}
