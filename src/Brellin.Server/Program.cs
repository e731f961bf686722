namespace Brellin.Server;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("Brellin servers: not yet hosted.");
        return 0;
    }
}
