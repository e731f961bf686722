namespace Brellin.EndToEnd.Tests;

/// <summary>Where the desktop program was built (the same configuration as these tests).</summary>
public static class DesktopProgram
{
    public static string DllPath { get; } = Find("Brellin.Desktop");

    /// <summary>The program of the project src/<paramref name="project"/>, built in this run's configuration.</summary>
    public static string Find(string project)
    {
        // tests/Brellin.EndToEnd.Tests/bin/<Configuration>/<framework>/ → src/<project>/bin/<Configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", project, "bin", configuration, framework, project + ".dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException($"{project}.dll not found; build src/{project} first.");
    }
}
