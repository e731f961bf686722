/*
 * Each collider enters the physics world when it goes live and leaves it when it stops, and
 * between those moments answers point, segment, bounds and polygon queries from its current
 * transform, with nothing cached. Boxes and polygons move the query into local space, so rotation
 * and uneven scale need no special handling, while circles work in world space with a single
 * radius. The static helpers in Collider2D do the shared geometry and are also used by
 * PhysicsWorld for shape overlaps.
 */
using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin.Engine.Physics;

/// <summary>A 2D shape attached to an object, used for pointer picking, ray casts and triggers.</summary>
public abstract class Collider2D : Component
{
    /// <summary>Shape offset in the object's local space.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Triggers report overlaps (<see cref="ITriggerEnterHandler"/>) and are still hit by queries.</summary>
    public bool IsTrigger { get; set; }

    public abstract bool OverlapPoint(Vector2 world);

    /// <summary>First intersection of the world segment a→b with the shape, as a fraction of the segment.</summary>
    public abstract bool IntersectSegment(Vector2 a, Vector2 b, out float fraction);

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Rect Bounds { get; }

    /// <summary>The shape as a world polygon (circles are approximated), for overlap tests.</summary>
    internal abstract void GetWorldPolygon(List<Vector2> points);

    /// <summary>
    /// Keeps the physics world's list in step with the live state, so queries need no enabled check
    /// of their own. Without a current engine there is no world to join or leave.
    /// </summary>
    internal override void OnLiveChanged(bool live)
    {
        var world = Engine.Current?.Physics;
        if (world == null)
        {
            return;
        }

        if (live)
        {
            world.Add(this);
        }
        else
        {
            world.Remove(this);
        }
    }

    /// <summary>
    /// Segment and polygon must be in the same space. A start inside the polygon counts as a hit at
    /// fraction 0; otherwise the smallest crossing wins. From (-2, 0) to (2, 0) a centred unit box
    /// is crossed at 0.375 and 0.625, and 0.375 is returned.
    /// </summary>
    private protected static bool SegmentPolygonLocal(Vector2 a, Vector2 b, ReadOnlySpan<Vector2> poly, out float fraction)
    {
        fraction = 0f;
        if (PointInPolygon(a, poly))
        {
            return true;
        }

        var best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if (SegmentSegment(a, b, poly[j], poly[i], out var t) && t < best)
            {
                best = t;
            }
        }

        // Crossings lie between 0 and 1, so a larger value means that best still holds its initial
        // maximum and no edge was hit.
        if (best <= 1f)
        {
            fraction = best;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Counts how many edges a ray from p towards positive X crosses; an odd count means inside,
    /// which also holds for concave shapes.
    /// </summary>
    internal static bool PointInPolygon(Vector2 p, ReadOnlySpan<Vector2> poly)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var pi = poly[i];
            var pj = poly[j];
            // An edge counts only if its ends lie on different sides of p.Y. That rules out
            // horizontal edges, and with them a division by zero, and keeps a corner shared by two
            // edges from being counted wrongly.
            if ((pi.Y > p.Y) != (pj.Y > p.Y)
                && p.X < ((pj.X - pi.X) * (p.Y - pi.Y) / (pj.Y - pi.Y)) + pi.X)
            {
                inside = !inside;
            }
        }

        if (inside)
        {
            return true;
        }

        // Points on an edge count as inside.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // The tolerance is a squared distance: 1e-8 stands for 0.0001 units in the space of
            // the polygon.
            if (DistanceToSegmentSquared(p, poly[j], poly[i]) <= 1e-8f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Solves p + r·t = q + s·u with cross products; both t and u must lie within 0 to 1. The value
    /// of t is meaningful only when the method returns true.
    /// </summary>
    internal static bool SegmentSegment(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2, out float t)
    {
        t = 0f;
        var r = p2 - p;
        var s = q2 - q;
        var denom = Cross(r, s);
        // The cross product vanishes for parallel segments and for one of zero length. These count
        // as not crossing, which also avoids dividing by zero.
        if (MathF.Abs(denom) < 1e-12f)
        {
            return false;
        }

        var qp = q - p;
        t = Cross(qp, s) / denom;
        var u = Cross(qp, r) / denom;
        return t is >= 0f and <= 1f && u is >= 0f and <= 1f;
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends, so beyond an end the distance to that end
    /// counts. A zero-length segment is treated as the point a.
    /// </summary>
    internal static float DistanceToSegmentSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.DistanceSquared(p, a + (ab * t));
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool OverlapPoint(Vector2 world)
    {
        // In local space the box is axis-aligned around Offset, so comparing with half the size is
        // enough. Points exactly on the border are inside.
        var local = Transform.WorldToLocal(world) - Offset;
        var half = Size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }

    public override bool IntersectSegment(Vector2 a, Vector2 b, out float fraction)
    {
        // The segment fraction is unchanged by the affine map into local space.
        Span<Vector2> corners = stackalloc Vector2[4];
        LocalCorners(corners);
        // Offset is not subtracted here, because LocalCorners already includes it.
        var la = Transform.WorldToLocal(a);
        var lb = Transform.WorldToLocal(b);
        return SegmentPolygonLocal(la, lb, corners, out fraction);
    }

    public override Rect Bounds
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            LocalCorners(corners);
            var m = Transform.WorldMatrix;
            var first = Vector2.Transform(corners[0], m);
            // Starts from the first corner, because an empty rect at the origin would stretch the
            // bounds to (0, 0). A unit box turned by 45 degrees gets bounds about 1.414 wide.
            var r = new Rect(first.X, first.Y, 0, 0);
            for (var i = 1; i < 4; i++)
            {
                r = r.Encapsulate(Vector2.Transform(corners[i], m));
            }

            return r;
        }
    }

