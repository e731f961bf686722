using System.Net.WebSockets;

namespace Brellin.Rooms;

/// <summary>
/// The client of one room server, e.g. "ws://127.0.0.1:2567". Every notice of the rooms it opens is raised
/// on the <see cref="SynchronizationContext"/> captured when the client was created (the game's main thread),
/// or inline on the receive loop when there was none.
/// </summary>
public sealed class RoomClient
{
    public RoomClient(string endpoint)
        : this(endpoint, SynchronizationContext.Current)
    {
    }

    public RoomClient(string endpoint, SynchronizationContext? context)
    {
        ArgumentException.ThrowIfNullOrEmpty(endpoint);
        var uri = new Uri(endpoint, UriKind.Absolute);
        if (uri.Scheme is not ("ws" or "wss"))
            throw new ArgumentException("the endpoint must be a ws:// or wss:// address", nameof(endpoint));
        Endpoint = endpoint;
        Uri = uri;
        Context = context;
    }

    public string Endpoint { get; }

    public Uri Uri { get; }

    public SynchronizationContext? Context { get; }

    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(10);

    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Largest frame accepted from the server.</summary>
    public int MaxFrameBytes { get; set; } = ProtocolLimits.DefaultMaxServerFrame;

    /// <summary>Create a room of type <paramref name="roomType"/>.</summary>
    public Task<Room<TState>> CreateAsync<TState>(string roomType, IEnumerable<KeyValuePair<string, object?>>? options = null, CancellationToken cancellation = default)
        where TState : Schema, new() => OpenAsync<TState>(w => Frames.WriteRequest(w, FrameType.Create, roomType, options), null, cancellation);

    /// <summary>Join the room whose id is <paramref name="roomId"/>; 4212 when there is none.</summary>
    public Task<Room<TState>> JoinByIdAsync<TState>(string roomId, IEnumerable<KeyValuePair<string, object?>>? options = null, CancellationToken cancellation = default)
        where TState : Schema, new() => OpenAsync<TState>(w => Frames.WriteRequest(w, FrameType.JoinById, roomId, options), null, cancellation);

    /// <summary>Join any open room of type <paramref name="roomName"/>; 4212 when there is none.</summary>
    public Task<Room<TState>> JoinAsync<TState>(string roomName, IEnumerable<KeyValuePair<string, object?>>? options = null, CancellationToken cancellation = default)
        where TState : Schema, new() => OpenAsync<TState>(w => Frames.WriteRequest(w, FrameType.JoinByName, roomName, options), null, cancellation);

    /// <summary>
    /// Reclaim a seat with its secret. With <paramref name="state"/> (the old room's state) the tree is filled in
    /// place, so handlers bound to it stay bound; the first state notice is raised, field notices are not.
    /// </summary>
    public Task<Room<TState>> ReconnectAsync<TState>(string roomId, string sessionId, string reconnectionToken, TState? state = null, CancellationToken cancellation = default)
        where TState : Schema, new() => OpenAsync(w => Frames.WriteReconnect(w, roomId, sessionId, reconnectionToken), state, cancellation);

    /// <summary>Reconnect to the room of <paramref name="previous"/>, keeping its state objects.</summary>
    public Task<Room<TState>> ReconnectAsync<TState>(Room<TState> previous, CancellationToken cancellation = default)
        where TState : Schema, new()
    {
        ArgumentNullException.ThrowIfNull(previous);
        return ReconnectAsync(previous.Id, previous.SessionId, previous.ReconnectionToken, previous.State, cancellation);
    }

    /// <summary>
    /// The returned task is the room's own join task: it completes from the receive loop, off the game's context,
    /// so the awaiting code resumes on the context before the first state notice, which is posted after it.
    /// </summary>
    private Task<Room<TState>> OpenAsync<TState>(Action<WireWriter> request, TState? state, CancellationToken cancellation)
        where TState : Schema, new()
    {
        byte[] frame;
        using (var writer = new WireWriter())
        {
            request(writer);
            frame = writer.ToArray();
        }

        var room = new Room<TState>(this, state ?? new TState());
        _ = room.ConnectAsync(frame, cancellation);
        return room.Joined;
    }
}
