/*
 * Speaks the room protocol over a bare ClientWebSocket, so a test can send any bytes and inspect
 * each raw reply. ConnectAsync opens the socket and normally starts the receive loop, which queues
 * whole messages in Frames and completes Closed once the connection ends. WaitForAsync and
 * ErrorCodes only look at that queue, so they see nothing until reading has started.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;

namespace Brellin.Rooms.Tests;

/// <summary>A bare WebSocket peer that sends whatever bytes a test wants and records what comes back.</summary>
internal sealed class RawPeer : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly ConcurrentQueue<byte[]> _frames = new();
    /// <summary>
    /// Completed once, by the receive loop, with the close code. Continuations run asynchronously
    /// so that a waiting test does not resume inside the loop.
    /// </summary>
    private readonly TaskCompletionSource<int> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Starts out completed so that DisposeAsync can await it even when reading was never started.
    /// </summary>
    private Task _loop = Task.CompletedTask;

    public Task<int> Closed => _closed.Task;

    public IReadOnlyCollection<byte[]> Frames => _frames;

    /// <summary>
    /// With read false nothing is taken off the socket until StartReading is called, which lets a
    /// test play a client that does not read.
    /// </summary>
    public static async Task<RawPeer> ConnectAsync(string endpoint, bool read = true)
    {
        var peer = new RawPeer();
        await peer._socket.ConnectAsync(new Uri(endpoint), CancellationToken.None);
        if (read)
            peer.StartReading();
        return peer;
    }

    public void StartReading() => _loop = Task.Run(ReceiveLoopAsync);

    public async Task SendAsync(byte[] bytes, WebSocketMessageType type = WebSocketMessageType.Binary)
    {
        try
        {
            await _socket.SendAsync(bytes, type, true, CancellationToken.None);
        }
        catch (WebSocketException)
        {
            // The server may have cut us off already; the test looks at the close code.
        }
    }

    public static byte[] Request(FrameType kind, string target, IEnumerable<KeyValuePair<string, object?>>? options = null)
    {
        using var writer = new WireWriter();
        Brellin.Rooms.Frames.WriteRequest(writer, kind, target, options);
        return writer.ToArray();
    }

    public static byte[] Message(string type, IEnumerable<KeyValuePair<string, object?>>? payload = null)
    {
        using var writer = new WireWriter();
        Brellin.Rooms.Frames.WriteMessage(writer, FrameType.Message, type, payload);
        return writer.ToArray();
    }

    /// <summary>Join by id and wait for the answer and the full state.</summary>
    public async Task JoinAsync(string roomId)
    {
        await SendAsync(Request(FrameType.JoinById, roomId));
        await WaitForAsync(f => f[0] == (byte)FrameType.FullState);
    }

    /// <summary>
    /// Frames are never dequeued, so each pass searches from the oldest one: a frame that came
    /// before the call matches too, and a repeated call with the same match returns the same frame.
    /// </summary>
    public async Task<byte[]> WaitForAsync(Func<byte[], bool> match, int timeoutMs = 5000)
    {
        for (var waited = 0; waited < timeoutMs; waited += 10)
        {
            var found = _frames.FirstOrDefault(match);
            if (found is not null)
                return found;
            await Task.Delay(10);
        }

        throw new TimeoutException("no such frame came");
    }

    public IEnumerable<int> ErrorCodes(FrameType kind = FrameType.Error) =>
        _frames.Where(f => f[0] == (byte)kind).Select(f => Brellin.Rooms.Frames.ReadError(f).Code);

    public async ValueTask DisposeAsync()
    {
        // Abort makes a pending receive fail, which ends the loop. Without it the await below
        // could wait forever on a quiet connection.
        _socket.Abort();
        await _loop;
        _socket.Dispose();
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[1 << 22];
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // A message may come in several pieces; each is written after the previous one
                    // until EndOfMessage, so length ends as the size of the whole message.
                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    length += result.Count;
                }
                while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // A close frame without a status is reported as 1005, the WebSocket code for
                    // no status received.
                    _closed.TrySetResult((int?)_socket.CloseStatus ?? 1005);
                    return;
                }

                // Copied, because the next message overwrites the same buffer.
                _frames.Enqueue(buffer.AsSpan(0, length).ToArray());
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The connection ended without a close frame, or was aborted by DisposeAsync, so no
            // code came from the server.
            _closed.TrySetResult(RoomCodes.AbnormalClosure);
        }
    }
}
