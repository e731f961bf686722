/*
 * Runs one WebSocket connection to a room, from the join request to the leave notice. ConnectAsync
 * opens the socket, sends the request and then stays in ReceiveLoopAsync, which reads whole frames
 * and passes them to HandleFrame, or to FirstStateAsync for the state that completes the join.
 * Game code is reached through Dispatch, which posts to the client's context or runs inline
 * without one. Two tasks carry the outcome: _joined settles once with the room or an error, and
 * _closed completes when the connection is over. Sends from any thread take turns on _sendLock.
 */
using System.Buffers;
using System.Net.WebSockets;

namespace Brellin.Rooms;

/// <summary>Open and close notices of a room's WebSocket.</summary>
public sealed class RoomConnection
{
    internal RoomConnection()
    {
    }

    public event Action? OnOpen;

    public event Action<int>? OnClose;

    /// <summary>
    /// Changed directly by the connecting and receiving code, not through Dispatch, so with a
    /// context it can already be false before OnClose is raised there.
    /// </summary>
    public bool IsOpen { get; internal set; }

    internal void RaiseOpen() => OnOpen?.Invoke();

    internal void RaiseClose(int code) => OnClose?.Invoke(code);
}

/// <summary>The handle of a joined room, typed by its state root.</summary>
public sealed class Room<TState>
    where TState : Schema, new()
{
    private static readonly byte[] s_leaveFrame = [(byte)FrameType.Leave];
    private readonly RoomClient _client;
    private readonly ClientWebSocket _socket = new();
    private readonly StateDecoder _decoder;
    /// <summary>
    /// A WebSocket allows one outstanding send at a time, so SendFrameAsync holds this for the
    /// length of each send.
    /// </summary>
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    /// <summary>
    /// Guarded by _handlersLock, because game code registers handlers on its own threads while
    /// messages are being raised.
    /// </summary>
    private readonly Dictionary<string, List<Action<Payload>>> _handlers = new(StringComparer.Ordinal);
    private readonly Lock _handlersLock = new();
    /// <summary>
    /// Completed by the end of the receive loop or by a failed connect. Continuations run
    /// asynchronously so that code waiting in LeaveAsync does not run inside the loop ahead of its
    /// leave notice.
    /// </summary>
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // Continuations run inline: completed from the receive loop, an awaiter on the game's context is posted there.
    private readonly TaskCompletionSource<Room<TState>> _joined = new();
    /// <summary>
    /// Set once the first full state is applied. It decides whether a full state frame completes
    /// the join in FirstStateAsync or is a later refresh for HandleFrame.
    /// </summary>
    private bool _isJoined;
    private int _leaveRaised;

    internal Room(RoomClient client, TState state)
    {
        _client = client;
        // Socket options must be set before the connect starts; the socket refuses changes
        // afterwards.
        _socket.Options.KeepAliveInterval = client.KeepAliveInterval;
        _socket.Options.KeepAliveTimeout = client.KeepAliveTimeout;
        State = state;
        _decoder = new StateDecoder(state);
        // The lambda reads the event when a fault happens, so handlers subscribed after
        // construction are reached too.
        _decoder.HandlerFailed += e => HandlerFailed?.Invoke(e);
    }

    public string Id { get; private set; } = "";

    public string SessionId { get; private set; } = "";

    /// <summary>The secret that reclaims this seat; keep it to this client.</summary>
    public string ReconnectionToken { get; private set; } = "";

    /// <summary>The room type name.</summary>
    public string Name { get; private set; } = "";

    public TState State { get; }

    public RoomConnection Connection { get; } = new();

    /// <summary>An error notice from the room (code, message).</summary>
    public event Action<int, string>? OnError;

    /// <summary>The connection closed (close code; 1000 to 1015 for a lost transport).</summary>
    public event Action<int>? OnLeave;

    /// <summary>The state changed (state, first state of this connection).</summary>
    public event Action<TState, bool>? OnStateChange;

    /// <summary>Raised once the room is joined and its first state applied.</summary>
    public event Action? OnJoin;

    /// <summary>A notice handler threw; the receive loop goes on.</summary>
    public event Action<Exception>? HandlerFailed;

    /// <summary>Handle room messages of <paramref name="type"/>; dispose the result to stop.</summary>
    public IDisposable OnMessage(string type, Action<Payload> handler)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(handler);
        lock (_handlersLock)
        {
            // The list for a type is made on its first registration; handlers of one type run in
            // the order they were added.
            if (!_handlers.TryGetValue(type, out var list))
                _handlers[type] = list = [];
            list.Add(handler);
        }

        return new Registration(this, type, handler);
    }

    /// <summary>Send a named message with an optional payload (a map from field name to value).</summary>
    public async Task Send(string type, IEnumerable<KeyValuePair<string, object?>>? payload = null)
    {
        byte[] frame;
        using (var writer = new WireWriter())
        {
            Frames.WriteMessage(writer, FrameType.Message, type, payload);
            // The bytes are copied out so the writer can be disposed before the send is awaited.
            frame = writer.ToArray();
        }

        await SendFrameAsync(frame).ConfigureAwait(false);
    }

    /// <summary>Send a message encoded once beforehand: nothing is built or copied per send.</summary>
    public Task Send(EncodedMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return SendFrameAsync(message.Frame);
    }

    /// <summary>Leave the room. With consent the seat is given up; without, the connection just closes and the seat waits for a reconnection.</summary>
    public async Task LeaveAsync(bool consented = true)
    {
        // Returns at once when the socket is not open, so leaving twice in a row or after a lost
        // connection does nothing.
        if (_socket.State != WebSocketState.Open)
            return;
        try
        {
            if (consented)
            {
                // Only asks to leave. The socket is closed by the server's answer, seen by the
                // receive loop, or by the time limit below.
                await SendFrameAsync(s_leaveFrame).ConfigureAwait(false);
            }
            else
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(3));
                // Closes the sending half only. CloseAsync would also read from the socket, where
                // the receive loop already has a receive pending.
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
            }
        }
