/*
 * Draws scenes in a raylib window and judges them by counting the colours of a captured frame. One
 * test loads the demo, looks for enough pixels near each palette colour and for blended text
 * edges, then queries the platform services of the same window. The other registers a scene of
 * four boxes that differ in colour and in the signs of their scale, and compares their pixel
 * counts. Both need a display and run a few frames on a manual clock before capturing, and the
 * xunit collection keeps them from running at the same time as other window tests.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Raylib;
using Brellin.Engine.Scenes;
using Brellin.Engine.Timing;

namespace Brellin.Desktop.Tests;

/// <summary>The demo in a real raylib window (tools/test.sh provides a display through Xvfb).</summary>
[Collection("window")]
public class WindowTests
{
    [Fact]
    public void The_demo_fills_a_real_window_with_its_art_and_text()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run the tests through tools/test.sh, which starts Xvfb");
        DesktopApp.Prepare();
        var clock = new ManualClock();
        using var host = new RaylibHost(new RaylibHostOptions { Width = 1280, Height = 720, Clock = clock, TargetFps = 0 });
        SceneManager.LoadScene(DemoScene.Name);
        for (var i = 0; i < 20; i++)
        {
            host.Frame();
            clock.Advance(1.0 / 60.0);
        }
        (int Width, int Height, byte[] Pixels) frame = (0, 0, []);
        host.Frame(g => frame = g.ReadScreen());

        Assert.Equal("Demo", SceneManager.ActiveScene.Name);
        Assert.Equal((1280, 720), (frame.Width, frame.Height));
        var histogram = DesktopApp.ColorHistogram(frame.Pixels);
        Assert.True(histogram.Count > 300, $"only {histogram.Count} distinct colours: the frame looks blank");
        var total = frame.Width * frame.Height;
        var navy = DesktopApp.CountNear(frame.Pixels, DemoScene.Navy);
        // Of 921,600 pixels at least 92,160 must be near navy, and at least one must not be, which
        // rules out a frame of bare background.
        Assert.InRange(navy, total / 10, total - 1);
        foreach (var (name, color, least) in new[]
        {
            ("ochre", DemoScene.Ochre, 500),
            ("teal", DemoScene.Teal, 2000),
            ("brick", DemoScene.Brick, 2000),
            ("fog grey", DemoScene.Fog, 2000),
            ("paper", DemoScene.Paper, 1000),
            ("ink", DemoScene.Ink, 2000),
        })
        {
            // The figures are lower limits, so a colour may cover more; the smallest, 500, is
            // about 0.05% of the frame.
            var n = DesktopApp.CountNear(frame.Pixels, color);
            Assert.True(n >= least, $"{name} covers {n} pixels, expected at least {least}");
        }
        // Text leaves anti-aliased edges: paper blended into navy.
        var blended = histogram.Keys.Count(k => IsBetween(k, DemoScene.Navy, DemoScene.Paper));
        Assert.True(blended > 20, $"{blended} blended text colours");

        // The platform services of the same window.
        var resolutions = host.Platform.Resolutions;
        Assert.NotEmpty(resolutions);
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        Assert.Contains(resolutions, r => r.Width == mw && r.Height == mh);
        Assert.All(resolutions, r => Assert.True(r.Width <= mw && r.Height <= mh, $"{r} is larger than the monitor"));
        // The current resolution is the window's size, not that of the monitor checked above.
        Assert.Equal((1280, 720), (host.Platform.CurrentResolution.Width, host.Platform.CurrentResolution.Height));
        Assert.Equal("Linux", host.Platform.PlatformName);
        // Latin and Cyrillic letters together show that text outside ASCII survives the way there
        // and back.
        host.Platform.SetClipboardText("ABC123 Дверь");
        Assert.Equal("ABC123 Дверь", host.Platform.GetClipboardText());
    }

    /// <summary>
    /// A negative scale on one axis reverses the winding of a quad, which can make a renderer cull
    /// it as a back face; negative on both axes reverses it twice. Hence one box for each
    /// combination of signs.
    /// </summary>
    [Fact]
    public void A_mirrored_picture_is_drawn_like_an_upright_one()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run the tests through tools/test.sh, which starts Xvfb");
        DesktopApp.Prepare();
        var clock = new ManualClock();
        using var host = new RaylibHost(new RaylibHostOptions { Width = 640, Height = 360, Clock = clock, TargetFps = 0 });
        (Color Color, Vector2 Scale)[] boxes =
        [
            (DemoScene.Ochre, new Vector2(1, 1)),
            (DemoScene.Teal, new Vector2(-1, 1)),
            (DemoScene.Brick, new Vector2(1, -1)),
            (DemoScene.Paper, new Vector2(-1, -1)),
        ];
        SceneRegistry.Register("Mirrors", _ =>
        {
            new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = DemoScene.Navy;
            for (var i = 0; i < boxes.Length; i++)
            {
                var box = new GameObject("Box" + i);
                // Centres lie at -1200, -400, 400 and 1200, so boxes 400 wide leave gaps of 400
                // and cannot hide one another.
                box.Transform.LocalPosition = new Vector2(-1200 + (i * 800), 0);
                box.Transform.LocalScale = boxes[i].Scale;
                // Copied in each round so that the lambda does not capture the loop variable,
                // whose value depends on when the lambda runs.
                var color = boxes[i].Color;
                box.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = new Sprite(Texture.White, name: "white");
                    r.Size = new Vector2(400, 400);
                    r.Color = color;
                });
            }
        });
        SceneManager.LoadScene("Mirrors");
        for (var i = 0; i < 3; i++)
        {
            host.Frame();
            clock.Advance(1.0 / 60.0);
        }

        (int Width, int Height, byte[] Pixels) frame = (0, 0, []);
        host.Frame(g => frame = g.ReadScreen());
        var upright = DesktopApp.CountNear(frame.Pixels, boxes[0].Color);
        // Needed before the comparison below: with an upright count of zero the range would be 0
        // to 0, and missing boxes would pass.
        Assert.True(upright > 1000, $"the upright box covers only {upright} pixels");
        foreach (var (color, _) in boxes.Skip(1))
        {
            // Allows a tenth either way: with 10,000 upright pixels, 9,000 to 11,000 are accepted.
            Assert.InRange(DesktopApp.CountNear(frame.Pixels, color), upright * 9 / 10, upright * 11 / 10);
        }
    }

    /// <summary>
    /// Tells whether a packed RGB value lies on the straight line between two colours, away from
    /// both ends. Each channel gives its share of the way from a to b: 120 between 20 and 220 gives
    /// 0.5.
    /// </summary>
    private static bool IsBetween(uint rgb, Color a, Color b)
    {
        var c = new[] { (rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255 };
        var lo = new[] { a.R, a.G, a.B };
        var hi = new[] { b.R, b.G, b.B };
        var t = -1f;
        for (var i = 0; i < 3; i++)
        {
            var span = (hi[i] - lo[i]) * 255f;
            // A channel that is practically equal in both colours gives no share and would divide
            // by nearly zero, so the answer is false.
            if (MathF.Abs(span) < 1) return false;
            var ti = ((c[i] - (lo[i] * 255f)) / span);
            if (ti <= 0.05f || ti >= 0.95f) return false;
            // Compares with the channel before, not with the first one: 0.50, 0.57 and 0.64 pass.
            // The starting value of -1 means that there is no earlier channel yet.
            if (t >= 0 && MathF.Abs(t - ti) > 0.08f) return false;
            t = ti;
        }
        return true;
    }
}
