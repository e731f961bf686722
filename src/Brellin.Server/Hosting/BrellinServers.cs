/*
 * Brings up a game server, a matchmaker or both inside the calling process, each as a room host
 * behind its own Kestrel application. StartAsync checks the options, connects the optional Redis
 * backend, starts the game server and then the matchmaker, and stores what came up in the handle
 * through which the caller later stops it. Both servers share BuildApp and StartAppAsync, so
 * WebSocket requests reach the room host, plain HTTP goes on to mapped endpoints, and the bound
 * port comes back. Without Redis, the matchmaker polls a fixed list of game servers; with it, game
 * servers report themselves to a shared fleet and lobby codes live in a shared directory.
 */
using System.Net;
using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.Server.Backend;
using Brellin.Server.Fleet;
using Brellin.Server.Game;
using Brellin.Server.Matchmaker;
using Brellin.Server.Settings;
using Brellin.State;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Brellin.Server.Hosting;

/// <summary>
/// Starts the matchmaker, the game server or both in this process. The server program uses it,
/// and so can the desktop game when no server answers on the local machine.
/// </summary>
public static partial class BrellinServers
{
    /// <summary>
    /// Starts what the role asks for. With a Redis connection string the lobby codes, the fleet and
    /// the unknown-code limit are shared through Redis; <see cref="BackendException"/> when it
    /// cannot be reached.
    /// </summary>
    public static async Task<BrellinServersHandle> StartAsync(
        BrellinServerOptions options, ILoggerFactory? loggerFactory = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Validation comes before anything is opened, so bad settings need no cleanup. The
        // messages are joined into one exception, which lets an operator correct them together.
        var errors = options.Validate();
        if (errors.Count > 0)
            throw new ArgumentException("Invalid server settings: " + string.Join(" ", errors), nameof(options));
        loggerFactory ??= NullLoggerFactory.Instance;
        var logger = loggerFactory.CreateLogger("Brellin.Server");
        // Created empty before the first connection and filled as each part comes up, so the catch
        // below can stop exactly the parts that were stored.
        var handle = new BrellinServersHandle(logger);
        try
        {
            // The backend comes first because both servers take it as an argument. While it stays
            // null, they use their in-process counterparts.
            if (options.Redis.IsSet)
            {
                handle.Backend = await RedisBackend.ConnectAsync(options.Redis, cancellationToken).ConfigureAwait(false);
                LogBackend(logger, "Redis at " + handle.Backend.Endpoint + " (key prefix \"" + options.Redis.KeyPrefix + "\")");
            }
            else
            {
                LogBackend(logger, "in memory (this process only)");
            }
            // The game server must start before the matchmaker: a matchmaker with no configured
            // fleet is pointed at the port this game server really bound.
            if (options.Role.RunsGame())
                handle.Game = await StartGameAsync(options.Game, handle.Backend, loggerFactory, cancellationToken).ConfigureAwait(false);
            if (options.Role.RunsMatchmaker())
            {
                // In the shared case the configured fleet list is not passed on; the registry
                // reads the servers from Redis, where JoinFleetAsync puts them.
                if (handle.Backend is { } backend)
                {
                    handle.Matchmaker = await StartSharedMatchmakerAsync(options.Matchmaker, backend, loggerFactory, cancellationToken).ConfigureAwait(false);
                }
                else
                {
                    var fleet = options.Matchmaker.Fleet.Count > 0 || handle.Game is null
                        ? options.Matchmaker.EffectiveFleet()
                        : [new FleetServerOptions { Id = 1, Name = "Local", Ip = LoopbackText(options.Game.Address), Port = handle.Game.Port }];
                    handle.Matchmaker = await StartMatchmakerAsync(options.Matchmaker, fleet, loggerFactory, cancellationToken).ConfigureAwait(false);
                }
            }
        }
        catch
        {
            // Cleanup runs without the caller's token, since its cancellation may be the very
            // reason the start failed. StopAsync skips parts that are still null, and the bare
            // throw keeps the first exception and its stack trace.
            await handle.StopAsync(CancellationToken.None).ConfigureAwait(false);
            throw;
        }
        return handle;
    }

