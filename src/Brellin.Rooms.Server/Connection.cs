/*
 * Carries frames both ways over one WebSocket. Send and Close only change the queue and flags
 * under _lock; the call that finds no loop running starts SendLoopAsync, which drains the queue in
 * order and sends the close frame once the queue is empty. ReceiveFrameAsync and TakeToken take no
 * lock, so neither may overlap with itself. A full queue or a failed send ends in an abort, which
 * drops what is still queued and completes SendsDone.
 */
using System.Buffers;
using System.Net;
using System.Net.WebSockets;

namespace Brellin.Rooms.Server;

/// <summary>One client WebSocket: a bounded send queue, a token bucket and frame reading with a size cap.</summary>
internal sealed class Connection
{
    private readonly WebSocket _socket;
    private readonly RoomHost _host;
    private readonly RoomHostOptions _options;
    private readonly Lock _lock = new();
    private readonly Queue<SharedFrame> _queue = new();
    /// <summary>
    /// Continuations run asynchronously because AbortLocked completes this while holding _lock; a
    /// waiter must not run inside it.
    /// </summary>
    private readonly TaskCompletionSource _sendsDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Sum of the lengths in _queue; the frame being sent is no longer counted.
    /// </summary>
    private long _queuedBytes;
    /// <summary>
    /// True while a send loop is running or about to start. It keeps sends to one at a time, as a
    /// WebSocket requires.
    /// </summary>
    private bool _sending;
    /// <summary>
    /// Set first: no new frames are taken, but queued ones still go out. _finished then stops the
    /// loop itself.
    /// </summary>
    private bool _closing;
    private bool _finished;
    private int _closeCode;
    private string _closeReason = "";
    private double _tokens;
    private long _lastRefill;
    /// <summary>
    /// Counts refusals over the connection's whole life; a well-behaved spell does not reset it.
    /// </summary>
    private int _violations;
    private long _lastRateNotice;

    public Connection(RoomHost host, WebSocket socket, IPAddress? remoteAddress)
    {
        _host = host;
        _options = host.Options;
        _socket = socket;
        RemoteAddress = remoteAddress;
        _tokens = _options.MessageBurst;
        _lastRefill = _options.Time.GetTimestamp();
    }

    public IPAddress? RemoteAddress { get; }

    /// <summary>
    /// The payload the receive loop decodes the next message into. A room that keeps it past the dispatch
    /// (a queued message, a handler still running) takes it, and the loop starts a new one.
    /// </summary>
    internal Payload ReceivePayload { get; private set; } = Payload.CreateReusable();

    /// <summary>
    /// The old payload now belongs to whoever kept it, so the next decode cannot overwrite it.
    /// </summary>
    internal void GiveUpReceivePayload() => ReceivePayload = Payload.CreateReusable();

    public bool IsClosing
    {
        get
        {
            lock (_lock)
                return _closing || _finished;
        }
    }

    /// <summary>Completes when the close frame went out or the socket was aborted.</summary>
    public Task SendsDone => _sendsDone.Task;

    /// <summary>Queue a frame; a client whose queue is over its bounds is dropped.</summary>
    public void Send(SharedFrame frame)
    {
        bool start;
        lock (_lock)
        {
            if (_closing || _finished)
                return;
            // With MaxQueuedBytes at 1000 and 900 queued, a frame of 100 is accepted and one of
            // 101 aborts the connection.
            if (_queue.Count >= _options.MaxQueuedFrames || _queuedBytes + frame.Length > _options.MaxQueuedBytes)
            {
                AbortLocked();
                return;
            }

            // This reference belongs to the queue, so the caller may release its own at once. The
            // send loop or AbortLocked gives it back.
            frame.AddRef();
            _queue.Enqueue(frame);
            _queuedBytes += frame.Length;
            start = !_sending;
            _sending = true;
        }

        // Started outside the lock, since the loop runs on this thread up to its first real wait
        // and would otherwise begin a socket send with the lock held.
        if (start)
            _ = SendLoopAsync();
    }

    public void Send(WireWriter writer)
    {
        // The writer may be reused right after this call, so the bytes are copied before queueing.
        var frame = SharedFrame.Copy(writer.WrittenSpan);
        Send(frame);
        frame.Release();
    }

    public void SendError(FrameType kind, int code, string message)
    {
        var writer = RoomHost.Scratch;
        writer.Reset();
        Frames.WriteError(writer, kind, code, message);
        Send(writer);
    }

    /// <summary>Send what is queued, then a close frame with <paramref name="code"/>; abort if the peer does not answer.</summary>
    public void Close(int code, string reason = "")
    {
        bool start;
        lock (_lock)
        {
            if (_closing || _finished)
                return;
            _closing = true;
            _closeCode = code;
            _closeReason = reason;
            // A loop already running sees _closing by itself once the queue is empty.
            start = !_sending;
            _sending = true;
        }

        if (start)
            _ = SendLoopAsync();
    }

    public void Abort()
    {
        lock (_lock)
            AbortLocked();
    }

