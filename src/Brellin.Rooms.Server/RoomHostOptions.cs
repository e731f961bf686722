using System.Net;

namespace Brellin.Rooms.Server;

/// <summary>Limits and hooks of a room host. The defaults suit the game; tests shrink them.</summary>
public sealed class RoomHostOptions
{
    /// <summary>Largest frame a client may send, in bytes; a larger one closes the connection with 1009.</summary>
    public int MaxFrameBytes { get; set; } = ProtocolLimits.DefaultMaxClientFrame;

    /// <summary>Frames queued for one slow client before it is dropped (the room goes on).</summary>
    public int MaxQueuedFrames { get; set; } = 512;

    /// <summary>Bytes queued for one slow client before it is dropped.</summary>
    public long MaxQueuedBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Token bucket per connection: messages per second refilled.</summary>
    public double MessagesPerSecond { get; set; } = 30;

    /// <summary>Token bucket per connection: burst size.</summary>
    public int MessageBurst { get; set; } = 60;

    /// <summary>Messages dropped for the rate limit before the connection is closed with 4004.</summary>
    public int MaxRateViolations { get; set; } = 200;

    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A peer that does not answer a ping within this time is dropped.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Time a new connection has to send its request frame.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Connections held at once; 0 takes what the process's open-file limit leaves (see <see cref="DescriptorLimit"/>).</summary>
    public int MaxConnections { get; set; }

    /// <summary>Connections held at once from one address (an IPv6 /64 counts as one); 0 for no cap.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>Time a new connection has to send its whole upgrade request.</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Time a plain HTTP connection may idle between requests.</summary>
    public TimeSpan IdleHttpTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Time a closing connection waits for the peer before the socket is aborted.</summary>
    public TimeSpan CloseTimeout { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Rooms created per minute from one address (an IPv6 /64 counts as one); 0 for no limit.</summary>
    public int CreatesPerMinutePerAddress { get; set; } = 20;

    /// <summary>Live rooms at once; past it a create is refused with 4215 "the server is full"; 0 for no cap.</summary>
    public int MaxRooms { get; set; }

    /// <summary>
    /// A seat whose client sent nothing and was connected for less than <see cref="SeatProvenAfter"/> is held this long
    /// at most after a drop, so seats of clients that never really showed up do not hold rooms for the whole window.
    /// </summary>
    public TimeSpan UnprovenSeatWindow { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a connection must have lasted for its seat to count as shown up without a frame.</summary>
    public TimeSpan SeatProvenAfter { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Time source of timers and reconnection windows.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Asked before every join by id, join by name and reconnect; return an exception to refuse it with its code.</summary>
    public Func<JoinAttempt, RoomException?>? JoinGate { get; set; }

    /// <summary>Asked after <see cref="JoinGate"/>, for checks that wait on something outside the process (a shared directory).</summary>
    public Func<JoinAttempt, ValueTask<RoomException?>>? JoinGateAsync { get; set; }

    /// <summary>Told about every join or reconnect that named a room id no live room has (for example to rate-limit guesses).</summary>
    public Action<JoinAttempt>? UnknownRoom { get; set; }

    /// <summary>Told about faults the host caught (a room handler threw, a socket failed); null to ignore.</summary>
    public Action<string, Exception?>? Log { get; set; }
}

/// <summary>A create, join or reconnect request as the host received it.</summary>
public sealed record JoinAttempt(FrameType Kind, string Target, IPAddress? RemoteAddress);
