using System.Diagnostics;
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.LanguageUtils;
using Brellin.UI;

namespace Brellin.Desktop;

/// <summary>
/// The start-up work that runs on workers while the window opens: the loading screen's title,
/// the config folder, log and servers with the scene registration, and the menu's pictures
/// (the emblem and the sky first, which the loading screen shows as soon as they are in).
/// </summary>
internal sealed class StartupLoads : IDisposable
{
    private readonly Stopwatch _sinceProgress = Stopwatch.StartNew();
    private int _lastDone = -1;

    private readonly Task<AssetBatch> _art;

    private StartupLoads(Task<Texture?> title, Task<DesktopServices> services, Task<AssetBatch> art)
    {
        Title = title;
        Services = services;
        _art = art;
    }

    public Task<Texture?> Title { get; }

    /// <summary>Ends when the settings are claimed, the log is open and the scenes are registered.</summary>
    public Task<DesktopServices> Services { get; }

    /// <summary>True when every picture of the menu is in (failed ones as placeholders).</summary>
    public bool ArtLoaded => _art.IsCompletedSuccessfully ? _art.Result.IsCompleted : _art.IsCompleted;

    /// <summary>Menu pictures not in yet (0 before the list is read).</summary>
    public int ArtMissing => _art.IsCompletedSuccessfully ? _art.Result.Count - _art.Result.Done : 0;

    /// <summary>Pictures and set-up together, 0 to 1, for the loading bar.</summary>
    public float Progress
    {
        get
        {
            var (done, count) = _art.IsCompletedSuccessfully ? (_art.Result.Done, _art.Result.Count) : (0, 1);
            return (done + (Services.IsCompleted ? 1 : 0)) / (float)(count + 1);
        }
    }

    /// <summary>How long since the last picture arrived (read from the main thread, once a frame).</summary>
    public TimeSpan StalledFor
    {
        get
        {
            var done = _art.IsCompletedSuccessfully ? _art.Result.Done : 0;
            if (done != _lastDone)
            {
                _lastDone = done;
                _sinceProgress.Restart();
            }
            return _sinceProgress.Elapsed;
        }
    }

    /// <summary>Starts everything; <paramref name="windowSize"/> is the size asked of the window, which the pictures are rasterised for.</summary>
    public static StartupLoads Begin(Vector2 windowSize)
    {
        // Rasterised for the window asked for; the host sets the same scale once the window is open.
        Sprite.LoadRasterScale = CameraView.Default.PixelsPerUnit(windowSize);
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        var title = LoadingSplash.RenderTitleAsync(Path.Combine(assets, LanguageFonts.DisplayFile), windowSize);
        var art = Task.Run(() => MenuArt.Preload(MenuArt.NamesIn("Menu", LoadingSplash.Emblem, LoadingSplash.Backdrop)));
        var services = Task.Run(() =>
        {
            var started = DesktopServices.Start(withServers: false);
            DesktopApp.Prepare();
            return started;
        });
        return new StartupLoads(title, services, art);
    }

    /// <summary>Waits for the set-up to end (it is quick; the window may have closed first) and undoes it.</summary>
    public void Dispose()
    {
        try
        {
            Services.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception) when (Services.IsFaulted)
        {
            // The failure was thrown to the window's thread already, or the window closed first.
        }
    }
}