    /// <summary>Whether something accepts connections on the port (for example servers of another game window).</summary>
    public static async Task<bool> IsListeningAsync(string address, int port, TimeSpan timeout)
    {
        using var client = new System.Net.Sockets.TcpClient();
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            // A completed TCP connect is the whole test: nothing is sent, so any program listening
            // there counts. The token source cancels the attempt once the timeout has passed.
            await client.ConnectAsync(ParseAddress(address), port, cts.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception ex) when (ex is System.Net.Sockets.SocketException or OperationCanceledException)
        {
            // Refused, unreachable and timed out all mean false. An address that ParseAddress
            // cannot read is not caught here and reaches the caller as a FormatException.
            return false;
        }
    }

    /// <summary>
    /// Builds the room host with its limits, then the web application, then listens, and joins the
    /// fleet last because the fleet entry carries the bound port. Without a backend the returned
    /// Reporter is null.
    /// </summary>
    private static async Task<GameServerRunning> StartGameAsync(
        GameServerOptions options, RedisBackend? backend, ILoggerFactory loggers, CancellationToken ct)
    {
        var logger = loggers.CreateLogger("Brellin.Server.Game");
        var hostOptions = HostOptions(logger);
        hostOptions.CreatesPerMinutePerAddress = options.CreatesPerMinutePerAddress;
        hostOptions.MaxConnectionsPerAddress = options.MaxConnectionsPerAddress;
        // Both limiters get the same figures, ten misses and a five-minute block. They differ in
        // where the misses are counted: in this process, or in Redis for all servers that share
        // it.
        IUnknownCodeLimiter limiter = backend is null
            ? new UnknownCodeLimiter(10, TimeSpan.FromMinutes(5))
            : new RedisUnknownCodeLimiter(backend, 10, TimeSpan.FromMinutes(5));
        // The guard goes onto the options before the host is built from them; both matchmaker
        // starts keep this order too.
        UnknownCodeGuard.Attach(hostOptions, limiter, logger);
        var host = new RoomHost(hostOptions);
        host.Define<GameRoom>(RoomNames.Game)
            .WithMaxClients(GameRoom.Seats)
            .WithReconnectionWindow(TimeSpan.FromSeconds(options.ReconnectionSeconds));
        // One tracker serves three readers: the rooms through GameServices, the status endpoint
        // below and, with Redis, the fleet reporter. A second instance would let their figures
        // drift apart.
        var load = new GameLoadTracker(options.MaxRooms);
        HostServices.Attach(host, new GameServices(load, options.AllowForceCommands, LevelRulesRegistry.CreateDefault, logger));

        var app = BuildApp(host, options.Address, options.Port, loggers);
        // The path is the poller's own constant, so the matchmaker's polling and this endpoint
        // cannot disagree about it.
        app.MapGet(FleetStatusPoller.StatusPath, () => Results.Json(load.Snapshot(), FleetJsonContext.Default.GameServerStatus));
        if (options.Diagnostics)
        {
            // Created with diagnostics on only, because the monitor subscribes to runtime events
            // for the whole process. It is disposed when the application has stopped, which ends
            // that subscription.
            var pauses = new GcPauseMonitor();
            app.Lifetime.ApplicationStopped.Register(pauses.Dispose);
            app.MapGet("/metrics", (HttpRequest request) =>
            {
                // Taken before the forced collection, whose pauses the monitor leaves out.
                var paused = pauses.TakeAndReset();
                // Read ahead of the optional forced collections, which would otherwise add two to
                // each collection count and blur what the load itself caused.
                var allocated = GC.GetTotalAllocatedBytes(precise: false);
                var collections = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
                // Only the presence of the key counts, so "gc=0" forces a collection just as
                // "gc=1" does.
                if (request.Query.ContainsKey("gc"))
                {
                    // The first pass finds unreachable objects that have finalizers, the wait lets
                    // those finalizers run, and the second pass frees their memory. The heap
                    // figure read afterwards is then close to what is really live.
                    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                    GC.WaitForPendingFinalizers();
                    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                }
                using var process = System.Diagnostics.Process.GetCurrentProcess();
                // Heap size and working set are taken after the optional collection, unlike the
                // counters above. Passing false returns the heap figure at once instead of waiting
                // for a collection.
                return Results.Json(new ServerMetrics(host.RoomCount, host.ConnectionCount, GC.GetTotalMemory(false), process.WorkingSet64)
                    {
                        AllocatedBytes = allocated,
                        Collections = collections,
                        Pauses = paused,
                    },
                    FleetJsonContext.Default.ServerMetrics);
            });
        }
        // Use this returned port from here on, not options.Port: with a configured port of 0 the
        // system picks a free one.
        var port = await StartAppAsync(app, "Game server", options.Address, options.Port, ct).ConfigureAwait(false);
        LogStarted(logger, "Game server", options.Address, port);
        if (options.AllowForceCommands)
            LogForceOn(logger);
        RedisFleetReporter? reporter = null;
        if (backend is not null)
        {
            try
            {
                reporter = await JoinFleetAsync(options, backend, load, port, loggers, ct).ConfigureAwait(false);
            }
            catch
            {
                // The caller's handle does not hold this server yet, so its cleanup could not
                // reach the application. It is stopped here, again without the caller's token,
                // before the failure goes on.
                await app.StopAsync(CancellationToken.None).ConfigureAwait(false);
                await app.DisposeAsync().ConfigureAwait(false);
                throw;
            }
        }
        return new GameServerRunning(app, host, load, port, reporter);
    }

