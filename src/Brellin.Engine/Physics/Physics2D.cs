/*
 * Physics2D is the static entry point and passes its queries to the PhysicsWorld of the current
 * engine, which must exist. The world holds the live colliders in registration order and scans the
 * whole list for each query, testing the layer bit before the shape. StepTriggers compares the
 * overlaps it finds with those kept in _contacts from the last step and notifies both sides of
 * what ended and what began. ShapesOverlap serves both the trigger step and outside callers.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Input;

namespace Brellin.Engine.Physics;

/// <summary>
/// Queries at a point report that point with distance and fraction 0; ray queries measure both from
/// the origin of the ray.
/// </summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, float Distance, float Fraction)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}

/// <summary>Queries against the enabled colliders of active objects.</summary>
public static class Physics2D
{
    /// <summary>Colliders containing <paramref name="point"/>, topmost first (sort key, then hierarchy order).</summary>
    public static RaycastHit2D[] Raycast(Vector2 point, int layerMask = -1)
    {
        var hits = new List<Collider2D>();
        World.OverlapPoint(point, layerMask, hits);
        PhysicsWorld.SortTopmostFirst(hits);
        var result = new RaycastHit2D[hits.Count];
        for (var i = 0; i < hits.Count; i++)
        {
            result[i] = new RaycastHit2D(hits[i], point, 0f, 0f);
        }

        return result;
    }

    /// <summary>The topmost collider containing <paramref name="point"/>, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1) =>
        World.TopmostAt(point, layerMask);

    /// <summary>Colliders crossed by the ray from <paramref name="origin"/>, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask = -1)
    {
        var hits = new List<RaycastHit2D>();
        World.Ray(origin, direction, distance, layerMask, hits);
        return [.. hits];
    }

    /// <summary>The nearest collider crossed by the ray, or null.</summary>
    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = -1)
    {
        var hits = new List<RaycastHit2D>();
        World.Ray(origin, direction, distance, layerMask, hits);
        return hits.Count > 0 ? hits[0] : null;
    }

    public static bool Overlaps(Collider2D a, Collider2D b) => PhysicsWorld.ShapesOverlap(a, b);

    private static PhysicsWorld World => Engine.RequireCurrent().Physics;
}

internal sealed class PhysicsWorld
{
    private readonly List<Collider2D> _colliders = [];
    /// <summary>
    /// Pairs known to overlap as of the last step, with the trigger first. This is what makes enter
    /// and exit fire once per overlap.
    /// </summary>
    private readonly HashSet<(Collider2D, Collider2D)> _contacts = [];
    private readonly HashSet<(Collider2D, Collider2D)> _touching = [];
    private readonly List<(Collider2D, Collider2D)> _ended = [];
    private readonly List<(Collider2D, Collider2D)> _began = [];
    private readonly List<Collider2D> _triggers = [];
    /// <summary>
    /// Scratch buffers for ShapesOverlap, shared by all worlds, so that method must not run on two
    /// threads at once.
    /// </summary>
    private static readonly List<Vector2> PolyA = [];
    private static readonly List<Vector2> PolyB = [];

    public IReadOnlyList<Collider2D> Colliders => _colliders;

    public void Add(Collider2D c) => _colliders.Add(c);

    public void Remove(Collider2D c) => _colliders.Remove(c);

    public void OverlapPoint(Vector2 point, int mask, List<Collider2D> into)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((mask & (1 << c.GameObject.Layer)) != 0 && c.OverlapPoint(point))
            {
                into.Add(c);
            }
        }
    }

    /// <summary>
    /// Finds the winner in one pass without sorting or allocating. On a complete tie the collider
    /// registered first stays.
    /// </summary>
    public Collider2D? TopmostAt(Vector2 point, int mask)
    {
        Collider2D? best = null;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((mask & (1 << c.GameObject.Layer)) != 0 && c.OverlapPoint(point)
                && (best == null || CompareTopmost(c, best) < 0))
            {
                best = c;
            }
        }

        return best;
    }

    public void Ray(Vector2 origin, Vector2 direction, float distance, int mask, List<RaycastHit2D> into)
    {
        var len = direction.Length();
        // Normalises the direction so that distance is in world units: (3, 4) with distance 10
        // ends at origin + (6, 8). A zero direction or a distance of zero or less leaves only the
        // origin, so just colliders containing it are hit.
        var dir = len > 0f ? direction / len : Vector2.Zero;
        var end = origin + (dir * Math.Max(0f, distance));
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if ((mask & (1 << c.GameObject.Layer)) != 0 && c.IntersectSegment(origin, end, out var f))
            {
                var point = Vector2.Lerp(origin, end, f);
                into.Add(new RaycastHit2D(c, point, Vector2.Distance(origin, point), f));
            }
        }

        // The sort is not stable, so hits at equal distance come in no particular order.
        into.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>Negative when <paramref name="a"/> is drawn above <paramref name="b"/>.</summary>
    public static int CompareTopmost(Collider2D a, Collider2D b)
    {
        var ka = SortKey(a);
        var kb = SortKey(b);
        if (ka != kb)
        {
            // The operands are swapped to sort descending: keys 5 and 2 compare as 2 to 5, which
            // is negative and puts the 5 first. Hierarchy order below works the same way.
            return kb.CompareTo(ka);
        }

        return b.GameObject.HierarchyOrder.CompareTo(a.GameObject.HierarchyOrder);
    }

    public static void SortTopmostFirst(List<Collider2D> hits) => hits.Sort(CompareTopmost);

    /// <summary>
    /// An object without a sort key component counts as 0, so negative keys lie below it.
    /// </summary>
    private static int SortKey(Collider2D c) => c.GameObject.GetComponent<IPointerSortKey>()?.SortingOrder ?? 0;

    /// <summary>Begins and ends overlaps that involve at least one trigger.</summary>
    public void StepTriggers()
    {
        _triggers.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].IsTrigger)
            {
                _triggers.Add(_colliders[i]);
            }
        }

        // Known contacts must still be ended after the last trigger has gone, so the step is
        // skipped only when both lists are empty.
        if (_triggers.Count == 0 && _contacts.Count == 0)
        {
            return;
        }

        _touching.Clear();
        for (var t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            var bounds = trigger.Bounds;
            for (var i = 0; i < _colliders.Count; i++)
            {
                var other = _colliders[i];
                // Colliders on the same object do not trigger each other.
                if (other == trigger || other.GameObject == trigger.GameObject)
                {
                    continue;
                }

                // Two triggers meet once, under one ordering of the pair.
                if (other.IsTrigger && other.GameObject.InstanceId < trigger.GameObject.InstanceId)
                {
                    continue;
                }

                // The bounds test is cheap and spares most distant pairs the exact shape test.
                if (!bounds.Overlaps(other.Bounds) || !ShapesOverlap(trigger, other))
                {
                    continue;
                }

                var key = (trigger, other);
                _touching.Add(key);
                if (_contacts.Add(key))
                {
                    _began.Add(key);
                }
            }
        }

        // A collider that was disabled or removed is no longer in the list, so its pairs are not
        // found touching and end here as well.
        foreach (var key in _contacts)
        {
            if (!_touching.Contains(key))
            {
                _ended.Add(key);
            }
        }

        foreach (var key in _ended)
        {
            _contacts.Remove(key);
        }

        // Handlers run only after the scans and the update of _contacts, so they may add or remove
        // colliders without disturbing those loops. Exits are reported before enters.
        foreach (var (trigger, other) in _ended)
        {
            NotifyExit(trigger, other);
            NotifyExit(other, trigger);
        }

        foreach (var (trigger, other) in _began)
        {
            NotifyEnter(trigger, other);
            NotifyEnter(other, trigger);
        }

        _ended.Clear();
        _began.Clear();
    }

    /// <summary>
    /// Tells the handlers on self's object about other. A destroyed self is skipped, but its
    /// partner is still notified, so other may be a destroyed collider.
    /// </summary>
    private static void NotifyEnter(Collider2D self, Collider2D other)
    {
        if (self.IsDestroyed)
        {
            return;
        }

        var components = self.GameObject._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ITriggerEnterHandler h && components[i].IsActiveAndEnabled)
            {
                Safe(() => h.OnTriggerEnter(other));
            }
        }
    }

    private static void NotifyExit(Collider2D self, Collider2D other)
    {
        if (self.IsDestroyed)
        {
            return;
        }

        var components = self.GameObject._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ITriggerExitHandler h && components[i].IsActiveAndEnabled)
            {
                Safe(() => h.OnTriggerExit(other));
            }
        }
    }

    /// <summary>
    /// Logs what a handler throws, so the other side is still notified and StepTriggers reaches the
    /// point where it clears _ended and _began. Left uncleared, those pairs would be reported again
    /// in the next step.
    /// </summary>
    private static void Safe(Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            Diagnostics.EngineLog.Exception(ex, "Trigger handler");
        }
    }

    /// <summary>
    /// Two circles are compared exactly by distance, and touching counts as overlap. Any other
    /// pairing is tested as polygons, with a circle approximated by its points.
    /// </summary>
    public static bool ShapesOverlap(Collider2D a, Collider2D b)
    {
        if (a is CircleCollider2D ca && b is CircleCollider2D cb)
        {
            var r = ca.WorldRadius + cb.WorldRadius;
            return Vector2.DistanceSquared(ca.WorldCenter, cb.WorldCenter) <= r * r;
        }

        PolyA.Clear();
        PolyB.Clear();
        a.GetWorldPolygon(PolyA);
        b.GetWorldPolygon(PolyB);
        if (PolyA.Count < 3 || PolyB.Count < 3)
        {
            return false;
        }

        var pa = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(PolyA);
        var pb = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(PolyB);
        // Catches one shape lying wholly inside the other, where no edges cross. One point of each
        // is enough, because a contained shape has all its points inside.
        if (Collider2D.PointInPolygon(pa[0], pb) || Collider2D.PointInPolygon(pb[0], pa))
        {
            return true;
        }

        // Neither first point is inside the other shape, so an overlap must show up as a pair of
        // crossing edges. This compares each edge with each edge of the other: 24 by 4 for a
        // circle and a box.
        for (int i = 0, j = pa.Length - 1; i < pa.Length; j = i++)
        {
            for (int k = 0, l = pb.Length - 1; k < pb.Length; l = k++)
            {
                if (Collider2D.SegmentSegment(pa[j], pa[i], pb[l], pb[k], out _))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
