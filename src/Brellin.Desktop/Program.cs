namespace Brellin.Desktop;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("Brellin: the window arrives with the engine backend.");
        return 0;
    }
}
