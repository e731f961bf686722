namespace Brellin.Rooms.Server;

/// <summary>
/// A live room. Every hook, message handler and timer runs in the room's turn, one at a time, so room
/// code needs no locks; after each turn the state changes go out as one patch.
/// Refuse a create or join by throwing <see cref="RoomException"/> from <see cref="OnCreate"/> or <see cref="OnJoin"/>.
/// </summary>
public abstract class RoomBase
{
    private readonly List<ClientSession> _clients = [];
    private readonly Dictionary<string, ClientSession> _bySession = new(StringComparer.Ordinal);
    // Made on first registration: rooms of a type that shares one handler table hold none of their own.
    private Dictionary<string, Func<ClientSession, Payload, Task>>? _handlers;
    private MessageHandlers? _sharedHandlers;
    private HashSet<RoomTimer>? _timers;
    private SerialQueue? _queue;
    private RoomHost? _host;
    private RoomDefinition? _definition;
    private string? _roomId;

    private protected RoomBase()
    {
    }

    /// <summary>The room's id; set it in <see cref="OnCreate"/> to choose it (it must be free: <see cref="IsRoomIdFree"/>).</summary>
    public string RoomId
    {
        get => _roomId ?? "";
        set
        {
            if (!TrySetRoomId(value))
                throw new RoomException(RoomCodes.RoomIdTaken, $"room id \"{value}\" is taken");
        }
    }

    /// <summary>The type name the room was defined under.</summary>
    public string RoomType => Definition.Name;

    public RoomHost Host => _host ?? throw new InvalidOperationException("the room is not hosted");

    /// <summary>The seats, connected or waiting for a reconnection.</summary>
    public IReadOnlyList<ClientSession> Clients => _clients;

    public int MaxClients { get; set; }

    /// <summary>The seat with <paramref name="sessionId"/>, or null.</summary>
    public ClientSession? GetClient(string sessionId) => _bySession.GetValueOrDefault(sessionId);

    /// <summary>How long a seat whose connection dropped is kept for a reconnection.</summary>
    public TimeSpan ReconnectionWindow { get; set; }

    /// <summary>A locked room is not found by join by name.</summary>
    public bool Locked { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>True once <see cref="OnCreate"/> succeeded and the room can be found.</summary>
    public bool IsLive { get; private set; }

    public TimeProvider Time => Host.Options.Time;

    internal abstract ChangeTracker Tracker { get; }

    internal RoomDefinition Definition => _definition ?? throw new InvalidOperationException("the room is not hosted");

    /// <summary>Whether no live or starting room of this host has <paramref name="id"/>.</summary>
    public bool IsRoomIdFree(string id) => Host.IsRoomIdFree(id);

    /// <summary>Take <paramref name="id"/> as the room id if it is free; false when it is taken.</summary>
    public bool TrySetRoomId(string id)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (id.Length > ProtocolLimits.MaxRoomIdLength)
            throw new ArgumentException("room id too long", nameof(id));
        if (IsLive)
            throw new InvalidOperationException("the room id is chosen in OnCreate");
        if (string.Equals(id, _roomId, StringComparison.Ordinal))
            return true;
        if (!Host.TryReserve(id, this))
            return false;
        if (_roomId is not null)
            Host.Release(_roomId, this);
        _roomId = id;
        return true;
    }

    protected virtual Task OnCreate(Payload options) => Task.CompletedTask;

    /// <summary>A client takes a seat. It is in <see cref="Clients"/> already; throw to refuse it.</summary>
    protected virtual Task OnJoin(ClientSession client, Payload options) => Task.CompletedTask;

    /// <summary>A seat is given up for good: a consented leave, an expired reconnection window or a kick.</summary>
    protected virtual Task OnLeave(ClientSession client, bool consented) => Task.CompletedTask;

    /// <summary>A seat's connection dropped; it is kept for <see cref="ReconnectionWindow"/>.</summary>
    protected virtual Task OnDisconnected(ClientSession client) => Task.CompletedTask;

