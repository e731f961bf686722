using System.Diagnostics;
using System.Globalization;

namespace Brellin.Bench;

/// <summary>The game server of a bench run, in its own process on loopback, with its warnings passed on.</summary>
internal static class BenchGameServer
{
    private const string ServerEnvironmentPrefix = "BRELLIN_BENCH_SERVER_";

    public static Process Start(string serverDll, int port, int rooms, bool serverGc)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
                 {
                     serverDll, "--role", "game", "--game-address", "127.0.0.1",
                     "--game-port", port.ToString(CultureInfo.InvariantCulture),
                     "--game-max-rooms", (rooms + 10).ToString(CultureInfo.InvariantCulture),
                     "--game-diagnostics", "true",
                     // Every bot comes from one address: the per-address limits would stop the run.
                     "--game-creates-per-minute-per-address", "0",
                     "--game-max-connections-per-address", "0",
                     // A line per join would cost the server more than the load itself.
                     "--Logging:LogLevel:Default=Warning",
                 })
            info.ArgumentList.Add(arg);
        // The server's collector is chosen here alone, whatever the bots run with.
        info.Environment["DOTNET_gcServer"] = serverGc ? "1" : "0";
        // Runtime knobs to try on the server alone (BRELLIN_BENCH_SERVER_DOTNET_GCgen0size=... gives the server
        // DOTNET_GCgen0size=...): the bots' workers inherit this process's own environment unchanged.
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            if (entry.Key is string name && name.StartsWith(ServerEnvironmentPrefix, StringComparison.Ordinal) && name.Length > ServerEnvironmentPrefix.Length)
                info.Environment[name[ServerEnvironmentPrefix.Length..]] = entry.Value as string;
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the game server");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && (line.Contains("warn", StringComparison.Ordinal) || line.Contains("fail", StringComparison.Ordinal)))
                Console.Error.WriteLine("server: " + line);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
                Console.Error.WriteLine("server: " + line);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