    private static async Task<RedisFleetReporter> JoinFleetAsync(
        GameServerOptions options, RedisBackend backend, GameLoadTracker load, int port, ILoggerFactory loggers, CancellationToken ct)
    {
        // A positive configured id is kept, and zero or less asks Redis for the next one. With
        // ServerId 0, a blank name and 4 handed out, the entry becomes id 4, "Server 4".
        var id = options.ServerId > 0 ? options.ServerId : await RedisFleetReporter.NextIdAsync(backend).ConfigureAwait(false);
        var name = string.IsNullOrWhiteSpace(options.Name) ? "Server " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) : options.Name;
        var ip = string.IsNullOrWhiteSpace(options.PublicAddress) ? LoopbackText(options.Address) : options.PublicAddress;
        var redis = backend.Options;
        var logger = loggers.CreateLogger<RedisFleetReporter>();
        var reporter = new RedisFleetReporter(backend, new GameServerEntry(id, name, ip, port, options.MaxRooms), load,
            TimeSpan.FromSeconds(redis.ReportSeconds), TimeSpan.FromSeconds(redis.ServerExpirySeconds), logger);
        // In the fleet before the start returns, so a caller may allocate at once.
        await reporter.ReportOnceAsync().ConfigureAwait(false);
        await reporter.StartAsync(ct).ConfigureAwait(false);
        LogJoinedFleet(logger, id, name, ip, port, redis.ReportSeconds, redis.ServerExpirySeconds);
        return reporter;
    }

    /// <summary>
    /// The matchmaker for a single process: lobby codes, fleet and miss counts are all held in
    /// memory, and the load of the given servers is learned by polling them.
    /// </summary>
    private static async Task<MatchmakerRunning> StartMatchmakerAsync(
        MatchmakerOptions options, IReadOnlyList<FleetServerOptions> fleetOptions, ILoggerFactory loggers, CancellationToken ct)
    {
        var logger = loggers.CreateLogger("Brellin.Server.Matchmaker");
        var hostOptions = LobbyHostOptions(logger, options);
        UnknownCodeGuard.Attach(hostOptions,
            new UnknownCodeLimiter(options.UnknownCodeMissesPerMinute, TimeSpan.FromSeconds(options.UnknownCodeBlockSeconds)), logger);
        var host = new RoomHost(hostOptions);
        host.Define<LobbyRoom>(RoomNames.Lobby)
            .WithMaxClients(LobbyRoom.Seats)
            .WithReconnectionWindow(TimeSpan.FromSeconds(options.ReconnectionSeconds));
        // The floor of 0.05 s keeps a zero or negative setting from giving a poll loop without a
        // pause. The time passed to the registry below grows with it: a 2 s interval gives 3 * 2 +
        // 5 = 11 s.
        var pollInterval = TimeSpan.FromSeconds(Math.Max(0.05, options.FleetPollSeconds));
        var fleet = new InMemoryFleetRegistry(
            fleetOptions.Select(f => new GameServerEntry(f.Id, f.Name, f.Ip, f.Port, f.Capacity)),
            // Long enough for the game server's next report to show the room the lobby led to.
            pollInterval * 3 + TimeSpan.FromSeconds(5));
        HostServices.Attach(host, new MatchmakerServices(new InMemoryLobbyDirectory(), fleet, TimeProvider.System, logger));
        var poller = new FleetStatusPoller(fleet, pollInterval, loggers.CreateLogger<FleetStatusPoller>());

        var app = BuildApp(host, options.Address, options.Port, loggers);
        var port = await StartAppAsync(app, "Matchmaker", options.Address, options.Port, ct).ConfigureAwait(false);
        // Polling begins once the port is bound, so a failed bind leaves no poller running.
        await poller.StartAsync(ct).ConfigureAwait(false);
        LogStarted(logger, "Matchmaker", options.Address, port);
        foreach (var server in fleet.Servers)
            LogFleet(logger, server.Id, server.Name, server.Ip, server.Port);
        return new MatchmakerRunning(app, host, fleet, poller, port);
    }

    /// <summary>
    /// The matchmaker for several processes: directory, fleet and miss counts go through Redis. It
    /// has no poller, since game servers report their own load, and it can point a player to the
    /// matchmaker that holds the lobby.
    /// </summary>
    private static async Task<MatchmakerRunning> StartSharedMatchmakerAsync(
        MatchmakerOptions options, RedisBackend backend, ILoggerFactory loggers, CancellationToken ct)
    {
        var logger = loggers.CreateLogger("Brellin.Server.Matchmaker");
        var redis = backend.Options;
        // A local copy on purpose: the endpoint lambda below captures this variable and not its
        // value. It starts as the configured port and is overwritten after binding, so a
        // configured 0 that binds 40123 yields an endpoint ending in 40123.
        var port = options.Port;
        var directory = new RedisLobbyDirectory(backend,
            () => string.IsNullOrWhiteSpace(options.PublicEndpoint)
                ? $"ws://{LoopbackText(options.Address)}:{port.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
                : options.PublicEndpoint.TrimEnd('/'),
            TimeSpan.FromSeconds(redis.LobbyLeaseSeconds), logger: logger);
        var report = TimeSpan.FromSeconds(redis.ReportSeconds);
        var fleet = new RedisFleetRegistry(backend, TimeSpan.FromSeconds(redis.HoldSeconds),
            // Long enough for the game server's next reports to show the room the lobby led to.
            report * 3 + TimeSpan.FromSeconds(5), report, loggers.CreateLogger<RedisFleetRegistry>());
        var hostOptions = LobbyHostOptions(logger, options);
        // The redirect check needs the host, yet the host is built from the options that carry the
        // check. The lambda captures the variable, so it sees the host assigned a few lines down;
        // that assignment must stay ahead of listening.
        RoomHost? host = null;
        UnknownCodeGuard.Attach(hostOptions,
            new RedisUnknownCodeLimiter(backend, options.UnknownCodeMissesPerMinute, TimeSpan.FromSeconds(options.UnknownCodeBlockSeconds)),
            logger,
            attempt => LobbyRedirect.CheckAsync(attempt, host, directory, logger));
        host = new RoomHost(hostOptions);
        host.Define<LobbyRoom>(RoomNames.Lobby)
            .WithMaxClients(LobbyRoom.Seats)
            .WithReconnectionWindow(TimeSpan.FromSeconds(options.ReconnectionSeconds));
        HostServices.Attach(host, new MatchmakerServices(directory, fleet, TimeProvider.System, logger));

        var app = BuildApp(host, options.Address, options.Port, loggers);
        port = await StartAppAsync(app, "Matchmaker", options.Address, options.Port, ct).ConfigureAwait(false);
        // Started after the port variable holds the bound port, because the directory's endpoint
        // is computed from it.
        directory.StartRenewing();
        await fleet.StartRefreshingAsync().ConfigureAwait(false);
        LogStarted(logger, "Matchmaker", options.Address, port);
        LogSharedMatchmaker(logger, directory.Endpoint, redis.LobbyLeaseSeconds, fleet.Servers.Count);
        // The null poller sends the handle's RefreshFleetAsync to the Redis registry instead.
        // SharedDirectory is set so that StopAsync can dispose it once the lobbies have closed.
        return new MatchmakerRunning(app, host, fleet, null, port) { SharedDirectory = directory };
    }

    /// <summary>
    /// Common to both matchmaker starts. The lobby cap is set on the host itself, whereas the game
    /// server hands its room limit to the load tracker.
    /// </summary>
    private static RoomHostOptions LobbyHostOptions(ILogger logger, MatchmakerOptions options)
    {
        var hostOptions = HostOptions(logger);
        hostOptions.MaxRooms = options.MaxLobbies;
        hostOptions.CreatesPerMinutePerAddress = options.CreatesPerMinutePerAddress;
        hostOptions.MaxConnectionsPerAddress = options.MaxConnectionsPerAddress;
        return hostOptions;
    }

    /// <summary>
    /// Platform messages pass through LogText.Safe before they reach the log; the exception is
    /// handed on unchanged.
    /// </summary>
    private static RoomHostOptions HostOptions(ILogger logger) => new()
    {
        Log = (message, exception) => LogPlatform(logger, LogText.Safe(message), exception),
    };

    /// <summary>
    /// Builds the application but does not start it, so the caller can still map endpoints before
    /// StartAppAsync.
    /// </summary>
    private static WebApplication BuildApp(RoomHost host, string address, int port, ILoggerFactory loggers)
    {
        // The content root is tied to the program's folder, so the directory the process was
        // launched from has no influence.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        // The default providers go and the caller's factory is registered last, which makes it the
        // one that gets resolved. ASP.NET Core then logs wherever the caller logs.
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton(loggers);
        builder.UseRoomAdmission(host);
        // The caller decides when to stop (Ctrl+C in the program, the game's own exit when embedded).
        builder.Services.AddSingleton<IHostLifetime, CallerOwnedLifetime>();
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(ParseAddress(address), port);
        });
        var app = builder.Build();
        // Must precede the middleware below: without it IsWebSocketRequest stays false and room
        // connections would fall through to the HTTP endpoints.
        app.UseWebSockets();
        // Room connections go to the room host; plain requests on to the status endpoints.
        app.Use(async (context, next) =>
        {
            // The path is not looked at here: a WebSocket request to any path goes to the room
            // host and never reaches the mapped endpoints.
            if (context.WebSockets.IsWebSocketRequest)
                await host.HandleAsync(context).ConfigureAwait(false);
            else
                await next(context).ConfigureAwait(false);
        });
        return app;
    }

    private static async Task<int> StartAppAsync(WebApplication app, string role, string address, int port, CancellationToken ct)
    {
        try
        {
            await app.StartAsync(ct).ConfigureAwait(false);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            // Kestrel reports a port in use as an IOException, but other bind errors, such as an
            // address this machine does not have, arrive as a SocketException. Wrapping these
            // gives callers one type to handle, with role and address in the text.
            throw new IOException($"{role} could not listen on {address}:{port}: {e.Message}", e);
        }

        // Kestrel fills in the real addresses during the start, so they are read only afterwards.
        // Taking the first is enough because BuildApp sets up a single listener.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return new Uri(addresses.First()).Port;
    }

    /// <summary>
    /// Serves both listening and probing. Apart from "localhost" and the empty string, the text
    /// must be a literal IP address: no name lookup takes place, and a host name throws a
    /// FormatException.
    /// </summary>
    private static IPAddress ParseAddress(string address) =>
        address is "localhost" or "" ? IPAddress.Loopback : IPAddress.Parse(address);

    // Clients must be told an address they can reach: "any" is not one.
    private static string LoopbackText(string address) =>
        address is "0.0.0.0" or "::" or "" or "localhost" ? "127.0.0.1" : address;

    [LoggerMessage(Level = LogLevel.Information, Message = "{Role} listening on ws://{Address}:{Port}")]
    private static partial void LogStarted(ILogger logger, string role, string address, int port);

    [LoggerMessage(Level = LogLevel.Information, Message = "Fleet server {Id} \"{Name}\" at {Ip}:{Port}")]
    private static partial void LogFleet(ILogger logger, int id, string name, string ip, int port);

    [LoggerMessage(Level = LogLevel.Information, Message = "Lobby directory, fleet and code-guess limit: {Backend}")]
    private static partial void LogBackend(ILogger logger, string backend);

    [LoggerMessage(Level = LogLevel.Information, Message = "Joined the shared fleet as game server {Id} \"{Name}\" at {Ip}:{Port}, reporting every {Report} s, leaving it {Expiry} s after the last report")]
    private static partial void LogJoinedFleet(ILogger logger, int id, string name, string ip, int port, double report, double expiry);

    [LoggerMessage(Level = LogLevel.Information, Message = "Other matchmakers send players to {Endpoint}; lobby leases last {Lease} s; {Servers} game servers in the fleet now")]
    private static partial void LogSharedMatchmaker(ILogger logger, string endpoint, double lease, int servers);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Force commands are accepted on this game server")]
    private static partial void LogForceOn(ILogger logger);

    /// <summary>
    /// Platform text is passed as a value and not as the template, so braces inside it are not
    /// taken for placeholders.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Room platform: {Message}")]
    private static partial void LogPlatform(ILogger logger, string message, Exception? exception);

    /// <summary>
    /// Stands in for the default console lifetime, which would react to Ctrl+C by itself. Both
    /// tasks are already complete, so neither start nor stop waits on it.
    /// </summary>
    private sealed class CallerOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

