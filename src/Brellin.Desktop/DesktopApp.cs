using System.Diagnostics;
using System.Globalization;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Raylib;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Engine.Timing;
using Brellin.UI;

namespace Brellin.Desktop;

/// <summary>What the program was asked to do on its command line.</summary>
public sealed record DesktopArguments(bool Headless, int? Frames, string? ScreenshotDir, string? Scene, int Width, int Height, string? View = null)
{
    public static DesktopArguments Parse(IReadOnlyList<string> args)
    {
        bool headless = false;
        int? frames = null;
        string? shots = null;
        string? scene = null;
        string? view = null;
        int width = 1600, height = 900;
        for (var i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--frames":
                    frames = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0
                        ? f : throw new ArgumentException("--frames takes a positive whole number");
                    break;
                case "--screenshot":
                    shots = Next();
                    break;
                case "--scene":
                    scene = Next();
                    break;
                case "--view":
                    view = Next();
                    break;
                case "--size":
                    var parts = Next().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out width)
                        || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out height) || width < 320 || height < 180)
                        throw new ArgumentException("--size takes WIDTHxHEIGHT, at least 320x180");
                    break;
                default:
                    // Unknown switches belong to the game (its own argument reader); they are not ours to refuse.
                    break;
            }
        }
        return new DesktopArguments(headless, frames, shots, scene, width, height, view);
    }
}

/// <summary>The desktop program's modes: a window, headless frames, and screenshots of every scene and view.</summary>
public static class DesktopApp
{
    public const string DefaultScene = GameSetup.FirstScene;

    /// <summary>Points resources at the program's assets and registers the scenes.</summary>
    public static void Prepare()
    {
        Resources.RootPath = Path.Combine(AppContext.BaseDirectory, "Assets");
        if (!SceneRegistry.Contains(GameSetup.FirstScene)) GameSetup.Register();
        if (!SceneRegistry.Contains(DemoScene.Name)) DemoScene.Register();
    }

