/*
 * Gives engine and game code static entry points to the host: version, display settings,
 * clipboard, quitting and opening addresses. Apart from the version and the window size, these
 * calls end at Application.Services, looked up anew on each access: the current engine's platform,
 * or one shared headless instance while there is none. Clipboard and UrlOpener catch and log what
 * the platform throws, while Application and Display let it reach the caller. UrlOpener checks an
 * address before the platform sees it, and SystemUrlLauncher applies the same check again.
 */
using System.Reflection;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;

namespace Brellin.Engine.Platform;

public enum WindowMode
{
    Windowed,
    Borderless,
    Fullscreen,
}

/// <summary>
/// Equality includes the refresh rate, so 1920 x 1080 at 60 and at 144 differ. The default of 60
/// comes from the constructor; default(Resolution) has a rate of 0.
/// </summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60)
{
    public override string ToString() => $"{Width} x {Height} @ {RefreshRate}Hz";
}

/// <summary>What the host platform provides. The Raylib backend implements it; headless defaults otherwise.</summary>
public interface IPlatformServices
{
    /// <summary>"Linux", "Windows" or "macOS".</summary>
    string PlatformName { get; }

    bool IsMobile { get; }

    IReadOnlyList<Resolution> Resolutions { get; }

    Resolution CurrentResolution { get; }

    WindowMode WindowMode { get; }

    void SetResolution(int width, int height, WindowMode mode);

    string GetClipboardText();

    void SetClipboardText(string text);

    /// <summary>Opens an already validated http(s) address with the system's opener.</summary>
    void OpenUrl(string url);

    void Quit();
}

/// <summary>No window: in-memory clipboard, recorded URLs, a fixed list of resolutions.</summary>
public class HeadlessPlatformServices : IPlatformServices
{
    private readonly List<string> _openedUrls = [];
    private string _clipboard = string.Empty;

    public virtual string PlatformName => CurrentPlatformName();

    public bool IsMobile => false;

    public IReadOnlyList<Resolution> Resolutions { get; set; } =
        [new(1280, 720), new(1600, 900), new(1920, 1080), new(2560, 1440), new(3840, 2160)];

    /// <summary>
    /// The setter is private, so a subclass overriding SetResolution changes this value only by
    /// calling the base method.
    /// </summary>
    public Resolution CurrentResolution { get; private set; } = new(1920, 1080);

    public WindowMode WindowMode { get; private set; } = WindowMode.Windowed;

    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public bool QuitRequested { get; private set; }

    public virtual void SetResolution(int width, int height, WindowMode mode)
    {
        // Sizes below 1 become 1, so (0, -5) gives 1 x 1. The refresh rate carries over because
        // callers cannot pass one.
        CurrentResolution = new Resolution(Math.Max(1, width), Math.Max(1, height), CurrentResolution.RefreshRate);
        WindowMode = mode;
    }

    public virtual string GetClipboardText() => _clipboard;

    public virtual void SetClipboardText(string text) => _clipboard = text ?? string.Empty;

    /// <summary>
    /// Only records the address and starts nothing; OpenedUrls shows the calls in order, duplicates
    /// included.
    /// </summary>
    public virtual void OpenUrl(string url) => _openedUrls.Add(url);

    /// <summary>
    /// Sets a flag and returns; the process keeps running until something reads QuitRequested.
    /// </summary>
    public virtual void Quit() => QuitRequested = true;

    public static string CurrentPlatformName() =>
        OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "macOS"
        : OperatingSystem.IsLinux() ? "Linux"
        : Environment.OSVersion.Platform.ToString();
}

public static class Application
{
    /// <summary>
    /// Filled on the first read of Version and kept for the life of the process.
    /// </summary>
    private static string? s_version;

    /// <summary>The entry assembly's informational version without build metadata ("0.1.0").</summary>
    public static string Version => s_version ??= ReadVersion(Assembly.GetEntryAssembly());

    public static string PlatformName => Services.PlatformName;

    public static bool IsMobile => Services.IsMobile;

