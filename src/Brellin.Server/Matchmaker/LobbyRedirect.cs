using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.State;

namespace Brellin.Server.Matchmaker;

/// <summary>
/// Sends a join for a lobby another matchmaker holds on to that matchmaker: the refusal's message is
/// its endpoint. A lobby lives on one matchmaker only; nothing is relayed between them.
/// </summary>
public static class LobbyRedirect
{
    public static async ValueTask<RoomException?> CheckAsync(JoinAttempt attempt, RoomHost? host, ILobbyDirectory directory)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        ArgumentNullException.ThrowIfNull(directory);
        if (attempt.Kind is not (FrameType.JoinById or FrameType.Reconnect))
            return null;
        if (host?.FindRoom(attempt.Target) is not null)
            return null;
        return await directory.RemoteHolderAsync(attempt.Target).ConfigureAwait(false) is { } endpoint
            ? new RoomException(LobbyCodes.HeldElsewhere, endpoint)
            : null;
    }
}
