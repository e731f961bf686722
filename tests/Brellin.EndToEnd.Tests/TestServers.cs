using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text;
using Brellin.Rooms.Server;
using Brellin.Server.Hosting;
using Brellin.Server.Settings;
using Brellin.State;

namespace Brellin.EndToEnd.Tests;

/// <summary>The real matchmaker and game server, in this process, on free loopback ports.</summary>
public sealed class TestServers : IAsyncDisposable
{
    private TestServers(BrellinServersHandle handle) => Handle = handle;

    public BrellinServersHandle Handle { get; }

    public string MatchmakerEndpoint => Handle.MatchmakerEndpoint!;

    /// <summary>What a client needs to find this matchmaker.</summary>
    public IReadOnlyDictionary<string, string> ClientEnvironment => new Dictionary<string, string>
    {
        ["BRELLIN_MATCHMAKER_ENDPOINTS"] = MatchmakerEndpoint,
    };

    /// <summary>Both servers; the matchmaker's fleet is the game server, or <paramref name="fleet"/> when given.</summary>
    public static async Task<TestServers> StartAsync(IReadOnlyList<FleetServerOptions>? fleet = null)
    {
        var options = new BrellinServerOptions { Role = fleet is null ? ServerRole.Both : ServerRole.Matchmaker };
        options.Matchmaker.Port = 0;
        options.Matchmaker.FleetPollSeconds = 0.5;
        options.Game.Port = 0;
        options.Game.ReconnectionSeconds = 20;
        if (fleet != null)
        {
            options.Matchmaker.Fleet.AddRange(fleet);
        }

        var servers = new TestServers(await BrellinServers.StartAsync(options));
        await servers.Handle.RefreshFleetAsync();
        return servers;
    }

    /// <summary>The lobby with this invitation code, as the matchmaker holds it.</summary>
    public ServerRoom<MatchmakerLobbyState> Lobby(string code) =>
        Handle.MatchmakerHost!.FindRoom(code) as ServerRoom<MatchmakerLobbyState> ?? throw new InvalidOperationException($"no lobby {code}");

    /// <summary>Sets the lobby's starting level, as the host's choice would.</summary>
    public Task SetStartingLevel(string code, string level)
    {
        var lobby = Lobby(code);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lobby.Post(() =>
        {
            lobby.State.startingLevel = level;
            done.SetResult();
        });
        return done.Task;
    }

    public RoomBase GameRoom(string code) => Handle.GameHost!.FindRoom(code) ?? throw new InvalidOperationException($"no game room {code}");

    /// <summary>Changes the game room's state as its rules would, on the room's own thread; the clients see it in the next patch.</summary>
    public Task ChangeGameState(string code, Action<NetworkGameState> change)
    {
        var room = (ServerRoom<NetworkGameState>)GameRoom(code);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        room.Post(() =>
        {
            change(room.State);
            done.SetResult();
        });
        return done.Task;
    }

    /// <summary>
    /// Cuts one client's game-room socket on the server side, as a network fault would (the client
    /// sees a lost transport). The room host offers no public way, so this reaches its connection.
    /// </summary>
    public void DropGameSocket(string code, string sessionId, bool thenDisposeRoom = false)
    {
        var room = GameRoom(code);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        room.Post(() =>
        {
            var seat = room.Clients.Single(c => c.SessionId == sessionId);
            var connection = typeof(ClientSession).GetProperty("Connection", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(seat)
                ?? throw new InvalidOperationException("the seat has no connection");
            connection.GetType().GetMethod("Abort")!.Invoke(connection, null);
            if (thenDisposeRoom)
            {
                room.Close();
            }

            done.SetResult();
        });
        done.Task.Wait(TimeSpan.FromSeconds(5));
    }

    public async ValueTask DisposeAsync() => await Handle.DisposeAsync();
}

/// <summary>
/// A game server that says it has room but never completes a room connection: every attempt
/// to reach it hangs until the client gives up.
/// </summary>
public sealed class BlackHoleGameServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _held = [];

    public BlackHoleGameServer()
    {
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var read = await stream.ReadAsync(buffer, _stop.Token);
            var request = Encoding.ASCII.GetString(buffer, 0, read);
            if (request.StartsWith("GET /status", StringComparison.Ordinal) && !request.Contains("Upgrade", StringComparison.OrdinalIgnoreCase))
            {
                var body = "{\"rooms\":0,\"capacity\":100,\"roomIds\":[]}";
                var response = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(response), _stop.Token);
                client.Dispose();
                return;
            }

            // A room connection: hold it and never answer.
            lock (_held)
            {
                _held.Add(client);
            }
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException or ObjectDisposedException)
        {
            client.Dispose();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (var client in _held)
            {
                client.Dispose();
            }
        }

        _stop.Dispose();
    }
}