    public static void Quit() => Services.Quit();

    internal static string ReadVersion(Assembly? assembly)
    {
        var info = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(info))
        {
            return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
        }

        // For "0.1.0+abc" the plus is at index 5, which leaves "0.1.0"; without a plus the index
        // is -1 and the text is returned whole.
        var plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? info[..plus] : info;
    }

    internal static IPlatformServices Services => Engine.Current?.Platform ?? Fallback;

    /// <summary>
    /// One shared instance, so text put on the clipboard without an engine can be read back. None
    /// of its state moves to an engine's platform that becomes current later.
    /// </summary>
    private static readonly HeadlessPlatformServices Fallback = new();
}

public static class Display
{
    /// <summary>The window's size in pixels as the input backend reports it.</summary>
    public static System.Numerics.Vector2 WindowSize => Camera.CurrentWindowSize;

    public static IReadOnlyList<Resolution> Resolutions => Application.Services.Resolutions;

    public static Resolution CurrentResolution => Application.Services.CurrentResolution;

    public static WindowMode WindowMode => Application.Services.WindowMode;

    public static void SetResolution(int width, int height, WindowMode mode) =>
        Application.Services.SetResolution(width, height, mode);
}

public static class Clipboard
{
    /// <summary>
    /// A failed read returns the same empty string as an empty clipboard; only the log tells them
    /// apart.
    /// </summary>
    public static string GetText()
    {
        try
        {
            return Application.Services.GetClipboardText() ?? string.Empty;
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "Reading the clipboard");
            return string.Empty;
        }
    }

    /// <summary>
    /// Null is written as empty text. A failure is logged and the caller is not told.
    /// </summary>
    public static void SetText(string text)
    {
        try
        {
            Application.Services.SetClipboardText(text ?? string.Empty);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "Writing the clipboard");
        }
    }
}

public static class UrlOpener
{
    /// <summary>Opens an absolute http or https address; anything else is refused and logged.</summary>
    public static bool Open(string? url)
    {
        if (!IsOpenable(url, out var uri))
        {
            EngineLog.Warning($"Refused to open address: \"{Sanitize(url)}\"");
            return false;
        }

        try
        {
            // Passes on the parsed, escaped form rather than the caller's text. True then means
            // that the platform call did not throw, not that a page appeared.
            Application.Services.OpenUrl(uri.AbsoluteUri);
            return true;
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "Opening an address");
            return false;
        }
    }

    /// <summary>
    /// On false, uri is null despite its non-nullable type, so callers must test the result first.
    /// Besides web addresses it accepts file addresses of shipped pages.
    /// </summary>
    public static bool IsOpenable(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048)
        {
            return false;
        }

        // Runs on the raw text because Uri parsing trims surrounding white space and escapes inner
        // spaces, which would hide them from a later check.
        foreach (var ch in url)
        {
            if (char.IsControl(ch) || char.IsWhiteSpace(ch))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if (parsed.IsFile)
        {
            // A page that ships with the game may open; no other file ever does.
            if (!IsShippedPage(parsed.LocalPath))
            {
                return false;
            }

            uri = parsed;
            return true;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }

        if (string.IsNullOrEmpty(parsed.Host) || parsed.AbsoluteUri.StartsWith('-'))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    private static bool IsShippedPage(string path)
    {
        var full = Path.GetFullPath(path);
        // GetFullPath resolves ".." before the comparison, and the closing separator keeps a
        // sibling out: with root "/game/res", "/game/res2/a.html" does not match "/game/res/".
        var root = Path.GetFullPath(Assets.Resources.RootPath).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal)
            && full.EndsWith(".html", StringComparison.OrdinalIgnoreCase)
            && File.Exists(full);
    }

    private static string Sanitize(string? url)
    {
        if (url == null)
        {
            return "(null)";
        }

        // Cuts the text to 200 characters and turns control characters into '?', so a line break
        // in a refused address cannot split the log entry.
        var s = new string([.. url.Take(200).Select(c => char.IsControl(c) ? '?' : c)]);
        return s;
    }
}
