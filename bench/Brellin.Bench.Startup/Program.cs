/*
 * Plays two roles in one program. With --raw it opens a plain window, stamps its first frame and
 * exits; otherwise it is the launcher, which starts the game and the raw program by turns and
 * compares their times. The children print their stamps on standard output, and Run turns them
 * into milliseconds since launch. Launch gathers these into lists, prints medians and ratios, and
 * returns 0 only if every measured run gave a first frame.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Brellin.Bench.Startup;

/// <summary>
/// Time from launch to the first drawn frame, of the game and of a raw Raylib-cs window, launched
/// interleaved in one run. Both programs print the wall-clock moment their first frame was
/// presented (BRELLIN_STARTUP_PROBE); the launcher subtracts the moment it started the process.
/// The game also reports when its first scene (the main menu) was presented.
/// </summary>
internal static class Program
{
    private const string ProbeVariable = "BRELLIN_STARTUP_PROBE";
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(30);

    private static int Main(string[] args)
    {
        if (args.Contains("--raw")) return RawWindow();
        var game = Read(args, "--game");
        // By default the reference is this very executable, started again with --raw.
        var raw = Read(args, "--raw-program") ?? Environment.ProcessPath;
        // NumberStyles.None takes digits only, so a sign or a space falls back to 10, as zero
        // does.
        var runs = int.TryParse(Read(args, "--runs"), NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 10;
        if (game is null || !File.Exists(game) || raw is null)
        {
            Console.Error.WriteLine("usage: Brellin.Bench.Startup --game PATH-TO-PUBLISHED-GAME [--raw-program PATH] [--runs N]   (or bench/Brellin.Bench.Startup/run.sh)");
            return 2;
        }
        return Launch(game, raw, runs);
    }

    /// <summary>The reference: open a window as the game does, clear it, draw a line of text, present.</summary>
    private static int RawWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flags have to be set before InitWindow to shape the window it creates.
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1600, 900, "raw raylib");
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(29, 35, 51, 255));
        Raylib.DrawText("raw raylib", 40, 40, 40, Color.RayWhite);
        Raylib.EndDrawing();
        // EndDrawing has swapped the buffers by now, so the stamp does not precede the presented
        // frame.
        Report("first-frame");
        for (var i = 0; i < 30 && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(29, 35, 51, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Silent unless the variable is set, which Run does for its children. The line must stay three
    /// parts split by single spaces, with an invariant-culture number, because Run parses it that
    /// way.
    /// </summary>
    private static void Report(string moment)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ProbeVariable))) return;
        Console.Out.WriteLine($"startup-probe {moment} {NowMs().ToString("0.000", CultureInfo.InvariantCulture)}");
        Console.Out.Flush();
    }

    /// <summary>
    /// Wall-clock time since the Unix epoch, because launcher and child are separate processes and
    /// need a common scale to subtract on.
    /// </summary>
    private static double NowMs() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    private static int Launch(string game, string raw, int runs)
    {
        var config = Directory.CreateTempSubdirectory("brellin-startup-bench-");
        // FreePort has released the port by now, so the game is pointed at a loopback endpoint
        // where the bench runs no server.
        var port = FreePort();
        var load0 = LoadAverage();
        var ours = new List<double>();
        var menu = new List<double>();
        var reference = new List<double>();
        try
        {
            // One unmeasured launch of each: the files are in the page cache and the config folder exists, as for a player's second start.
            Run(game, ["--frames", "30"], config.FullName, port);
            Run(raw, ["--raw"], config.FullName, port);
            for (var i = 0; i < runs; i++)
            {
                // Alternating who goes first, so neither always runs on the other's leftovers.
                foreach (var which in i % 2 == 0 ? new[] { 0, 1 } : [1, 0])
                {
                    if (which == 0)
                    {
                        var m = Run(game, ["--frames", "30"], config.FullName, port);
                        // A run without this moment adds nothing, so the list ends up shorter than
                        // runs and the exit code becomes 1.
                        if (m.TryGetValue("first-frame", out var f)) ours.Add(f);
                        if (m.TryGetValue("scene-frame", out var s)) menu.Add(s);
                    }
                    else
                    {
                        var m = Run(raw, ["--raw"], config.FullName, port);
                        if (m.TryGetValue("first-frame", out var f)) reference.Add(f);
                    }
                }
            }
        }
        finally
        {
            config.Delete(recursive: true);
        }
        var load1 = LoadAverage();
        Console.WriteLine($"Brellin start-up bench: {runs} launches of each, interleaved, 1600x900 window on DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}");
        Console.WriteLine($"  game: {game}");
        Console.WriteLine($"  load average (1, 5, 15 min): {load0} before, {load1} after");
        Print("game, first frame (loading screen)", ours);
        Print("game, first frame of the main menu", menu);
        Print("raw Raylib-cs window, first frame", reference);
        if (ours.Count > 0 && reference.Count > 0)
        {
            // Medians of 300 and 150 ms print as 2.00x; with no menu figures the second ratio is
            // NaN.
            Console.WriteLine($"  ratio of medians, game first frame / raw: {Median(ours) / Median(reference):0.00}x; main menu / raw: {(menu.Count > 0 ? Median(menu) / Median(reference) : double.NaN):0.00}x");
        }
        // A missing scene-frame does not fail the bench.
        return ours.Count == runs && reference.Count == runs ? 0 : 1;
    }

    private static Dictionary<string, double> Run(string program, string[] args, string config, int port)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment[ProbeVariable] = "1";
        info.Environment["BRELLIN_CONFIG_DIR"] = config;
        info.Environment["BRELLIN_MATCHMAKER_ENDPOINTS"] = $"ws://127.0.0.1:{port}";
        var moments = new Dictionary<string, double>();
        // Taken before Process.Start, so the cost of creating the process is part of each figure.
        var started = NowMs();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {program}");
        // Standard error is read and dropped; if nobody read it, a child could fill the pipe and
        // block on writing.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line;
        // Reads until the child's output closes, and does so before waiting for the exit, as a
        // child stuck on a full pipe would not end.
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            var parts = line.Split(' ');
            // Other output is ignored. A stamp of 1000250.5 with started at 1000000 stores 250.5
            // ms, and a repeated moment keeps its last value.
            if (parts.Length == 3 && parts[0] == "startup-probe" && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var at))
                moments[parts[1]] = at - started;
        }
        if (!process.WaitForExit(RunLimit))
        {
            process.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"startup bench: {Path.GetFileName(program)} did not end within {RunLimit.TotalSeconds:0} s; stopped it");
        }
        if (!moments.ContainsKey("first-frame"))
            Console.Error.WriteLine($"startup bench: {Path.GetFileName(program)} reported no first frame (exit code {process.ExitCode})");
        return moments;
    }

    private static void Print(string what, List<double> ms)
    {
        if (ms.Count == 0)
        {
            Console.WriteLine($"  {what}: no figures");
            return;
        }
        var sorted = ms.Order().ToList();
        Console.WriteLine($"  {what}: median {Median(ms):0} ms (min {sorted[0]:0}, max {sorted[^1]:0}, n = {ms.Count})");
    }

    /// <summary>
    /// Needs at least one value, which the callers check. An odd count takes the middle one; an
    /// even count averages the two in the middle, so 10, 20, 30, 40 give 25. Sorting works on a
    /// copy, so the caller's list keeps its order.
    /// </summary>
    private static double Median(List<double> ms)
    {
        var sorted = ms.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string LoadAverage()
    {
        try
        {
            // The first three fields are the averages. Where /proc does not exist the read throws
            // a kind of IOException, and the bench goes on without the figure.
            return string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// Port 0 asks the system for a free port; disposing the listener on return releases it.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Null when the option is absent or is the last argument.
    /// </summary>
    private static string? Read(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