#pragma warning disable CA1031 // The connection is on its way out either way.
        catch (Exception)
#pragma warning restore CA1031
        {
            _socket.Abort();
        }

        // Waits up to three seconds for the receive loop to finish. After that the abort makes its
        // pending receive fail, which lets the loop complete _closed for the await below.
        if (await Task.WhenAny(_closed.Task, Task.Delay(TimeSpan.FromSeconds(3))).ConfigureAwait(false) != _closed.Task)
            _socket.Abort();
        await _closed.Task.ConfigureAwait(false);
    }

    /// <summary>Cut the socket without a close frame, as a lost network would.</summary>
    internal void DropConnection() => _socket.Abort();

    internal Task<Room<TState>> Joined => _joined.Task;

    /// <summary>Connect, send the request and run the receive loop; failures end up in <see cref="Joined"/>.</summary>
    internal async Task ConnectAsync(byte[] request, CancellationToken cancellation)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        // One time limit covers both the connect and the wait for the join: with a limit of 10
        // seconds, a connect that takes 4 leaves 6 for the server's answer.
        timeout.CancelAfter(_client.ConnectTimeout);
        try
        {
            await _socket.ConnectAsync(_client.Uri, timeout.Token).ConfigureAwait(false);
            Connection.IsOpen = true;
            Dispatch(Connection.RaiseOpen);
            await SendFrameAsync(request).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // Every failure to connect is reported through the join task.
        catch (Exception e)
#pragma warning restore CA1031
        {
            _socket.Abort();
            // The caller's own cancellation keeps its exception type, and a RoomException from the
            // send passes unchanged. Anything else, including the time limit running out during
            // the connect, becomes a RoomException with the cause inside.
            _joined.TrySetException(e switch
            {
                OperationCanceledException when cancellation.IsCancellationRequested => e,
                RoomException => e,
                _ => new RoomException(RoomCodes.AbnormalClosure, $"could not connect to {_client.Endpoint}: {e.Message}", e),
            });
            Connection.IsOpen = false;
            // The receive loop completes this otherwise, but it never starts on this path.
            _closed.TrySetResult();
            _socket.Dispose();
            return;
        }

        // The registration lives as long as the receive loop, so it may fire long after the join.
        // TrySetException then returns false and the socket of a joined room is left alone.
        using var registration = timeout.Token.Register(() =>
        {
            if (_joined.TrySetException(new RoomException(RoomCodes.JoinTimeout, "no answer from the room server in time")))
                _socket.Abort();
        });
        await ReceiveLoopAsync().ConfigureAwait(false);
    }

    private async Task SendFrameAsync(ReadOnlyMemory<byte> frame)
    {
        await _sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            // Checked after the lock is taken, since the socket may have closed while this send
            // waited behind another.
            if (_socket.State != WebSocketState.Open)
                throw new RoomException(RoomCodes.AbnormalClosure, "the room connection is closed");
            // No token is passed because cancelling a send aborts the whole socket.
            await _socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
        }
        // A socket aborted while a send is under way (the receive loop saw a reset) fails the send as cancelled.
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException or IOException or OperationCanceledException)
        {
            throw new RoomException(RoomCodes.AbnormalClosure, "the room connection is closed", e);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var code = RoomCodes.AbnormalClosure;
        // Reused for each frame and replaced by a bigger one when needed, so anything that
        // outlives the current pass of the loop must be copied out of it.
        var buffer = ArrayPool<byte>.Shared.Rent(4096);
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // Reached only when the buffer is full and the message has not ended. The size
                    // doubles, 4096 to 8192 to 16384, with the request capped at MaxFrameBytes; a
                    // full buffer already at that limit ends the connection.
                    if (length == buffer.Length)
                    {
                        if (buffer.Length >= _client.MaxFrameBytes)
                            throw new RoomProtocolException("frame from the server too big");
                        var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(_client.MaxFrameBytes, buffer.Length * 2));
                        buffer.AsSpan(0, length).CopyTo(bigger);
                        // The old array goes back here and the variable moves on, so the finally
                        // block returns just the array in use.
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = bigger;
                    }

                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None).ConfigureAwait(false);
                    length += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // Stored before the closing reply, so a reply that fails or times out still
                    // leaves the server's code for OnLeave. A close without a status counts as
                    // normal.
                    code = (int?)_socket.CloseStatus ?? RoomCodes.NormalClosure;
                    // This state means the server closed first and still awaits an answer. If this
                    // side had already sent its close, the socket is now Closed and no reply is
                    // due.
                    if (_socket.State == WebSocketState.CloseReceived)
                    {
                        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                        await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
                    }

                    break;
                }

                // Rejecting empty frames here guarantees that the type byte read below belongs to
                // this frame.
                if (result.MessageType != WebSocketMessageType.Binary || length == 0)
                    throw new RoomProtocolException("not a binary frame");
                if (buffer[0] == (byte)FrameType.Patch && _client.Context is null)
                {
                    // No context to post to: apply in place, with no copy of the frame and no closure.
                    ApplyPatch(buffer.AsSpan(1, length - 1));
                    continue;
                }

                // A posted action may run after the next receive has overwritten the buffer, so
                // the frame gets its own array.
                var frame = buffer.AsSpan(0, length).ToArray();
                // Awaited, so no further frame is read until the first state has been applied and
                // the join settled.
                if (frame[0] == (byte)FrameType.FullState && !_isJoined)
                    await FirstStateAsync(frame).ConfigureAwait(false);
                else
                    HandleFrame(frame);
            }
        }
        catch (RoomProtocolException e)
        {
            // Malformed input ends the connection: the error notice goes out first, then the leave
            // notice below with this same code.
            code = RoomCodes.ProtocolError;
            Dispatch(() => OnError?.Invoke(RoomCodes.ProtocolError, e.Message));
            _socket.Abort();
        }
