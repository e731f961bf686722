/*
 * Runs the load bench as two kinds of process built from the same program: a coordinator, and
 * workers it starts with --worker. The coordinator starts a game server unless --endpoint names
 * one, then steers the workers by lines of text: they print CONNECTED, LOADING and RESULT, and it
 * writes GO and LEAVE. That order matters, since server metrics and CPU are read between those
 * words to mark off connecting, warm-up and load. Worker totals are summed, their latency buckets
 * merged into one LatencyRecorder, and a Markdown table printed. Settings for both sides come from
 * BenchSettings.
 */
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
/// game server, which runs in its own process. The bots are spread over worker processes, as real
/// players sit on their own machines: one process with 10,000 sockets measures itself more than
/// the server.
/// </summary>
internal static class Program
{
    /// <summary>
    /// The exit code is 0 for a clean run, 1 when a bot failed, and 2 from a worker that was not
    /// told GO.
    /// </summary>
    private static async Task<int> Main(string[] args)
    {
        var settings = BenchSettings.Parse(args);
        return settings.Worker ? await WorkerAsync(settings) : await CoordinateAsync(settings);
    }

    private static async Task<int> CoordinateAsync(BenchSettings settings)
    {
        // Without --workers, one worker takes up to 1,250 rooms: 100 rooms give 1 worker, 1,251
        // give 2, 5,000 give 4.
        var workers = settings.Workers > 0 ? settings.Workers : Math.Max(1, (int)Math.Ceiling(settings.Rooms / 1250.0));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"load run: {settings.Rooms} rooms, {settings.Rooms * 2} bots in {workers} worker processes, {settings.Seconds} s at ~{settings.CommandsPerSecond}/s per bot"));

        Process? server = null;
        var endpoint = settings.Endpoint;
        if (endpoint is null)
        {
            settings = settings with { Port = settings.Port == 0 ? FreePort() : settings.Port };
            server = BenchGameServer.Start(settings.ServerDll, settings.Port, settings.Rooms, settings.ServerGc);
            endpoint = $"ws://127.0.0.1:{settings.Port}";
        }
        // Metrics come over HTTP from the host and port the bots use, so only the scheme is
        // swapped.
        using var http = new HttpClient { BaseAddress = new Uri(endpoint.Replace("ws://", "http://", StringComparison.Ordinal)), Timeout = TimeSpan.FromSeconds(60) };
        var children = new List<Process>();
        try
        {
            await WaitForServerAsync(http);
            // The baseline for the memory rows; it must be read before any bot connects, because
            // the per-room figures subtract it from later reads.
            var before = await MetricsAsync(http);
            var loadBefore = LoadAverage();

            var connect = Stopwatch.StartNew();
            var share = settings.Rooms / workers;
            for (var k = 0; k < workers; k++)
            {
                // The last worker takes the remainder of the division: 100 rooms over 3 workers
                // are 33, 33 and 34, at offsets 0, 33 and 66.
                var rooms = k == workers - 1 ? settings.Rooms - (share * k) : share;
                children.Add(StartWorker(settings, endpoint, rooms, share * k));
            }
            // The workers connect side by side; waiting for them in order is enough, as an earlier
            // line stays in its pipe until read.
            foreach (var child in children)
                await ExpectAsync(child, "CONNECTED");
            connect.Stop();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"connected {settings.Rooms * 2} bots in {connect.Elapsed.TotalSeconds:F1} s"));
            await Task.Delay(2000);
            var after = await MetricsAsync(http);

            // GO goes to all workers before any answer is awaited; doing both in one loop would
            // make the workers warm up one after another.
            foreach (var child in children)
                await child.StandardInput.WriteLineAsync("GO");
            // A worker prints LOADING after its warm-up, so the CPU, clock and metrics read below
            // leave the warm-up out.
            foreach (var child in children)
                await ExpectAsync(child, "LOADING");
            var cpuBefore = CpuSeconds(server);
            var load = Stopwatch.StartNew();
            // No forced collection here: this read only marks the start of the load for the pause and allocation figures.
            var loadStart = await MetricsAsync(http, collect: false);

            var recorder = new LatencyRecorder();
            long sent = 0, patches = 0, failures = 0, botAllocated = 0;
            double botCpu = 0, botPauseMs = 0;
            // A run of any length: the figures come once the whole run is over.
            var resultPatience = TimeSpan.FromSeconds(settings.Seconds + 300);
            foreach (var child in children)
            {
                var result = await ExpectAsync(child, "RESULT", resultPatience);
                // The fields stand in the order WorkerAsync prints them. In
                // "300|600|0|1.5|2048|0.4|1234 5:10" the last field holds no '|', and Import reads
                // it as a maximum of 1,234 µs and ten samples in bucket 5.
                var parts = result.Split('|');
                sent += long.Parse(parts[0], CultureInfo.InvariantCulture);
                patches += long.Parse(parts[1], CultureInfo.InvariantCulture);
                failures += long.Parse(parts[2], CultureInfo.InvariantCulture);
                botCpu += double.Parse(parts[3], CultureInfo.InvariantCulture);
                botAllocated += long.Parse(parts[4], CultureInfo.InvariantCulture);
                // Counts and CPU time add up across workers, but the pause figure keeps the
                // largest worker total, since the workers pause independently of one another.
                botPauseMs = Math.Max(botPauseMs, double.Parse(parts[5], CultureInfo.InvariantCulture));
                recorder.Import(parts[6]);
            }
            load.Stop();
            var cpu = CpuSeconds(server) - cpuBefore;
            // The bots are still connected here, as no worker has been sent LEAVE, so this read
            // shows the rooms still open after the load.
            var loaded = await MetricsAsync(http);
            var messages = sent + patches;

            var seconds = settings.Seconds;
            var roomCount = settings.Rooms;
            // The cast keeps the fraction: 10,240,000 bytes over 100 rooms print as 100.0 KB. A
            // result below zero is possible when the later read is smaller than the baseline.
            string PerRoom(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)roomCount / 1024:F1} KB");
            Console.WriteLine();
            Console.WriteLine("| figure | value |");
            Console.WriteLine("| --- | --- |");
            Row("rooms / sockets", $"{after.Rooms} / {after.Connections}");
            // Rates divide by the configured length, which is also the sending window the workers
            // use, and not by the elapsed time of the load stopwatch.
            Row("commands in per second", $"{sent / seconds:F0}");
            Row("patches out per second", $"{patches / seconds:F0}");
            Row("messages per second (in + out)", $"{(sent + patches) / seconds:F0}");
            Row("command-to-patch p50", $"{recorder.PercentileMilliseconds(0.50):F2} ms");
            Row("command-to-patch p99", $"{recorder.PercentileMilliseconds(0.99):F2} ms");
            Row("command-to-patch max", $"{recorder.MaxMilliseconds:F2} ms");
            Row("latency samples", $"{recorder.Count}");
            Row("GC heap before / after connect", $"{Mb(before.GcHeapBytes)} / {Mb(after.GcHeapBytes)}");
            Row("working set before / after connect", $"{Mb(before.WorkingSetBytes)} / {Mb(after.WorkingSetBytes)}");
            Row("GC heap / working set after load", $"{Mb(loaded.GcHeapBytes)} / {Mb(loaded.WorkingSetBytes)}");
            Row("GC heap per room after connect / after load", $"{PerRoom(after.GcHeapBytes - before.GcHeapBytes)} / {PerRoom(loaded.GcHeapBytes - before.GcHeapBytes)}");
            Row("working set per room after connect / after load", $"{PerRoom(after.WorkingSetBytes - before.WorkingSetBytes)} / {PerRoom(loaded.WorkingSetBytes - before.WorkingSetBytes)}");
            Row("server GC pauses while connecting: count / total / max", Pauses(after.Pauses));
            Row("server GC pauses during load: count / total / max", Pauses(loaded.Pauses));
            Row("server collections during load (gen 0 / 1 / 2)", Collections(loadStart, loaded));
            // The divisor is at least 1, so a run without messages still prints a number.
            Row("server allocation per message (in + out)", $"{(loaded.AllocatedBytes - loadStart.AllocatedBytes) / (double)Math.Max(1, messages):F0} B");
            Row("lost or failed bots", $"{failures}");
            // CPU time can be read only from a server process started here; with --endpoint there
            // is no process and both rows are left out.
            if (server is not null)
            {
                // 15 CPU seconds over 30 elapsed seconds print as 50 %; a server busy on several
                // cores can pass 100 %.
                Row("server CPU during load", $"{cpu / load.Elapsed.TotalSeconds * 100:F0} % of one core");
                Row("server CPU per message (in + out)", $"{cpu * 1e6 / messages:F1} µs");
            }
            Row("bot processes' CPU during load", $"{botCpu / seconds * 100:F0} % of one core");
            Row("bot allocation per message (sent + received)", $"{botAllocated / (double)Math.Max(1, messages):F0} B");
            Row("bot GC pause total during load, worst worker", $"{botPauseMs:F1} ms");
            Row("server garbage collector", settings.ServerGc ? "server" : "workstation");
            Row("machine load average (1 min) before / after", $"{loadBefore} / {LoadAverage()} on {Environment.ProcessorCount} cores");

            foreach (var child in children)
                await child.StandardInput.WriteLineAsync("LEAVE");
            // A worker that has not exited after 30 seconds raises a TimeoutException, and the
            // finally block then kills it.
            foreach (var child in children)
                await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            return failures == 0 ? 0 : 1;
        }
        finally
        {
            // Reached on success and on failure alike, so an error halfway leaves no worker or
            // server process running. A server given by --endpoint is left alone.
            foreach (var child in children)
            {
                if (!child.HasExited)
                    child.Kill(entireProcessTree: true);
                child.Dispose();
            }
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

    /// <summary>One worker: connects its rooms, says so, runs the load when told, prints its figures.</summary>
    private static async Task<int> WorkerAsync(BenchSettings settings)
    {
        // StartWorker passes --endpoint, hence the "!". In a worker, Rooms is its own share and
        // RoomOffset the number of rooms given to the workers before it.
        var bots = await ConnectAsync(settings.Endpoint!, settings.Rooms, settings.RoomOffset);
        Console.WriteLine("CONNECTED");
        // A closed input reads as null, so a worker whose coordinator has gone ends here too.
        if (await Console.In.ReadLineAsync() != "GO")
            return 2;
        var recorder = new LatencyRecorder();
        // Warm-up: the first seconds of sending include JIT and buffer growth.
        await RunAsync(bots, settings, TimeSpan.FromSeconds(Math.Min(5, settings.Seconds / 5.0)), recorder);
        // Warm-up lasts a fifth of the run but at most 5 s (2 s for a 10 s run, 5 s for 30 s). It
        // fills the same recorder, so its samples are dropped here.
        recorder.Reset();
        // Bot's counters are static and run on from the warm-up, so the result subtracts these
        // starting values. Failures are reported without subtraction and so include the warm-up.
        var sent = Bot.TotalSent;
        var patches = Bot.TotalPatches;
        var cpu = CpuSeconds(Process.GetCurrentProcess());
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var paused = GC.GetTotalPauseDuration();
        // Printed only once the starting values are taken, because the coordinator treats this
        // line as the start of the load.
        Console.WriteLine("LOADING");
        await RunAsync(bots, settings, TimeSpan.FromSeconds(settings.Seconds), recorder);
        cpu = CpuSeconds(Process.GetCurrentProcess()) - cpu;
        allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        var pauseMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT {Bot.TotalSent - sent}|{Bot.TotalPatches - patches}|{Bot.Failures}|{cpu}|{allocated}|{pauseMs}|{recorder.Export()}"));
        // Holds the connections open until the coordinator has read its last metrics. Whatever
        // line arrives ends the wait, and so does a closed input.
        await Console.In.ReadLineAsync();
        await Task.WhenAll(bots.Select(b => b.LeaveAsync()));
        return 0;
    }

    /// <summary>
    /// Runs this same assembly through dotnet with --worker. Input and output are redirected to
    /// carry the exchange of words; the error stream is not, so a worker's errors reach the
    /// coordinator's console.
    /// </summary>
    private static Process StartWorker(BenchSettings settings, string endpoint, int rooms, int offset)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Numbers are written in the invariant culture because BenchSettings.Parse reads them that
        // way; a decimal comma in --seconds or --rate would be misread.
        foreach (var arg in new[]
                 {
                     typeof(Program).Assembly.Location, "--worker", "--endpoint", endpoint,
                     "--rooms", rooms.ToString(CultureInfo.InvariantCulture),
                     "--room-offset", offset.ToString(CultureInfo.InvariantCulture),
                     "--seconds", settings.Seconds.ToString(CultureInfo.InvariantCulture),
                     "--rate", settings.CommandsPerSecond.ToString(CultureInfo.InvariantCulture),
                 })
            info.ArgumentList.Add(arg);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start a worker");
    }

    /// <summary>
    /// Reads a worker's output until a line starts with the word and returns the rest of it,
    /// trimmed: "RESULT 300|600" gives "300|600", "CONNECTED" gives an empty string. The patience
    /// applies to each line read, not to the whole wait, and running out raises a TimeoutException.
    /// </summary>
    private static async Task<string> ExpectAsync(Process child, string word, TimeSpan? patience = null)
    {
        while (true)
        {
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(patience ?? TimeSpan.FromMinutes(5))
                ?? throw new InvalidOperationException($"a worker ended before {word}");
            if (line.StartsWith(word, StringComparison.Ordinal))
                return line[word.Length..].Trim();
            // Other lines go to the error stream, which keeps them out of the table on standard
            // output.
            Console.Error.WriteLine("worker: " + line);
        }
    }

    private static void Row(string name, string value) => Console.WriteLine($"| {name} | {value} |");

    private static string Mb(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0 / 1024.0:F1} MB");

    // The machine may be shared: its load says how much the figures owe to other work.
    private static string LoadAverage()
    {
        // The first field is the one-minute average. A missing file or directory is an IOException
        // as well, so systems without /proc show "?".
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }

    /// <summary>
    /// Total CPU time since the process started, so callers subtract two reads. Null, meaning no
    /// server was started here, counts as 0.
    /// </summary>
    private static double CpuSeconds(Process? process)
    {
        if (process is null)
            return 0;
        // Drops what the Process object may have cached, so that a second read on the same object
        // is up to date.
        process.Refresh();
        return process.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port. The listener is closed on return,
    /// which releases the port for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Polls every 200 ms until the metrics answer. After 30 seconds the filter no longer matches
    /// and the last HttpRequestException reaches the caller; other exceptions are not retried.
    /// </summary>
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

    /// <summary>
    /// With collect the server is asked to collect garbage first, so heap reads compare live data
    /// rather than garbage awaiting collection. An error status raises HttpRequestException, which
    /// WaitForServerAsync retries.
    /// </summary>
    private static async Task<ServerMetrics> MetricsAsync(HttpClient http, bool collect = true) =>
        await http.GetFromJsonAsync<ServerMetrics>(collect ? "/metrics?gc=1" : "/metrics") ?? throw new InvalidOperationException("no metrics");

    private static string Pauses(GcPauseFigures? p) =>
        p is null ? "not served" : string.Create(CultureInfo.InvariantCulture, $"{p.Count} / {p.TotalMs:F1} ms / {p.MaxMs:F2} ms");

    /// <summary>
    /// Collections between two reads, by generation: [10, 4, 1] then [25, 6, 1] gives "15 / 2 / 0".
    /// Fewer than three entries on either side count as not served.
    /// </summary>
    private static string Collections(ServerMetrics start, ServerMetrics end) =>
        start.Collections.Length < 3 || end.Collections.Length < 3
            ? "not served"
            : string.Join(" / ", Enumerable.Range(0, 3).Select(g => (end.Collections[g] - start.Collections[g]).ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Opens two bots per room, with at most 64 rooms being set up at once in this worker. One
    /// failed room fails the whole call, once the other tasks have ended.
    /// </summary>
    private static async Task<List<Bot>> ConnectAsync(string endpoint, int rooms, int offset)
    {
        var bots = new Bot[rooms * 2];
        using var gate = new SemaphoreSlim(64);
        var tasks = Enumerable.Range(0, rooms).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                var code = Code(i + offset);
                // The host must have created the room before the guest joins, because the guest
                // finds it by this code.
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
                // Room i owns slots 2i and 2i + 1, so the tasks fill the array at the same time
                // without a lock.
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

    /// <summary>
    /// The bots share one deadline in Stopwatch ticks, the unit Bot compares against. A rate of 2
    /// gives a period of 0.5 s; the rate must be above zero, as 1 / 0 is infinite and
    /// TimeSpan.FromSeconds rejects it.
    /// </summary>
    private static Task RunAsync(List<Bot> bots, BenchSettings settings, TimeSpan duration, LatencyRecorder recorder)
    {
        var until = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var period = TimeSpan.FromSeconds(1 / settings.CommandsPerSecond);
        return Task.WhenAll(bots.Select(b => b.RunAsync(until, period, recorder)));
    }

    /// <summary>
    /// Writes i in base 36, last character first, padded with 'A': 0 gives "AAAAAA", 37 gives
    /// "AAAABB". Six characters hold 36^6 values, more than an int can count, so different
    /// non-negative numbers give different codes.
    /// </summary>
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

/// <summary>
/// Settings of both kinds of process. Port 0 and Workers 0 mean that the coordinator chooses, and a
/// null Endpoint that it starts its own server.
/// </summary>
internal sealed record BenchSettings(
    int Rooms, double Seconds, double CommandsPerSecond, int Port, string ServerDll, string? Endpoint, int RoomOffset, int Workers, bool Worker,
    bool ServerGc)
{
    public static BenchSettings Parse(string[] args)
    {
        // The value is the argument after the first occurrence of the name; a name that is missing
        // or stands last gives null, and so the default.
        string? Get(string name)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        // Text that is not a number raises a FormatException instead of using the fallback. The
        // int casts below cut off a fraction, so "--rooms 2.9" means 2.
        double Number(string name, double fallback) =>
            Get(name) is { } v ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;
        return new BenchSettings(
            (int)Number("--rooms", 100),
            Number("--seconds", 30),
            Number("--rate", 1),
            (int)Number("--port", 0),
            Get("--server-dll") ?? "src/Brellin.Server/bin/Release/net10.0/Brellin.Server.dll",
            Get("--endpoint"),
            (int)Number("--room-offset", 0),
            (int)Number("--workers", 0),
            args.Contains("--worker"),
            !args.Contains("--workstation-gc"));
    }
}
