using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.State;
using Microsoft.Extensions.Logging;

namespace Brellin.Server.Matchmaker;

/// <summary>
/// Sends a join for a lobby another matchmaker holds on to that matchmaker: the refusal's message is
/// its endpoint. A lobby lives on one matchmaker only; nothing is relayed between them.
/// </summary>
public static partial class LobbyRedirect
{
    public static async ValueTask<RoomException?> CheckAsync(JoinAttempt attempt, RoomHost? host, ILobbyDirectory directory, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        ArgumentNullException.ThrowIfNull(directory);
        if (attempt.Kind is not (FrameType.JoinById or FrameType.Reconnect))
            return null;
        if (host?.FindRoom(attempt.Target) is not null)
            return null;
        if (await directory.RemoteHolderAsync(attempt.Target).ConfigureAwait(false) is not { } endpoint)
            return null;
        LogSent(logger, LogText.Code(attempt.Target), LogText.Safe(endpoint));
        return new RoomException(LobbyCodes.HeldElsewhere, endpoint);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Lobby {Code} is held by {Endpoint}: the join is sent there")]
    private static partial void LogSent(ILogger logger, string code, string endpoint);
}
