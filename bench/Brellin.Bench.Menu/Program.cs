/*
 * Runs the game in a 1600x900 window and times its menu screens one after another. Main reads the
 * options, sets the blur and the asset root, registers the game, opens the host and loads the
 * scene, in that order. For each chosen screen it switches the menu, runs unmeasured frames so the
 * switch itself does not count, then compares process CPU time and wall time around a fixed number
 * of frames.
 */
using System.Diagnostics;
using System.Globalization;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Raylib;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.UI;

namespace Brellin.Bench.Menu;

/// <summary>
/// What each screen of the main menu costs in a real window: the whole process's CPU time per
/// frame (with a software renderer that includes the drawing threads) at the window's frame rate.
/// </summary>
internal static class Program
{
    private static readonly (string Name, Action<MainMenuHandler> Show)[] Screens =
    [
        ("MainMenu", m => m.GoToMainMenu()),
        ("PlayCoop", m => m.GoToPlayCoop()),
        ("Options", m => m.GoToOptions()),
        ("Credits", m => m.GoToCredits()),
        ("MoreGames", m => m.GoToMoreGames()),
    ];

    private static int Main(string[] args)
    {
        var frames = ReadInt(args, "--frames", 600);
        var warmup = ReadInt(args, "--warmup", 120);
        var only = ReadText(args, "--screen");

        // "--blur-divisor 1 --blur-every 1" is the full-size blur of every frame that the menu used to make.
        SceneRenderer.BlurResolutionDivisor = ReadInt(args, "--blur-divisor", SceneRenderer.BlurResolutionDivisor);
        SceneRenderer.BlurRefreshFrames = ReadInt(args, "--blur-every", SceneRenderer.BlurRefreshFrames);
        Resources.RootPath = Path.Combine(AppContext.BaseDirectory, "Assets");
        GameSetup.Register();
        using var host = new RaylibHost(new RaylibHostOptions { Width = 1600, Height = 900 });
        SceneManager.LoadScene("Main");
        for (var i = 0; i < warmup; i++) host.Frame();
        var menu = GameObject.FindFirstComponent<MainMenuHandler>() ?? throw new InvalidOperationException("no main menu");

        Console.WriteLine($"Brellin menu bench: {frames} frames per screen after {warmup} warm-up, 1600x900 window, blur at 1/{SceneRenderer.BlurResolutionDivisor} size every {SceneRenderer.BlurRefreshFrames} frames");
        Console.WriteLine("  screen      CPU ms/frame   CPU % of one core   frames/s");
        foreach (var (name, show) in Screens)
        {
            // The match is exact, case included; a name that fits no entry leaves the table with
            // its header only.
            if (only is not null && only != name)
                continue;
            show(menu);
            for (var i = 0; i < warmup; i++) host.Frame();
            using var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) host.Frame();
            wall.Stop();
            // Process caches what it has read, so without Refresh the second TotalProcessorTime
            // could repeat the first.
            process.Refresh();
            var cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
            // CPU time sums all threads, so the share can pass 100 %. With 600 frames, 3000 ms of
            // CPU and 10 s of wall time the row shows 5.00 ms, 30 % and 60 frames/s.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-10} {cpu / frames,12:0.00} {100 * cpu / wall.Elapsed.TotalMilliseconds,19:0} {frames / wall.Elapsed.TotalSeconds,10:0}"));
        }

        return 0;
    }

    /// <summary>
    /// Falls back when the option is missing, has nothing after it, or is not a whole number above
    /// zero, so the divisions by frames never meet zero.
    /// </summary>
    private static int ReadInt(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private static string? ReadText(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
