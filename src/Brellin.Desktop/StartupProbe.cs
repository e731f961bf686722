using System.Globalization;

namespace Brellin.Desktop;

/// <summary>
/// For the start-up benchmark: with BRELLIN_STARTUP_PROBE set, prints the wall-clock time of a
/// start-up moment ("first-frame", "scene-frame") on standard output, in Unix milliseconds, so
/// the launcher can subtract the time it started the process.
/// </summary>
internal static class StartupProbe
{
    public const string Variable = "BRELLIN_STARTUP_PROBE";

    private static readonly bool Enabled = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));

    public static void Report(string moment)
    {
        if (!Enabled) return;
        var ms = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        Console.Out.WriteLine($"startup-probe {moment} {ms.ToString("0.000", CultureInfo.InvariantCulture)}");
        Console.Out.Flush();
    }
}
