using System.Net;
using Brellin.Rooms;
using Brellin.Rooms.Server;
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
    public static async Task<BrellinServersHandle> StartAsync(
        BrellinServerOptions options, ILoggerFactory? loggerFactory = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var errors = options.Validate();
        if (errors.Count > 0)
            throw new ArgumentException("Invalid server settings: " + string.Join(" ", errors), nameof(options));
        loggerFactory ??= NullLoggerFactory.Instance;
        var handle = new BrellinServersHandle(loggerFactory.CreateLogger("Brellin.Server"));
        try
        {
            if (options.Role.RunsGame())
                handle.Game = await StartGameAsync(options.Game, loggerFactory, cancellationToken).ConfigureAwait(false);
            if (options.Role.RunsMatchmaker())
            {
                var fleet = options.Matchmaker.Fleet.Count > 0 || handle.Game is null
                    ? options.Matchmaker.EffectiveFleet()
                    : [new FleetServerOptions { Id = 1, Name = "Local", Ip = LoopbackText(options.Game.Address), Port = handle.Game.Port }];
                handle.Matchmaker = await StartMatchmakerAsync(options.Matchmaker, fleet, loggerFactory, cancellationToken).ConfigureAwait(false);
            }
        }
        catch
        {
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
            await client.ConnectAsync(ParseAddress(address), port, cts.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception ex) when (ex is System.Net.Sockets.SocketException or OperationCanceledException)
        {
            return false;
        }
    }

    private static async Task<GameServerRunning> StartGameAsync(GameServerOptions options, ILoggerFactory loggers, CancellationToken ct)
    {
        var logger = loggers.CreateLogger("Brellin.Server.Game");
        var hostOptions = HostOptions(logger);
        UnknownCodeGuard.Attach(hostOptions, new UnknownCodeLimiter(10, TimeSpan.FromMinutes(5)), logger);
        var host = new RoomHost(hostOptions);
        host.Define<GameRoom>(RoomNames.Game)
            .WithMaxClients(GameRoom.Seats)
            .WithReconnectionWindow(TimeSpan.FromSeconds(options.ReconnectionSeconds));
        var load = new GameLoadTracker(options.MaxRooms);
        HostServices.Attach(host, new GameServices(load, options.AllowForceCommands, LevelRulesRegistry.CreateDefault, logger));

        var app = BuildApp(host, options.Address, options.Port, loggers);
        app.MapGet(FleetStatusPoller.StatusPath, () => Results.Json(load.Snapshot(), FleetJsonContext.Default.GameServerStatus));
        if (options.Diagnostics)
        {
            app.MapGet("/metrics", (HttpRequest request) =>
            {
                if (request.Query.ContainsKey("gc"))
                {
                    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                    GC.WaitForPendingFinalizers();
                    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                }
                using var process = System.Diagnostics.Process.GetCurrentProcess();
                return Results.Json(new ServerMetrics(host.RoomCount, host.ConnectionCount, GC.GetTotalMemory(false), process.WorkingSet64),
                    FleetJsonContext.Default.ServerMetrics);
            });
        }
        var port = await StartAppAsync(app, ct).ConfigureAwait(false);
        LogStarted(logger, "Game server", options.Address, port);
        if (options.AllowForceCommands)
            LogForceOn(logger);
        return new GameServerRunning(app, host, load, port);
    }

    private static async Task<MatchmakerRunning> StartMatchmakerAsync(
        MatchmakerOptions options, IReadOnlyList<FleetServerOptions> fleetOptions, ILoggerFactory loggers, CancellationToken ct)
    {
        var logger = loggers.CreateLogger("Brellin.Server.Matchmaker");
        var hostOptions = HostOptions(logger);
        UnknownCodeGuard.Attach(hostOptions,
            new UnknownCodeLimiter(options.UnknownCodeMissesPerMinute, TimeSpan.FromSeconds(options.UnknownCodeBlockSeconds)), logger);
        var host = new RoomHost(hostOptions);
        host.Define<LobbyRoom>(RoomNames.Lobby)
            .WithMaxClients(LobbyRoom.Seats)
            .WithReconnectionWindow(TimeSpan.FromSeconds(options.ReconnectionSeconds));
        var pollInterval = TimeSpan.FromSeconds(Math.Max(0.05, options.FleetPollSeconds));
        var fleet = new InMemoryFleetRegistry(
            fleetOptions.Select(f => new GameServerEntry(f.Id, f.Name, f.Ip, f.Port, f.Capacity)),
            // Long enough for the game server's next report to show the room the lobby led to.
            pollInterval * 3 + TimeSpan.FromSeconds(5));
        HostServices.Attach(host, new MatchmakerServices(new InMemoryLobbyDirectory(), fleet, TimeProvider.System, logger));
        var poller = new FleetStatusPoller(fleet, pollInterval, loggers.CreateLogger<FleetStatusPoller>());

        var app = BuildApp(host, options.Address, options.Port, loggers);
        var port = await StartAppAsync(app, ct).ConfigureAwait(false);
        await poller.StartAsync(ct).ConfigureAwait(false);
        LogStarted(logger, "Matchmaker", options.Address, port);
        foreach (var server in fleet.Servers)
            LogFleet(logger, server.Id, server.Name, server.Ip, server.Port);
        return new MatchmakerRunning(app, host, fleet, poller, port);
    }

    private static RoomHostOptions HostOptions(ILogger logger) => new()
    {
        Log = (message, exception) => LogPlatform(logger, message, exception),
    };

    private static WebApplication BuildApp(RoomHost host, string address, int port, ILoggerFactory loggers)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton(loggers);
        // The caller decides when to stop (Ctrl+C in the program, the game's own exit when embedded).
        builder.Services.AddSingleton<IHostLifetime, CallerOwnedLifetime>();
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(ParseAddress(address), port);
        });
        var app = builder.Build();
        app.UseWebSockets();
        // Room connections go to the room host; plain requests on to the status endpoints.
        app.Use(async (context, next) =>
        {
            if (context.WebSockets.IsWebSocketRequest)
                await host.HandleAsync(context).ConfigureAwait(false);
            else
                await next(context).ConfigureAwait(false);
        });
        return app;
    }

    private static async Task<int> StartAppAsync(WebApplication app, CancellationToken ct)
    {
        await app.StartAsync(ct).ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return new Uri(addresses.First()).Port;
    }

    private static IPAddress ParseAddress(string address) =>
        address is "localhost" or "" ? IPAddress.Loopback : IPAddress.Parse(address);

    // Clients must be told an address they can reach: "any" is not one.
    private static string LoopbackText(string address) =>
        address is "0.0.0.0" or "::" or "" or "localhost" ? "127.0.0.1" : address;

    [LoggerMessage(Level = LogLevel.Information, Message = "{Role} listening on ws://{Address}:{Port}")]
    private static partial void LogStarted(ILogger logger, string role, string address, int port);

    [LoggerMessage(Level = LogLevel.Information, Message = "Fleet server {Id} \"{Name}\" at {Ip}:{Port}")]
    private static partial void LogFleet(ILogger logger, int id, string name, string ip, int port);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Force commands are accepted on this game server")]
    private static partial void LogForceOn(ILogger logger);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Room platform: {Message}")]
    private static partial void LogPlatform(ILogger logger, string message, Exception? exception);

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
    [property: System.Text.Json.Serialization.JsonPropertyName("workingSetBytes")] long WorkingSetBytes);

internal sealed record GameServerRunning(WebApplication App, RoomHost Host, GameLoadTracker Load, int Port);

internal sealed record MatchmakerRunning(WebApplication App, RoomHost Host, InMemoryFleetRegistry Fleet, FleetStatusPoller Poller, int Port);
