/*
 * Checks collider hit tests, ray casts and trigger events. Shape builds an object with one
 * collider at a given pose, and the geometric tests query it directly, without a tick. Trigger
 * tests instead move or deactivate objects and tick, because overlaps are compared frame by frame
 * and reported to TriggerJournal components on both sides. The harness is a field, so it exists
 * before a test body creates objects and is disposed after each test.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Physics;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests;

public sealed class PhysicsTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Layer, position and rotation are set before the collider is added, so it comes to life in
    /// its final place. Scale is left at its default; a test that needs another sets it afterwards.
    /// </summary>
    private static T Shape<T>(string name, Vector2 position, Action<T> configure, int layer = 0, float rotation = 0)
        where T : Collider2D, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.Transform.LocalRotation = rotation;
        return go.AddComponent(configure);
    }

    /// <summary>
    /// The offset moves the centre to (110, 100), and the half sizes are 50 and 25. Offsets of 49
    /// and 24 therefore fall just inside, 51 and 26 just outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(49f, 24f, true)]
    [InlineData(51f, 0f, false)]
    [InlineData(0f, 26f, false)]
    public void Box_contains_points_inside_its_offset_size(float x, float y, bool inside)
    {
        var box = Shape<BoxCollider2D>("box", new Vector2(100, 100), b => { b.Size = new Vector2(100, 50); b.Offset = new Vector2(10, 0); });
        Assert.Equal(inside, box.OverlapPoint(new Vector2(110 + x, 100 + y)));
    }

    [Fact]
    public void A_rotated_box_is_hit_tested_in_its_own_frame()
    {
        // After the turn the 100-unit side runs along y, so (0, 45) is within 50 of the centre,
        // while (45, 0) is far beyond the 5 units left in x.
        var box = Shape<BoxCollider2D>("box", Vector2.Zero, b => b.Size = new Vector2(100, 10), rotation: 90);
        Assert.True(box.OverlapPoint(new Vector2(0, 45)));
        Assert.False(box.OverlapPoint(new Vector2(45, 0)));
    }

    /// <summary>
    /// A radius of 15 with an x scale of 2 reaches 30, so 29 is inside. The point (22, 22) is about
    /// 31.1 away and outside, although a 60 by 60 square around the circle would contain it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(29f, 0f, true)]
    [InlineData(22f, 22f, false)]
    public void Circle_contains_points_within_its_scaled_radius(float x, float y, bool inside)
    {
        var circle = Shape<CircleCollider2D>("circle", Vector2.Zero, c => c.Radius = 15);
        circle.Transform.LocalScale = new Vector2(2, 1);
        Assert.Equal(inside, circle.OverlapPoint(new Vector2(x, y)));
    }

    /// <summary>
    /// The point (50, 80) is within the bounding box and the convex hull, so only a test against
    /// the real outline rejects it.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, true)]
    [InlineData(90f, 10f, true)]
    [InlineData(50f, 80f, false)]
    [InlineData(150f, 10f, false)]
    public void A_concave_polygon_excludes_its_notch(float x, float y, bool inside)
    {
        // A "U": the notch between x 30..70 above y 20 is outside.
        var u = Shape<PolygonCollider2D>("u", Vector2.Zero, p => p.Points =
        [
            new(0, 0), new(100, 0), new(100, 100), new(70, 100), new(70, 20), new(30, 20), new(30, 100), new(0, 100),
        ]);
        Assert.Equal(inside, u.OverlapPoint(new Vector2(x, y)));
    }

    /// <summary>
    /// The near box begins at 300 - 50 = 250 and the far circle at 600 - 50 = 550, so lengths of
    /// 240, 260 and 1000 reach none, one and both. The third shape spans y 450 to 550, and the ray
    /// along y = 0 misses it.
    /// </summary>
    [Theory]
    [InlineData(240f, 0)]
    [InlineData(260f, 1)]
    [InlineData(1000f, 2)]
    public void A_ray_reports_the_colliders_it_crosses_nearest_first(float length, int expectedHits)
    {
        Shape<BoxCollider2D>("near", new Vector2(300, 0), b => b.Size = new Vector2(100, 100));
        Shape<CircleCollider2D>("far", new Vector2(600, 0), c => c.Radius = 50);
        Shape<BoxCollider2D>("aside", new Vector2(300, 500), b => b.Size = new Vector2(100, 100));

        // The direction has length 5, yet length and hit distances are in world units; scaling by
        // it would turn 250 into 50.
        var hits = Physics2D.RaycastAll(Vector2.Zero, new Vector2(5, 0), length);

        Assert.Equal(expectedHits, hits.Length);
        if (expectedHits > 0)
        {
            Assert.Equal("near", hits[0].GameObject.Name);
            Assert.Equal(250f, hits[0].Distance, 2);
        }

        if (expectedHits > 1)
        {
            Assert.Equal("far", hits[1].GameObject.Name);
            Assert.Equal(550f, hits[1].Distance, 2);
        }
    }

    [Fact]
    public void Ray_casts_only_see_layers_in_the_mask()
    {
        Shape<BoxCollider2D>("wall", new Vector2(300, 0), b => b.Size = new Vector2(100, 100), layer: 8);
        // This box starts at 150, nearer than the wall at 250, so getting the wall back shows that
        // the mask filtered it out and not the distance.
        Shape<BoxCollider2D>("goal", new Vector2(200, 0), b => { b.Size = new Vector2(100, 100); b.IsTrigger = true; }, layer: 9);

        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1000, LayerMask.FromLayers(8));

        Assert.Equal("wall", hit?.GameObject.Name);
        Assert.Null(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1000, LayerMask.FromLayers(4)));
    }

    private sealed class TriggerJournal : Component, ITriggerEnterHandler, ITriggerExitHandler
    {
        public List<string> Events { get; } = [];

        public void OnTriggerEnter(Collider2D other) => Events.Add($"enter {other.Name}");

        public void OnTriggerExit(Collider2D other) => Events.Add($"exit {other.Name}");
    }

    [Fact]
    public void Triggers_report_enter_once_and_exit_when_the_overlap_ends()
    {
        // Only the goal is a trigger, yet both objects' journals receive events.
        var goal = Shape<BoxCollider2D>("goal", Vector2.Zero, b => { b.Size = new Vector2(100, 100); b.IsTrigger = true; });
        var goalJournal = goal.GameObject.AddComponent<TriggerJournal>();
        var block = Shape<BoxCollider2D>("block", new Vector2(500, 0), b => b.Size = new Vector2(100, 100));
        var blockJournal = block.GameObject.AddComponent<TriggerJournal>();
        _h.Tick();

        // At x = 60 the block spans 10 to 110 and overlaps the goal's -50 to 50. Three ticks in
        // that position must still produce a single enter.
        block.Transform.Position = new Vector2(60, 0);
        _h.Tick(3);
        block.Transform.Position = new Vector2(500, 0);
        _h.Tick();

        Assert.Equal(["enter block", "exit block"], goalJournal.Events);
        Assert.Equal(["enter goal", "exit goal"], blockJournal.Events);
    }

    [Fact]
    public void Deactivating_an_object_inside_a_trigger_ends_the_overlap()
    {
        var goal = Shape<CircleCollider2D>("goal", Vector2.Zero, c => { c.Radius = 50; c.IsTrigger = true; });
        var journal = goal.GameObject.AddComponent<TriggerJournal>();
        var block = Shape<CircleCollider2D>("block", new Vector2(20, 0), c => c.Radius = 10);
        _h.Tick();
        // The exit has to come from the tick after deactivation, since the block never moves away:
        // it stays 20 units from the centre of a circle of radius 50.
        block.GameObject.SetActive(false);
        _h.Tick();

        Assert.Equal(["enter block", "exit block"], journal.Events);
    }
}
