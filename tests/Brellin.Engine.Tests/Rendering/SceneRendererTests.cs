/*
 * Checks the draw commands that a frame produces: their order, geometry, tint, clipping and render
 * targets. Each test opens its own RenderFixture, builds a small scene, calls Frame and searches
 * the recorded commands, often by texture name, because the test sprites' textures are named after
 * their objects. Expected positions are window pixels with y growing downwards. At the default
 * 1920 x 1080 the view of 3840 x 2160 units is halved, so one unit is half a pixel. Further calls
 * of Frame show whether a change is picked up or kept work is reused.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;

namespace Brellin.Engine.Tests.Rendering;

public class SceneRendererTests
{
    /// <summary>
    /// In the third case b has the lowest order, while a and c share 1 and keep their creation
    /// order. The last case holds the extremes: a comparison by subtraction would overflow, as
    /// int.MaxValue - int.MinValue wraps to -1 and would put a before b.
    /// </summary>
    public static TheoryData<int[], string[]> OrderCases => new()
    {
        // Sorting orders of a, b, c created in that order -> draw order.
        { new[] { 0, 0, 0 }, new[] { "a", "b", "c" } },
        { new[] { 2, 1, 0 }, new[] { "c", "b", "a" } },
        { new[] { 1, 0, 1 }, new[] { "b", "a", "c" } },
        { new[] { -5, 3, -5 }, new[] { "a", "c", "b" } },
        { new[] { int.MaxValue, int.MinValue, 0 }, new[] { "b", "c", "a" } },
    };

    [Theory]
    [MemberData(nameof(OrderCases))]
    public void World_sprites_draw_by_sorting_order_with_ties_in_hierarchy_order(int[] orders, string[] expected)
    {
        using var f = new RenderFixture();
        RenderFixture.Sprite("a", orders[0]);
        RenderFixture.Sprite("b", orders[1]);
        RenderFixture.Sprite("c", orders[2]);
        f.Frame();
        Assert.Equal(expected, f.QuadTextures());
    }

    [Fact]
    public void Ties_follow_depth_first_hierarchy_and_sibling_moves()
    {
        using var f = new RenderFixture();
        var parent = RenderFixture.Sprite("parent");
        RenderFixture.Sprite("child1", parent: parent.Transform);
        var child2 = RenderFixture.Sprite("child2", parent: parent.Transform);
        RenderFixture.Sprite("after");
        f.Frame();
        Assert.Equal(["parent", "child1", "child2", "after"], f.QuadTextures());

        // No sorting order changes here; moving a sibling alone must refresh the draw order.
        child2.Transform.SetAsFirstSibling();
        f.Frame();
        Assert.Equal(["parent", "child2", "child1", "after"], f.QuadTextures());
    }

    [Fact]
    public void A_changed_sorting_order_takes_effect_next_frame_and_steady_frames_do_not_sort_again()
    {
        using var f = new RenderFixture();
        var a = RenderFixture.Sprite("a", 1);
        RenderFixture.Sprite("b", 0);
        f.Frame();
        Assert.Equal(["b", "a"], f.QuadTextures());
        // The sorted order is kept between frames. An equal count after two unchanged frames shows
        // that it was reused and not worked out again.
        var sorts = f.Renderer.SortCount;
        f.Frame();
        f.Frame();
        Assert.Equal(sorts, f.Renderer.SortCount);
        Assert.Equal(["b", "a"], f.QuadTextures());

        // Setting the property is all a caller does; that alone must make the kept order stale.
        a.SortingOrder = -1;
        f.Frame();
        Assert.Equal(["a", "b"], f.QuadTextures());
    }

    [Fact]
    public void Interface_objects_draw_after_world_objects_in_hierarchy_order_whatever_their_order()
    {
        using var f = new RenderFixture();
        var ui1 = new GameObject("ui1", isUi: true);
        // With -100 against the world sprite's 100, this image would come first if both were
        // sorted together.
        ui1.AddComponent<Image>(i => { i.Sprite = RenderFixture.SolidSprite("ui1"); i.SortingOrder = -100; });
        RenderFixture.Sprite("world", 100);
        var ui2 = new GameObject("ui2", isUi: true);
        ui2.AddComponent<Image>(i => i.Sprite = RenderFixture.SolidSprite("ui2"));
        f.Frame();
        Assert.Equal(["world", "ui1", "ui2"], f.QuadTextures());
    }

    [Fact]
    public void Inactive_objects_and_disabled_renderers_are_not_drawn()
    {
        using var f = new RenderFixture();
        var a = RenderFixture.Sprite("a");
        var b = RenderFixture.Sprite("b");
        // This child is active itself and must vanish only because its parent is off.
        RenderFixture.Sprite("child", parent: a.Transform);
        a.GameObject.SetActive(false);
        b.Enabled = false;
        f.Frame();
        Assert.Empty(f.QuadTextures());
    }

    /// <summary>
    /// The scale is the smaller of w / 3840 and h / 2160, and the space left over is split evenly.
    /// For 1000 x 1000 the width decides: the height is 2160 x 1000 / 3840 = 562.5, and each bar is
    /// (1000 - 562.5) / 2 = 218.75. For 2000 x 500 the height decides: 888.8889 wide, with 555.5556
    /// on either side.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Letterboxes => new()
    {
        // window w, h -> viewport x, y, w, h
        { 1920, 1080, 0, 0, 1920, 1080 },
        { 1000, 1000, 0, 218.75f, 1000, 562.5f },
        { 2000, 500, 555.5556f, 0, 888.8889f, 500 },
        { 1280, 720, 0, 0, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Letterboxes))]
    public void The_3840_by_2160_view_is_letterboxed_into_any_window(float w, float h, float vx, float vy, float vw, float vh)
    {
        using var f = new RenderFixture(w, h);
        var go = new GameObject("full");
        // 384 x 216 pixels at 0.1 pixels per unit make 3840 x 2160 units, exactly the view, so
        // quad and viewport must coincide.
        go.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite(new Texture("full", 384, 216), pixelsPerUnit: 0.1f));
        f.Frame();
        var clip = f.Graphics.Commands.First(c => c.Kind == DrawKind.PushClip).Clip;
        AssertRect(vx, vy, vw, vh, clip);
        var quad = f.Graphics.Commands.Single(c => c.Kind == DrawKind.Quad && c.Texture!.Name == "full").Quad;
        AssertRect(vx, vy, vw, vh, quad.Bounds);
        // World y grows upwards: the texture's top row lands at the top of the viewport.
        Assert.Equal(vy, quad.TopLeft.Y, 2);
        Assert.Equal(vy + vh, quad.BottomLeft.Y, 2);
    }

    [Fact]
    public void A_world_point_lands_where_the_camera_says()
    {
        using var f = new RenderFixture(1600, 900);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector2(100, 50);
        var s = RenderFixture.Sprite("dot", position: new Vector2(600, -250));
        f.Frame();
        var quad = f.Graphics.Commands.Single(c => c.Kind == DrawKind.Quad && c.Texture!.Name == "dot").Quad;
        // The camera supplies the expected point, so the test fails when renderer and camera no
        // longer share one mapping.
        var expected = cam.WorldToScreen(new Vector2(600, -250), new Vector2(1600, 900));
        var center = (quad.TopLeft + quad.BottomRight) / 2;
        Assert.Equal(expected.X, center.X, 2);
        Assert.Equal(expected.Y, center.Y, 2);
        Assert.NotNull(s);
    }

    [Fact]
    public void Group_opacity_multiplies_down_the_tree_and_zero_skips_drawing()
    {
        using var f = new RenderFixture();
        var outer = new GameObject("outer");
        outer.AddComponent<Group>(g => g.Alpha = 0.5f);
        var inner = new GameObject("inner", outer.Transform);
        inner.AddComponent<Group>(g => g.Alpha = 0.5f);
        var s = RenderFixture.Sprite("s", parent: inner.Transform);
        s.Color = new Color(1, 1, 1, 0.8f);
        f.Frame();
        var quad = f.Graphics.Commands.Single(c => c.Kind == DrawKind.Quad && c.Texture!.Name == "s").Quad;
        // 0.5 x 0.5 x 0.8 = 0.2: both groups multiply with the sprite's own alpha.
        Assert.Equal(0.2f, quad.Tint.A, 4);

        // At zero no quad is recorded at all, rather than one with alpha 0.
        outer.GetComponent<Group>()!.Alpha = 0;
        f.Frame();
        Assert.Empty(f.QuadTextures());
    }

    [Fact]
    public void A_clip_area_clips_its_subtree_and_nothing_else()
    {
        using var f = new RenderFixture();
        var area = new GameObject("area", isUi: true);
        area.RectTransform!.Size = new Vector2(384, 216);
        area.AddComponent<ClipArea>();
        var inside = new GameObject("inside", isUi: true);
        inside.Transform.SetParent(area.Transform, keepWorld: false);
        inside.AddComponent<Image>(i => i.Sprite = RenderFixture.SolidSprite("inside"));
        var outside = new GameObject("outside", isUi: true);
        outside.AddComponent<Image>(i => i.Sprite = RenderFixture.SolidSprite("outside"));
        f.Frame();
        var byName = f.Graphics.Commands.Where(c => c.Kind == DrawKind.Quad && c.Texture != Texture.White).ToDictionary(c => c.Texture!.Name);
        // The area is centred and measures 192 x 108 pixels after halving, so it starts at (1920 -
        // 192) / 2 = 864 and (1080 - 108) / 2 = 486.
        AssertRect(864, 486, 192, 108, byName["inside"].Clip);
        AssertRect(0, 0, 1920, 1080, byName["outside"].Clip);
    }

    [Fact]
    public void A_blur_layer_renders_what_lies_behind_it_into_a_texture_and_blurs_it()
    {
        using var f = new RenderFixture();
        RenderFixture.Sprite("behind");
        var blur = new GameObject("blur", isUi: true);
        blur.AddComponent<BlurLayer>();
        var front = new GameObject("front", isUi: true);
        front.AddComponent<Image>(i => i.Sprite = RenderFixture.SolidSprite("front"));
        f.Frame();
        var kinds = f.Graphics.Commands.Select(c => c.Kind == DrawKind.Quad ? (c.Texture?.Name ?? "?") : c.Kind.ToString()).ToList();
        var push = kinds.IndexOf(nameof(DrawKind.PushTarget));
        var behind = kinds.IndexOf("behind");
        var pop = kinds.IndexOf(nameof(DrawKind.PopTarget));
        var blurCall = kinds.IndexOf(nameof(DrawKind.Blur));
        var frontAt = kinds.IndexOf("front");
        // The scene behind goes into a target, the target is closed and then blurred, and only
        // then is the front drawn, so the front stays sharp. On failure the message lists the
        // whole sequence.
        Assert.True(push < behind && behind < pop && pop < blurCall && blurCall < frontAt, string.Join(", ", kinds));

        blur.GetComponent<BlurLayer>()!.Enabled = false;
        f.Frame();
        Assert.DoesNotContain(f.Graphics.Commands, c => c.Kind == DrawKind.Blur);
    }

    [Fact]
    public void A_settled_blur_is_made_small_and_again_only_every_few_frames_but_at_once_while_it_fades()
    {
        using var f = new RenderFixture();
        RenderFixture.Sprite("behind");
        var blur = new GameObject("blur", isUi: true);
        var layer = blur.AddComponent<BlurLayer>();
        var made = new List<bool>();
        // Two full refresh periods: a blur is due at frame 0 and at frame BlurRefreshFrames, and
        // at no other.
        for (var i = 0; i < 2 * SceneRenderer.BlurRefreshFrames; i++)
        {
            f.Frame();
            // In a frame without a blur this yields the default command, so the kind is tested
            // again before its textures are read.
            var call = f.Graphics.Commands.SingleOrDefault(c => c.Kind == DrawKind.Blur);
            made.Add(call.Kind == DrawKind.Blur);
            if (call.Kind == DrawKind.Blur)
            {
                Assert.Equal(call.Texture!.Width / SceneRenderer.BlurResolutionDivisor, call.Target!.Width);
                Assert.Equal(call.Texture.Height / SceneRenderer.BlurResolutionDivisor, call.Target.Height);
            }

            // The picture is drawn every frame, made or kept.
            Assert.Contains(f.Graphics.Commands, c => c.Kind == DrawKind.Quad && c.Texture is RenderTexture { Name: "scene blurred" });
        }

        Assert.Equal(2, made.Count(m => m));
        Assert.True(made[0] && made[SceneRenderer.BlurRefreshFrames]);

        // Fading: every frame shows what is behind it now.
        layer.Color = layer.Color.WithAlpha(0.5f);
        // Counting from 0, the first of these frames is number 2 x BlurRefreshFrames, where a
        // refresh is due anyway. Only the second one, which falls between two regular refreshes,
        // shows that a translucent layer is blurred anew each frame.
        f.Frame();
        f.Frame();
        Assert.Contains(f.Graphics.Commands, c => c.Kind == DrawKind.Blur);
    }

    [Fact]
    public void The_software_cursor_draws_last_with_its_hotspot_on_the_pointer()
    {
        using var f = new RenderFixture();
        RenderFixture.Sprite("world");
        var cursor = new GameObject("cursor").AddComponent<SoftwareCursor>();
        cursor.Set(new Sprite(new Texture("arrow", 32, 32)), new Vector2(4, 6));
        f.Harness.Input.MovePointer(new Vector2(500, 300));
        f.Frame();
        var last = f.Graphics.Commands.Last(c => c.Kind == DrawKind.Quad);
        Assert.Equal("arrow", last.Texture!.Name);
        // The hotspot (4, 6) is taken off the pointer position (500, 300). The arrow keeps its 32
        // x 32 texture pixels on screen and is not halved as world units are.
        Assert.Equal(new Vector2(496, 294), last.Quad.TopLeft);
        Assert.Equal(new Vector2(528, 326), last.Quad.BottomRight);
    }

    [Fact]
    public void Vector_sprites_rasterise_at_the_size_they_are_drawn()
    {
        using var f = new RenderFixture(1920, 1080);
        var sprite = AssetLoading.SvgSpriteFromText("<svg xmlns='http://www.w3.org/2000/svg' width='400' height='200'><rect width='400' height='200' fill='#c8963e'/></svg>", "bar");
        var go = new GameObject("bar");
        go.AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
        go.Transform.LocalScale = new Vector2(2, 2);
        f.Frame();
        // 400 units at scale 2 and half a pixel per unit: 400 pixels wide on screen.
        var texture = f.Graphics.Commands.Single(c => c.Kind == DrawKind.Quad && c.Texture!.Name == "bar").Texture!;
        Assert.InRange(texture.Width, 400, 476);
        // The middle lies well inside the filled rectangle, away from its edges; the red part c8
        // is 200, or about 0.78 of 255.
        var centre = texture.GetPixel(texture.Width / 2, texture.Height / 2);
        Assert.Equal(0xc8 / 255f, centre.R, 2);
    }

    private static void AssertRect(float x, float y, float w, float h, Rect actual)
    {
        Assert.Equal(x, actual.X, 2);
        Assert.Equal(y, actual.Y, 2);
        Assert.Equal(w, actual.Width, 2);
        Assert.Equal(h, actual.Height, 2);
    }
}

public class RendererFeatureTests
{
    [Fact]
    public void A_render_texture_view_captures_its_world_region_and_shows_it_on_its_rectangle()
    {
        using var f = new RenderFixture();
        RenderFixture.Sprite("subject", position: new Vector2(100, 100));
        var viewObject = new GameObject("lens", isUi: true);
        viewObject.RectTransform!.Size = new Vector2(400, 400);
        var view = viewObject.AddComponent<RenderTextureView>(v =>
        {
            // The 400-unit rectangle covers 200 pixels of the window, and the texture gets that
            // size. It holds only 200 units, so the capture shows them at one pixel per unit,
            // twice the window's scale.
            v.SourceRect = new Rect(0, 0, 200, 200);
            v.BlurRadius = 3;
        });
        f.Frame();
        var commands = f.Graphics.Commands;
        var push = commands.ToList().FindIndex(c => c.Kind == DrawKind.PushTarget);
        Assert.True(push >= 0);
        Assert.Same(view.Texture, commands[push].Target);
        // The subject sits in the middle of the 200-unit region: the middle of the 200 x 200 pixel texture.
        var inside = commands[push + 1];
        Assert.Equal("subject", inside.Texture!.Name);
        var centre = (inside.Quad.TopLeft + inside.Quad.BottomRight) / 2;
        Assert.Equal(100f, centre.X, 2);
        Assert.Equal(100f, centre.Y, 2);
        Assert.Equal((200, 200), (view.Texture!.Width, view.Texture.Height));
        Assert.Contains(commands, c => c.Kind == DrawKind.Blur && c.Texture == view.Texture);
        var shown = commands.Last(c => c.Kind == DrawKind.Quad && c.Texture is RenderTexture);
        Assert.Equal(200f, shown.Quad.Bounds.Width, 2);
    }

    /// <summary>
    /// The 20 x 10 texture is twice as wide as high, so keeping proportions halves the height
    /// inside the square. A horizontal fill of 0.25 leaves 200 x 0.25 = 50 pixels of width, a
    /// vertical one of 0.5 leaves 100 of height.
    /// </summary>
    public static TheoryData<bool, float, FillMethod, float, float> ImageCases => new()
    {
        // preserve aspect, fill, method -> drawn width and height in pixels (rect 400 x 400 units = 200 x 200 px)
        { false, 1f, FillMethod.Horizontal, 200, 200 },
        { true, 1f, FillMethod.Horizontal, 200, 100 },
        { false, 0.25f, FillMethod.Horizontal, 50, 200 },
        { false, 0.5f, FillMethod.Vertical, 200, 100 },
        { false, 0f, FillMethod.Vertical, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(ImageCases))]
    public void Images_fill_their_rectangle_keep_proportions_and_fill_partly(bool preserve, float fill, FillMethod method, float w, float h)
    {
        using var f = new RenderFixture();
        var go = new GameObject("img", isUi: true);
        go.RectTransform!.Size = new Vector2(400, 400);
        go.AddComponent<Image>(i =>
        {
            i.Sprite = new Sprite(new Texture("wide", 20, 10), pixelsPerUnit: 0.1f);
            i.PreserveAspect = preserve;
            i.FillAmount = fill;
            i.FillMethod = method;
        });
        f.Frame();
        var quads = f.Graphics.Commands.Where(c => c.Kind == DrawKind.Quad && c.Texture!.Name == "wide").ToList();
        // An empty fill records no quad, so there are no bounds to measure.
        if (w == 0)
        {
            Assert.Empty(quads);
            return;
        }
        var b = quads.Single().Quad.Bounds;
        Assert.Equal(w, b.Width, 2);
        Assert.Equal(h, b.Height, 2);
    }

    [Fact]
    public void Links_in_a_label_are_found_under_a_world_point()
    {
        using var f = new RenderFixture();
        var go = new GameObject("credits", isUi: true);
        go.RectTransform!.Size = new Vector2(2000, 200);
        var label = go.AddComponent<TextLabel>(t =>
        {
            t.Text = "Made by <link=\"https://example.org/a\">us</link> and friends";
            t.FontSize = 100;
        });
        f.Frame();
        var glyphs = label.Layout.Glyphs;
        // Glyphs outside a link carry a negative Link, so this is the u of "us".
        var u = glyphs.First(g => g.Link >= 0);
        var box = label.LocalBox;
        // The baseline is measured downwards from the top of the box while local y grows upwards,
        // hence YMax minus the baseline. The extra 5 and 20 units move the point off the glyph's
        // corner and into its body.
        var onLink = go.Transform.LocalToWorld(new Vector2(box.X + u.X + 5, box.YMax - u.Baseline + 20));
        // Same height, but at the start of the line, which lies before the link.
        var offLink = go.Transform.LocalToWorld(new Vector2(box.X + 5, box.YMax - u.Baseline + 20));
        Assert.Equal("https://example.org/a", label.LinkAt(onLink));
        Assert.Null(label.LinkAt(offLink));
    }

    [Fact]
    public void The_engine_renders_itself_through_one_kept_renderer()
    {
        using var f = new RenderFixture();
        RenderFixture.Sprite("a");
        // Frame would draw with the fixture's renderer, so the tick and the engine's own Render
        // are called separately.
        f.Harness.Tick();
        f.Harness.Engine.Render(f.Graphics);
        // A renderer made anew on each request would lose what it keeps between frames, such as
        // the sorted order.
        Assert.Same(f.Harness.Engine.RendererOf(), f.Harness.Engine.RendererOf());
        Assert.Contains(f.Graphics.Commands, c => c.Kind == DrawKind.Quad && c.Texture!.Name == "a");
    }
}

public class FaultyRendererTests
{
    private sealed class Broken : Renderer
    {
        protected internal override void Draw(RenderContext context, float opacity) => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void A_renderer_that_throws_is_logged_once_and_the_rest_of_the_frame_still_draws()
    {
        using var f = new RenderFixture();
        // Created first, so with equal orders it is drawn first and throws while the good sprite
        // is still to come.
        new GameObject("bad").AddComponent<Broken>();
        RenderFixture.Sprite("good");
        f.Frame();
        f.Frame();
        Assert.Equal(["good"], f.QuadTextures());
        // Two frames have run and one entry is allowed for both, so a lasting fault does not fill
        // the log.
        Assert.Single(f.Harness.Log.Entries, e => e.Exception?.Message == "broken on purpose");
    }
}
