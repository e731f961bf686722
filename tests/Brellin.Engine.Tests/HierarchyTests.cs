/*
 * Exercises the object tree: world poses built from parent and local values, reparenting, anchored
 * rectangles, lookups by name, path or type, and cloning. Each test opens its own EngineHarness
 * before it constructs a GameObject, because the constructors take no engine argument and rely on
 * the one currently running. Tests then change local values or parents and read the results back
 * through the world-space properties, without a tick except where lifecycle callbacks are being
 * checked. Linked and the shared Probe component supply the references and callbacks that cloning
 * has to carry over.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests;

public class HierarchyTests
{
    /// <summary>
    /// Holds one field per kind of value that cloning treats differently: references that may point
    /// inside or outside the cloned subtree, a mutable list, and an array of objects.
    /// </summary>
    private sealed class Linked : Component
    {
        public Transform? Target;
        public Component? Other;
        public GameObject? Outside;
        public List<int> Numbers = [];
        public GameObject[] Items = [];
        /// <summary>
        /// Stays at -1 until CopyFrom runs, so the clone test can tell a missing call from a call
        /// with the wrong source.
        /// </summary>
        public int CopiedFrom = -1;

        protected override void CopyFrom(Component source) => CopiedFrom = source.GameObject.InstanceId;
    }

    /// <summary>
    /// Compares by straight-line distance, since rotated poses pass through floating-point
    /// trigonometry and seldom match exactly. The message carries both vectors because Assert.True
    /// alone would report only a false condition.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}");
    }

    [Fact]
    public void World_position_composes_parent_translation_rotation_and_scale()
    {
        using var h = new EngineHarness();
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector2(100, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector2(2, 2);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector2(10, 0);

        // The child's local (10, 0) is doubled to (20, 0) by the parent's scale, turned by 90
        // degrees to (0, 20), then shifted by (100, 0) to give (100, 20).
        AssertNear(new Vector2(100, 20), child.Transform.Position);
        Assert.Equal(90, child.Transform.Rotation, 3);
        Assert.Equal(new Vector2(2, 2), child.Transform.WorldScale);
        AssertNear(new Vector2(10, 0), parent.Transform.WorldToLocal(child.Transform.Position));

        // The child's world position has already been read once, so this catches a world pose that
        // is remembered and not refreshed when an ancestor moves.
        parent.Transform.LocalPosition = new Vector2(0, 0);
        AssertNear(new Vector2(0, 20), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        using var h = new EngineHarness();
        var a = new GameObject("a");
        a.Transform.LocalPosition = new Vector2(50, 50);
        a.Transform.LocalRotation = 30;
        var b = new GameObject("b");
        b.Transform.Position = new Vector2(10, -10);

        // The new parent sits at (50, 50) and is turned by 30 degrees, so keeping the world pose
        // forces new local values; the local rotation, for example, has to become -30 for the
        // world rotation to stay 0.
        b.Transform.SetParent(a.Transform, keepWorld: true);
        AssertNear(new Vector2(10, -10), b.Transform.Position);
        Assert.Equal(0, b.Transform.Rotation, 3);
        Assert.DoesNotContain(b, a.Scene!.RootObjects);

        // A null parent returns the object to the scene's root list. With keepWorld false the
        // world pose may change, so only root membership is checked.
        b.Transform.SetParent(null, keepWorld: false);
        Assert.Contains(b, a.Scene!.RootObjects);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        using var h = new EngineHarness();
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // b already hangs below a, so accepting this parent would close a loop that any walk up or
        // down the tree could never leave.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// The 400 by 200 canvas is centred on the origin, so its lower-left corner is (-200, -100).
    /// Row two anchors there and adds (10, 20), giving (-190, -80). Size is the anchor span times
    /// the parent size plus SizeDelta: row four spans 0 in x and 1 in y, so its size is (0 + 10,
    /// 200 + 0), and its centre is the right edge at 200 minus 5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 0f, 0f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, -190f, -80f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 400f, 200f)]
    [InlineData(1f, 0f, 1f, 1f, -5f, 0f, 10f, 0f, 195f, 0f, 10f, 200f)]
    public void Rect_transform_lays_out_inside_its_parent(
        float minX, float minY, float maxX, float maxY, float posX, float posY, float sizeX, float sizeY,
        float expectedX, float expectedY, float expectedW, float expectedH)
    {
        using var h = new EngineHarness();
        var canvas = new GameObject("canvas", isUi: true).RectTransform!;
        canvas.SizeDelta = new Vector2(400, 200);
        var child = new GameObject("child", canvas, isUi: true).RectTransform!;
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sizeX, sizeY);

        AssertNear(new Vector2(expectedX, expectedY), child.Position);
        Assert.Equal(new Vector2(expectedW, expectedH), child.Size);
    }

    [Fact]
    public void Rect_transform_follows_parent_resizes_and_hit_tests_rotated_rectangles()
    {
        using var h = new EngineHarness();
        var canvas = new GameObject("canvas", isUi: true).RectTransform!;
        canvas.SizeDelta = new Vector2(400, 200);
        var corner = new GameObject("corner", canvas, isUi: true).RectTransform!;
        // Both anchors on the upper-right corner make the position half the canvas size: (200,
        // 100) now, and (400, 200) once the canvas is doubled, with nothing set on the child
        // itself.
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 1);
        corner.SizeDelta = new Vector2(20, 10);
        AssertNear(new Vector2(200, 100), corner.Position);

        canvas.SizeDelta = new Vector2(800, 400);
        AssertNear(new Vector2(400, 200), corner.Position);

        // Turned by 90 degrees, the 20 by 10 rectangle reaches 5 units sideways and 10 units up
        // from its centre. A point 9 above is therefore inside and one 9 to the right is outside,
        // the reverse of the unrotated answers.
        corner.LocalRotation = 90;
        Assert.True(corner.ContainsWorldPoint(new Vector2(400, 209)));
        Assert.False(corner.ContainsWorldPoint(new Vector2(409, 200)));
        var corners = corner.WorldCorners;
        Assert.Equal(4, corners.Length);
    }

    [Fact]
    public void Objects_are_found_by_name_and_path_and_ids_are_unique()
    {
        using var h = new EngineHarness();
        var root = new GameObject("Canvas");
        var panel = new GameObject("Panel", root.Transform);
        var button = new GameObject("Button", panel.Transform);
        var label = new GameObject("Label", button.Transform);
        var hidden = new GameObject("Hidden", root.Transform);
        hidden.SetActive(false);

        // Find resolves a path starting at the object's children, so the root's own name is left
        // out, whereas FindObject below needs it as the first segment of a path.
        Assert.Same(label, root.Find("Panel/Button/Label"));
        Assert.Null(root.Find("Panel/Missing"));
        Assert.Same(label, GameObject.FindObject("Canvas/Panel/Button/Label"));
        Assert.Same(button, GameObject.FindObject("Button"));
        // The global search skips inactive objects, while Find on a known parent still reaches
        // them, as the next assertion shows.
        Assert.Null(GameObject.FindObject("Hidden"));
        Assert.Same(hidden, root.Find("Hidden"));
        Assert.Equal(5, new[] { root, panel, button, label, hidden }.Select(g => g.InstanceId).Distinct().Count());
    }

    [Fact]
    public void Hierarchy_order_follows_depth_first_order_and_sibling_moves()
    {
        using var h = new EngineHarness();
        var a = new GameObject("a");
        var a1 = new GameObject("a1", a.Transform);
        var a2 = new GameObject("a2", a.Transform);
        var b = new GameObject("b");

        Assert.True(a.HierarchyOrder < a1.HierarchyOrder);
        Assert.True(a1.HierarchyOrder < a2.HierarchyOrder);
        Assert.True(a2.HierarchyOrder < b.HierarchyOrder);

        // The depth-first order was a, a1, a2, b. Moving a1 last among its siblings makes it a,
        // a2, a1, b, so a1 now has sibling index 1.
        a1.Transform.SetAsLastSibling();
        Assert.True(a2.HierarchyOrder < a1.HierarchyOrder);
        Assert.Equal(1, a1.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Instantiate_clones_the_subtree_and_redirects_inner_references()
    {
        using var h = new EngineHarness();
        var outside = new GameObject("outside");
        var template = new GameObject("Template", isUi: true);
        template.RectTransform!.SizeDelta = new Vector2(30, 40);
        var child = new GameObject("Child", template.Transform);
        child.Transform.LocalPosition = new Vector2(5, 6);
        var childProbe = child.AddComponent<Probe>();
        // The fields deliberately mix targets inside the template (child and its Probe) with one
        // outside it, because the clone must redirect the former and leave the latter alone.
        var linked = template.AddComponent<Linked>(l =>
        {
            l.Target = child.Transform;
            l.Other = childProbe;
            l.Outside = outside;
            l.Numbers = [1, 2];
            l.Items = [child, outside];
        });
        template.SetActive(false);
        var parent = new GameObject("parent");

        var clone = GameObject.Instantiate(template, parent.Transform);
        var cloneLinked = clone.GetComponent<Linked>()!;
        var cloneChild = clone.Find("Child")!;

        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.False(clone.ActiveSelf);
        Assert.Equal(new Vector2(30, 40), clone.RectTransform!.SizeDelta);
        Assert.Equal(new Vector2(5, 6), cloneChild.Transform.LocalPosition);
        Assert.NotSame(child, cloneChild);
        // References into the template's subtree must land on the matching clone objects;
        // otherwise the copy would drive the template's child. References to outside stay as they
        // were, and the array below is treated element by element, with one entry of each sort.
        Assert.Same(cloneChild.Transform, cloneLinked.Target);
        Assert.Same(cloneChild.GetComponent<Probe>(), cloneLinked.Other);
        Assert.Same(outside, cloneLinked.Outside);
        Assert.Equal([cloneChild, outside], cloneLinked.Items);
        // CopyFrom stored the id of its source's object, which shows that the hook ran on the
        // clone with the template's component as its argument.
        Assert.Equal(template.InstanceId, cloneLinked.CopiedFrom);
        // Adding to the clone's list must leave the template's at two entries, which fails if the
        // two components share one list instance.
        cloneLinked.Numbers.Add(3);
        Assert.Equal([1, 2], linked.Numbers);
        Assert.NotEqual(template.InstanceId, clone.InstanceId);
    }

    [Fact]
    public void Instantiated_components_run_their_lifecycle_once_configured()
    {
        using var h = new EngineHarness();
        var template = new GameObject("Template");
        // Switching the template off before the Probe is added keeps that Probe from being
        // created, so its journal stays empty to the end. The clone inherits the inactive state
        // and can be inspected before its own lifecycle begins.
        template.SetActive(false);
        template.AddComponent<Probe>(p => p.Label = "t");

        var clone = GameObject.Instantiate(template);
        var probe = clone.GetComponent<Probe>()!;
        Assert.Empty(probe.Journal);

        clone.SetActive(true);
        h.Tick();
        // The "t:" prefix shows that the configured label was copied. Create and Enable come from
        // SetActive, Start and Update from the tick.
        Assert.Equal(["t:Create", "t:Enable", "t:Start", "t:Update"], probe.Journal);
        Assert.Empty(template.GetComponent<Probe>()!.Journal);
    }

    [Fact]
    public void Component_lookups_cover_children_parents_and_inactive_objects()
    {
        using var h = new EngineHarness();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var leafProbe = leaf.AddComponent<Probe>();
        var rootProbe = root.AddComponent<Probe>();
        // Turning mid off also takes leaf out of the active hierarchy, though leaf's own flag is
        // untouched. That is why the default child search returns only the root's Probe.
        mid.SetActive(false);

        Assert.Same(rootProbe, root.GetComponentInChildren<Probe>());
        Assert.Equal([rootProbe], root.GetComponentsInChildren<Probe>());
        Assert.Equal([rootProbe, leafProbe], root.GetComponentsInChildren<Probe>(includeInactive: true));
        // The upward search begins at the object itself: leaf finds its own Probe, and mid, which
        // has none, climbs to root. Being inactive does not stop either search.
        Assert.Same(leafProbe, leaf.GetComponentInParent<Probe>());
        Assert.Same(rootProbe, mid.GetComponentInParent<Probe>());
        Assert.Equal(2, GameObject.FindComponents<Probe>(includeInactive: true).Length);
        Assert.Single(GameObject.FindComponents<Probe>());
    }

    [Fact]
    public void Adding_a_rect_transform_keeps_position_children_and_sibling_place()
    {
        using var h = new EngineHarness();
        var parent = new GameObject("parent");
        new GameObject("before", parent.Transform);
        var go = new GameObject("go", parent.Transform);
        new GameObject("after", parent.Transform);
        go.Transform.LocalPosition = new Vector2(12, 34);
        var child = new GameObject("child", go.Transform);
        child.Transform.LocalPosition = new Vector2(1, 1);

        // The plain Transform is replaced by a new object, so links held elsewhere have to be
        // moved over: the parent's child slot, the child's Parent and the component lookup. A
        // second call returns the existing rectangle.
        var rect = go.AddRectTransform();

        Assert.Same(rect, go.Transform);
        Assert.Same(rect, go.GetComponent<Transform>());
        Assert.Equal(1, rect.GetSiblingIndex());
        Assert.Same(rect, parent.Transform.GetChild(1));
        Assert.Same(rect, child.Transform.Parent);
        // The child's local (1, 1) on top of the carried-over (12, 34) gives (13, 35), so the
        // local position survived the swap.
        AssertNear(new Vector2(13, 35), child.Transform.Position);
        Assert.Same(rect, go.AddRectTransform());
    }

    [Fact]
    public void A_clone_placed_at_a_world_position_is_there_before_it_is_created()
    {
        using var h = new EngineHarness();
        var template = new GameObject("t");
        Vector2? seen = null;
        template.AddComponent<Probe>(p => p.OnCreateAction = self => seen = self.Transform.Position);
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector2(100, 100);
        // The active template ran the same callback when its Probe was added, so the captured
        // value is cleared to make sure that what is checked below comes from the clone.
        seen = null;

        var clone = GameObject.Instantiate(template, new Vector2(-50, 20), parent.Transform);

        AssertNear(new Vector2(-50, 20), clone.Transform.Position);
        // The requested position is in world space: under a parent at (100, 100) the clone's local
        // position is (-150, -80). It must be set before OnCreate, or the callback would see
        // another place.
        AssertNear(new Vector2(-50, 20), seen!.Value);
    }
}
