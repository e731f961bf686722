namespace Brellin.Server;

/// <summary>Codes this server adds to the room platform's own (the platform's stay in RoomCodes).</summary>
public static class ServerCodes
{
    /// <summary>Error notice: the sender's seat may not send this message (for example a guest starting the game).</summary>
    public const int NotAllowed = 4410;

    /// <summary>Error notice: the payload is well formed but its value is not one the room accepts.</summary>
    public const int ValueIgnored = 4411;

    /// <summary>Error notice: a debug solve while the server does not accept them.</summary>
    public const int ForceCommandsOff = 4412;
}
