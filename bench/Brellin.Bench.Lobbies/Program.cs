/*
 * Measures lobby creation, start and allocation against real servers hosted in this process, and
 * prints one Markdown table row per setup. Main makes three runs in turn: in memory, then Redis
 * with one matchmaker, then Redis with two. Each run starts its servers, refreshes the
 * matchmakers' view of the fleet, warms up, and then drives players through LobbyLoadAsync and
 * bare allocations through AllocateCallsAsync. The players and threads of a run share
 * LatencyRecorder objects, whose percentiles fill the row. Redis is started here unless --redis
 * gives a connection.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Brellin.Bench.Load;
using Brellin.Rooms;
using Brellin.Server.Backend;
using Brellin.Server.Hosting;
using Brellin.Server.Settings;
using Brellin.State;
using Microsoft.Extensions.Logging;

namespace Brellin.Bench.Lobbies;

/// <summary>
/// The lobby tier under load, in-memory beside Redis in one run: lobbies made per second by many
/// players at once (create, start, leave) across the matchmakers, the latency of each step as a
/// player sees it, and the latency of the fleet's allocation call alone.
/// </summary>
internal static class Program
{
    // Warnings and errors of the servers only: a fault under load must not pass unseen.
    private static readonly Microsoft.Extensions.Logging.ILoggerFactory s_loggers = Microsoft.Extensions.Logging.LoggerFactory.Create(b => b
        .AddSimpleConsole(o => o.SingleLine = true)
        .SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning));

    private static async Task<int> Main(string[] args)
    {
        var seconds = IntArg(args, "--seconds", 10);
        var players = IntArg(args, "--players", 32);
        var allocations = IntArg(args, "--allocations", 20_000);
        var connection = StringArg(args, "--redis");
        // Stays null when --redis is given, so the finally block ends only a Redis that was
        // started here.
        Process? redis = null;
        if (connection is null)
        {
            (redis, connection) = await StartRedisAsync();
        }
        try
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{players} players at once for {seconds} s per backend; {allocations} allocation calls from {players} threads; load average {LoadAverage()}"));
            Console.WriteLine();
            Console.WriteLine("| backend | matchmakers | lobbies/s | create p50 | create p99 | start p50 | start p99 | allocate call p50 | allocate call p99 |");
            Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- |");
            // The runs are awaited one by one, so the setups do not compete with each other for
            // the machine.
            await RunAsync("in memory", null, 1, seconds, players, allocations);
            await RunAsync("Redis", connection, 1, seconds, players, allocations);
            await RunAsync("Redis", connection, 2, seconds, players, allocations);
        }
        finally
        {
            if (redis is not null)
            {
                redis.Kill();
                await redis.WaitForExitAsync();
            }
        }
        return 0;
    }

    private static async Task RunAsync(string name, string? redis, int matchmakerCount, int seconds, int players, int allocations)
    {
        // A new prefix such as "bench1a2b3c4d:" per run keeps the two Redis runs from seeing each
        // other's keys, also on a Redis that already holds data.
        var prefix = "bench" + Guid.NewGuid().ToString("N")[..8] + ":";
        // Builds fresh options for each server. The captured prefix is the same for all servers of
        // the run, which is how the game server and the matchmakers come to share their keys in
        // Redis.
        BrellinServerOptions Options(ServerRole role)
        {
            var options = new BrellinServerOptions { Role = role };
            options.Matchmaker.Port = 0;
            options.Game.Port = 0;
            options.Game.MaxRooms = 10_000_000;
            // Every player of the run comes from one address, and the run makes lobbies without end.
            options.Matchmaker.MaxLobbies = 10_000_000;
            options.Matchmaker.CreatesPerMinutePerAddress = 0;
            options.Matchmaker.MaxConnectionsPerAddress = 0;
            options.Game.CreatesPerMinutePerAddress = 0;
            options.Game.MaxConnectionsPerAddress = 0;
            if (redis is not null)
            {
                options.Redis.Connection = redis;
                options.Redis.KeyPrefix = prefix;
            }
            return options;
        }

        // Servers are listed as soon as they run, so a later one failing to start still leaves the
        // earlier ones to be stopped in the finally block.
        var started = new List<BrellinServersHandle>();
        try
        {
            List<BrellinServersHandle> matchmakers;
            if (redis is null)
            {
                // In memory a single server takes both roles, and matchmakerCount is not used.
                started.Add(await BrellinServers.StartAsync(Options(ServerRole.Both), s_loggers));
                matchmakers = [.. started];
            }
            else
            {
                // The game server must come first: Skip(1) below relies on it to leave just the
                // matchmakers.
                started.Add(await BrellinServers.StartAsync(Options(ServerRole.Game), s_loggers));
                for (var i = 0; i < matchmakerCount; i++)
                    started.Add(await BrellinServers.StartAsync(Options(ServerRole.Matchmaker), s_loggers));
                matchmakers = [.. started.Skip(1)];
            }
            foreach (var matchmaker in matchmakers)
                await matchmaker.RefreshFleetAsync();

            // Warm-up, then the measured run.
            await LobbyLoadAsync(matchmakers, Math.Max(1, players / 4), TimeSpan.FromSeconds(2), new LatencyRecorder(), new LatencyRecorder());
            // New recorders, so the warm-up's samples do not count. The warm-up uses a quarter of
            // the players, at least one: 32 give 8, 3 give 1.
            var create = new LatencyRecorder();
            var start = new LatencyRecorder();
            var lobbies = await LobbyLoadAsync(matchmakers, players, TimeSpan.FromSeconds(seconds), create, start);
            // Starts after the lobby load has ended, so these calls are timed without it.
            var call = await AllocateCallsAsync(matchmakers, players, allocations);

            // Lobbies per second is a whole-number division: 1,234 lobbies in 10 s print as 123.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {matchmakers.Count} | {lobbies / seconds:0} | {Ms(create, 0.5)} | {Ms(create, 0.99)} | {Ms(start, 0.5)} | {Ms(start, 0.99)} | {Ms(call, 0.5)} | {Ms(call, 0.99)} |"));
        }
        finally
        {
            // Stops in reverse order of starting, so the matchmakers go before the game server.
            foreach (var handle in started.AsEnumerable().Reverse())
                await handle.StopAsync();
        }
    }

    /// <summary>Each player creates a lobby on the next matchmaker, starts it, waits for the allocation, and leaves.</summary>
    private static async Task<long> LobbyLoadAsync(
        IReadOnlyList<BrellinServersHandle> matchmakers, int players, TimeSpan length, LatencyRecorder create, LatencyRecorder start)
    {
        long made = 0;
        var until = Stopwatch.StartNew();
        // One dictionary serves all players; it is not changed after this line.
        var startPayload = new Dictionary<string, object?> { [PayloadFields.Retry] = 0 };
        await Task.WhenAll(Enumerable.Range(0, players).Select(async player =>
        {
            // Starting at the player's own number spreads the players: with two matchmakers,
            // player 0 begins on the first and player 1 on the second, and both alternate from
            // there.
            var round = player;
            // The time is checked only between lobbies, so one begun just before the end is still
            // finished and counted, and the load can run a little past its length.
            while (until.Elapsed < length)
            {
                var matchmaker = matchmakers[round++ % matchmakers.Count];
                var clock = Stopwatch.StartNew();
                var lobby = await new RoomClient(matchmaker.MatchmakerEndpoint!, null).CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby);
                create.Record(clock.Elapsed);
                // Continuations run asynchronously so that the rest of the player's round does not
                // run inside the room's state callback.
                var allocated = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                // Attached before the command is sent, so the allocated state cannot arrive
                // unnoticed. Later changes may match again, hence TrySetResult.
                lobby.OnStateChange += (_, _) =>
                {
                    if (lobby.State.allocation.status == WireTexts.Allocated)
                        allocated.TrySetResult();
                };
                clock.Restart();
                await lobby.Send(Messages.GetAllocationCommand, startPayload);
                // No allocation within 10 seconds raises a TimeoutException, which fails the run
                // instead of leaving the player waiting. The start latency covers both the send
                // and this wait.
                await allocated.Task.WaitAsync(TimeSpan.FromSeconds(10));
                start.Record(clock.Elapsed);
                await lobby.LeaveAsync(consented: true);
                Interlocked.Increment(ref made);
            }
        }));
        return made;
    }

    /// <summary>The fleet's allocation alone, from every matchmaker's registry at once.</summary>
    private static async Task<LatencyRecorder> AllocateCallsAsync(IReadOnlyList<BrellinServersHandle> matchmakers, int threads, int count)
    {
        var recorder = new LatencyRecorder();
        // One below the first index, because Interlocked.Increment returns the new value. The
        // threads draw from this one counter, so a count of 20,000 is the total over all threads
        // and not per thread.
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, threads).Select(t => Task.Run(async () =>
        {
            var fleet = matchmakers[t % matchmakers.Count].Fleet!;
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                // Index 42 gives "B00042". No index is drawn twice, so two threads never allocate
                // under the same code.
                var code = "B" + i.ToString("D5", CultureInfo.InvariantCulture);
                var clock = Stopwatch.StartNew();
                var result = await fleet.AllocateAsync(code, null, []);
                recorder.Record(clock.Elapsed);
                if (!result.IsAllocated)
                    throw new InvalidOperationException("the bench's fleet ran out of room");
                // Released after the latency is recorded, so the release is not part of the
                // figure.
                await fleet.ReleaseAsync(code);
            }
        })));
        return recorder;
    }

    /// <summary>
    /// Starts a Redis on a free loopback port and returns once a connection succeeds. The caller
    /// owns the process and must end it.
    /// </summary>
    private static async Task<(Process Process, string Connection)> StartRedisAsync()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Frees the port, which redis-server could not bind while the listener held it.
        listener.Stop();
        var start = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start (apt-get install redis-server)");
        // The redirected output has to be read, or a full pipe would block redis-server; the lines
        // themselves are dropped.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        var connection = $"127.0.0.1:{port}";
        // Up to 100 attempts with 50 ms between them, about 5 seconds of pauses plus the time
        // spent connecting. Only a BackendException is taken as "not ready yet".
        for (var i = 0; i < 100; i++)
        {
            try
            {
                await using var probe = await RedisBackend.ConnectAsync(new RedisOptions { Connection = connection + ",connectTimeout=200" });
                return (process, connection);
            }
            catch (BackendException)
            {
                await Task.Delay(50);
            }
        }
        // The caller has no handle to the process yet, so it has to be ended here.
        process.Kill();
        throw new InvalidOperationException("redis-server did not answer");
    }

    /// <summary>
    /// The upper edge of a 10 µs bucket, so a 0.123 ms sample shows as 0.13 ms; without samples the
    /// text is "NaN ms".
    /// </summary>
    private static string Ms(LatencyRecorder recorder, double fraction) =>
        recorder.PercentileMilliseconds(fraction).ToString("0.00", CultureInfo.InvariantCulture) + " ms";

    /// <summary>
    /// The first three fields are the averages over 1, 5 and 15 minutes.
    /// </summary>
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>
    /// Takes whole numbers only: "10.5" raises a FormatException, while a missing option gives the
    /// fallback.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback) =>
        StringArg(args, name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

    private static string? StringArg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
