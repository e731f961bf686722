/*
 * Checks transform and camera maths on generated values: each property builds a small hierarchy or
 * view, moves or converts a point, and compares the result within a tolerance. The transform
 * samples share one harness per test, so they run on one thread, and each destroys its objects and
 * ticks before returning. The camera property needs no engine and has no such limits.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Testing;
using CsCheck;

namespace Brellin.Engine.Tests;

public class TransformPropertyTests
{
    private static readonly Gen<Vector2> Position = Gen.Float[-3000f, 3000f].Select(Gen.Float[-3000f, 3000f], (x, y) => new Vector2(x, y));
    private static readonly Gen<float> Angle = Gen.Float[-720f, 720f];
    /// <summary>
    /// Uniform scale avoids the shear that uneven scale and rotation produce together, and the
    /// lower bound of 0.1 keeps the inverse finite.
    /// </summary>
    private static readonly Gen<float> UniformScale = Gen.Float[0.1f, 5f];

    /// <summary>
    /// The tolerance grows with the first argument, so pass the expected value there: 0.001 up to
    /// length 1, but 3 units at length 3000.
    /// </summary>
    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= 1e-3f * MathF.Max(1f, a.Length());

    [Fact]
    public void Reparenting_with_keep_world_preserves_the_world_position_and_rotation()
    {
        using var h = new EngineHarness();
        Gen.Select(Position, Angle, UniformScale, Position, Angle).Sample((parentPos, parentRot, parentScale, childPos, childRot) =>
        {
            var parent = new GameObject("p");
            parent.Transform.LocalPosition = parentPos;
            parent.Transform.LocalRotation = parentRot;
            parent.Transform.LocalScale = new Vector2(parentScale);
            var child = new GameObject("c");
            // Set while the child has no parent, so these are the world values that reparenting
            // must keep.
            child.Transform.Position = childPos;
            child.Transform.Rotation = childRot;

            child.Transform.SetParent(parent.Transform, keepWorld: true);

            // Rotations are compared as an angle difference and not by plain subtraction, because
            // a generated 700 degrees and a returned -20 are the same rotation.
            var ok = Near(childPos, child.Transform.Position)
                     && MathF.Abs(MathUtil.DeltaAngle(childRot, child.Transform.Rotation)) < 1e-2f;
            GameObject.Destroy(parent);
            GameObject.Destroy(child);
            h.Tick();
            return ok;
        }, threads: 1);
    }

    [Fact]
    public void World_to_local_inverts_local_to_world_through_a_chain()
    {
        using var h = new EngineHarness();
        Gen.Select(Position, Angle, UniformScale, Position, Angle, Position).Sample((p1, r1, s1, p2, r2, point) =>
        {
            var a = new GameObject("a");
            a.Transform.LocalPosition = p1;
            a.Transform.LocalRotation = r1;
            a.Transform.LocalScale = new Vector2(s1);
            // This object keeps a scale of one, so the whole chain scales by s1 alone. That is why
            // the tolerance below divides by s1.
            var b = new GameObject("b", a.Transform);
            b.Transform.LocalPosition = p2;
            b.Transform.LocalRotation = r2;

            // Floats far from the origin carry an absolute error; back in a shrunken local space it
            // grows by the inverse scale, so the tolerance follows the world point, not the local one.
            var world = b.Transform.LocalToWorld(point);
            var back = b.Transform.WorldToLocal(world);
            // For example, a world point at length 3000 with s1 = 0.1 allows 1e-3 * 30000 = 30
            // local units.
            var ok = Vector2.Distance(point, back) <= 1e-3f * MathF.Max(1f, MathF.Max(point.Length(), world.Length() / s1));
            GameObject.Destroy(a);
            h.Tick();
            return ok;
        }, threads: 1);
    }

    [Fact]
    public void Setting_a_rect_transforms_world_position_lands_exactly_there_for_any_anchors()
    {
        using var h = new EngineHarness();
        var unit = Gen.Float[0f, 1f];
        Gen.Select(unit, unit, unit, Position, Gen.Float[10f, 2000f]).Sample((ax, ay, pivot, target, parentWidth) =>
        {
            var canvas = new GameObject("canvas", isUi: true).RectTransform!;
            canvas.SizeDelta = new Vector2(parentWidth, parentWidth / 2);
            // The tilt separates the parent's axes from the world's, so a setter that ignored the
            // parent's rotation would miss the target.
            canvas.LocalRotation = 30;
            var child = new GameObject("child", canvas, isUi: true).RectTransform!;
            child.AnchorMin = new Vector2(ax, ay);
            // Taking the larger value keeps the maximum anchor from falling below the minimum: ax
            // = 0.2 and ay = 0.7 give a span from 0.2 to 0.7 across.
            child.AnchorMax = new Vector2(Math.Max(ax, ay), 1f);
            child.Pivot = new Vector2(pivot, 1 - pivot);

            child.Position = target;

            var ok = Near(target, child.Position);
            GameObject.Destroy(canvas.GameObject);
            h.Tick();
            return ok;
        }, threads: 1);
    }

    [Fact]
    public void Screen_and_world_conversions_invert_each_other_for_any_window()
    {
        var size = Gen.Float[100f, 5000f];
        Gen.Select(size, size, Position, Gen.Float[100f, 3000f]).Sample((w, hgt, world, halfHeight) =>
        {
            var view = new CameraView(new Vector2(17, -3), halfHeight);
            var window = new Vector2(w, hgt);
            // Float rounding scales with the size of the view, not with the point.
            var tolerance = 1e-5f * (world.Length() + (halfHeight * 4f));
            return Vector2.Distance(world, view.ScreenToWorld(view.WorldToScreen(world, window), window)) <= tolerance;
        });
    }
}