    protected virtual Task OnReconnected(ClientSession client) => Task.CompletedTask;

    protected virtual Task OnDispose() => Task.CompletedTask;

    /// <summary>Handle messages of <paramref name="type"/>. A <see cref="RoomException"/> from the handler goes back as an error notice.</summary>
    protected void OnMessage(string type, Action<ClientSession, Payload> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        OnMessage(type, MessageHandlers.Wrap(handler));
    }

    protected void OnMessage(string type, Func<ClientSession, Payload, Task> handler)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(handler);
        (_handlers ??= new Dictionary<string, Func<ClientSession, Payload, Task>>(StringComparer.Ordinal))[type] = handler;
    }

    /// <summary>
    /// Handle messages through <paramref name="handlers"/>, a table built once and shared by every room of the type
    /// (a handler finds its room as <see cref="ClientSession.Room"/>). Types registered with <see cref="OnMessage(string, Func{ClientSession, Payload, Task})"/> come first.
    /// A handler of the table is lent its payload for its run only (until its task completes): it copies what it keeps.
    /// </summary>
    protected void UseMessageHandlers(MessageHandlers handlers)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        _sharedHandlers = handlers;
    }

    /// <summary>Whether a handler is registered for <paramref name="type"/>.</summary>
    public bool Handles(string type) => FindHandler(type) is not null;

    /// <summary>Whether the handler of <paramref name="type"/> is lent its payload (see <see cref="UseMessageHandlers"/>), so the host may decode into a buffer it reuses.</summary>
    internal bool LendsPayload(string type) =>
        _sharedHandlers is not null && (_handlers is null || !_handlers.ContainsKey(type)) && _sharedHandlers.Find(type) is not null;

    private Func<ClientSession, Payload, Task>? FindHandler(string type)
    {
        if (_handlers is not null && _handlers.TryGetValue(type, out var own))
            return own;
        return _sharedHandlers?.Find(type);
    }

    /// <summary>Send a named message to every connected seat (state changes made so far go first).</summary>
    public void Broadcast(string type, IEnumerable<KeyValuePair<string, object?>>? payload = null, ClientSession? except = null)
    {
        FlushPatch();
        var writer = RoomHost.Scratch;
        writer.Reset();
        Frames.WriteMessage(writer, FrameType.RoomMessage, type, payload);
        var frame = SharedFrame.Copy(writer.WrittenSpan);
        foreach (var client in _clients)
        {
            if (client.Ready && client != except)
                client.Connection?.Send(frame);
        }

        frame.Release();
    }

    /// <summary>Run <paramref name="action"/> once after <paramref name="delay"/>, in the room's turn.</summary>
    public RoomTimer SetTimeout(TimeSpan delay, Action action) => AddTimer(delay, Timeout.InfiniteTimeSpan, action);

    /// <summary>Run <paramref name="action"/> every <paramref name="period"/>, in the room's turn, until cancelled.</summary>
    public RoomTimer SetInterval(TimeSpan period, Action action) => AddTimer(period, period, action);

    /// <summary>Run work in the room's turn from outside (another room, a service); a patch follows.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Run(() =>
        {
            action();
            return Task.CompletedTask;
        });
    }

    /// <summary>Close every connection with <paramref name="code"/> and dispose the room.</summary>
    public void Close(int code = RoomCodes.RoomDisposed) => Run(() => DisposeAsync(code));

    internal void Initialise(RoomHost host, RoomDefinition definition)
    {
        _host = host;
        _definition = definition;
        MaxClients = definition.MaxClients;
        ReconnectionWindow = definition.ReconnectionWindow;
        _queue = new SerialQueue(e => host.Report("room fault", $"room {LogText.Code(RoomId)}: fault", e));
    }

    internal void Run(Func<Task> work)
    {
        _queue!.Enqueue(async () =>
        {
            if (IsDisposed)
                return;
            try
            {
                await work().ConfigureAwait(false);
            }
            finally
            {
                if (!IsDisposed)
                    FlushPatch();
            }
        });
    }

    /// <summary>
    /// Handle a client's message in the room's turn: at once on this thread when the turn is free (no queueing,
    /// no allocation), else queued behind the work before it. True when the room still holds the payload after
    /// the call returns (queued, or a handler still running), so the caller must not reuse it.
    /// </summary>
    internal bool DispatchMessage(Connection connection, ClientSession seat, string type, Payload payload)
    {
        var queue = _queue!;
        if (!queue.TryEnter())
        {
            QueueMessage(connection, seat, type, payload);
            return true;
        }

        Task handled;
        try
        {
            handled = IsDisposed ? Task.CompletedTask : HandleMessageAsync(connection, seat, type, payload);
        }
#pragma warning disable CA1031 // Reported as the queue reports its faults.
        catch (Exception e)
#pragma warning restore CA1031
        {
            queue.Fault(e);
            handled = Task.CompletedTask;
        }

        if (!handled.IsCompleted)
        {
            _ = FinishTurnAsync(handled);
            return true;
        }

        if (handled.IsFaulted)
            queue.Fault(handled.Exception!.GetBaseException());
        EndTurn();
        return false;
    }

    // Apart from DispatchMessage, whose inline path would otherwise make this closure on every call.
    private void QueueMessage(Connection connection, ClientSession seat, string type, Payload payload) =>
        Run(() => HandleMessageAsync(connection, seat, type, payload));

    internal void QueueLeave(Connection connection, ClientSession seat) => Run(() => ConsentedLeaveAsync(connection, seat));

    private async Task FinishTurnAsync(Task handled)
    {
        try
        {
            await handled.ConfigureAwait(false);
        }
#pragma warning disable CA1031 // Reported as the queue reports its faults.
        catch (Exception e)
#pragma warning restore CA1031
        {
            _queue!.Fault(e);
        }

        EndTurn();
    }

    private void EndTurn()
    {
        try
        {
            if (!IsDisposed)
                FlushPatch();
        }
#pragma warning disable CA1031 // As a fault in the flush after queued work.
        catch (Exception e)
#pragma warning restore CA1031
        {
            _queue!.Fault(e);
        }

        _queue!.Leave();
    }

    internal Task<T> RunAsync<T>(Func<Task<T>> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _queue!.Enqueue(async () =>
        {
            if (IsDisposed)
            {
                done.TrySetException(new RoomException(RoomCodes.NoSuchRoom, "room is gone"));
                return;
            }

            try
            {
                done.TrySetResult(await work().ConfigureAwait(false));
            }
#pragma warning disable CA1031 // Handed to the waiting connection.
            catch (Exception e)
#pragma warning restore CA1031
            {
                done.TrySetException(e);
            }
            finally
            {
                if (!IsDisposed)
                    FlushPatch();
            }
        });
        return done.Task;
    }

    /// <summary>Send the pending state changes as one patch to every seat that has its full state.</summary>
    internal void FlushPatch()
    {
        var tracker = Tracker;
        if (!tracker.HasChanges)
            return;
        var anyone = false;
        foreach (var client in _clients)
            anyone |= client.Ready && client.IsConnected;
        if (!anyone)
        {
            tracker.DiscardChanges();
            return;
        }

        var writer = RoomHost.Scratch;
        writer.Reset();
        writer.WriteByte((byte)FrameType.Patch);
        if (!tracker.WritePatch(writer))
            return;
        var frame = SharedFrame.Copy(writer.WrittenSpan);
        writer.Trim(64 * 1024);
        foreach (var client in _clients)
        {
            if (client.Ready)
                client.Connection?.Send(frame);
        }

        frame.Release();
    }

    internal async Task<ClientSession> CreateAsync(Connection connection, Payload options)
    {
        try
        {
            await OnCreate(options).ConfigureAwait(false);
            if (_roomId is null)
            {
                string id;
                do
                    id = RoomIds.Random();
                while (!TrySetRoomId(id));
            }

            IsLive = true;
        }
        catch
        {
            await DisposeAsync(RoomCodes.RoomDisposed).ConfigureAwait(false);
            throw;
        }

        try
        {
            return await JoinCoreAsync(connection, options).ConfigureAwait(false);
        }
        catch
        {
            if (_clients.Count == 0)
                await DisposeAsync(RoomCodes.RoomDisposed).ConfigureAwait(false);
            throw;
        }
    }

    internal Task<ClientSession> JoinAsync(Connection connection, Payload options) => JoinCoreAsync(connection, options);

    private async Task<ClientSession> JoinCoreAsync(Connection connection, Payload options)
    {
        if (IsDisposed || !IsLive)
            throw new RoomException(RoomCodes.NoSuchRoom, "no such room");
        if (_clients.Count >= MaxClients)
            throw new RoomException(RoomCodes.RoomFull, "the room is full");
        string sessionId;
        do
            sessionId = RoomIds.Random();
        while (_bySession.ContainsKey(sessionId));
        var seat = new ClientSession(this, sessionId, RoomIds.Secret());
        seat.Attach(connection);
        _clients.Add(seat);
        _bySession.Add(sessionId, seat);
        try
        {
            await OnJoin(seat, options).ConfigureAwait(false);
        }
        catch
        {
            _clients.Remove(seat);
            _bySession.Remove(sessionId);
            seat.HasLeft = true;
            seat.DetachConnection();
            throw;
        }

        Welcome(seat);
        return seat;
    }

    internal async Task<ClientSession> ReconnectAsync(Connection connection, string sessionId, string token)
    {
        if (!_bySession.TryGetValue(sessionId, out var seat) || seat.HasLeft)
            throw new RoomException(RoomCodes.NoSuchRoom, "no such seat");
        if (!seat.TokenMatches(token))
            throw new RoomException(RoomCodes.ReconnectRefused, "reconnection refused");
        var old = seat.Connection;
        seat.Expiry?.Cancel();
        seat.Expiry = null;
        seat.Attach(connection);
        old?.Close(RoomCodes.SeatTaken, "seat taken by a new connection");
        await OnReconnected(seat).ConfigureAwait(false);
        Welcome(seat);
        return seat;
    }

    /// <summary>Changes so far go to the others first; then the newcomer gets its ids and the full state.</summary>
    private void Welcome(ClientSession seat)
    {
        FlushPatch();
        var connection = seat.Connection!;
        var writer = RoomHost.Scratch;
        writer.Reset();
        Frames.WriteJoined(writer, RoomId, seat.SessionId, seat.Token, RoomType);
        connection.Send(writer);
        writer.Reset();
        writer.WriteByte((byte)FrameType.FullState);
        Tracker.WriteFullState(writer);
        connection.Send(writer);
        writer.Trim(64 * 1024);
        seat.Ready = true;
    }

    internal async Task HandleMessageAsync(Connection connection, ClientSession seat, string type, Payload payload)
    {
        if (seat.HasLeft || seat.Connection != connection)
            return;
        if (FindHandler(type) is not { } handler)
        {
            seat.Error(RoomCodes.UnknownMessageType, $"unknown message type \"{Shorten(type)}\"");
            return;
        }

        try
        {
            await handler(seat, payload).ConfigureAwait(false);
        }
        catch (RoomException e)
        {
            seat.Error(e.Code, e.Message);
        }
#pragma warning disable CA1031 // A faulty handler must not take the room down.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Host.Report("handler failed", $"room {LogText.Code(RoomId)}: handler of {LogText.Safe(type)} failed", e);
            seat.Error(RoomCodes.HandlerFailed, "the message could not be handled");
        }
    }

    internal async Task ConsentedLeaveAsync(Connection connection, ClientSession seat)
    {
        if (seat.HasLeft || seat.Connection != connection)
            return;
        seat.DetachConnection();
        connection.Close(RoomCodes.ConsentedLeave, "left");
        await RemoveSeatAsync(seat, consented: true).ConfigureAwait(false);
    }

    internal async Task DropAsync(Connection connection, ClientSession seat)
    {
        if (seat.HasLeft || seat.Connection != connection)
            return;
        var options = Host.Options;
        var shownUp = seat.ShowedUp || Time.GetElapsedTime(seat.AttachedAt) >= options.SeatProvenAfter;
        seat.DetachConnection();
        var window = shownUp ? ReconnectionWindow : Min(ReconnectionWindow, options.UnprovenSeatWindow);
        if (window <= TimeSpan.Zero)
        {
            await RemoveSeatAsync(seat, consented: false).ConfigureAwait(false);
            return;
        }

        seat.Expiry = SetTimeout(window, () =>
        {
            if (!seat.IsConnected && !seat.HasLeft)
                Run(() => RemoveSeatAsync(seat, consented: false));
        });
        await OnDisconnected(seat).ConfigureAwait(false);
    }

    internal void Kick(ClientSession seat, int code, string reason)
    {
        if (seat.HasLeft)
            return;
        var connection = seat.Connection;
        seat.DetachConnection();
        connection?.Close(code, reason);
        Run(() => RemoveSeatAsync(seat, consented: false));
    }

    private async Task RemoveSeatAsync(ClientSession seat, bool consented)
    {
        if (seat.HasLeft)
            return;
        seat.HasLeft = true;
        seat.Expiry?.Cancel();
        seat.Expiry = null;
        _clients.Remove(seat);
        _bySession.Remove(seat.SessionId);
        try
        {
            await OnLeave(seat, consented).ConfigureAwait(false);
        }
        finally
        {
            if (_clients.Count == 0)
                await DisposeAsync(RoomCodes.RoomDisposed).ConfigureAwait(false);
        }
    }

    internal async Task DisposeAsync(int code)
    {
        if (IsDisposed)
            return;
        FlushPatch();
        IsDisposed = true;
        if (_timers is { } timers)
        {
            foreach (var timer in timers.ToArray())
                timer.Cancel();
            timers.Clear();
        }
        foreach (var client in _clients)
        {
            client.HasLeft = true;
            client.Connection?.Close(code, "room closed");
            client.DetachConnection();
        }

        _clients.Clear();
        _bySession.Clear();
        if (_roomId is not null)
            Host.Release(_roomId, this);
        try
        {
            await OnDispose().ConfigureAwait(false);
        }
#pragma warning disable CA1031 // Disposal goes on whatever the room says.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Host.Report("dispose failed", $"room {LogText.Code(RoomId)}: OnDispose failed", e);
        }
    }

    internal void ForgetTimer(RoomTimer timer) => _timers?.Remove(timer);

    private RoomTimer AddTimer(TimeSpan due, TimeSpan period, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsDisposed)
            throw new InvalidOperationException("the room is disposed");
        var timer = new RoomTimer(this, Time, due, period, action);
        (_timers ??= []).Add(timer);
        return timer;
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    private static string Shorten(string s) => s.Length <= 48 ? s : s[..48] + "…";
}

/// <summary>A room whose synchronized state is a <typeparamref name="TState"/> tree.</summary>
public abstract class ServerRoom<TState> : RoomBase
    where TState : Schema, new()
{
    private readonly ChangeTracker _tracker;

    protected ServerRoom()
    {
        State = new TState();
        _tracker = new ChangeTracker(State);
    }

    /// <summary>The state; change it in place (records, maps and arrays), only in the room's turn.</summary>
    public TState State { get; }

    internal override ChangeTracker Tracker => _tracker;
}
