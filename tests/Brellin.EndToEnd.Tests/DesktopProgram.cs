namespace Brellin.EndToEnd.Tests;

/// <summary>Where the desktop program was built (the same configuration as these tests).</summary>
public static class DesktopProgram
{
    public static string DllPath { get; } = Find();

    private static string Find()
    {
        // tests/Brellin.EndToEnd.Tests/bin/<Configuration>/<framework>/ → src/Brellin.Desktop/bin/<Configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Brellin.Desktop", "bin", configuration, framework, "Brellin.Desktop.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("Brellin.Desktop.dll not found; build src/Brellin.Desktop first.");
    }
}