    internal override void GetWorldPolygon(List<Vector2> points)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        LocalCorners(corners);
        var m = Transform.WorldMatrix;
        foreach (var c in corners)
        {
            points.Add(Vector2.Transform(c, m));
        }
    }

    /// <summary>
    /// The corners go around the outline, since the polygon helpers join each point to the next and
    /// the last to the first. Another order would describe a self-crossing shape.
    /// </summary>
    private void LocalCorners(Span<Vector2> corners)
    {
        var h = Size * 0.5f;
        corners[0] = Offset + new Vector2(-h.X, -h.Y);
        corners[1] = Offset + new Vector2(-h.X, h.Y);
        corners[2] = Offset + new Vector2(h.X, h.Y);
        corners[3] = Offset + new Vector2(h.X, -h.Y);
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public Vector2 WorldCenter => Transform.LocalToWorld(Offset);

    /// <summary>Radius scaled by the larger of the world scale's axes.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.WorldScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override bool OverlapPoint(Vector2 world) =>
        Vector2.DistanceSquared(world, WorldCenter) <= WorldRadius * WorldRadius;

    public override bool IntersectSegment(Vector2 a, Vector2 b, out float fraction)
    {
        fraction = 0f;
        var c = WorldCenter;
        var r = WorldRadius;
        var d = b - a;
        var f = a - c;
        var cc = Vector2.Dot(f, f) - (r * r);
        // The start is inside or on the circle, so the hit is at fraction 0.
        if (cc <= 0f)
        {
            return true;
        }

        var aa = Vector2.Dot(d, d);
        // A segment without length that starts outside cannot reach the circle, and aa is a
        // divisor below.
        if (aa == 0f)
        {
            return false;
        }

        var bb = 2f * Vector2.Dot(f, d);
        var disc = (bb * bb) - (4f * aa * cc);
        if (disc < 0f)
        {
            return false;
        }

        // The smaller root is where the segment enters. As the start is outside, both roots have
        // the same sign, so the exit point need not be tried. From (-2, 0) to (2, 0) with radius
        // 0.5 at the origin, aa is 16, bb -16 and cc 3.75, giving (16 - 4) / 32 = 0.375.
        var t = (-bb - MathF.Sqrt(disc)) / (2f * aa);
        if (t is >= 0f and <= 1f)
        {
            fraction = t;
            return true;
        }

        return false;
    }

    public override Rect Bounds => Rect.FromCenter(WorldCenter, new Vector2(WorldRadius * 2f));

    internal override void GetWorldPolygon(List<Vector2> points)
    {
        // The points lie on the circle, so the edges run slightly inside it, by less than one
        // percent of the radius.
        const int Segments = 24;
        var c = WorldCenter;
        var r = WorldRadius;
        for (var i = 0; i < Segments; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / Segments);
            points.Add(c + new Vector2(cos * r, sin * r));
        }
    }
}

/// <summary>A simple (possibly concave) polygon in local space.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [];

    /// <summary>
    /// Hands out and stores the array itself, so changing an element changes the shape at once.
    /// Null becomes an empty array.
    /// </summary>
    public Vector2[] Points
    {
        get => _points;
        set => _points = value ?? [];
    }

    public override bool OverlapPoint(Vector2 world)
    {
        // Fewer than three points enclose no area, so nothing can hit them.
        if (_points.Length < 3)
        {
            return false;
        }

        var local = Transform.WorldToLocal(world) - Offset;
        return PointInPolygon(local, _points);
    }

    public override bool IntersectSegment(Vector2 a, Vector2 b, out float fraction)
    {
        fraction = 0f;
        if (_points.Length < 3)
        {
            return false;
        }

        var la = Transform.WorldToLocal(a) - Offset;
        var lb = Transform.WorldToLocal(b) - Offset;
        return SegmentPolygonLocal(la, lb, _points, out fraction);
    }

    public override Rect Bounds
    {
        get
        {
            // Without points the bounds shrink to a zero-sized rect at the object's position.
            if (_points.Length == 0)
            {
                var p = Transform.Position;
                return new Rect(p.X, p.Y, 0, 0);
            }

            var m = Transform.WorldMatrix;
            var first = Vector2.Transform(_points[0] + Offset, m);
            var r = new Rect(first.X, first.Y, 0, 0);
            for (var i = 1; i < _points.Length; i++)
            {
                r = r.Encapsulate(Vector2.Transform(_points[i] + Offset, m));
            }

            return r;
        }
    }

    internal override void GetWorldPolygon(List<Vector2> points)
    {
        var m = Transform.WorldMatrix;
        foreach (var p in _points)
        {
            points.Add(Vector2.Transform(p + Offset, m));
        }
    }

    /// <summary>
    /// Replaces the array with a copy of its own, so later edits to its elements do not reach
    /// another component that shared the former one.
    /// </summary>
    protected override void CopyFrom(Component source) => _points = (Vector2[])_points.Clone();
}

/// <summary>
/// On an object whose collider starts overlapping a trigger, or on the trigger's own object:
/// called once when the overlap begins, with the other collider.
/// </summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider2D other);
}

/// <summary>Called once when an overlap reported by <see cref="ITriggerEnterHandler"/> ends.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider2D other);
}