    /// <summary>True when the token bucket has a token; otherwise the message is to be dropped.</summary>
    public bool TakeToken(out bool tellClient, out bool closeForFlood)
    {
        var now = _options.Time.GetTimestamp();
        var elapsed = _options.Time.GetElapsedTime(_lastRefill, now).TotalSeconds;
        _lastRefill = now;
        // Fractions are kept and idle time never earns more than the burst. At 10 per second, 0.5
        // tokens and 0.25 s elapsed give 3; this message leaves 2.
        _tokens = Math.Min(_options.MessageBurst, _tokens + (elapsed * _options.MessagesPerSecond));
        tellClient = false;
        closeForFlood = false;
        if (_tokens >= 1)
        {
            _tokens -= 1;
            return true;
        }

        _violations++;
        // Strictly more than the limit: with a limit of 3, the fourth refusal asks for the close.
        closeForFlood = _violations > _options.MaxRateViolations;
        if (_options.Time.GetElapsedTime(_lastRateNotice, now) >= TimeSpan.FromSeconds(1))
        {
            _lastRateNotice = now;
            tellClient = true;
        }

        return false;
    }

    /// <summary>
    /// The next whole binary frame in a pooled array (the caller returns it), or null when the peer closed.
    /// Waits with an empty read so an idle connection holds no buffer.
    /// </summary>
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<(byte[] Buffer, int Length)?> ReceiveFrameAsync(CancellationToken cancellation)
    {
        var first = await _socket.ReceiveAsync(Memory<byte>.Empty, cancellation).ConfigureAwait(false);
        if (first.MessageType == WebSocketMessageType.Close)
            return null;
        if (first.MessageType == WebSocketMessageType.Text)
            throw new RoomException(RoomCodes.ProtocolError, "text frames are not spoken here");
        var max = _options.MaxFrameBytes;
        // One byte above the cap leaves room to notice a frame that exceeds it.
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(max + 1, 1024));
        var length = 0;
        // When the empty read already ended the message, the loop is skipped and the caller gets
        // length 0.
        var end = first.EndOfMessage;
        try
        {
            while (!end)
            {
                if (length == buffer.Length)
                {
                    if (buffer.Length > max)
                        throw new RoomException(RoomCodes.MessageTooBig, "frame too big");
                    // Doubles up to the cap plus one: with a cap of 4000, a 1024-byte buffer is
                    // followed by requests for 2048 and then 4001.
                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(max + 1, buffer.Length * 2));
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }

                var result = await _socket.ReceiveAsync(buffer.AsMemory(length), cancellation).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // This exit does not pass through the catch, so the buffer goes back here.
                    ArrayPool<byte>.Shared.Return(buffer);
                    return null;
                }

                length += result.Count;
                end = result.EndOfMessage;
                if (length > max)
                    throw new RoomException(RoomCodes.MessageTooBig, "frame too big");
            }

            return (buffer, length);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    private async Task SendLoopAsync()
    {
        while (true)
        {
            SharedFrame? frame = null;
            bool close;
            lock (_lock)
            {
                if (_finished)
                    return;
                if (_queue.Count > 0)
                {
                    frame = _queue.Dequeue();
                    _queuedBytes -= frame.Length;
                    close = false;
                }
                else if (_closing)
                {
                    close = true;
                }
                else
                {
                    // Cleared under the lock Send enqueues under, so a frame added just after this
                    // finds no loop and starts one.
                    _sending = false;
                    return;
                }
            }

            try
            {
                if (frame is not null)
                {
                    await _socket.SendAsync(frame.Memory, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
                }
                else if (close)
                {
                    await CloseOutputAsync().ConfigureAwait(false);
                    return;
                }
            }
#pragma warning disable CA1031 // A failed send is a lost peer.
            catch (Exception)
#pragma warning restore CA1031
            {
                Abort();
                return;
            }
            finally
            {
                // Gives back the queue's reference whether the send worked or failed; null on the
                // closing pass.
                frame?.Release();
            }
        }
    }

    private async Task CloseOutputAsync()
    {
        using var timeout = new CancellationTokenSource(_options.CloseTimeout);
        try
        {
            // In other states no close frame can be sent, and the connection is simply marked
            // finished.
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await _socket.CloseOutputAsync((WebSocketCloseStatus)_closeCode, _closeReason, timeout.Token).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // The peer may be gone already.
        catch (Exception)
#pragma warning restore CA1031
        {
            Abort();
            return;
        }

        lock (_lock)
        {
            _finished = true;
            _sending = false;
        }

        _sendsDone.TrySetResult();
        // A peer that never answers the close frame is cut off.
        _ = Task.Delay(_options.CloseTimeout, CancellationToken.None).ContinueWith(
            static (_, s) => ((Connection)s!).AbortIfOpen(), this, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void AbortIfOpen()
    {
        // The state reaches Closed only once the peer's close frame has been read too, so
        // receiving must go on after Close.
        if (_socket.State != WebSocketState.Closed)
            _socket.Abort();
    }

    private void AbortLocked()
    {
        // The caller holds _lock. Repeating this is harmless: the queue is empty by then and
        // TrySetResult ignores a second call. A frame in flight is left for the send loop to
        // release.
        _finished = true;
        _closing = true;
        while (_queue.Count > 0)
            _queue.Dequeue().Release();
        _queuedBytes = 0;
        _socket.Abort();
        _sendsDone.TrySetResult();
    }

    internal RoomHost Host => _host;
}
