using Brellin.Engine.Diagnostics;
using Brellin.Engine.Platform;
using Brellin.Engine.Settings;

namespace Brellin.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Test clients: headless and driven by JSON lines on standard input; they run servers of
        // their own only when BRELLIN_EMBEDDED_SERVERS asks, as a player's copy does by default.
        if (args.Contains(Brellin.Testing.ControlHost.Flag))
        {
            using var testServers = EmbeddedServers.Start(byDefault: false);
            return Brellin.Testing.ControlHost.Run(Console.In, Console.Out);
        }

        DesktopArguments parsed;
        try
        {
            parsed = DesktopArguments.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"Brellin: {ex.Message}");
            Console.Error.WriteLine("usage: Brellin.Desktop [--headless] [--frames N] [--screenshot DIR] [--scene NAME] [--view TEXT] [--size WxH]");
            return 2;
        }
        if (parsed.ScreenshotDir is not null) return DesktopApp.Screenshots(parsed, Console.Out);

        // The player's settings, save point and logs live in their config folder, whichever game folder runs.
        ConfigDirectory.AdoptEarlierSettings();
        var config = ConfigDirectory.Resolve();

        // A second window on this machine keeps settings of its own (language, name, volumes).
        using var settings = Brellin.Engine.Settings.SettingsProfile.Claim(config);
        var logFile = FileLogSink.Open(ConfigDirectory.Logs(config));
        if (logFile is not null) EngineLog.AddSink(logFile);
        try
        {
            EngineLog.Info($"Brellin {Application.Version} in \"{AppContext.BaseDirectory}\"; settings and logs in \"{config}\"");
            using var embeddedServers = EmbeddedServers.Start(); // a local matchmaker and game server when none answers
            if (parsed.Headless) return DesktopApp.RunHeadless(parsed, Console.Out);
            return DesktopApp.RunWindow(parsed);
        }
        finally
        {
            if (logFile is not null)
            {
                EngineLog.RemoveSink(logFile);
                logFile.Dispose();
            }
        }
    }
}
