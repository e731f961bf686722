namespace Brellin.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        DesktopArguments parsed;
        try
        {
            parsed = DesktopArguments.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"Brellin: {ex.Message}");
            Console.Error.WriteLine("usage: Brellin.Desktop [--headless] [--frames N] [--screenshot DIR] [--scene NAME] [--size WxH]");
            return 2;
        }
        if (parsed.ScreenshotDir is not null) return DesktopApp.Screenshots(parsed, Console.Out);
        if (parsed.Headless) return DesktopApp.RunHeadless(parsed, Console.Out);
        return DesktopApp.RunWindow(parsed);
    }
}
