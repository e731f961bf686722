/*
 * Accepts WebSocket connections, turns the first frame of each into a create, join or reconnect,
 * and then feeds later frames to the room that gave the seat. HandleAsync owns a connection from
 * accept to disposal: ServeAsync reads the request, RouteAsync finds or builds the room, and
 * ReceiveLoopAsync passes frames to Dispatch until reading ends. Room types must be defined before
 * a client asks to create them. Request threads share the concurrent dictionaries of definitions,
 * rooms and connections, and a stopping flag that StopAsync sets before it closes anything.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brellin.Rooms.Server;

/// <summary>
/// Hosts rooms over WebSocket. Either start it on its own Kestrel server (<see cref="StartAsync"/>) or put
/// <see cref="HandleAsync"/> into an ASP.NET Core pipeline after <c>UseWebSockets</c>.
/// </summary>
public sealed class RoomHost : IAsyncDisposable
{
    [ThreadStatic]
    private static WireWriter? t_scratch;

    private readonly ConcurrentDictionary<string, RoomDefinition> _definitions = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by room id and filled through TryReserve. An entry may belong to a room that is not
    /// live yet or is disposed already, so lookups also test IsLive and IsDisposed.
    /// </summary>
    private readonly ConcurrentDictionary<string, RoomBase> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Used as a set; the byte value means nothing.
    /// </summary>
    private readonly ConcurrentDictionary<Connection, byte> _connections = new();
    private readonly Lazy<ConnectionAdmission> _admission;
    private readonly AddressRateLimiter _creates;
    private readonly RateLimitedLog _log;
    private WebApplication? _app;
    /// <summary>
    /// Written by StopAsync and read by request threads. It is not cleared again, so a stopped host
    /// keeps refusing requests.
    /// </summary>
    private volatile bool _stopping;

    public RoomHost(RoomHostOptions? options = null)
    {
        Options = options ?? new RoomHostOptions();
        // Built on first use, so both caps may still be changed on Options after construction. The
        // rate limiter below reads its limit and time source right here, and later changes to
        // those do not reach it.
        _admission = new(() => new ConnectionAdmission(Options.MaxConnections, Options.MaxConnectionsPerAddress));
        _creates = new AddressRateLimiter(Options.CreatesPerMinutePerAddress, TimeSpan.FromMinutes(1), Options.Time);
        // The lambda looks up Options.Log at each write, so a log hook set after construction is
        // still used.
        _log = new RateLimitedLog((message, e) => Options.Log?.Invoke(message, e), TimeSpan.FromSeconds(10));
    }

    public RoomHostOptions Options { get; }

    /// <summary>The caps the accept loop holds connections to (read when the host is first started).</summary>
    public ConnectionAdmission Admission => _admission.Value;

    /// <summary>The bound port after <see cref="StartAsync"/>.</summary>
    public int Port { get; private set; }

    /// <summary>The WebSocket address clients use, e.g. "ws://127.0.0.1:2567".</summary>
    public string Endpoint => $"ws://127.0.0.1:{Port}";

    /// <summary>Rooms that can be found (created and not disposed).</summary>
    public int RoomCount => _rooms.Values.Count(r => r.IsLive && !r.IsDisposed);

    /// <summary>
    /// Counts connections from accept until HandleAsync lets go of them, including those that have
    /// no seat yet.
    /// </summary>
    public int ConnectionCount => _connections.Count;

    /// <summary>
    /// One writer per thread, created on demand because an initialiser on a ThreadStatic field
    /// would run for one thread only. Finish with it before any await: the continuation may resume
    /// on another thread, and other code on this one may reuse the writer.
    /// </summary>
    internal static WireWriter Scratch => t_scratch ??= new WireWriter(1024);

    /// <summary>Register a room type under <paramref name="name"/>.</summary>
    public RoomDefinition Define<TRoom>(string name)
        where TRoom : RoomBase, new() => Define(name, static () => new TRoom());

    /// <summary>Register a room type under <paramref name="name"/>, built by <paramref name="factory"/> (to hand rooms their services).</summary>
    public RoomDefinition Define<TRoom>(string name, Func<TRoom> factory)
        where TRoom : RoomBase
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        // Func is covariant in its result, so a Func<TRoom> is accepted as the Func<RoomBase> the
        // definition keeps.
        var definition = new RoomDefinition(name, factory);
        if (!_definitions.TryAdd(name, definition))
            throw new InvalidOperationException($"room type \"{name}\" is defined already");
        return definition;
    }

    /// <summary>
    /// Only a hint, since another room may take the id right after the check; TryReserve settles
    /// who gets it.
    /// </summary>
    public bool IsRoomIdFree(string id) => !_rooms.ContainsKey(id);

    /// <summary>A live room by id, or null.</summary>
    public RoomBase? FindRoom(string id) => _rooms.TryGetValue(id, out var room) && room.IsLive && !room.IsDisposed ? room : null;

    /// <summary>A snapshot of the live rooms.</summary>
    public IReadOnlyList<RoomBase> Rooms => _rooms.Values.Where(r => r.IsLive && !r.IsDisposed).ToList();

    /// <summary>Start Kestrel on <paramref name="address"/> (127.0.0.1 unless given) and <paramref name="port"/> (0: any free port). Returns the bound port.</summary>
    public async Task<int> StartAsync(int port = 0, IPAddress? address = null, CancellationToken cancellation = default)
    {
        if (_app is not null)
            throw new InvalidOperationException("already started");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.UseRoomAdmission(this);
        builder.WebHost.UseKestrel(k =>
        {
            k.Listen(address ?? IPAddress.Loopback, port);
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = Options.KeepAliveInterval, KeepAliveTimeout = Options.KeepAliveTimeout });
        app.Run(HandleAsync);
        await app.StartAsync(cancellation).ConfigureAwait(false);
        // Set only once the server runs, so a failed start does not count as "already started".
        _app = app;
        // With port 0 the real port exists only after the start, so it is read back from the
        // server's bound addresses.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        Port = new Uri(addresses.First()).Port;
        return Port;
    }

    /// <summary>Close every connection (1001, so clients may reconnect elsewhere), dispose the rooms and stop the server.</summary>
    public async Task StopAsync(CancellationToken cancellation = default)
    {
        // Comes first so that HandleAsync and RouteAsync turn newcomers away while the loops below
        // close what is already there.
        _stopping = true;
        foreach (var room in _rooms.Values)
            room.Close(RoomCodes.GoingAway);
        foreach (var connection in _connections.Keys)
            connection.Close(RoomCodes.GoingAway, "server stopping");
        // A cancelled delay counts as completed too, so cancelling cuts the wait short without
        // throwing here. The poll below takes no token for the same reason.
        var deadline = Task.Delay(Options.CloseTimeout, cancellation);
        // Connections leave the set in HandleAsync's finally block; those still present at the
        // deadline are aborted.
        while (!_connections.IsEmpty && !deadline.IsCompleted)
            await Task.Delay(20, CancellationToken.None).ConfigureAwait(false);
        foreach (var connection in _connections.Keys)
            connection.Abort();
        // Null when the host runs inside someone else's pipeline; that server is left for its
        // owner to stop.
        if (_app is not null)
        {
            await _app.StopAsync(cancellation).ConfigureAwait(false);
            await _app.DisposeAsync().ConfigureAwait(false);
            _app = null;
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    /// <summary>The request handler: one WebSocket per room connection.</summary>
    public async Task HandleAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!context.WebSockets.IsWebSocketRequest || _stopping)
        {
            // Stopping wins over a malformed request: a plain HTTP request gets 400 normally, but
            // 503 during shutdown.
            context.Response.StatusCode = _stopping ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status400BadRequest;
            return;
        }

        var socket = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
        {
            KeepAliveInterval = Options.KeepAliveInterval,
            KeepAliveTimeout = Options.KeepAliveTimeout,
        }).ConfigureAwait(false);
        var connection = new Connection(this, socket, context.Connection.RemoteIpAddress);
        // Registered before serving, so StopAsync can also close a connection that has not sent
        // its request yet.
        _connections.TryAdd(connection, 0);
        try
        {
            await ServeAsync(connection).ConfigureAwait(false);
            // Reading is over, but a refusal or close frame may still be queued. Disposing the
            // socket at once would lose it, so the sends get up to CloseTimeout to finish.
            await Task.WhenAny(connection.SendsDone, Task.Delay(Options.CloseTimeout)).ConfigureAwait(false);
        }
        finally
        {
            _connections.TryRemove(connection, out _);
            socket.Dispose();
        }
    }

    private async Task ServeAsync(Connection connection)
    {
        ClientSession seat;
        try
        {
            RoomRequest request;
            // Cancelling a receive would abort the socket; waiting beside it lets the refusal go out politely.
            // The wait's timer goes as soon as the request is in, so thousands of joins do not keep thousands
            // of timers alive (and copied by every collection) for the whole timeout.
            var receive = connection.ReceiveFrameAsync(CancellationToken.None).AsTask();
            (byte[] Buffer, int Length)? frame;
            try
            {
                frame = await receive.WaitAsync(Options.RequestTimeout).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                // The abandoned receive can still complete later with a rented buffer. This
                // continuation gives it back to the pool, as nobody else will see it.
                _ = receive.ContinueWith(
                    static t =>
                    {
                        if (t.IsCompletedSuccessfully && t.Result is { } late)
                            System.Buffers.ArrayPool<byte>.Shared.Return(late.Buffer);
                    },
                    CancellationToken.None,
                    TaskContinuationOptions.ExecuteSynchronously,
                    TaskScheduler.Default);
                throw new RoomException(RoomCodes.JoinTimeout, "no request in time");
            }

            // No frame means the connection ended without a request, which is not treated as an
            // error.
            if (frame is null)
            {
                connection.Close(RoomCodes.NormalClosure);
                return;
            }

            try
            {
                request = Frames.ReadRequest(frame.Value.Buffer.AsMemory(0, frame.Value.Length));
            }
            finally
            {
                // Returned before routing starts and also when parsing throws, so nothing in the
                // request may point into this buffer.
                System.Buffers.ArrayPool<byte>.Shared.Return(frame.Value.Buffer);
            }

            seat = await RouteAsync(connection, request).ConfigureAwait(false);
        }
        catch (RoomException e)
        {
            connection.SendError(FrameType.JoinFailed, e.Code, e.Message);
            // Codes from 4000 to 4999, the WebSocket range for private use, reach the client
            // unchanged, as does MessageTooBig; any other code is sent as ProtocolError. The error
            // frame goes first, because nothing can follow a close.
            connection.Close(e.Code is RoomCodes.MessageTooBig or (>= 4000 and <= 4999) ? e.Code : RoomCodes.ProtocolError, Shorten(e.Message));
            return;
        }
#pragma warning disable CA1031 // A lost or broken peer during the handshake.
        catch (Exception e)
#pragma warning restore CA1031
        {
            if (IsLostPeer(e))
                Report("lost before request", $"a connection was lost before its request ({e.GetType().Name})", null);
            else
                Report("request failed", "request failed", e);
            connection.Abort();
            return;
        }

        // Outside the try, so a fault after seating is never answered with JoinFailed.
        await ReceiveLoopAsync(connection, seat).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns the seat or throws the refusal that ServeAsync sends to the client. Both gates see
    /// creates as well as joins and reconnects, and the asynchronous one is asked only if the first
    /// let the attempt pass.
    /// </summary>
    private async Task<ClientSession> RouteAsync(Connection connection, RoomRequest request)
    {
        // Checked again because the stop may have begun while the request was awaited.
        if (_stopping)
            throw new RoomException(RoomCodes.ServerShutdown, "server stopping");
        var attempt = new JoinAttempt(request.Kind, request.Target, connection.RemoteAddress);
        var refusal = Options.JoinGate?.Invoke(attempt);
        if (refusal is null && Options.JoinGateAsync is { } gate)
            refusal = await gate(attempt).ConfigureAwait(false);
        if (refusal is not null)
        {
            // A blocked address may still take back its own seat with the seat's secret: players behind one NAT
            // must not lose their game to someone else's guessing. Anything short of that gets the same refusal,
            // so the answer tells a guesser nothing.
            if (request.Kind != FrameType.Reconnect || FindRoom(request.Target) is not { } own)
                throw refusal;
            try
            {
                return await own.RunAsync(() => own.ReconnectAsync(connection, request.SessionId!, request.Token!)).ConfigureAwait(false);
            }
            catch (RoomException)
            {
                throw refusal;
            }
        }

        switch (request.Kind)
        {
            case FrameType.Create:
                {
                    if (!_definitions.TryGetValue(request.Target, out var definition))
                        throw new RoomException(RoomCodes.NoSuchRoomType, $"no room type \"{Shorten(request.Target)}\"");
                    // Counts every reserved id, so the figure can exceed RoomCount, which leaves
                    // out rooms that are not live.
                    if (Options.MaxRooms > 0 && _rooms.Count >= Options.MaxRooms)
                        throw new RoomException(RoomCodes.JoinRefused, "the server is full; try again later");
                    // Taken last, so an unknown type or a full server does not use up the
                    // address's allowance. Zero means go ahead; a wait of 2.3 s is reported as 3
                    // s.
                    var wait = _creates.TryTake(connection.RemoteAddress);
                    if (wait > TimeSpan.Zero)
                    {
                        throw new RoomException(RoomCodes.TooManyAttempts,
                            $"too many rooms created from this address; try again in {Math.Ceiling(wait.TotalSeconds):0} s");
                    }

                    var room = definition.Create();
                    room.Initialise(this, definition);
                    return await room.RunAsync(() => room.CreateAsync(connection, request.Options)).ConfigureAwait(false);
                }

            case FrameType.JoinById:
                {
                    var room = FindRoom(request.Target) ?? throw Unknown(attempt);
                    return await room.RunAsync(() => room.JoinAsync(connection, request.Options)).ConfigureAwait(false);
                }

            case FrameType.JoinByName:
                {
                    // Takes the first match in the dictionary's unspecified order. Seats and lock
                    // are read from outside the room and may change before JoinAsync runs.
                    var room = _rooms.Values.FirstOrDefault(r => r.IsLive && !r.IsDisposed && !r.Locked
                        && string.Equals(r.RoomType, request.Target, StringComparison.Ordinal) && r.Clients.Count < r.MaxClients)
                        ?? throw new RoomException(RoomCodes.NoSuchRoom, $"no room named \"{Shorten(request.Target)}\" to join");
                    return await room.RunAsync(() => room.JoinAsync(connection, request.Options)).ConfigureAwait(false);
                }

            case FrameType.Reconnect:
                {
                    var room = FindRoom(request.Target) ?? throw Unknown(attempt);
                    return await room.RunAsync(() => room.ReconnectAsync(connection, request.SessionId!, request.Token!)).ConfigureAwait(false);
                }

            default:
                throw new RoomProtocolException("not a room request");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw". The hook is
    /// told before the client gets its answer.
    /// </summary>
    private RoomException Unknown(JoinAttempt attempt)
    {
        try
        {
            Options.UnknownRoom?.Invoke(attempt);
        }
#pragma warning disable CA1031 // A hook's fault does not change the answer.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Report("hook failed", "UnknownRoom hook failed", e);
        }

        return new RoomException(RoomCodes.NoSuchRoom, "no such room");
    }

    private async Task ReceiveLoopAsync(Connection connection, ClientSession seat)
    {
        var room = seat.Room;
        try
        {
            while (true)
            {
                var frame = await connection.ReceiveFrameAsync(CancellationToken.None).ConfigureAwait(false);
                if (frame is null)
                    break;
                var (buffer, length) = frame.Value;
                try
                {
                    if (!Dispatch(connection, seat, room, buffer.AsMemory(0, length)))
                        break;
                }
                finally
                {
                    // The buffer may be rented again at once, so nothing may read the frame's
                    // memory after Dispatch returns.
                    System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
                }
            }

            connection.Close(RoomCodes.NormalClosure);
        }
        catch (RoomException e)
        {
            connection.Close(e.Code is RoomCodes.MessageTooBig or (>= 4000 and <= 4999) ? e.Code : RoomCodes.ProtocolError, Shorten(e.Message));
        }
#pragma warning disable CA1031 // The socket went away.
        catch (Exception)
#pragma warning restore CA1031
        {
            connection.Abort();
        }

        // Reached however the loop ended, even after a Leave frame. It is not awaited, so the
        // connection's cleanup goes on without it.
        room.Run(() => room.DropAsync(connection, seat));
    }

    /// <summary>Route one frame of a seated client; false to stop reading.</summary>
    private bool Dispatch(Connection connection, ClientSession seat, RoomBase room, ReadOnlyMemory<byte> frame)
    {
        // Set before the rate check, so even a dropped frame proves that the client showed up.
        seat.ShowedUp = true;
        // With the default burst of 60, some 100 frames sent at once lose about 40. A dropped
        // frame keeps the connection open; only a flood ends it.
        if (!connection.TakeToken(out var tell, out var flood))
        {
            if (flood)
            {
                connection.Close(RoomCodes.RateLimited, "too many messages");
                return false;
            }

            if (tell)
                connection.SendError(FrameType.Error, RoomCodes.MessageRateLimited, "too many messages: dropped");
            return true;
        }

        if (frame.IsEmpty)
            throw new RoomProtocolException("empty frame");
        switch ((FrameType)frame.Span[0])
        {
            case FrameType.Message:
                string type;
                Payload payload;
                try
                {
                    type = Frames.ReadMessageType(frame.Span, out var payloadStart);
                    // A handler that is lent its payload gets it decoded into the connection's own, reused one.
                    payload = PayloadCodec.Decode(frame[payloadStart..], room.LendsPayload(type) ? connection.ReceivePayload : null);
                }
                catch (RoomProtocolException e)
                {
                    // A bad payload costs the client that one message, while an empty or
                    // unexpected frame throws and ends the connection.
                    connection.SendError(FrameType.Error, RoomCodes.InvalidPayload, e.Message);
                    return true;
                }

                // True for the reused payload makes the connection give it up, so the next frame
                // is not decoded over it. A freshly decoded payload needs no such step.
                if (room.DispatchMessage(connection, seat, type, payload) && ReferenceEquals(payload, connection.ReceivePayload))
                    connection.GiveUpReceivePayload();
                return true;
            case FrameType.Leave:
                // Reading goes on after a leave is queued; the loop ends when the connection does.
                room.QueueLeave(connection, seat);
                return true;
            default:
                throw new RoomProtocolException($"unexpected frame {frame.Span[0]}");
        }
    }

    /// <summary>
    /// Atomic: of two rooms trying the same id, one gets false.
    /// </summary>
    internal bool TryReserve(string id, RoomBase room) => _rooms.TryAdd(id, room);

    /// <summary>
    /// Removes the entry only while it still maps to this room, so a late release cannot evict
    /// another room that has since taken the id.
    /// </summary>
    internal void Release(string id, RoomBase room) => _rooms.TryRemove(new KeyValuePair<string, RoomBase>(id, room));

    /// <summary>A fault for the operator's log; each <paramref name="kind"/> (a fixed text) at most every few seconds.</summary>
    internal void Report(string kind, string message, Exception? e) => _log.Write(kind, message, e);

    // A peer that hangs up or resets mid-handshake: routine on the open internet, worth a line and no stack.
    private static bool IsLostPeer(Exception e) =>
        e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException
        || e.InnerException is IOException or System.Net.Sockets.SocketException;

    private static string Shorten(string s) => s.Length <= 100 ? s : s[..100];
}
