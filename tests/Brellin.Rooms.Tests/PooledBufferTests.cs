using System.Net.WebSockets;
using Brellin.Rooms.Server;
using Brellin.State;

namespace Brellin.Rooms.Tests;

/// <summary>
/// The host reuses what it decodes into and what it sends from: a reused buffer must never change bytes
/// or values that someone still holds.
/// </summary>
public sealed class PooledBufferTests
{
    [Fact]
    public async Task A_frame_waiting_on_a_slow_client_keeps_its_bytes_while_other_frames_come_and_go()
    {
        var host = new RoomHost();
        var slow = new GatedSocket { Gated = true };
        var fast = new GatedSocket();
        var toSlow = new Connection(host, slow, null);
        var toFast = new Connection(host, fast, null);

        // The first frame goes to both; the slow client's send of it hangs.
        Broadcast(Frame(1), toSlow, toFast);
        await slow.SendStarted.WaitAsync(TimeSpan.FromSeconds(5));
        // Frames for the fast client alone are released at once and their buffers taken again by the next ones.
        for (byte n = 2; n < 60; n++)
            Broadcast(Frame(n), toFast);
        Broadcast(Frame(60), toSlow, toFast);
        for (byte n = 61; n < 90; n++)
            Broadcast(Frame(n), toFast);

        slow.Open();
        await Eventually(() => slow.Sent.Count == 2);
        Assert.Equal([Frame(1), Frame(60)], slow.Sent);
        Assert.Equal(Enumerable.Range(1, 89).Select(n => Frame((byte)n)), fast.Sent);
    }

    [Fact]
    public async Task A_dropped_slow_client_gives_its_frames_back_once_and_the_others_still_get_theirs()
    {
        var host = new RoomHost(new RoomHostOptions { MaxQueuedFrames = 4 });
        var slow = new GatedSocket { Gated = true };
        var fast = new GatedSocket();
        var toSlow = new Connection(host, slow, null);
        var toFast = new Connection(host, fast, null);

        Broadcast(Frame(1), toSlow, toFast);
        await slow.SendStarted.WaitAsync(TimeSpan.FromSeconds(5));
        // Past its queue bound the slow client is dropped; each frame it held is released once (twice would throw).
        for (byte n = 2; n < 12; n++)
            Broadcast(Frame(n), toSlow, toFast);
        Assert.True(slow.Aborted);
        for (byte n = 12; n < 40; n++)
            Broadcast(Frame(n), toSlow, toFast);

        Assert.Equal(Enumerable.Range(1, 39).Select(n => Frame((byte)n)), fast.Sent);
        slow.Open();
        await Task.Delay(50);
        Assert.True(slow.Sent.Count <= 1);
        Assert.All(slow.Sent, s => Assert.Equal(Frame(1), s));
    }

    [Fact]
    public async Task A_lent_payload_stays_as_it_came_while_its_handler_runs_and_a_kept_one_for_good()
    {
        var host = new RoomHost(new RoomHostOptions { MessagesPerSecond = 1000, MessageBurst = 1000 });
        host.Define<LendingRoom>("lending");
        await host.StartAsync();
        try
        {
            var room = await new RoomClient(host.Endpoint, null).CreateAsync<NetworkGameState>("lending");
            var lending = (LendingRoom)host.Rooms.Single();
            // Each "Hold" awaits with its payload in hand while the next messages of the same socket are decoded:
            // queued behind it, or, between two of them, handled at once in the socket's reused payload.
            for (var n = 1; n <= 40; n++)
            {
                await room.Send("Hold", new Dictionary<string, object?> { ["n"] = n });
                await room.Send("MovedToLevelPlayerCommand", new Dictionary<string, object?> { ["level"] = "L" + n });
            }

            await Eventually(() => room.State.players[room.SessionId].level == "L40");
            Assert.False(lending.HeldPayloadChanged);
            Assert.Equal(Enumerable.Range(1, 40), lending.Held);

            // A handler of its own (not of a shared table) owns its payload and may keep it, also when the room was idle.
            for (var n = 1; n <= 40; n++)
                await room.Send("Keep", new Dictionary<string, object?> { ["n"] = n });
            await Eventually(() => lending.Kept.Count == 40);
            Assert.Equal(Enumerable.Range(1, 40), lending.Kept.Select(p => p.GetInt("n")));
        }
        finally
        {
            await host.StopAsync();
        }
    }

