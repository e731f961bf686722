/*
 * Draws small scenes in a real window and checks the colours of single pixels read back from it.
 * Most tests pass a callback to Draw, which opens a host, runs the callback inside one frame and
 * returns a Frame to probe; Solid makes one-colour pictures and the quad helper places a whole
 * picture in a rectangle. The last test drives a host of its own, because it needs several frames
 * and two scenes. The tests that open a window need DISPLAY to be set.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Raylib;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Engine.Timing;

namespace Brellin.Desktop.Tests;

/// <summary>
/// What batching quads by atlas page could break, drawn in a real window: order across pages,
/// lone textures and render targets, clips that start and end inside a run of one page, pictures
/// changed between two draws of a frame, nearest-texel pictures on a shared page, turned quads.
/// </summary>
[Collection("window")]
public class BatchingTests
{
    private static readonly (byte R, byte G, byte B) Black = (0, 0, 0);
    private static readonly (byte R, byte G, byte B) Red = (255, 0, 0);
    private static readonly (byte R, byte G, byte B) Green = (0, 255, 0);
    private static readonly (byte R, byte G, byte B) Blue = (0, 0, 255);
    private static readonly (byte R, byte G, byte B) Yellow = (255, 255, 0);
    private static readonly (byte R, byte G, byte B) White = (255, 255, 255);

    /// <summary>
    /// Holds the pixel array itself, so a test can go on probing after Draw has disposed the host.
    /// </summary>
    private sealed class Frame(int width, byte[] pixels)
    {
        public (byte R, byte G, byte B) At(int x, int y)
        {
            // Rows follow each other from the top, four bytes to a pixel: (10, 60) at width 320
            // starts at (60 * 320 + 10) * 4 = 76840. The fourth byte, alpha, is left out of the
            // result.
            var i = ((y * width) + x) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }
    }

    /// <summary>
    /// Runs the callback in a single frame on a black background. The window is fixed at 320 x 180,
    /// and the probe coordinates in the tests rely on that size.
    /// </summary>
    private static Frame Draw(Action<RaylibGraphics> draw)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run the tests through tools/test.sh, which starts Xvfb");
        DesktopApp.Prepare();
        using var host = new RaylibHost(new RaylibHostOptions { Width = 320, Height = 180, Clock = new ManualClock(), TargetFps = 0, Resizable = false });
        var g = host.Graphics;
        g.BeginFrame(new Color(0, 0, 0, 1));
        draw(g);
        // The screen is read after the callback but before EndFrame, while the frame is still
        // open.
        var (w, _, pixels) = g.ReadScreen();
        g.EndFrame();
        return new Frame(w, pixels);
    }

    /// <summary>
    /// Alpha is 255 throughout, so a later quad hides what lies under it and a probe sees one pure
    /// colour, not a blend.
    /// </summary>
    private static Texture Solid(string name, int width, int height, (byte R, byte G, byte B) c)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, 255);
        return new Texture(name, width, height, pixels);
    }

    /// <summary>
    /// The source is the whole picture, stretched to w by h, and the white tint leaves its colours
    /// as they are. Y grows downwards, so the bottom corners have the larger y.
    /// </summary>
    private static Quad At(Texture t, float x, float y, float w, float h) => new()
    {
        TopLeft = new Vector2(x, y),
        TopRight = new Vector2(x + w, y),
        BottomRight = new Vector2(x + w, y + h),
        BottomLeft = new Vector2(x, y + h),
        Source = new Rect(0, 0, t.Width, t.Height),
        Tint = new Color(1, 1, 1, 1),
    };

    /// <summary>
    /// The quads are nested so that along y = 60 each one shows a strip of its own: red from x = 0,
    /// green from 20, blue from 40, yellow from 60 and the second red from 80 to 120. A batch drawn
    /// out of order would change the colour of at least one strip.
    /// </summary>
    [Fact]
    public void Overlapping_quads_keep_their_order_across_pages_and_lone_textures_and_one_page_is_one_draw()
    {
        // Each 1024-texel picture fills a page of its own; the wide one is too large for a page.
        var page0 = Solid("red page", 1024, 1024, Red);
        var page1 = Solid("green page", 1024, 1024, Green);
        var alone = Solid("blue wide", 1100, 8, Blue);
        var small = Solid("yellow", 8, 8, Yellow);
        var draws = 0;
        var frame = Draw(g =>
        {
            g.DrawQuad(page0, At(page0, 0, 0, 200, 120));
            g.DrawQuad(page1, At(page1, 20, 10, 160, 100));
            g.DrawQuad(alone, At(alone, 40, 20, 120, 80));
            g.DrawQuad(small, At(small, 60, 30, 80, 60));
            g.DrawQuad(page0, At(page0, 80, 40, 40, 40));
            // The small picture shares the red one's page: it, the red quad after it and ten more
            // of it are one run, so the frame is four draws (red, green, blue, the rest).
            for (var i = 0; i < 10; i++) g.DrawQuad(small, At(small, 210 + (i * 10), 10, 8, 8));
            // Flushing first sends the run that is still pending, so that the count read next
            // includes it.
            g.Flush();
            draws = g.DrawCallsThisFrame;
        });

        // x = 190 lies past the green quad, which ends at 180, but still inside the first red one,
        // which ends at 200.
        foreach (var (x, expected) in new[] { (10, Red), (30, Green), (50, Blue), (70, Yellow), (100, Red), (190, Red) })
            Assert.Equal(expected, frame.At(x, 60));
        // These are the centres of the first and last of the ten small quads, at 210 + 4 and 300 +
        // 4, clear of the big red quad.
        Assert.Equal(Yellow, frame.At(214, 14));
        Assert.Equal(Yellow, frame.At(304, 14));
        Assert.Equal(4, draws);
    }

    [Fact]
    public void A_clip_that_starts_and_ends_inside_a_run_of_one_page_clips_only_its_quads()
    {
        var yellow = Solid("yellow", 4, 4, Yellow);
        var red = Solid("red", 4, 4, Red);
        var green = Solid("green", 4, 4, Green);
        var frame = Draw(g =>
        {
            g.DrawQuad(yellow, At(yellow, 0, 0, 100, 180));
            // The clip covers x 150 to 209 and y 50 to 89. The red quad fills the window, so only
            // the clip can keep it off the rest.
            g.PushClip(new Rect(150, 50, 60, 40));
            g.DrawQuad(red, At(red, 0, 0, 320, 180));
            g.PopClip();
            // This quad lies wholly outside the clip, so it shows only if PopClip took effect
            // before it was drawn.
            g.DrawQuad(green, At(green, 250, 120, 40, 40));
        });

        Assert.Equal(Yellow, frame.At(50, 100));
        // The first and last pixels inside the clip must be red, and the pixels just past each of
        // its four edges must not be, which catches an error of one pixel.
        Assert.Equal(Red, frame.At(150, 50));
        Assert.Equal(Red, frame.At(209, 89));
        foreach (var (x, y) in new[] { (149, 60), (210, 60), (180, 49), (180, 90), (50, 20) })
            Assert.NotEqual(Red, frame.At(x, y));
        Assert.Equal(Black, frame.At(300, 10));
        Assert.Equal(Green, frame.At(270, 140));
    }

    /// <summary>
    /// The 64 x 64 target is drawn at twice its size, so its yellow top-left quarter covers 0 to 63
    /// on both axes of the window. Were the target upside down, yellow would turn up at (32, 96)
    /// and blue at (16, 16).
    /// </summary>
    [Fact]
    public void A_sprite_drawn_after_a_render_target_lies_over_it_and_the_target_is_upright()
    {
        var target = new RenderTexture("target", 64, 64);
        var blue = Solid("blue", 4, 4, Blue);
        var yellow = Solid("yellow", 4, 4, Yellow);
        var red = Solid("red", 4, 4, Red);
        var frame = Draw(g =>
        {
            g.PushRenderTarget(target, new Color(0, 0, 0, 0));
            g.DrawQuad(blue, At(blue, 0, 0, 64, 64));
            g.DrawQuad(yellow, At(yellow, 0, 0, 32, 32));
            g.PopRenderTarget();
            g.DrawQuad(target, At(target, 0, 0, 128, 128));
            // Overlaps the lower right of the target's quad, which ends at 128, so the red is seen
            // only if it is drawn after the target.
            g.DrawQuad(red, At(red, 100, 100, 20, 20));
        });

        Assert.Equal(Yellow, frame.At(16, 16));
        Assert.Equal(Blue, frame.At(96, 32));
        Assert.Equal(Blue, frame.At(32, 96));
        Assert.Equal(Red, frame.At(110, 110));
        Assert.Equal(Black, frame.At(200, 50));
    }

    [Fact]
    public void A_picture_changed_between_two_draws_shows_each_draw_as_it_was()
    {
        var picture = Solid("changing", 4, 4, Red);
        var frame = Draw(g =>
        {
            g.DrawQuad(picture, At(picture, 10, 10, 50, 50));
            var green = Solid("green", 4, 4, Green);
            // The pixels are overwritten in place, which works because both pictures are 4 x 4 and
            // so have arrays of 64 bytes. MarkChanged then announces the change; the quad already
            // queued must still come out red.
            green.Pixels.CopyTo(picture.Pixels, 0);
            picture.MarkChanged();
            g.DrawQuad(picture, At(picture, 100, 10, 50, 50));
        });

        Assert.Equal(Red, frame.At(35, 35));
        Assert.Equal(Green, frame.At(125, 35));
    }

    [Fact]
    public void A_nearest_texel_picture_stays_crisp_beside_a_filtered_one_on_the_same_page()
    {
        // One black texel and one white one, side by side. Each texture gets its own clone, so the
        // two share no array.
        var pixels = new byte[] { 0, 0, 0, 255, 255, 255, 255, 255 };
        var crisp = new Texture("crisp", 2, 1, (byte[])pixels.Clone()) { Smooth = false };
        var soft = new Texture("soft", 2, 1, (byte[])pixels.Clone());
        var frame = Draw(g =>
        {
            g.DrawQuad(crisp, At(crisp, 0, 0, 200, 40));
            g.DrawQuad(soft, At(soft, 0, 60, 200, 40));
        });

        // Without filtering, each texel fills exactly half of the 200 columns, and the edge
        // between 99 and 100 is sharp.
        for (var x = 0; x < 200; x++)
            Assert.Equal(x < 100 ? Black : White, frame.At(x, 20));
        // Filtering blends between the texel centres at x = 50 and x = 150, about 2.55 levels per
        // column. Some 68 columns then fall between 40 and 215, so asking for more than 40 leaves
        // room for differences in rounding.
        var greys = Enumerable.Range(0, 200).Select(x => frame.At(x, 80)).Count(c => c.R is > 40 and < 215);
        Assert.True(greys > 40, $"the filtered picture has only {greys} grey columns");
    }

    /// <summary>
    /// In the quarter turn, for example, the picture's red top-left corner goes to (150, 40), the
    /// top right of the square, so R is the second letter of "BRWG".
    /// </summary>
    public static TheoryData<string, (int X, int Y), (int X, int Y), (int X, int Y), (int X, int Y), string> Turns => new()
    {
        // Corners given as (x, y) of a 100 x 100 square at (50, 40); expected colours of its
        // quadrants top-left, top-right, bottom-left, bottom-right (R G / B W is the picture).
        { "upright", (50, 40), (150, 40), (150, 140), (50, 140), "RGBW" },
        { "mirrored", (150, 40), (50, 40), (50, 140), (150, 140), "GRWB" },
        { "upside down", (50, 140), (150, 140), (150, 40), (50, 40), "BWRG" },
        { "turned a quarter clockwise", (150, 40), (150, 140), (50, 140), (50, 40), "BRWG" },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Turned_and_mirrored_quads_show_the_picture_turned(string name, (int X, int Y) topLeft, (int X, int Y) topRight, (int X, int Y) bottomRight, (int X, int Y) bottomLeft, string quadrants)
    {
        // Two rows of two texels: red and green, then blue and white. Smooth is off so that each
        // quadrant is one flat colour and can be compared exactly.
        var picture = new Texture("quarters", 2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]) { Smooth = false };
        var frame = Draw(g => g.DrawQuad(picture, new Quad
        {
            TopLeft = new Vector2(topLeft.X, topLeft.Y),
            TopRight = new Vector2(topRight.X, topRight.Y),
            BottomRight = new Vector2(bottomRight.X, bottomRight.Y),
            BottomLeft = new Vector2(bottomLeft.X, bottomLeft.Y),
            Source = new Rect(0, 0, 2, 2),
            Tint = new Color(1, 1, 1, 1),
        }));

        var colours = new Dictionary<char, (byte, byte, byte)> { ['R'] = Red, ['G'] = Green, ['B'] = Blue, ['W'] = White };
        // The centres of the four quadrants, in the same order as the letters: top-left,
        // top-right, bottom-left, bottom-right.
        var probes = new[] { (75, 65), (125, 65), (75, 115), (125, 115) };
        for (var i = 0; i < 4; i++)
            Assert.True(colours[quadrants[i]] == frame.At(probes[i].Item1, probes[i].Item2), $"{name}: quadrant {i} is {frame.At(probes[i].Item1, probes[i].Item2)}, expected {quadrants[i]}");
    }

    [Fact]
    public void A_new_scene_packs_the_pages_again_with_only_its_own_pictures()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run the tests through tools/test.sh, which starts Xvfb");
        DesktopApp.Prepare();
        var clock = new ManualClock();
        using var host = new RaylibHost(new RaylibHostOptions { Width = 320, Height = 180, Clock = clock, TargetFps = 0, Resizable = false });
        // Three pictures of a page each, then a scene of one small picture.
        var large = new[] { Solid("a", 1024, 1024, Red), Solid("b", 1024, 1024, Green), Solid("c", 1024, 1024, Blue) };
        SceneRegistry.Register("Atlas large", _ =>
        {
            new GameObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(0, 0, 0, 1);
            for (var i = 0; i < large.Length; i++)
            {
                var sprite = new Sprite(large[i]);
                // Gives x = -1200, 0 and 1200, so the 1024-wide pictures stand side by side
                // without overlapping.
                var x = -1200 + (i * 1200);
                new GameObject($"large {i}").AddComponent<SpriteRenderer>(r => r.Sprite = sprite).Transform.LocalPosition = new Vector2(x, 0);
            }
        });
        var yellow = Solid("yellow", 16, 16, Yellow);
        SceneRegistry.Register("Atlas small", _ =>
        {
            new GameObject("Camera").AddComponent<Camera>().BackgroundColor = new Color(0, 0, 0, 1);
            new GameObject("small").AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = new Sprite(yellow);
                r.Size = new Vector2(800, 800);
            });
        });

        SceneManager.LoadScene("Atlas large");
        for (var i = 0; i < 3; i++)
        {
            host.Frame();
            clock.Advance(1.0 / 60.0);
        }
        Assert.Equal(3, host.Graphics.AtlasState.Pages);
        // Taken before the scene changes, as the check below is for exactly one repack more than
        // this.
        var repacks = host.Graphics.AtlasState.Repacks;

        SceneManager.LoadScene("Atlas small");
        (int Width, int Height, byte[] Pixels) shot = (0, 0, []);
        for (var i = 0; i < 4; i++)
        {
            // Each frame overwrites the shot, so the picture checked below is that of the fourth
            // frame.
            host.Frame(g => shot = g.ReadScreen());
            clock.Advance(1.0 / 60.0);
        }

        Assert.Equal((1, repacks + 1), host.Graphics.AtlasState);
        // The centre of the window, well inside the small picture, which is stretched to 800 x
        // 800. It shows that the picture still draws correctly after the repack.
        Assert.Equal(Yellow, new Frame(shot.Width, shot.Pixels).At(160, 90));
        // Keeps the large pictures reachable up to here, so the drop to one page cannot come from
        // their having been collected.
        GC.KeepAlive(large);
    }
}
