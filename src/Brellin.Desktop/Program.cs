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

        // A window opens first and shows its first frame while the rest starts on workers.
        if (!parsed.Headless) return DesktopApp.RunWindow(parsed);
        using var services = DesktopServices.Start();
        return DesktopApp.RunHeadless(parsed, Console.Out);
    }
}
