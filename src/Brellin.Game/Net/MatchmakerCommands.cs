using Brellin.State;
using Brellin.State.Contracts;

namespace Brellin.Network;

/// <summary>
/// One operation per lobby message. Each sends nothing and completes at once outside a lobby;
/// a send failure surfaces only in the returned task.
/// </summary>
public static class MatchmakerCommands
{
    public enum ConnectionStatus
    {
        Connected = 0,
        Connecting = 1,
        FailedToConnect = 2,
    }

    /// <summary>The wire text of each <see cref="ConnectionStatus"/>, indexed by its value.</summary>
    public static readonly IReadOnlyList<string> ConnectionStatusMap = [WireTexts.Connected, WireTexts.Connecting, WireTexts.FailedToConnect];

    public const string RefusedLog = "Lobby command not sent: the payload does not fit its declaration";

    public static Task SwitchRoomsPlayerCommand() => Send(LobbySlice.SwitchRooms, LobbySlice.SwitchRooms.Payload());

    public static Task SetStartingLevelCommand(LoadableLevel loadableLevel)
    {
        if (!MatchmakerManager.IsInLobby)
            return Task.CompletedTask;
        if (!Enum.IsDefined(loadableLevel))
        {
            Logger.Warn("Command not sent: unknown level", new { level = (int)loadableLevel });
            return Task.CompletedTask;
        }

        return Send(LobbySlice.SetStartingLevel, LobbySlice.SetStartingLevel.Payload(loadableLevel.ToString()));
    }

    public static Task GetAllocationCommand(int retry, int? selectedServerId = null) =>
        Send(LobbySlice.GetAllocation, LobbySlice.GetAllocation.Payload(retry, selectedServerId));

    public static Task SetConnectionStatusPlayerCommand(ConnectionStatus connectionStatus)
    {
        if (!MatchmakerManager.IsInLobby)
            return Task.CompletedTask;
        if (!Enum.IsDefined(connectionStatus))
        {
            Logger.Warn("Command not sent: unknown connection status", new { status = (int)connectionStatus });
            return Task.CompletedTask;
        }

        return Send(LobbySlice.SetConnectionStatus, LobbySlice.SetConnectionStatus.Payload(ConnectionStatusMap[(int)connectionStatus]));
    }

    // Checked against the declaration the lobby checks it with: what it would refuse is not sent.
    private static Task Send(GameCommand command, Dictionary<string, object?>? payload)
    {
        var lobby = MatchmakerManager.Lobby;
        if (!MatchmakerManager.IsInLobby || lobby is null)
            return Task.CompletedTask;
        var check = command.Shape.Check(payload);
        if (!check.IsValid)
        {
            Logger.Warn(RefusedLog, new { type = command.Type, error = check.Error });
            return Task.CompletedTask;
        }

        return lobby.Send(command.Type, payload);
    }
}
