namespace Brellin.Rooms;

/// <summary>A failure of the room platform with its numeric code (see <see cref="RoomCodes"/>).</summary>
public class RoomException : Exception
{
    public RoomException(int code, string message)
        : base(message)
    {
        Code = code;
    }

    public RoomException(int code, string message, Exception inner)
        : base(message, inner)
    {
        Code = code;
    }

    public RoomException()
        : this(RoomCodes.InternalError, "room error")
    {
    }

    public RoomException(string message)
        : this(RoomCodes.InternalError, message)
    {
    }

    public RoomException(string message, Exception inner)
        : this(RoomCodes.InternalError, message, inner)
    {
    }

    public int Code { get; }
}

/// <summary>Malformed or hostile input on the wire: the only exception the decoders throw.</summary>
public sealed class RoomProtocolException : RoomException
{
    public RoomProtocolException(string message)
        : base(RoomCodes.ProtocolError, message)
    {
    }

    public RoomProtocolException(string message, Exception inner)
        : base(RoomCodes.ProtocolError, message, inner)
    {
    }

    public RoomProtocolException()
        : base(RoomCodes.ProtocolError, "malformed frame")
    {
    }
}
