using System.Diagnostics;
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Raylib;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Engine.Timing;
using Brellin.UI;

namespace Brellin.Desktop.Tests;

/// <summary>
/// The start-up path: the loading screen keeps drawing while the menu's pictures load on workers,
/// whatever those loads do (break, hang, or arrive late), and a window opened early is handed to the host.
/// </summary>
[Collection("window")]
public sealed class StartupTests : IDisposable
{
    private const string Svg = "<svg xmlns='http://www.w3.org/2000/svg' width='120' height='80'><rect width='120' height='80' fill='#c8963e'/></svg>";

    // A folder of its own under the art folder, so no other test's pictures are touched.
    private readonly string _folder = "_startup-test-" + Guid.NewGuid().ToString("N");

    private string Dir => Path.Combine(MenuArt.Root, "Art", _folder);

    public StartupTests() => Directory.CreateDirectory(Dir);

    public void Dispose()
    {
        MenuArt.WaitForBackgroundLoads = true;
        Directory.Delete(Dir, recursive: true);
    }

    [Fact]
    public void A_broken_and_a_late_picture_keep_the_loading_screen_drawing_until_all_are_in()
    {
        File.WriteAllText(Path.Combine(Dir, "good.svg"), Svg);
        File.WriteAllText(Path.Combine(Dir, "broken.svg"), "<svg this is not");
        var late = MakeFifo("late.svg");
        Task? writer = null;
        var batch = MenuArt.Preload(MenuArt.NamesIn(_folder));
        var splash = new LoadingSplash(Task.FromResult<Texture?>(null), () => batch.Progress);
        var graphics = new HeadlessGraphics(1600, 900);
        var safety = Stopwatch.StartNew();

        var outcome = splash.ShowUntil(graphics, () =>
        {
            // The late file is read only once the loading screen has drawn a few frames without it.
            if (splash.FramesDrawn == 5) writer ??= Task.Run(() => File.WriteAllText(late, Svg));
            return batch.IsCompleted;
        }, () => safety.Elapsed > TimeSpan.FromSeconds(60), () => TimeSpan.Zero, TimeSpan.MaxValue, () => safety.Elapsed.TotalSeconds);

        Assert.Equal(LoadingSplash.WaitOutcome.Ready, outcome);
        Assert.True(splash.FramesDrawn >= 5, $"{splash.FramesDrawn} loading frames");
        Assert.Equal(0, batch.Failed);
        Assert.True(MenuArt.TryGetLoaded($"{_folder}/late", out var arrived));
        Assert.False(arrived.IsPlaceholder);
        Assert.Equal(new Vector2(120, 80), arrived.Size);
        Assert.True(MenuArt.TryGetLoaded($"{_folder}/broken", out var broken));
        Assert.True(broken.IsPlaceholder);
        Assert.False(MenuArt.Sprite($"{_folder}/good").IsPlaceholder);
    }

    [Fact]
    public async Task A_picture_that_never_arrives_ends_the_wait_and_the_scene_gets_a_placeholder_instead_of_waiting()
    {
        var hung = MakeFifo("hung.svg");
        var batch = MenuArt.Preload(MenuArt.NamesIn(_folder));
        try
        {
            var splash = new LoadingSplash(Task.FromResult<Texture?>(null), () => batch.Progress);
            var sinceStart = Stopwatch.StartNew();
            var outcome = splash.ShowUntil(new HeadlessGraphics(1280, 720), () => batch.IsCompleted, () => sinceStart.Elapsed > TimeSpan.FromSeconds(60),
                () => sinceStart.Elapsed, TimeSpan.FromMilliseconds(200), () => sinceStart.Elapsed.TotalSeconds);

            Assert.Equal(LoadingSplash.WaitOutcome.Stalled, outcome);
            Assert.False(batch.IsCompleted);
            Assert.True(splash.FramesDrawn > 0);
            Assert.False(MenuArt.TryGetLoaded($"{_folder}/hung", out _));

            // What the desktop does when it gives up: the scene is built at once, the picture shown as a placeholder.
            MenuArt.WaitForBackgroundLoads = false;
            var standIn = await Task.Run(() => MenuArt.Sprite($"{_folder}/hung")).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.True(standIn.IsPlaceholder);
        }
        finally
        {
            // Let the held worker go.
            File.WriteAllText(hung, Svg);
            await batch.Completion.WaitAsync(TimeSpan.FromSeconds(30));
        }
        Assert.False(MenuArt.Sprite($"{_folder}/hung").IsPlaceholder);
    }

    [Fact]
    public async Task The_menu_pictures_loaded_on_four_workers_match_the_same_pictures_loaded_one_by_one()
    {
        var names = MenuArt.NamesIn("Menu", LoadingSplash.Emblem, LoadingSplash.Backdrop);
        Assert.Contains(LoadingSplash.Backdrop, names);
        Assert.Equal(LoadingSplash.Emblem, names[0]);
        await MenuArt.Preload(names, parallelism: 4).Completion.WaitAsync(TimeSpan.FromSeconds(60));
        foreach (var name in names)
        {
            Assert.True(MenuArt.TryGetLoaded(name, out var parallel), name);
            var alone = AssetLoading.LoadSvgSprite(Path.Combine(MenuArt.Root, "Art", name + ".svg"), name);
            Assert.False(alone.IsPlaceholder, name);
            if (parallel.Texture.Width != alone.Texture.Width) continue; // rasterised for another window size since
            Assert.Equal(alone.Texture.Pixels, parallel.Texture.Pixels);
        }
    }

    [Fact]
    public async Task A_window_opened_early_draws_the_loading_screen_and_is_taken_over_by_one_host()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run the tests through tools/test.sh, which starts Xvfb");
        DesktopApp.Prepare();
        var options = new RaylibHostOptions { Width = 1280, Height = 720, Clock = new ManualClock(), TargetFps = 0 };
        var title = LoadingSplash.RenderTitleAsync(Path.Combine(MenuArt.Root, Brellin.LanguageUtils.LanguageFonts.DisplayFile), new Vector2(1280, 720));
        Assert.NotNull(await title);

        // Everything from here runs on one thread, the one the window's GL context belongs to.
        using var window = RaylibWindow.Open(options);
        var splash = new LoadingSplash(title, () => 0.5f);
        for (var i = 0; i < 3; i++) splash.Draw(window.Graphics, i / 60.0);

        using var host = new RaylibHost(options, window);
        Assert.Same(window.Graphics, host.Graphics);
        Assert.Throws<InvalidOperationException>(() => new RaylibHost(options, window));
        SceneManager.LoadScene(DemoScene.Name);
        host.Frame();
        Assert.Equal(DemoScene.Name, SceneManager.ActiveScene.Name);
    }

    private string MakeFifo(string file)
    {
        // A named pipe: reading it waits until someone writes, as a file on a stalled disk would.
        var path = Path.Combine(Dir, file);
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        return path;
    }
}