    /// <summary>
    /// How long the loading screen waits for a menu picture that stops arriving before the menu is
    /// built without it (a stalled disk); the picture shows as a placeholder until the next load.
    /// </summary>
    public static TimeSpan StalledLoadLimit { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The player's window. It opens first and shows the loading screen from its first frame,
    /// while workers set up the config folder, log and servers, register the scenes and load the
    /// menu's pictures; the main thread never waits on them, it draws the loading screen until
    /// they are in and then builds the first scene.
    /// </summary>
    public static int RunWindow(DesktopArguments args)
    {
        var launched = Stopwatch.StartNew();
        var options = new RaylibHostOptions { Width = args.Width, Height = args.Height };
        var startup = StartupLoads.Begin(new System.Numerics.Vector2(args.Width, args.Height));
        RaylibWindow? window = null;
        RaylibHost? host = null;
        try
        {
            window = RaylibWindow.Open(options);
            var splash = new LoadingSplash(startup.Title, () => startup.Progress);
            double Now() => launched.Elapsed.TotalSeconds;
            splash.Draw(window.Graphics, Now());
            var firstFrameMs = launched.Elapsed.TotalMilliseconds;
            StartupProbe.Report("first-frame");

            // The engine reads this copy's settings: it starts once the workers have claimed them
            // (quick, and never stalls on art, so no limit).
            var shown = splash.ShowUntil(window.Graphics, () => startup.Services.IsCompleted, () => RaylibWindow.CloseRequested, () => TimeSpan.Zero, TimeSpan.MaxValue, Now);
            if (shown == LoadingSplash.WaitOutcome.Closed) return 0;
            var services = startup.Services.GetAwaiter().GetResult();
            host = new RaylibHost(options, window);
            var hostRef = host;
            shown = splash.ShowUntil(host.Graphics, () => startup.ArtLoaded, () => hostRef.ShouldClose, () => startup.StalledFor, StalledLoadLimit, Now);
            if (shown == LoadingSplash.WaitOutcome.Closed) return 0;
            if (shown == LoadingSplash.WaitOutcome.Stalled)
            {
                EngineLog.Warning($"Desktop: {startup.ArtMissing} menu pictures still loading after {StalledLoadLimit.TotalSeconds:0} s without progress; building the menu without them");
                MenuArt.WaitForBackgroundLoads = false;
            }

            SceneManager.LoadScene(args.Scene ?? DefaultScene);
            host.Frame();
            MenuArt.WaitForBackgroundLoads = true;
            StartupProbe.Report("scene-frame");
            services.StartServers();
            EngineLog.Info($"Desktop: first frame {firstFrameMs:0} ms after start (window open in {window.OpenSeconds * 1000:0} ms); " +
                $"\"{SceneManager.ActiveScene.Name}\" after {launched.Elapsed.TotalMilliseconds:0} ms, {splash.FramesDrawn} loading frames before it");
            if (args.Frames is { } n)
            {
                for (var i = 1; i < n && !host.ShouldClose; i++) host.Frame();
            }
            else
            {
                host.Run();
            }
            return 0;
        }
        finally
        {
            if (host is not null) host.Dispose();
            else window?.Dispose();
            startup.Dispose();
        }
    }

    /// <summary>Ticks and draws into the recorder with no window; prints what the last frame drew.</summary>
    public static int RunHeadless(DesktopArguments args, TextWriter output)
    {
        Prepare();
        var clock = new ManualClock();
        using var engine = new Brellin.Engine.Engine(new EngineOptions { Clock = clock });
        var graphics = new HeadlessGraphics(args.Width, args.Height);
        var renderer = new SceneRenderer();
        SceneManager.LoadScene(args.Scene ?? DefaultScene);
        var frames = args.Frames ?? 120;
        for (var i = 0; i < frames; i++)
        {
            engine.Tick();
            renderer.Render(graphics);
            clock.Advance(1.0 / 60.0);
        }
        output.WriteLine($"Brellin headless: {frames} frames of \"{SceneManager.ActiveScene.Name}\"; last frame drew {renderer.DrawnCount} renderers in {graphics.Commands.Count} calls");
        foreach (var text in graphics.Texts()) output.WriteLine($"  text: {text}");
        return 0;
    }

    /// <summary>
    /// One PNG per registered scene and per view: DIR/&lt;scene&gt;.png and DIR/&lt;scene&gt;-&lt;view&gt;.png.
    /// Settings go to a temporary folder unless BRELLIN_CONFIG_DIR names one. Time is stepped by a manual clock, so the pictures come out the same every run.
    /// </summary>
    public static int Screenshots(DesktopArguments args, TextWriter output)
    {
        // Scenes that reach a save point or change a setting must not write the player's settings.
        using var scratch = ScratchConfigDirectory.UnlessGiven();
        Prepare();
        var dir = Path.GetFullPath(args.ScreenshotDir!);
        Directory.CreateDirectory(dir);
        var clock = new ManualClock();
        using var host = new RaylibHost(new RaylibHostOptions { Width = args.Width, Height = args.Height, Clock = clock, TargetFps = 0 });
        // The pointer of a virtual display rests wherever it started: keep it out of the pictures.
        host.Renderer.DrawSoftwareCursor = false;
        var scenes = args.Scene is null ? SceneRegistry.Names : [args.Scene];
        var failures = 0;
        foreach (var scene in scenes)
        {
            // A view filter re-shoots a few pictures after a change without waiting for all of them.
            if (args.View is null)
            {
                failures += Capture(host, clock, scene, null, null, Path.Combine(dir, $"{scene}.png"), output);
            }
            else
            {
                // A level registers its views while it builds: build it once so a filter finds them.
                SceneManager.LoadScene(scene);
                host.Frame();
            }

            foreach (var (view, show) in SceneViews.For(scene))
            {
                if (args.View is null || view.Contains(args.View, StringComparison.Ordinal))
                    failures += Capture(host, clock, scene, view, show, Path.Combine(dir, $"{scene}-{view}.png"), output);
            }
        }
        return failures == 0 ? 0 : 1;
    }

    private static int Capture(RaylibHost host, ManualClock clock, string scene, string? view, Action<Scene>? show, string path, TextWriter output)
    {
        SceneManager.LoadScene(scene);
        host.Frame();
        if (SceneManager.ActiveScene.Name != scene)
        {
            output.WriteLine($"screenshots: scene \"{scene}\" did not load");
            return 1;
        }
        show?.Invoke(SceneManager.ActiveScene);
        // Enough frames for starts, routines and a rasterised atlas to settle.
        for (var i = 0; i < 30; i++)
        {
            clock.Advance(1.0 / 60.0);
            host.Frame();
        }
        var saved = false;
        clock.Advance(1.0 / 60.0);
        host.Frame(g => saved = g.SaveScreen(path));
        output.WriteLine(saved ? $"screenshots: wrote {path}" : $"screenshots: could not write {path}");
        return saved ? 0 : 1;
    }

    /// <summary>Colours used in the frame, for checks that a picture is not blank.</summary>
    public static Dictionary<uint, int> ColorHistogram(byte[] rgba)
    {
        var counts = new Dictionary<uint, int>();
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var key = (uint)(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            counts[key] = counts.TryGetValue(key, out var c) ? c + 1 : 1;
        }
        return counts;
    }

    /// <summary>Pixels within <paramref name="tolerance"/> per channel of <paramref name="color"/>.</summary>
    public static int CountNear(byte[] rgba, Color color, int tolerance = 6)
    {
        int r = (int)MathF.Round(color.R * 255), g = (int)MathF.Round(color.G * 255), b = (int)MathF.Round(color.B * 255);
        var n = 0;
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            if (Math.Abs(rgba[i] - r) <= tolerance && Math.Abs(rgba[i + 1] - g) <= tolerance && Math.Abs(rgba[i + 2] - b) <= tolerance) n++;
        }
        return n;
    }

}
