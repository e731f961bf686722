using Brellin.State;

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

    public static Task SwitchRoomsPlayerCommand() => Send(Messages.SwitchRoomsPlayerCommand);

    public static Task SetStartingLevelCommand(LoadableLevel loadableLevel)
    {
        if (!MatchmakerManager.IsInLobby)
            return Task.CompletedTask;
        if (!Enum.IsDefined(loadableLevel))
        {
            Logger.Warn("Command not sent: unknown level", new { level = (int)loadableLevel });
            return Task.CompletedTask;
        }

        return Send(Messages.SetStartingLevelCommand, (PayloadFields.Level, loadableLevel.ToString()));
    }

    public static Task GetAllocationCommand(int retry, int? selectedServerId = null) =>
        Send(Messages.GetAllocationCommand, (PayloadFields.Retry, retry), (PayloadFields.ServerId, selectedServerId));

    public static Task SetConnectionStatusPlayerCommand(ConnectionStatus connectionStatus)
    {
        if (!MatchmakerManager.IsInLobby)
            return Task.CompletedTask;
        if (!Enum.IsDefined(connectionStatus))
        {
            Logger.Warn("Command not sent: unknown connection status", new { status = (int)connectionStatus });
            return Task.CompletedTask;
        }

        return Send(Messages.SetConnectionStatusPlayerCommand, (PayloadFields.Status, ConnectionStatusMap[(int)connectionStatus]));
    }

    private static Task Send(string type, params (string Field, object? Value)[] fields)
    {
        var lobby = MatchmakerManager.Lobby;
        if (!MatchmakerManager.IsInLobby || lobby is null)
            return Task.CompletedTask;
        return lobby.Send(type, CommandPayload.Build(fields));
    }
}
