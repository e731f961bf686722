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

/// <summary>Message type names. Game-room commands, lobby commands, and the messages a game room may send.</summary>
public static class Messages
{
    // Game room commands, with their payload fields.

    /// <summary>{ level: string }</summary>
    public const string MovedToLevelPlayerCommand = "MovedToLevelPlayerCommand";

    /// <summary>{ button: string }</summary>
    public const string MobileButtonPressedLevel1Command = "MobileButtonPressedLevel1Command";

    public const string ForceMobileSolvedLevel1Command = "ForceMobileSolvedLevel1Command";

    /// <summary>{ direction: string }</summary>
    public const string WelcomeMoveLetterLevel1Command = "WelcomeMoveLetterLevel1Command";

    public const string WelcomeSolvedLevel1Command = "WelcomeSolvedLevel1Command";

    /// <summary>{ button: integer, state: boolean }</summary>
    public const string ToggleTrueFalseLevel2Command = "ToggleTrueFalseLevel2Command";

    /// <summary>{ dir: "up" | "right" | "down" | "left" }</summary>
    public const string MoveAsylumDetectiveLevel2Command = "MoveAsylumDetectiveLevel2Command";

    public const string ResetAsylumLevel2Command = "ResetAsylumLevel2Command";

    /// <summary>{ button: string }</summary>
    public const string GameBoyButtonLevel3Command = "GameBoyButtonLevel3Command";

    /// <summary>{ button: string }</summary>
    public const string AudioToyButtonLevel4Command = "AudioToyButtonLevel4Command";

    public const string TVTogglePowerLevel4Command = "TVTogglePowerLevel4Command";

    /// <summary>{ button: integer }</summary>
    public const string TVButtonPressLevel4Command = "TVButtonPressLevel4Command";

    /// <summary>{ valve: integer }</summary>
    public const string ToggleValveLevel5Command = "ToggleValveLevel5Command";

    public const string ForceValveSolvedLevel5Command = "ForceValveSolvedLevel5Command";

    /// <summary>{ button: integer, pressed: boolean }</summary>
    public const string ToggleGateButtonLevel5Command = "ToggleGateButtonLevel5Command";

    /// <summary>{ button: integer }</summary>
    public const string TogglePatternButtonLevel5Command = "TogglePatternButtonLevel5Command";

    public const string ForcePatternSolvedLevel5Command = "ForcePatternSolvedLevel5Command";

    /// <summary>{ direction: "up" | "down" | "left" | "right" }</summary>
    public const string PuckMoveLevel5Command = "PuckMoveLevel5Command";

    public const string ForcePuckSolvedLevel5Command = "ForcePuckSolvedLevel5Command";

    /// <summary>{ pressed: boolean }</summary>
    public const string DisarmButtonLevel5Command = "DisarmButtonLevel5Command";

    public const string ForceDisarmLevel5Command = "ForceDisarmLevel5Command";

    /// <summary>{ button: integer }</summary>
    public const string DigitButtonPressedLevel5Command = "DigitButtonPressedLevel5Command";

    /// <summary>{ pressed: boolean }</summary>
    public const string DigitButtonValidatePressedLevel5Command = "DigitButtonValidatePressedLevel5Command";

    public const string ForceDigitCombinationSolvedLevel5Command = "ForceDigitCombinationSolvedLevel5Command";

    // Lobby commands.
    public const string SwitchRoomsPlayerCommand = "SwitchRoomsPlayerCommand";

    /// <summary>{ level: a LoadableLevel name }</summary>
    public const string SetStartingLevelCommand = "SetStartingLevelCommand";

    /// <summary>{ retry: integer, serverId: integer or null }</summary>
    public const string GetAllocationCommand = "GetAllocationCommand";

    /// <summary>{ status: "connected" | "connecting" | "failed-to-connect" }</summary>
    public const string SetConnectionStatusPlayerCommand = "SetConnectionStatusPlayerCommand";

    // Sent by the game room to its clients, without payload.
    public const string Level1MobileError = "Level1MobileError";
    public const string Level1MobileCorrect = "Level1MobileCorrect";

    /// <summary>Every game-room command.</summary>
    public static readonly IReadOnlyList<string> GameCommands =
    [
        MovedToLevelPlayerCommand, MobileButtonPressedLevel1Command, ForceMobileSolvedLevel1Command,
        WelcomeMoveLetterLevel1Command, WelcomeSolvedLevel1Command, ToggleTrueFalseLevel2Command,
        MoveAsylumDetectiveLevel2Command, ResetAsylumLevel2Command, GameBoyButtonLevel3Command,
        AudioToyButtonLevel4Command, TVTogglePowerLevel4Command, TVButtonPressLevel4Command,
        ToggleValveLevel5Command, ForceValveSolvedLevel5Command, ToggleGateButtonLevel5Command,
        TogglePatternButtonLevel5Command, ForcePatternSolvedLevel5Command, PuckMoveLevel5Command,
        ForcePuckSolvedLevel5Command, DisarmButtonLevel5Command, ForceDisarmLevel5Command,
        DigitButtonPressedLevel5Command, DigitButtonValidatePressedLevel5Command,
        ForceDigitCombinationSolvedLevel5Command,
    ];

    /// <summary>Every lobby command.</summary>
    public static readonly IReadOnlyList<string> LobbyCommands =
    [
        SwitchRoomsPlayerCommand, SetStartingLevelCommand, GetAllocationCommand, SetConnectionStatusPlayerCommand,
    ];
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

    public const string Up = "up";
    public const string Right = "right";
    public const string Down = "down";
    public const string Left = "left";

    /// <summary>Asylum directions in their enum order (Up, Right, Down, Left).</summary>
    public static readonly IReadOnlyList<string> AsylumDirections = [Up, Right, Down, Left];

    /// <summary>Puck directions in their enum order (Up, Down, Left, Right).</summary>
    public static readonly IReadOnlyList<string> PuckDirections = [Up, Down, Left, Right];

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