    private static byte[] Frame(byte n) => [.. Enumerable.Repeat(n, 64 + n)];

    private static void Broadcast(byte[] bytes, params Connection[] to)
    {
        var frame = SharedFrame.Copy(bytes);
        foreach (var connection in to)
            connection.Send(frame);
        frame.Release();
    }

    private static async Task Eventually(Func<bool> condition)
    {
        for (var i = 0; i < 500 && !condition(); i++)
            await Task.Delay(10);
        Assert.True(condition());
    }

    /// <summary>A room whose shared handlers are lent their payloads, beside one handler of its own that keeps them.</summary>
    public sealed class LendingRoom : ServerRoom<NetworkGameState>
    {
        private static readonly MessageHandlers s_handlers = MessageHandlers.Create(new Dictionary<string, Func<ClientSession, Payload, Task>>
        {
            // Reads its payload before and after an await: it must stay as it came the whole time.
            ["Hold"] = async (client, payload) =>
            {
                var room = (LendingRoom)client.Room;
                var before = payload.GetInt("n");
                await Task.Delay(2);
                var after = payload.GetInt("n");
                if (after != before)
                    room.HeldPayloadChanged = true;
                room.Held.Add(after);
            },
            ["MovedToLevelPlayerCommand"] = (client, payload) =>
            {
                ((LendingRoom)client.Room).State.players[client.SessionId].level = payload.GetString("level");
                return Task.CompletedTask;
            },
        });

        public List<int> Held { get; } = [];

        public List<Payload> Kept { get; } = [];

        public bool HeldPayloadChanged { get; private set; }

        protected override Task OnCreate(Payload options)
        {
            UseMessageHandlers(s_handlers);
            OnMessage("Keep", (client, payload) => Kept.Add(payload));
            return Task.CompletedTask;
        }

        protected override Task OnJoin(ClientSession client, Payload options)
        {
            State.players[client.SessionId] = new NetworkPlayer { sessionId = client.SessionId };
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// A socket whose sends hang while it is gated, and which copies what a send carries only when the send
    /// finishes: a buffer reused in the meantime shows as changed bytes.
    /// </summary>
    private sealed class GatedSocket : WebSocket
    {
        private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _open = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly List<byte[]> _sent = [];

        public bool Gated { get; init; }

        public bool Aborted { get; private set; }

        public Task SendStarted => _started.Task;

        public IReadOnlyList<byte[]> Sent
        {
            get
            {
                lock (_sent)
                    return [.. _sent];
            }
        }

        public override WebSocketCloseStatus? CloseStatus => null;

        public override string? CloseStatusDescription => null;

        public override WebSocketState State => Aborted ? WebSocketState.Aborted : WebSocketState.Open;

        public override string? SubProtocol => null;

        public void Open() => _open.TrySetResult();

        public override ValueTask SendAsync(ReadOnlyMemory<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
        {
            if (!Gated)
            {
                Record(buffer);
                return ValueTask.CompletedTask;
            }

            return SendLaterAsync(buffer);
        }

        public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken) =>
            SendAsync(buffer.AsMemory(), messageType, endOfMessage, cancellationToken).AsTask();

        public override void Abort() => Aborted = true;

        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;

        public override Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken) =>
            new TaskCompletionSource<WebSocketReceiveResult>().Task;

        public override void Dispose()
        {
        }

        private async ValueTask SendLaterAsync(ReadOnlyMemory<byte> buffer)
        {
            _started.TrySetResult();
            await _open.Task;
            Record(buffer);
        }

        private void Record(ReadOnlyMemory<byte> buffer)
        {
            lock (_sent)
                _sent.Add(buffer.ToArray());
        }
    }
}
