using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Brellin.Rooms;
using Brellin.Server.Hosting;
using Brellin.State;

namespace Brellin.Bench.Load;

/// <summary>
/// N game rooms, two bot clients each (the real room client), every bot sending one command about
/// once a second. Reports messages per second, command-to-patch latency and memory per room of the
/// game server, which runs in its own process so the bots' memory does not count.
/// </summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var settings = BenchSettings.Parse(args);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"load run: {settings.Rooms} rooms, {settings.Rooms * 2} bots, {settings.Seconds} s at ~{settings.CommandsPerSecond}/s per bot"));

        Process? server = null;
        var endpoint = settings.Endpoint;
        if (endpoint is null)
        {
            server = StartServer(settings);
            endpoint = $"ws://127.0.0.1:{settings.Port}";
        }
        var http = new HttpClient { BaseAddress = new Uri(endpoint.Replace("ws://", "http://", StringComparison.Ordinal)), Timeout = TimeSpan.FromSeconds(60) };
        try
        {
            await WaitForServerAsync(http);
            var before = await MetricsAsync(http);

            var connect = Stopwatch.StartNew();
            var bots = await ConnectAsync(endpoint, settings.Rooms);
            connect.Stop();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"connected {bots.Count} bots in {connect.Elapsed.TotalSeconds:F1} s"));
            await Task.Delay(2000);
            var after = await MetricsAsync(http);

            var recorder = new LatencyRecorder();
            // Warm-up: the first seconds of sending include JIT and buffer growth.
            await RunAsync(bots, settings, TimeSpan.FromSeconds(Math.Min(5, settings.Seconds / 5.0)), recorder);
            recorder.Reset();
            var sent = Bot.TotalSent;
            var patches = Bot.TotalPatches;
            var load = Stopwatch.StartNew();
            await RunAsync(bots, settings, TimeSpan.FromSeconds(settings.Seconds), recorder);
            load.Stop();
            var loaded = await MetricsAsync(http);
            sent = Bot.TotalSent - sent;
            patches = Bot.TotalPatches - patches;

            var seconds = load.Elapsed.TotalSeconds;
            var rooms = settings.Rooms;
            Console.WriteLine();
            Console.WriteLine("| figure | value |");
            Console.WriteLine("| --- | --- |");
            Row("rooms / sockets", $"{after.Rooms} / {after.Connections}");
            Row("commands in per second", $"{sent / seconds:F0}");
            Row("patches out per second", $"{patches / seconds:F0}");
            Row("messages per second (in + out)", $"{(sent + patches) / seconds:F0}");
            Row("command-to-patch p50", $"{recorder.PercentileMilliseconds(0.50):F2} ms");
            Row("command-to-patch p99", $"{recorder.PercentileMilliseconds(0.99):F2} ms");
            Row("command-to-patch max", $"{recorder.MaxMilliseconds:F2} ms");
            Row("latency samples", $"{recorder.Count}");
            Row("GC heap before / after connect", $"{Mb(before.GcHeapBytes)} / {Mb(after.GcHeapBytes)}");
            Row("working set before / after connect", $"{Mb(before.WorkingSetBytes)} / {Mb(after.WorkingSetBytes)}");
            Row("working set after load", Mb(loaded.WorkingSetBytes));
            Row("GC heap per room", $"{(after.GcHeapBytes - before.GcHeapBytes) / (double)rooms / 1024:F1} KB");
            Row("working set per room", $"{(after.WorkingSetBytes - before.WorkingSetBytes) / (double)rooms / 1024:F1} KB");
            Row("lost or failed bots", $"{Bot.Failures}");

            await Task.WhenAll(bots.Select(b => b.LeaveAsync()));
            return 0;
        }
        finally
        {
            http.Dispose();
            if (server is not null)
            {
                if (!server.HasExited)
                {
                    server.Kill(entireProcessTree: true);
                    await server.WaitForExitAsync();
                }
                server.Dispose();
            }
        }
    }

    private static void Row(string name, string value) => Console.WriteLine($"| {name} | {value} |");

    private static string Mb(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0 / 1024.0:F1} MB");

    private static Process StartServer(BenchSettings settings)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
                 {
                     settings.ServerDll, "--role", "game", "--game-address", "127.0.0.1",
                     "--game-port", settings.Port.ToString(CultureInfo.InvariantCulture),
                     "--game-max-rooms", (settings.Rooms + 10).ToString(CultureInfo.InvariantCulture),
                     "--game-diagnostics", "true",
                     // A line per join would cost the server more than the load itself.
                     "--Logging:LogLevel:Default=Warning",
                 })
            info.ArgumentList.Add(arg);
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

    private static async Task WaitForServerAsync(HttpClient http)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            try
            {
                await MetricsAsync(http);
                return;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(200);
            }
        }
    }

    private static async Task<ServerMetrics> MetricsAsync(HttpClient http) =>
        await http.GetFromJsonAsync<ServerMetrics>("/metrics?gc=1") ?? throw new InvalidOperationException("no metrics");

    private static async Task<List<Bot>> ConnectAsync(string endpoint, int rooms)
    {
        var bots = new Bot[rooms * 2];
        using var gate = new SemaphoreSlim(64);
        var tasks = Enumerable.Range(0, rooms).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                var code = Code(i);
                var host = await new RoomClient(endpoint, null).CreateAsync<NetworkGameState>(RoomNames.Game, new Dictionary<string, object?>
                {
                    [RoomOptions.RoomId] = code,
                    [RoomOptions.Character] = WireTexts.VavAzu,
                    [RoomOptions.Version] = "bench",
                    [RoomOptions.Platform] = "bench",
                });
                var guest = await new RoomClient(endpoint, null).JoinByIdAsync<NetworkGameState>(code, new Dictionary<string, object?>
                {
                    [RoomOptions.Character] = WireTexts.Riru,
                    [RoomOptions.Version] = "bench",
                    [RoomOptions.Platform] = "bench",
                });
                bots[i * 2] = new Bot(host);
                bots[(i * 2) + 1] = new Bot(guest);
            }
            finally
            {
                gate.Release();
            }
        });
        await Task.WhenAll(tasks);
        return [.. bots];
    }

    private static Task RunAsync(List<Bot> bots, BenchSettings settings, TimeSpan duration, LatencyRecorder recorder)
    {
        var until = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var period = TimeSpan.FromSeconds(1 / settings.CommandsPerSecond);
        return Task.WhenAll(bots.Select(b => b.RunAsync(until, period, recorder)));
    }

    private static string Code(int i)
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
        Span<char> chars = stackalloc char[6];
        for (var k = 5; k >= 0; k--)
        {
            chars[k] = alphabet[i % alphabet.Length];
            i /= alphabet.Length;
        }
        return new string(chars);
    }
}

internal sealed record BenchSettings(int Rooms, double Seconds, double CommandsPerSecond, int Port, string ServerDll, string? Endpoint)
{
    public static BenchSettings Parse(string[] args)
    {
        string? Get(string name)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        double Number(string name, double fallback) =>
            Get(name) is { } v ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;
        return new BenchSettings(
            (int)Number("--rooms", 100),
            Number("--seconds", 30),
            Number("--rate", 1),
            (int)Number("--port", 25670),
            Get("--server-dll") ?? "src/Brellin.Server/bin/Release/net10.0/Brellin.Server.dll",
            Get("--endpoint"));
    }
}