/// <summary>Memory figures of a game server for load runs.</summary>
public sealed record ServerMetrics(
    [property: System.Text.Json.Serialization.JsonPropertyName("rooms")] int Rooms,
    [property: System.Text.Json.Serialization.JsonPropertyName("connections")] int Connections,
    [property: System.Text.Json.Serialization.JsonPropertyName("gcHeapBytes")] long GcHeapBytes,
    [property: System.Text.Json.Serialization.JsonPropertyName("workingSetBytes")] long WorkingSetBytes)
{
    /// <summary>Bytes allocated by the process since it started, read before any forced collection.</summary>
    [System.Text.Json.Serialization.JsonPropertyName("allocatedBytes")]
    public long AllocatedBytes { get; init; }

    /// <summary>Collections of generations 0, 1 and 2 since start, read before any forced collection.</summary>
    [System.Text.Json.Serialization.JsonPropertyName("collections")]
    public int[] Collections { get; init; } = [];

    /// <summary>The collector's pauses since the previous metrics request, forced collections left out.</summary>
    [System.Text.Json.Serialization.JsonPropertyName("pauses")]
    public GcPauseFigures? Pauses { get; init; }
}

/// <summary>
/// Port is the bound port, not the configured one. The handle stops Reporter before the host so
/// that the server leaves the fleet before its rooms close.
/// </summary>
internal sealed record GameServerRunning(WebApplication App, RoomHost Host, GameLoadTracker Load, int Port, RedisFleetReporter? Reporter);

/// <summary>A running matchmaker: the in-memory one has a poller, the shared one a Redis directory.</summary>
internal sealed record MatchmakerRunning(WebApplication App, RoomHost Host, IFleetRegistry Fleet, FleetStatusPoller? Poller, int Port)
{
    /// <summary>
    /// Null for the in-memory matchmaker. The handle disposes it after the room host has stopped,
    /// when the lobbies have had their chance to close.
    /// </summary>
    public RedisLobbyDirectory? SharedDirectory { get; init; }
}
