/*
 * Immutable rectangle stored as a corner plus size, with the other edges computed on demand and
 * operations returning new values.
 */
using System.Numerics;

namespace Brellin.Engine.Core;

/// <summary>Axis-aligned rectangle; (X, Y) is the minimum corner (bottom-left in world space).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>
    /// Corners are not sorted: a max below min gives a negative size, which Contains never matches.
    /// </summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Center (5, 5) with size (4, 2) gives corner (3, 4).
    /// </summary>
    public static Rect FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - (size.X * 0.5f), center.Y - (size.Y * 0.5f), size.X, size.Y);

    /// <summary>Edges count as inside.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>Touching edges do not count as overlap.</summary>
    public bool Overlaps(Rect other) =>
        other.X < X + Width && other.X + other.Width > X && other.Y < Y + Height && other.Y + other.Height > Y;

    /// <summary>
    /// Grows just enough to reach the point; a point already inside leaves the bounds unchanged.
    /// </summary>
    public Rect Encapsulate(Vector2 point) =>
        FromMinMax(Vector2.Min(Min, point), Vector2.Max(Max, point));
}
