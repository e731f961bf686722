using System.Diagnostics;

namespace Brellin.Engine.Platform;

/// <summary>
/// Starts the operating system's opener for an address that <see cref="UrlOpener"/> has already
/// accepted. The address travels as one argument; no command shell is involved.
/// </summary>
public static class SystemUrlLauncher
{
    public static ProcessStartInfo BuildStartInfo(string url)
    {
        if (!UrlOpener.IsOpenable(url, out var uri))
        {
            throw new ArgumentException("Only absolute http and https addresses can be opened.", nameof(url));
        }

        var address = uri.AbsoluteUri;
        if (OperatingSystem.IsWindows())
        {
            // The shell's URL association, not cmd.exe: the address is the whole "file" to open.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(address);
        return info;
    }

    /// <summary>Starts the opener and does not wait for it.</summary>
    public static void Open(string url)
    {
        using var process = Process.Start(BuildStartInfo(url));
    }
}
