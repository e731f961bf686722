/*
 * Writes the frames of the room protocol as a type byte followed by strings in a fixed order, and
 * reads them back in that same order. Writer and reader of a frame mirror each other, so a change
 * to the fields of one must be made in the other. Request and message frames end in a payload that
 * carries no length: it takes the rest of the frame and so has to come last. The readers look at
 * the type byte first and refuse a wrong type or a bad id with RoomProtocolException, before the
 * caller sees a result.
 */
namespace Brellin.Rooms;

/// <summary>What a client asks for in its first frame.</summary>
public sealed record RoomRequest(FrameType Kind, string Target, Payload Options, string? SessionId, string? Token);

/// <summary>Builds and parses the frames of the room protocol (see docs/protocol.md).</summary>
public static class Frames
{
    /// <summary>Create (target: room type), join by id (target: room id) or join by name (target: room type).</summary>
    public static void WriteRequest(WireWriter writer, FrameType kind, string target, IEnumerable<KeyValuePair<string, object?>>? options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // Reconnect is refused too: its body is three strings and no payload, so ReadRequest would
        // parse what is written here wrongly.
        if (kind is not (FrameType.Create or FrameType.JoinById or FrameType.JoinByName))
            throw new ArgumentOutOfRangeException(nameof(kind));
        writer.WriteByte((byte)kind);
        writer.WriteString(target);
        // Null options add no bytes at all; ReadRequest then finds an empty rest and gets
        // Payload.Empty.
        PayloadCodec.Write(writer, options);
    }

