/*
 * Drives a load test: it starts the game server as a child process, puts a FaultProxy in front of
 * it and seats pairs of SoakBots that talk through the proxy. Metrics requests go straight to the
 * server, so the faults do not touch them. After seating, the bots run until one shared deadline
 * while Main samples the server about once a minute; then they leave and the server is measured
 * again. The results come from the static SoakBot.Counters and the proxy's own counts, and the
 * exit code tells whether commands or seats were lost.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Serialization;
using Brellin.Rooms;
using Brellin.Server.Hosting;

namespace Brellin.Bench.Soak;

/// <summary>
/// N game rooms, two bots each, all through a proxy that refuses, delays, stalls and cuts connections at
/// random, for a set time. Reports commands sent, applied, cut in flight and lost (a command on a live
/// connection that never showed: must be 0), reconnections, seats lost and the server's memory over time.
/// The game server runs in its own process, on loopback.
/// </summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var rooms = Number(args, "--rooms", 1000);
        var seconds = Number(args, "--seconds", 600.0);
        var period = TimeSpan.FromSeconds(Number(args, "--period", 2.0));
        var faults = new FaultSettings(
            RefuseShare: Number(args, "--refuse", 0.05),
            DelayShare: Number(args, "--delay", 0.05),
            StallShare: Number(args, "--stall", 0.001),
            MeanLifeSeconds: Number(args, "--life", 60.0));
        var port = FreePort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {rooms} rooms, {rooms * 2} bots, {seconds} s, a command per bot every ~{period.TotalSeconds} s; proxy refuses {faults.RefuseShare:P0}, delays {faults.DelayShare:P0} of chunks, stalls {faults.StallShare:P1}, cuts after ~{faults.MeanLifeSeconds} s"));

        using var server = BenchGameServer.Start(typeof(BrellinServers).Assembly.Location, port, rooms, serverGc: true);
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(30) };
        var samples = new List<string>();
        try
        {
            await WaitForServerAsync(http);
            await using var proxy = new FaultProxy(port, faults);
            var client = new RoomClient($"ws://127.0.0.1:{proxy.Port}", null);
            var bots = new List<SoakBot>();
            // One five-minute limit covers the seating of all batches together.
            using var joinStop = new CancellationTokenSource(TimeSpan.FromMinutes(5));
            var joined = Stopwatch.StartNew();
            // The hosts of a batch finish joining before their guests start, because a guest joins
            // by the id its host creates. With 250 rooms the batches are 100, 100 and 50.
            for (var batch = 0; batch < rooms; batch += 100)
            {
                var pairs = Enumerable.Range(batch, Math.Min(100, rooms - batch))
                    .Select(i => (Host: new SoakBot(client, $"S{i:D5}", creates: true), Guest: new SoakBot(client, $"S{i:D5}", creates: false)))
                    .ToList();
                await Task.WhenAll(pairs.Select(p => p.Host.JoinAsync(joinStop.Token)));
                await Task.WhenAll(pairs.Select(p => p.Guest.JoinAsync(joinStop.Token)));
                bots.AddRange(pairs.SelectMany(p => new[] { p.Host, p.Guest }));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seated {bots.Count} bots in {joined.Elapsed.TotalSeconds:F1} s"));
            var start = await MetricsAsync(http, gc: true);
            samples.Add(Sample(0, start));

            // In Stopwatch ticks, the scale SoakBot.RunAsync compares with.
            var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
            var run = Task.WhenAll(bots.Select(b => b.RunAsync(until, period)));
            var clock = Stopwatch.StartNew();
            while (!run.IsCompleted)
            {
                // Wakes early when the bots finish; the check below then skips the sample, as the
                // closing one follows right after the loop.
                await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60)));
                if (!run.IsCompleted)
                    samples.Add(Sample(clock.Elapsed.TotalSeconds, await MetricsAsync(http, gc: false)));
            }
            // WhenAny does not rethrow, so this await is what surfaces an exception from a bot.
            await run;
            var end = await MetricsAsync(http, gc: true);
            samples.Add(Sample(clock.Elapsed.TotalSeconds, end));
            await Task.WhenAll(bots.Select(b => b.LeaveAsync()));
            // Gives the server time to drop the rooms before they are counted.
            await Task.Delay(3000);
            var after = await MetricsAsync(http, gc: true);

            var c = SoakBot.Counters;
            Console.WriteLine();
            Console.WriteLine("| figure | value |");
            Console.WriteLine("| --- | --- |");
            // A sent command ends as applied, cut in flight or lost, so those three add up to this
            // figure, except where a bot lost its seat with a command in flight: it stops with
            // that command unclassified.
            Row("commands sent", c.SentCount);
            Row("commands applied", c.AppliedCount);
            Row("commands cut in flight (sent just before a cut, not applied; the bot sends again)", c.CutInFlightCount);
            Row("commands lost (live connection, never applied)", c.LostCount);
            Row("commands not sent (connection already gone)", c.UnsentCount);
            Row("reconnections", c.Reconnections);
            Row("seats lost", c.SeatsLost);
            Row("proxy: connections accepted / refused / cut / stalls", $"{proxy.Accepted} / {proxy.Refused} / {proxy.Cuts} / {proxy.Stalls}");
            Row("server rooms / connections after the bots left", $"{after.Rooms} / {after.Connections}");
            Row("server GC heap after the bots left (after a full collection)", Mb(after.GcHeapBytes));
            Console.WriteLine();
            Console.WriteLine("| time | rooms | connections | GC heap | working set |");
            Console.WriteLine("| --- | --- | --- | --- | --- |");
            foreach (var line in samples)
                Console.WriteLine(line);
            // Commands cut in flight or not sent are expected under the proxy and do not fail the
            // run.
            return c.LostCount == 0 && c.SeatsLost == 0 ? 0 : 1;
        }
        finally
        {
            // Reached on failures too, so the child server does not outlive the bench.
            if (!server.HasExited)
            {
                server.Kill(entireProcessTree: true);
                await server.WaitForExitAsync();
            }
        }
    }

    private static string Sample(double at, Metrics m) =>
        string.Create(CultureInfo.InvariantCulture, $"| {at:F0} s | {m.Rooms} | {m.Connections} | {Mb(m.GcHeapBytes)} | {Mb(m.WorkingSetBytes)} |");

    private static void Row(string name, object value) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {value} |"));

    /// <summary>
    /// Divides by 1024 twice: 157286400 bytes print as 150.0 MB.
    /// </summary>
    private static string Mb(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0 / 1024.0:F1} MB");

    /// <summary>
    /// The type of the fallback decides the parsing: 1000 makes --rooms a whole number, while 600.0
    /// lets --seconds take fractions. An option that is missing or has nothing after it gives the
    /// fallback; a value that does not parse throws.
    /// </summary>
    private static T Number<T>(string[] args, string name, T fallback)
        where T : IParsable<T>
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? T.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// The system picks the port; the listener is disposed on return, which frees the port for the
    /// server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// An HTTP answer of whatever status counts as started, since GetAsync does not throw for error
    /// statuses. A refused connection is tried again after 100 ms, up to 300 times, which makes
    /// about 30 s of pauses.
    /// </summary>
    private static async Task WaitForServerAsync(HttpClient http)
    {
        for (var i = 0; i < 300; i++)
        {
            try
            {
                await http.GetAsync(new Uri("/status", UriKind.Relative));
                return;
            }
            catch (HttpRequestException)
            {
                await Task.Delay(100);
            }
        }
        throw new InvalidOperationException("the game server did not start");
    }

    /// <summary>
    /// GetFromJsonAsync throws on an error status, so a failed request ends the run instead of
    /// adding a row of zeros.
    /// </summary>
    private static async Task<Metrics> MetricsAsync(HttpClient http, bool gc) =>
        (await http.GetFromJsonAsync<Metrics>(new Uri(gc ? "/metrics?gc=1" : "/metrics", UriKind.Relative)))!;

    private sealed record Metrics(
        [property: JsonPropertyName("rooms")] int Rooms,
        [property: JsonPropertyName("connections")] int Connections,
        [property: JsonPropertyName("gcHeapBytes")] long GcHeapBytes,
        [property: JsonPropertyName("workingSetBytes")] long WorkingSetBytes);
}
