using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Brellin.Rooms.Server;

/// <summary>
/// A seat in a room: one client, kept across reconnections under the same <see cref="SessionId"/>.
/// Use it only inside the room's turn (handlers, hooks, timers).
/// </summary>
public sealed class ClientSession
{
    private readonly byte[] _token;
    private IPAddress? _lastAddress;

    internal ClientSession(RoomBase room, string sessionId, string token)
    {
        Room = room;
        SessionId = sessionId;
        Token = token;
        _token = Encoding.UTF8.GetBytes(token);
    }

    public RoomBase Room { get; }

    /// <summary>Public: it keys the players maps. Never enough to reclaim the seat.</summary>
    public string SessionId { get; }

    /// <summary>The address of the current (or last) connection.</summary>
    public IPAddress? RemoteAddress => Connection?.RemoteAddress ?? _lastAddress;

    /// <summary>False while the seat waits for a reconnection.</summary>
    public bool IsConnected => Connection is not null;

    /// <summary>True once the seat has left (consented, expired or kicked).</summary>
    public bool HasLeft { get; internal set; }

    /// <summary>Free for the room's own bookkeeping.</summary>
    public object? UserData { get; set; }

    internal string Token { get; }

    internal Connection? Connection { get; private set; }

    internal bool Ready { get; set; }

    internal RoomTimer? Expiry { get; set; }

    /// <summary>Set once the client sent a frame in its seat (written by the receive loop, read in the room's turn).</summary>
    internal volatile bool ShowedUp;

    /// <summary>When the current connection took the seat.</summary>
    internal long AttachedAt { get; private set; }

    /// <summary>Send a named message to this client alone (state changes made so far go first).</summary>
    public void Send(string type, IEnumerable<KeyValuePair<string, object?>>? payload = null)
    {
        Room.FlushPatch();
        var connection = Connection;
        if (connection is null || !Ready)
            return;
        var writer = RoomHost.Scratch;
        writer.Reset();
        Frames.WriteMessage(writer, FrameType.RoomMessage, type, payload);
        connection.Send(writer);
    }

    /// <summary>Send an error notice; the connection stays open.</summary>
    public void Error(int code, string message) => Connection?.SendError(FrameType.Error, code, message);

    /// <summary>Close this client's connection with a final code and give up its seat.</summary>
    public void Leave(int code = RoomCodes.ConsentedLeave, string reason = "") => Room.Kick(this, code, reason);

    internal bool TokenMatches(string token)
    {
        var given = Encoding.UTF8.GetBytes(token);
        return CryptographicOperations.FixedTimeEquals(given, _token);
    }

    internal void Attach(Connection connection)
    {
        Connection = connection;
        _lastAddress = connection.RemoteAddress;
        AttachedAt = Room.Time.GetTimestamp();
        Ready = false;
    }

    internal void DetachConnection()
    {
        Connection = null;
        Ready = false;
    }

    public override string ToString() => SessionId;
}