    /// <summary>
    /// Room id, session id, token, in the order ReadRequest takes them. Nothing may follow the
    /// token, because the reader expects the frame to end there.
    /// </summary>
    public static void WriteReconnect(WireWriter writer, string roomId, string sessionId, string token)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteByte((byte)FrameType.Reconnect);
        writer.WriteString(roomId);
        writer.WriteString(sessionId);
        writer.WriteString(token);
    }

    /// <summary>A named message: <see cref="FrameType.Message"/> from a client, <see cref="FrameType.RoomMessage"/> from a room.</summary>
    public static void WriteMessage(WireWriter writer, FrameType kind, string type, IEnumerable<KeyValuePair<string, object?>>? payload)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(type);
        // The reading side has the same limit, counted in UTF-16 characters: 128 passes, 129 fails
        // here before a byte is written instead of failing at the receiver.
        if (type.Length > ProtocolLimits.MaxMessageTypeLength)
            throw new ArgumentException("message type too long", nameof(type));
        writer.WriteByte((byte)kind);
        writer.WriteString(type);
        PayloadCodec.Write(writer, payload);
    }

    /// <summary>
    /// ReadJoined takes the four strings in this order and then expects the end of the frame.
    /// </summary>
    public static void WriteJoined(WireWriter writer, string roomId, string sessionId, string token, string roomType)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteByte((byte)FrameType.Joined);
        writer.WriteString(roomId);
        writer.WriteString(sessionId);
        writer.WriteString(token);
        writer.WriteString(roomType);
    }

    /// <summary>An error notice (<see cref="FrameType.Error"/>) or a refused request (<see cref="FrameType.JoinFailed"/>).</summary>
    public static void WriteError(WireWriter writer, FrameType kind, int code, string message)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteByte((byte)kind);
        // The number on the wire is unsigned, so a negative code is sent as 0; 4213 goes out
        // unchanged.
        writer.WriteVarUInt((uint)Math.Max(0, code));
        writer.WriteString(message);
    }

    /// <summary>
    /// Takes memory and not a span because PayloadCodec.Decode needs memory; the reader runs over
    /// the same bytes, so its position can be used to slice the frame.
    /// </summary>
    public static RoomRequest ReadRequest(ReadOnlyMemory<byte> frame)
    {
        var reader = new WireReader(frame.Span);
        var kind = (FrameType)reader.ReadByte();
        switch (kind)
        {
            case FrameType.Create:
            case FrameType.JoinById:
            case FrameType.JoinByName:
                {
                    var target = ReadId(ref reader, "room");
                    // Position is now just past the target, so the slice holds the payload alone,
                    // or nothing when no options were sent.
                    var options = PayloadCodec.Decode(frame[reader.Position..]);
                    return new RoomRequest(kind, target, options, null, null);
                }

            case FrameType.Reconnect:
                {
                    var roomId = ReadId(ref reader, "room");
                    var sessionId = ReadId(ref reader, "session");
                    var token = ReadId(ref reader, "token");
                    // A reconnect has no payload, so bytes left over mean a malformed frame.
                    reader.ExpectEnd();
                    return new RoomRequest(kind, roomId, Payload.Empty, sessionId, token);
                }

            default:
                throw new RoomProtocolException($"frame {(byte)kind} is not a room request");
        }
    }

    /// <summary>The type and payload of a message frame (either direction); the frame type byte is included.</summary>
    public static (string Type, Payload Payload) ReadMessage(ReadOnlyMemory<byte> frame)
    {
        var reader = new WireReader(frame.Span);
        var kind = (FrameType)reader.ReadByte();
        if (kind is not (FrameType.Message or FrameType.RoomMessage))
            throw new RoomProtocolException("not a message frame");
        var type = reader.ReadString();
        if (string.IsNullOrEmpty(type) || type.Length > ProtocolLimits.MaxMessageTypeLength)
            throw new RoomProtocolException("bad message type");
        // The payload starts where the type string ended and runs to the end of the frame; Decode
        // refuses trailing bytes.
        return (type, PayloadCodec.Decode(frame[reader.Position..]));
    }

    /// <summary>
    /// The type of a client's message frame as the host reads it, from <see cref="StringCache"/> so a type seen before
    /// costs no allocation; <paramref name="payloadStart"/> is where the payload begins.
    /// </summary>
    internal static string ReadMessageType(ReadOnlySpan<byte> frame, out int payloadStart)
    {
        var reader = new WireReader(frame);
        if ((FrameType)reader.ReadByte() != FrameType.Message)
            throw new RoomProtocolException("not a message frame");
        var type = reader.ReadCachedString();
        if (string.IsNullOrEmpty(type) || type.Length > ProtocolLimits.MaxMessageTypeLength)
            throw new RoomProtocolException("bad message type");
        // The payload is left undecoded: the caller slices the frame from here and can decode it
        // into a payload it reuses.
        payloadStart = reader.Position;
        return type;
    }

    public static (int Code, string Message) ReadError(ReadOnlySpan<byte> frame)
    {
        var reader = new WireReader(frame);
        var kind = (FrameType)reader.ReadByte();
        if (kind is not (FrameType.Error or FrameType.JoinFailed))
            throw new RoomProtocolException("not an error frame");
        var code = reader.ReadVarInt();
        // A null message reads as an empty one, so callers need no null check.
        var message = reader.ReadString() ?? "";
        reader.ExpectEnd();
        return (code, message);
    }

    public static (string RoomId, string SessionId, string Token, string RoomType) ReadJoined(ReadOnlySpan<byte> frame)
    {
        var reader = new WireReader(frame);
        if ((FrameType)reader.ReadByte() != FrameType.Joined)
            throw new RoomProtocolException("not a joined frame");
        var roomId = ReadId(ref reader, "room");
        var sessionId = ReadId(ref reader, "session");
        var token = ReadId(ref reader, "token");
        var roomType = reader.ReadString() ?? "";
        reader.ExpectEnd();
        return (roomId, sessionId, token, roomType);
    }

    /// <summary>
    /// Takes the reader by ref so that the caller's position moves past the string. Null, empty and
    /// anything over 128 characters are refused; the same limit covers room types used as a target
    /// and tokens, and the second argument only names the field in the error.
    /// </summary>
    private static string ReadId(ref WireReader reader, string what)
    {
        var id = reader.ReadString();
        if (string.IsNullOrEmpty(id) || id.Length > ProtocolLimits.MaxRoomIdLength)
            throw new RoomProtocolException($"bad {what} id");
        return id;
    }
}
