using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin.Engine.Animation;

/// <summary>Unclamped linear blends that return the end points exactly at 0 and 1, so tweens land where they were told.</summary>
public static class Interpolate
{
    public static float Lerp(float from, float to, float t) =>
        t == 0f ? from : t == 1f ? to : from + ((to - from) * t);

    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) =>
        t == 0f ? from : t == 1f ? to : from + ((to - from) * t);

    public static Color Lerp(Color from, Color to, float t) =>
        t == 0f ? from : t == 1f ? to : new Color(Lerp(from.R, to.R, t), Lerp(from.G, to.G, t), Lerp(from.B, to.B, t), Lerp(from.A, to.A, t));
}
