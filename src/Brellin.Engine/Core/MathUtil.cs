/*
 * Stateless float and angle helpers; angles are in degrees.
 */
using System.Numerics;

namespace Brellin.Engine.Core;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// With t clamped, the result does not extrapolate past a or b.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Equal ends give 0 instead of dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);

    /// <summary>
    /// Positive angles turn X towards Y: (1, 0) by 90 gives about (0, 1).
    /// </summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * Deg2Rad);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    /// <summary>Shortest signed difference between two angles, in degrees (-180..180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        // From 350 to 10: -340, then +360 gives 20.
        var d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }

        return d;
    }

    public static bool Approximately(float a, float b, float epsilon = 1e-5f) => MathF.Abs(a - b) <= epsilon;
}
