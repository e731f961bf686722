/*
 * Provides the ground the network tests stand on: a ticked engine with recording hooks, real room
 * servers on loopback, and relays that can cut their connections. TestServers starts a game host
 * and a lobby host and puts a DropProxy before each; a client may connect directly or through the
 * proxy. Messages reaching the rooms are checked against the server's shapes and land in static
 * inboxes, which StartAsync empties because they outlive a test. Manager tasks advance only while
 * NetHarness ticks, whereas bot tasks and server-side facts are awaited through Wait. Start the
 * servers first, then the harness, then the managers, and tear down in the reverse order.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Brellin.Engine.Core;
using Brellin.Engine.Testing;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.State;

namespace Brellin.Game.Tests.Net;

// These tests share Engine.Current, the network statics and the hooks.
[CollectionDefinition("Net", DisableParallelization = true)]
public sealed class NetCollection
{
}

/// <summary>A headless engine whose network hooks are recorded instead of shown.</summary>
public sealed class NetHarness : IDisposable
{
    /// <summary>
    /// Limit in real time, not engine time, for RunUntil and for the Wait helpers.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// By default retry delays are recorded and complete at once. With engineDelays the hook is
    /// left as it is, so that waits follow the engine's clock and the test must advance it.
    /// </summary>
    public NetHarness(bool engineDelays = false)
    {
        // Statics left by an earlier test are cleared before the engine and its components exist.
        NetworkManager.ResetStatics();
        MatchmakerManager.ResetStatics();
        Engine = new EngineHarness();
        // With frames of zero length, the many ticks in RunUntil and Settle do not move engine
        // time, so a delay cannot expire merely because a socket was slow.
        Engine.FrameSeconds = 0;
        NetworkHooks.Loading = (key, args) => Shown.Enqueue(("loading", key, args));
        NetworkHooks.CloseLoading = () => Shown.Enqueue(("close", "", []));
        // The alert is only recorded; its callback is not run.
        NetworkHooks.Alert = (key, callback, args) => Shown.Enqueue(("alert", key, args));
        NetworkHooks.AlertInNextScene = key => Shown.Enqueue(("alert", key, []));
        NetworkHooks.MoveToLevel = level => Levels.Enqueue(level);
        // The property is read at each call, so a name given in an object initializer, which runs
        // after this constructor, is still seen.
        NetworkHooks.PlayerName = () => PlayerName;
        if (!engineDelays)
        {
            NetworkHooks.Delay = ms =>
            {
                Delays.Enqueue(ms);
                return Task.CompletedTask;
            };
        }
    }

    public EngineHarness Engine { get; }

    /// <summary>
    /// Panels, closes and alerts share one queue, which keeps their relative order. Loadings,
    /// Alerts and Closes are computed from it on use, so clearing it resets all three.
    /// </summary>
    public ConcurrentQueue<(string Kind, string Key, object?[] Args)> Shown { get; } = new();

    public ConcurrentQueue<LoadableLevel> Levels { get; } = new();

    public ConcurrentQueue<int> Delays { get; } = new();

    public string? PlayerName { get; set; } = "Tester";

    public IEnumerable<(string Key, object?[] Args)> Loadings => Shown.Where(s => s.Kind == "loading").Select(s => (s.Key, s.Args));

    public IEnumerable<(string Key, object?[] Args)> Alerts => Shown.Where(s => s.Kind == "alert").Select(s => (s.Key, s.Args));

    public int Closes => Shown.Count(s => s.Kind == "close");

    public NetworkManager AddNetworkManager()
    {
        var go = new GameObject("Network");
        return go.AddComponent<NetworkManager>();
    }

    public MatchmakerManager AddMatchmakerManager(params string[] endpoints)
    {
        var go = new GameObject("Matchmaker");
        var manager = go.AddComponent<MatchmakerManager>();
        // The endpoints are set only once AddComponent has returned, so they must be in place
        // before the caller starts a create or a join.
        manager.ProductionMatchmakerEndpoints = [.. endpoints];
        return manager;
    }

    /// <summary>Ticks frames, letting real sockets work in between, until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        // The condition is tested before the first tick, so one that already holds runs no frame.
        // On timeout the engine log goes into the exception, as the cause is usually found there.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("Waited in vain for " + what + "\n" + string.Join("\n", Engine.Log.Entries.Select(e => e.Level + " " + e.Message)));
            Engine.Tick();
            Thread.Sleep(2);
        }
    }

    public void Await(Task task, string what)
    {
        RunUntil(() => task.IsCompleted, what);
        // GetResult rethrows the task's own exception, where Wait would wrap it in an
        // AggregateException.
        task.GetAwaiter().GetResult();
    }

    public Exception AwaitFailure(Task task, string what)
    {
        // The wait stays outside the assertion, so a task that hangs surfaces as a timeout and is
        // not mistaken for the expected failure. A task that succeeds fails the assertion below.
        RunUntil(() => task.IsCompleted, what);
        return Assert.ThrowsAny<Exception>(() => task.GetAwaiter().GetResult());
    }

    /// <summary>A few more frames, for things that should not happen.</summary>
    public void Settle(int milliseconds = 150)
    {
        // Measured in real time: with at least 2 ms of sleep per turn, the default of 150 ms gives
        // at most about 75 frames.
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            Engine.Tick();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        try
        {
            if (NetworkManager.IsInRoom && NetworkManager.Room is { } room)
            {
                // The flag goes down before the leave, so the session already counts as ended when
                // the close is noticed. The wait is bounded, and a leave that takes longer than
                // three seconds is simply left behind.
                NetworkManager.IsInRoom = false;
                room.LeaveAsync().Wait(TimeSpan.FromSeconds(3));
            }

            if (MatchmakerManager.IsInLobby && MatchmakerManager.Lobby is { } lobby)
            {
                MatchmakerManager.IsInLobby = false;
                lobby.LeaveAsync().Wait(TimeSpan.FromSeconds(3));
            }
        }
        finally
        {
            // Runs even if a leave threw, so that the next test does not inherit this one's
            // statics or hooks. The engine goes last.
            NetworkManager.ResetStatics();
            MatchmakerManager.ResetStatics();
            NetworkHooks.Reset();
            Engine.Dispose();
        }
    }
}

/// <summary>
/// A loopback TCP relay in front of a server, so a test can cut every connection (the client sees a
/// lost transport, 1006) and refuse new ones while the server itself keeps running.
/// </summary>
public sealed class DropProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _targetPort;
    /// <summary>
    /// Maps each client-side connection to its server-side partner. Relay adds and removes pairs
    /// while DropAll may be walking them from another thread, which a ConcurrentDictionary permits.
    /// </summary>
    private readonly ConcurrentDictionary<TcpClient, TcpClient> _pairs = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Written by the test and read by the accept loop on another thread, hence volatile.
    /// </summary>
    private volatile bool _refusing;

    public DropProxy(int targetPort)
    {
        _targetPort = targetPort;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string Endpoint => $"ws://127.0.0.1:{Port}";

    /// <summary>
    /// A field, like Refused, because Interlocked.Increment needs a reference to it. It counts
    /// connections taken for relaying, even if the server behind turns out to be unreachable.
    /// </summary>
    public int Accepted;

    public int Refused;

    /// <summary>While set, new connections are closed as soon as they arrive.</summary>
    public bool Refusing
    {
        get => _refusing;
        set => _refusing = value;
    }

    /// <summary>Cut every relayed connection without a close handshake.</summary>
    public void DropAll()
    {
        foreach (var (a, b) in _pairs)
        {
            // Lingering for zero seconds makes Close reset the connection instead of ending it in
            // order, which the client experiences as a lost transport. Closing both ends also
            // makes the pumps stop, so that Relay finishes by itself.
            a.Client.LingerState = new LingerOption(true, 0);
            a.Close();
            b.Close();
        }

        _pairs.Clear();
    }

    public void Dispose()
    {
        // Cancelling first ends the pending accept and the loop; only then are the listener and
        // the live pairs closed. The token source is disposed last because the loop still consults
        // it.
        _stop.Cancel();
        _listener.Stop();
        DropAll();
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                inbound = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // The listener keeps running while refusing: a connection is accepted and reset at
            // once. Clearing the flag therefore restores service on the same port.
            if (_refusing)
            {
                Interlocked.Increment(ref Refused);
                inbound.Client.LingerState = new LingerOption(true, 0);
                inbound.Close();
                continue;
            }

            Interlocked.Increment(ref Accepted);
            // Not awaited, so that the loop can take the next connection while this one is being
            // relayed.
            _ = Relay(inbound);
        }
    }

    private async Task Relay(TcpClient inbound)
    {
        var outbound = new TcpClient();
        try
        {
            await outbound.ConnectAsync(IPAddress.Loopback, _targetPort);
        }
        catch (SocketException)
        {
            inbound.Close();
            outbound.Dispose();
            return;
        }

        // The pair is registered only after both sides are connected, so DropAll never meets a
        // half-built one.
        _pairs[inbound] = outbound;
        var a = Pump(inbound.GetStream(), outbound.GetStream());
        var b = Pump(outbound.GetStream(), inbound.GetStream());
        // When either direction ends, both sockets are closed. Otherwise the other pump would stay
        // blocked in its read and one peer would never learn that the other is gone.
        await Task.WhenAny(a, b);
        _pairs.TryRemove(inbound, out _);
        inbound.Close();
        outbound.Close();
    }

    /// <summary>
    /// Copies bytes one way until the sender closes, which shows as a read of zero bytes. Socket
    /// errors end the copy quietly, since DropAll closes the streams beneath a running read.
    /// </summary>
    private static async Task Pump(Stream from, Stream to)
    {
        var buffer = new byte[16384];
        try
        {
            while (true)
            {
                var n = await from.ReadAsync(buffer);
                if (n == 0)
                    return;
                await to.WriteAsync(buffer.AsMemory(0, n));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
        }
    }
}

/// <summary>What a test room received: message type and payload, in order.</summary>
public sealed class Inbox
{
    private readonly ConcurrentQueue<(string Type, Payload Payload, string Sender)> _messages = new();

    /// <summary>
    /// Each read copies the queue, so a test can count and index the result while the room is still
    /// adding.
    /// </summary>
    public IReadOnlyList<(string Type, Payload Payload, string Sender)> Messages => [.. _messages];

    public void Add(string type, Payload payload, string sender) => _messages.Enqueue((type, payload, sender));

    public IEnumerable<Payload> Of(string type) => _messages.Where(m => m.Type == type).Select(m => m.Payload);

    public void Clear() => _messages.Clear();
}

/// <summary>
/// A game room like the real one in what the client relies on: id from "roomId", a player per
/// seat, every command checked against the real server's shapes. Accepted ones are recorded in
/// <see cref="Inbox"/>, refused ones in <see cref="Refused"/> and answered with the server's error.
/// </summary>
public sealed class RecordingGameRoom : ServerRoom<NetworkGameState>
{
    /// <summary>
    /// Static because the host creates the room instances, and a test can then look without finding
    /// the room first. All rooms of this type share it.
    /// </summary>
    public static readonly Inbox Inbox = new();

    public static readonly Inbox Refused = new();

    public static readonly ConcurrentQueue<Payload> JoinOptions = new();

    protected override Task OnCreate(Payload options)
    {
        // A missing or empty id leaves the room with the one it has. An id already in use fails
        // the creation.
        if (options.GetOptionalString(RoomOptions.RoomId) is { Length: > 0 } id && !TrySetRoomId(id))
            throw new RoomException(RoomCodes.RoomIdTaken, "taken");
        MaxClients = 2;
        // One handler is registered per known shape, and each closure keeps its own shape. A valid
        // payload goes to Inbox; an invalid one goes to Refused and the sender alone gets an
        // InvalidPayload error.
        foreach (var shape in Brellin.Server.Shapes.MessageTable.Game.Values)
        {
            OnMessage(shape.Type, (client, payload) =>
            {
                var check = shape.Check(payload);
                if (check.IsValid)
                {
                    Inbox.Add(shape.Type, payload, client.SessionId);
                    return;
                }

                Refused.Add(shape.Type, payload, client.SessionId);
                client.Error(RoomCodes.InvalidPayload, $"{shape.Type}: {check.Error}");
            });
        }
        return Task.CompletedTask;
    }

    protected override Task OnJoin(ClientSession client, Payload options)
    {
        JoinOptions.Enqueue(options);
        // Keyed by session id, so a client that returns to its seat with the same session id finds
        // the same player entry.
        State.players[client.SessionId] = new NetworkPlayer
        {
            sessionId = client.SessionId,
            character = options.GetOptionalString(RoomOptions.Character),
            gameVersion = options.GetOptionalString(RoomOptions.Version),
            gamePlatform = options.GetOptionalString(RoomOptions.Platform),
        };
        return Task.CompletedTask;
    }

    protected override Task OnLeave(ClientSession client, bool consented)
    {
        State.players.Remove(client.SessionId);
        return Task.CompletedTask;
    }
}

/// <summary>
/// A lobby whose allocation the test decides; every command the real lobby's shapes accept is
/// recorded in <see cref="Inbox"/>, the others in <see cref="Refused"/>; connection statuses stored.
/// </summary>
public sealed class ScriptedLobbyRoom : ServerRoom<MatchmakerLobbyState>
{
    public static readonly Inbox Inbox = new();

    public static readonly Inbox Refused = new();

    public static readonly ConcurrentQueue<Payload> JoinOptions = new();

    /// <summary>Called on "GetAllocationCommand" in the room's turn; the default hands out <see cref="GameEndpointPort"/>.</summary>
    public static Action<ScriptedLobbyRoom, Payload>? OnAllocate;

    public static int GameEndpointPort;

    /// <summary>
    /// StartAsync does not reset this counter, so lobby ids such as LOBBY1 and LOBBY2 do not repeat
    /// within one test run.
    /// </summary>
    private static int s_codes;

    protected override Task OnCreate(Payload options)
    {
        TrySetRoomId("LOBBY" + Interlocked.Increment(ref s_codes).ToString(System.Globalization.CultureInfo.InvariantCulture));
        MaxClients = 2;
        // An untouched lobby offers an empty list, not a null one; the client treats the two
        // differently.
        State.servers = "[]";
        foreach (var shape in Brellin.Server.Shapes.MessageTable.Lobby.Values)
        {
            OnMessage(shape.Type, (client, payload) =>
            {
                var check = shape.Check(payload);
                if (check.IsValid)
                {
                    Handle(shape.Type, client, payload);
                    return;
                }

                Refused.Add(shape.Type, payload, client.SessionId);
                client.Error(RoomCodes.InvalidPayload, $"{shape.Type}: {check.Error}");
            });
        }

        return Task.CompletedTask;
    }

    protected override Task OnJoin(ClientSession client, Payload options)
    {
        JoinOptions.Enqueue(options);
        // The new player is built before being stored, so Count covers only those already seated.
        // The first sees 0, becomes host and gets the requested detective, or VavAzu if none was
        // sent. The second sees 1, is not host and gets the opposite of the first: VavAzu after
        // Riru, otherwise Riru.
        State.players[client.SessionId] = new MatchmakerPlayer
        {
            sessionId = client.SessionId,
            host = State.players.Count == 0,
            name = options.GetOptionalString(RoomOptions.Name),
            character = State.players.Count == 0
                ? options.GetOptionalString(RoomOptions.DefaultFirstPlayer) ?? WireTexts.VavAzu
                : State.players.Values.First().character == WireTexts.Riru ? WireTexts.VavAzu : WireTexts.Riru,
            gameVersion = options.GetOptionalString(RoomOptions.Version) ?? string.Empty,
            gamePlatform = options.GetOptionalString(RoomOptions.Platform),
        };
        return Task.CompletedTask;
    }

    /// <summary>Hand out a game server, as a matchmaker would.</summary>
    public void Allocate(string status, string ip, int port)
    {
        // Writes room state, so call it in the room's turn, as Handle does, or through Post. The
        // port must fit a ushort.
        State.gameStarted = true;
        State.allocation.updatedAt = DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        State.allocation.status = status;
        State.allocation.ip = ip;
        State.allocation.port = (ushort)port;
    }

    private void Handle(string type, ClientSession client, Payload payload)
    {
        // Recorded before it is acted on, so accepted commands without a case below still show up
        // in Inbox and have no other effect.
        Inbox.Add(type, payload, client.SessionId);
        switch (type)
        {
            case Brellin.State.Messages.SetConnectionStatusPlayerCommand:
                State.players[client.SessionId].connectionStatus = payload.GetString(PayloadFields.Status);
                break;
            case Brellin.State.Messages.SetStartingLevelCommand:
                State.startingLevel = payload.GetString(PayloadFields.Level);
                break;
            case Brellin.State.Messages.GetAllocationCommand:
                if (OnAllocate is { } script)
                    script(this, payload);
                else
                    Allocate(WireTexts.Allocated, "127.0.0.1", GameEndpointPort);
                break;
        }
    }
}

/// <summary>The two test servers on loopback, each behind a proxy that can cut connections.</summary>
public sealed class TestServers : IAsyncDisposable
{
    /// <summary>
    /// Both hosts must already be started, because the proxies need their actual ports.
    /// </summary>
    private TestServers(RoomHost game, RoomHost lobby)
    {
        Game = game;
        Lobby = lobby;
        GameProxy = new DropProxy(game.Port);
        LobbyProxy = new DropProxy(lobby.Port);
    }

    public RoomHost Game { get; }

    public RoomHost Lobby { get; }

    public DropProxy GameProxy { get; }

    public DropProxy LobbyProxy { get; }

    public static async Task<TestServers> StartAsync(TimeSpan? reconnectionWindow = null)
    {
        // The inboxes, option queues and allocation script are static and would otherwise carry
        // over from the previous test.
        RecordingGameRoom.Inbox.Clear();
        RecordingGameRoom.Refused.Clear();
        RecordingGameRoom.JoinOptions.Clear();
        ScriptedLobbyRoom.Inbox.Clear();
        ScriptedLobbyRoom.Refused.Clear();
        ScriptedLobbyRoom.JoinOptions.Clear();
        ScriptedLobbyRoom.OnAllocate = null;
        var game = new RoomHost();
        game.Define<RecordingGameRoom>(RoomNames.Game).WithReconnectionWindow(reconnectionWindow ?? TimeSpan.FromSeconds(30));
        await game.StartAsync();
        var lobby = new RoomHost();
        lobby.Define<ScriptedLobbyRoom>(RoomNames.Lobby).WithReconnectionWindow(reconnectionWindow ?? TimeSpan.FromSeconds(30));
        await lobby.StartAsync();
        var servers = new TestServers(game, lobby);
        // The default allocation hands out the proxy's port, so a client sent to the game by the
        // lobby can be cut off as well.
        ScriptedLobbyRoom.GameEndpointPort = servers.GameProxy.Port;
        return servers;
    }

    public ScriptedLobbyRoom LobbyRoom(string id) => (ScriptedLobbyRoom)(Lobby.FindRoom(id) ?? throw new InvalidOperationException("no lobby " + id));

    public RecordingGameRoom GameRoom(string id) => (RecordingGameRoom)(Game.FindRoom(id) ?? throw new InvalidOperationException("no game room " + id));

    /// <summary>A raw client standing in for the other player's device.</summary>
    public RoomClient Bot(string endpoint) => new(endpoint, null);

    public async ValueTask DisposeAsync()
    {
        // The proxies go first, which cuts the relayed connections before the hosts behind them
        // stop.
        GameProxy.Dispose();
        LobbyProxy.Dispose();
        await Game.StopAsync();
        await Lobby.StopAsync();
    }
}

/// <summary>
/// Nothing here ticks the engine, so a manager's task that needs frames must go through
/// NetHarness.Await; waiting for it here would only run into the time limit.
/// </summary>
internal static class Wait
{
    /// <summary>Blocks for a bot's task (bots run without the engine's context, so nothing waits on this thread).</summary>
    public static T On<T>(Task<T> task) => task.WaitAsync(NetHarness.Patience).GetAwaiter().GetResult();

    public static void On(Task task) => task.WaitAsync(NetHarness.Patience).GetAwaiter().GetResult();

    /// <summary>Polls a condition off the engine (server-side facts), with a time limit.</summary>
    public static void For(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + NetHarness.Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("Waited in vain for " + what);
            Thread.Sleep(5);
        }
    }
}
