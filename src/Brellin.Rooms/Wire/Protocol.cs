namespace Brellin.Rooms;

/// <summary>The first byte of every binary frame.</summary>
public enum FrameType : byte
{
    // Client to server. The first frame of a connection is one of the four requests.
    Create = 0x01,
    JoinById = 0x02,
    JoinByName = 0x03,
    Reconnect = 0x04,
    Message = 0x10,
    Leave = 0x11,

    // Server to client.
    Joined = 0x81,
    FullState = 0x82,
    Patch = 0x83,
    RoomMessage = 0x84,
    Error = 0x85,
    JoinFailed = 0x86,
}

/// <summary>Sizes every end agrees on.</summary>
public static class ProtocolLimits
{
    /// <summary>Longest frame a client may send, in bytes.</summary>
    public const int DefaultMaxClientFrame = 16 * 1024;

    /// <summary>Longest frame a client accepts from a server, in bytes.</summary>
    public const int DefaultMaxServerFrame = 4 * 1024 * 1024;

    public const int MaxMessageTypeLength = 128;

    public const int MaxRoomIdLength = 128;
}

/// <summary>Session ids and reconnection secrets.</summary>
public static class RoomIds
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>A random id of <paramref name="length"/> characters from A-Z, a-z and 0-9.</summary>
    public static string Random(int length = 9) => System.Security.Cryptography.RandomNumberGenerator.GetString(Alphabet, length);

    /// <summary>A secret with 128 bits of entropy or more.</summary>
    public static string Secret() => Random(24);
}
