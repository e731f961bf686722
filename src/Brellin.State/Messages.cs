namespace Brellin.State;

/// <summary>Room type names.</summary>
public static class RoomNames
{
    public const string Game = "game";
    public const string Lobby = "lobby";
}

/// <summary>Keys of the create and join options of both rooms.</summary>
public static class RoomOptions
{
    /// <summary>Game room, create only: the access code, taken as the new room's id.</summary>
    public const string RoomId = "roomId";
    public const string Character = "character";
    public const string Version = "version";
    public const string Platform = "platform";

    /// <summary>Lobby, create only: the host's detective.</summary>
    public const string DefaultFirstPlayer = "defaultFirstPlayer";
    public const string Name = "name";
}

/// <summary>Lobby command names; their payloads are declared in <see cref="LobbySlice"/>.</summary>
public static class Messages
{
    // The game room's commands are declared by the slices (see Contracts/Slices.cs), each next to
    // the record it changes.

    // Lobby commands.
    public const string SwitchRoomsPlayerCommand = "SwitchRoomsPlayerCommand";

    public const string SetStartingLevelCommand = "SetStartingLevelCommand";

    public const string GetAllocationCommand = "GetAllocationCommand";

    public const string SetConnectionStatusPlayerCommand = "SetConnectionStatusPlayerCommand";

    /// <summary>Every lobby command, as <see cref="LobbySlice"/> declares them.</summary>
    public static IEnumerable<string> LobbyCommands => LobbySlice.Commands.Select(c => c.Type);
}

/// <summary>Payload field names of the messages.</summary>
public static class PayloadFields
{
    public const string Level = "level";
    public const string Button = "button";
    public const string Direction = "direction";
    public const string State = "state";
    public const string Dir = "dir";
    public const string Valve = "valve";
    public const string Pressed = "pressed";
    public const string Retry = "retry";
    public const string ServerId = "serverId";
    public const string Status = "status";
}

/// <summary>Wire texts of the enums that travel as text.</summary>
public static class WireTexts
{
    public const string VavAzu = "VavAzu";
    public const string Riru = "Riru";

    /// <summary>Detective names, indexed by the detective's value (VavAzu = 0, Riru = 1).</summary>
    public static readonly IReadOnlyList<string> Detectives = [VavAzu, Riru];

    public const string Connected = "connected";
    public const string Connecting = "connecting";
    public const string FailedToConnect = "failed-to-connect";

    /// <summary>Connection statuses in their enum order (Connected, Connecting, FailedToConnect).</summary>
    public static readonly IReadOnlyList<string> ConnectionStatuses = [Connected, Connecting, FailedToConnect];

    public const string Allocated = "allocated";
    public const string CapacityFull = "capacity-full";

    /// <summary>Level names in the order of their values (MainMenu = 0 ... Unknown = 12).</summary>
    public static readonly IReadOnlyList<string> LoadableLevels =
    [
        "MainMenu", "Level1", "Level2", "Level3", "Level4", "Level5",
        "Cutscene1Intro", "Cutscene2", "Cutscene3", "Cutscene4", "Cutscene5", "Cutscene6Outro", "Unknown",
    ];
}