#pragma warning disable CA1031 // Whatever broke the socket, the loop ends with a leave notice.
        catch (Exception)
#pragma warning restore CA1031
        {
            _socket.Abort();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }

        Connection.IsOpen = false;
        _closed.TrySetResult();
        // Has no effect if the join already succeeded or failed. Codes 4000 to 4999 are the range
        // WebSocket leaves to applications, so 4212 is reported as the server's decision and 1001
        // as a lost connection.
        _joined.TrySetException(code >= 4000 && code < 5000
            ? new RoomException(code, "the room server closed the connection")
            : new RoomException(code, "the connection closed before the room was joined"));
        Dispatch(() =>
        {
            Connection.RaiseClose(code);
            if (Interlocked.Exchange(ref _leaveRaised, 1) == 0)
                OnLeave?.Invoke(code);
        });
    }

    /// <summary>
    /// Runs on the receive loop. Frames are parsed here where the loop can catch a
    /// RoomProtocolException, while handlers and later state changes go through Dispatch.
    /// </summary>
    private void HandleFrame(byte[] frame)
    {
        switch ((FrameType)frame[0])
        {
            case FrameType.Joined:
                {
                    var (roomId, sessionId, token, roomType) = Frames.ReadJoined(frame);
                    // Only records who we are. The join completes when the first full state
                    // arrives, so an awaiter finds these already filled in.
                    Id = roomId;
                    SessionId = sessionId;
                    ReconnectionToken = token;
                    Name = roomType;
                    break;
                }

            case FrameType.JoinFailed:
                {
                    var (code, message) = Frames.ReadError(frame);
                    // Fails the join but does not end the loop, which goes on until the socket
                    // closes.
                    _joined.TrySetException(new RoomException(code, message));
                    break;
                }

            case FrameType.FullState:
                Dispatch(() =>
                {
                    // A full state after the join. It is flagged true like the first one, telling
                    // handlers that the whole state was read again.
                    if (ApplyOrFail(() => _decoder.ApplyFullState(frame.AsSpan(1))))
                        OnStateChange?.Invoke(State, true);
                });
                break;
            case FrameType.Patch:
                Dispatch(() => ApplyPatch(frame.AsSpan(1)));
                break;
            case FrameType.RoomMessage:
                {
                    var (type, payload) = Frames.ReadMessage(frame);
                    Dispatch(() => RaiseMessage(type, payload));
                    break;
                }

            case FrameType.Error:
                {
                    var (code, message) = Frames.ReadError(frame);
                    Dispatch(() => OnError?.Invoke(code, message));
                    break;
                }

            default:
                throw new RoomProtocolException($"unknown frame type {frame[0]}");
        }
    }

    /// <summary>
    /// The join's full state: applied on the context, then the join task completes here, off the context, so an
    /// awaiter there is posted now and binds its handlers before the first notices, posted after it.
    /// </summary>
    private async Task FirstStateAsync(byte[] frame)
    {
        // The joined frame fills SessionId, so an empty one means the server sent state out of
        // order.
        if (string.IsNullOrEmpty(SessionId))
            throw new RoomProtocolException("state before the join answer");
        // Carries the result from the context back to the receive loop. Asynchronous continuations
        // keep the rest of this method from running on the context's thread inside TrySetResult.
        var applied = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Dispatch(() => applied.TrySetResult(ApplyOrFail(() => _decoder.ApplyFullState(frame.AsSpan(1)))));
        // On failure ApplyOrFail has already raised the error and aborted the socket, so the
        // loop's next receive ends the connection.
        if (!await applied.Task.ConfigureAwait(false))
            return;
        _isJoined = true;
        // False when the time limit or a join failure settled the task first; the join notices are
        // then skipped.
        if (!_joined.TrySetResult(this))
            return;
        Dispatch(() =>
        {
            OnJoin?.Invoke();
            OnStateChange?.Invoke(State, true);
        });
    }

    /// <summary>
    /// Called directly by the receive loop when there is no context, so it has to keep handler
    /// faults to itself instead of relying on Invoke around it.
    /// </summary>
    private void ApplyPatch(ReadOnlySpan<byte> body)
    {
        try
        {
            _decoder.ApplyPatchSilently(body);
        }
        catch (RoomProtocolException e)
        {
            // Wrapped in Invoke so that a throwing OnError handler cannot keep the socket from
            // being aborted.
            Invoke(() => OnError?.Invoke(RoomCodes.ProtocolError, e.Message));
            _socket.Abort();
            return;
        }

        // Raised only after the whole body was applied without an error, and before the general
        // OnStateChange notice.
        _decoder.RaisePendingNotices();
        try
        {
            OnStateChange?.Invoke(State, false);
        }
#pragma warning disable CA1031 // A game handler's fault never reaches the receive loop.
        catch (Exception e)
#pragma warning restore CA1031
        {
            RaiseHandlerFailed(e);
        }
    }

    /// <summary>
    /// Turns a protocol error into a notice, an abort and false. Other exceptions pass through to
    /// the Invoke that runs it.
    /// </summary>
    private bool ApplyOrFail(Action apply)
    {
        try
        {
            apply();
            return true;
        }
        catch (RoomProtocolException e)
        {
            OnError?.Invoke(RoomCodes.ProtocolError, e.Message);
            _socket.Abort();
            return false;
        }
    }

    private void RaiseMessage(string type, Payload payload)
    {
        Action<Payload>[] handlers;
        lock (_handlersLock)
        {
            if (!_handlers.TryGetValue(type, out var list))
                return;
            // The copy lets handlers register or dispose while being called, and keeps the lock
            // from being held during game code. Messages of a type nobody registered are dropped.
            handlers = [.. list];
        }

        foreach (var handler in handlers)
            handler(payload);
    }

    private void Dispatch(Action action)
    {
        var context = _client.Context;
        // The room and the action travel in an array so the posted lambda can be static and
        // capture nothing. Notices keep their order as far as the context runs its posts in order.
        if (context is null)
            Invoke(action);
        else
            context.Post(static s => ((Room<TState>)((object[])s!)[0]).Invoke((Action)((object[])s)[1]), new object[] { this, action });
    }

    private void Invoke(Action action)
    {
        try
        {
            action();
        }
#pragma warning disable CA1031 // A game handler's fault never reaches the receive loop.
        catch (Exception e)
#pragma warning restore CA1031
        {
            RaiseHandlerFailed(e);
        }
    }

    private void RaiseHandlerFailed(Exception e)
    {
        try
        {
            // A fault in a HandlerFailed handler is swallowed, since reporting it would call the
            // same handlers again.
            HandlerFailed?.Invoke(e);
        }
#pragma warning disable CA1031
        catch (Exception)
#pragma warning restore CA1031
        {
            // Nothing more to tell.
        }
    }

    private void RemoveHandler(string type, Action<Payload> handler)
    {
        lock (_handlersLock)
        {
            // Removes the first equal delegate, so a handler registered twice loses one entry and
            // stays registered. An emptied list is kept for later registrations.
            if (_handlers.TryGetValue(type, out var list))
                list.Remove(handler);
        }
    }

    private sealed class Registration(Room<TState> room, string type, Action<Payload> handler) : IDisposable
    {
        public void Dispose() => room.RemoveHandler(type, handler);
    }
}
