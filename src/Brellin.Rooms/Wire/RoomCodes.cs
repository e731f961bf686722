namespace Brellin.Rooms;

/// <summary>Codes of the room platform: WebSocket close codes and error codes of failed requests and error notices.</summary>
public static class RoomCodes
{
    // Close codes the client treats as a lost transport (it may reconnect): 1000 to 1015.
    public const int NormalClosure = 1000;
    public const int GoingAway = 1001;
    public const int AbnormalClosure = 1006;
    public const int MessageTooBig = 1009;
    public const int TryAgainLater = 1013;

    public static bool IsTransportClose(int code) => code is >= 1000 and <= 1015;

    // Final close codes decided by the server: 4000 and up.
    public const int ConsentedLeave = 4000;
    public const int RoomDisposed = 4001;
    public const int SeatTaken = 4002;
    public const int ProtocolError = 4003;
    public const int RateLimited = 4004;
    public const int SeatExpired = 4005;
    public const int ServerShutdown = 4006;

    // Codes of failed create, join and reconnect requests.
    public const int NoSuchRoomType = 4211;

    /// <summary>No room with that id (or, joining by name, none of that name).</summary>
    public const int NoSuchRoom = 4212;
    public const int RoomFull = 4213;
    public const int RoomIdTaken = 4214;
    public const int JoinRefused = 4215;
    public const int ReconnectRefused = 4216;
    public const int TooManyAttempts = 4217;
    public const int JoinTimeout = 4218;

    // Error notices inside a room; the connection stays open.
    public const int UnknownMessageType = 4400;
    public const int InvalidPayload = 4401;
    public const int HandlerFailed = 4402;
    public const int MessageRateLimited = 4403;
    public const int NotSeated = 4404;

    public const int InternalError = 4500;
}
