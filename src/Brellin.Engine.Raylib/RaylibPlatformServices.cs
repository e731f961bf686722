/*
 * Gives the engine its desktop services through raylib and the operating system: display modes,
 * clipboard, opening addresses and quitting. Window changes go through SetResolution, which keeps
 * its own record of the mode because raylib only offers toggles. Quit merely raises a flag, which
 * RaylibHost checks before starting each frame.
 */
using System.Diagnostics;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Platform;
using Raylib_cs;

namespace Brellin.Engine.Raylib;

/// <summary>Resolutions from the monitor, window modes, the system clipboard and the system's URL opener.</summary>
public sealed class RaylibPlatformServices : IPlatformServices
{
    /// <summary>
    /// Kept in ascending order, so the monitor's own size, added last, still ends the list as its
    /// widest entry.
    /// </summary>
    private static readonly (int W, int H)[] CommonSizes =
        [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3200, 1800), (3840, 2160)];

    private WindowMode _mode = WindowMode.Windowed;

    public string PlatformName => HeadlessPlatformServices.CurrentPlatformName();

    public bool IsMobile => false;

    /// <summary>Set when the game asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<Resolution> Resolutions
    {
        get
        {
            var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            var mw = Raylib_cs.Raylib.GetMonitorWidth(monitor);
            var mh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
            // Raised to at least 1, so a refresh rate reported as 0 never reaches a Resolution.
            var hz = Math.Max(1, Raylib_cs.Raylib.GetMonitorRefreshRate(monitor));
            var list = new List<Resolution>();
            foreach (var (w, h) in CommonSizes)
            {
                // An unknown monitor size (0 or less) lets the whole table through rather than
                // leaving the list empty.
                if (mw <= 0 || (w <= mw && h <= mh)) list.Add(new Resolution(w, h, hz));
            }
            // A 1920x1200 monitor gets the four sizes up to 1920x1080 and then its own; a
            // 1920x1080 one is already covered and gets no duplicate.
            if (mw > 0 && !list.Exists(r => r.Width == mw && r.Height == mh)) list.Add(new Resolution(mw, mh, hz));
            return list;
        }
    }

    /// <summary>
    /// Measured in logical window units, as SetResolution takes them, not in framebuffer pixels.
    /// </summary>
    public Resolution CurrentResolution =>
        new(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(),
            Math.Max(1, Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor())));

    public WindowMode WindowMode => _mode;

    public void SetResolution(int width, int height, WindowMode mode)
    {
        // The same 320x180 minimum that RaylibWindow.Open sets on the window.
        width = Math.Max(320, width);
        height = Math.Max(180, height);
        // Raylib's calls flip a mode rather than set it, so the old mode is left before resizing.
        // Otherwise going from fullscreen to fullscreen would end up windowed. Asking raylib as
        // well avoids flipping a mode the window is no longer in.
        if (_mode == WindowMode.Fullscreen && Raylib_cs.Raylib.IsWindowFullscreen()) Raylib_cs.Raylib.ToggleFullscreen();
        if (_mode == WindowMode.Borderless && Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        Raylib_cs.Raylib.SetWindowSize(width, height);
        if (mode == WindowMode.Fullscreen) Raylib_cs.Raylib.ToggleFullscreen();
        else if (mode == WindowMode.Borderless) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        _mode = mode;
    }

    public string GetClipboardText() => Raylib_cs.Raylib.GetClipboardText_() ?? string.Empty;

    public void SetClipboardText(string text) => Raylib_cs.Raylib.SetClipboardText(text ?? string.Empty);

    /// <summary>The address goes to the opener as one argument: no shell ever sees it.</summary>
    public void OpenUrl(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = false };
        start.ArgumentList.Add(url);
        try
        {
            // Disposing releases only the process handle; the opener keeps running and is not
            // waited for.
            using var process = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            // Raised when the opener cannot be started, for example where xdg-open is not
            // installed; the game carries on with a warning.
            EngineLog.Warning($"Could not start the address opener '{opener}': {ex.Message}");
        }
    }

    /// <summary>
    /// The current frame still finishes, and nothing clears the flag afterwards.
    /// </summary>
    public void Quit() => QuitRequested = true;
}
