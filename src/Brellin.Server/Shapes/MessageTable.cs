using System.Collections.Frozen;
using static Brellin.Server.Shapes.FieldShape;

namespace Brellin.Server.Shapes;

/// <summary>Every message the two servers accept, with its payload shape. Anything else is dropped.</summary>
public static class MessageTable
{
    private static readonly string[] s_upDownLeftRight = ["up", "down", "left", "right"];

    public static FrozenDictionary<string, MessageShape> Lobby { get; } = Index(
    [
        new("SwitchRoomsPlayerCommand", []),
        new("SetStartingLevelCommand", [Text("level")]),
        // retry grows by one per failed allocation; a bound keeps a hostile value harmless.
        new("GetAllocationCommand", [Integer("retry", 0, 1000), OptionalInteger("serverId", int.MinValue, int.MaxValue)]),
        new("SetConnectionStatusPlayerCommand", [Text("status")]),
    ]);

    public static FrozenDictionary<string, MessageShape> Game { get; } = Index(
    [
        new("MovedToLevelPlayerCommand", [Text("level")]),

        new("MobileButtonPressedLevel1Command", [Text("button")]) { Level = 1 },
        new("ForceMobileSolvedLevel1Command", []) { Level = 1, IsForce = true },
        new("WelcomeMoveLetterLevel1Command", [Text("direction")]) { Level = 1 },
        // No flow of the game sends it: a debug solve like the "Force…" messages.
        new("WelcomeSolvedLevel1Command", []) { Level = 1, IsForce = true },

        new("ToggleTrueFalseLevel2Command", [Integer("button", 0, 7), Boolean("state")]) { Level = 2 },
        new("MoveAsylumDetectiveLevel2Command", [OneOf("dir", s_upDownLeftRight)]) { Level = 2 },
        new("ResetAsylumLevel2Command", []) { Level = 2 },

        new("GameBoyButtonLevel3Command", [OneOf("button", s_upDownLeftRight)]) { Level = 3 },

        new("AudioToyButtonLevel4Command", [Text("button")]) { Level = 4 },
        new("TVTogglePowerLevel4Command", []) { Level = 4 },
        new("TVButtonPressLevel4Command", [Integer("button", 0, byte.MaxValue)]) { Level = 4 },

        new("ToggleValveLevel5Command", [Integer("valve", 0, 3)]) { Level = 5 },
        new("ForceValveSolvedLevel5Command", []) { Level = 5, IsForce = true },
        new("ToggleGateButtonLevel5Command", [Integer("button", 0, byte.MaxValue), Boolean("pressed")]) { Level = 5 },
        new("TogglePatternButtonLevel5Command", [Integer("button", 0, byte.MaxValue)]) { Level = 5 },
        new("ForcePatternSolvedLevel5Command", []) { Level = 5, IsForce = true },
        new("PuckMoveLevel5Command", [OneOf("direction", s_upDownLeftRight)]) { Level = 5 },
        new("ForcePuckSolvedLevel5Command", []) { Level = 5, IsForce = true },
        new("DisarmButtonLevel5Command", [Boolean("pressed")]) { Level = 5 },
        new("ForceDisarmLevel5Command", []) { Level = 5, IsForce = true },
        new("DigitButtonPressedLevel5Command", [Integer("button", 0, 3)]) { Level = 5 },
        new("DigitButtonValidatePressedLevel5Command", [Boolean("pressed")]) { Level = 5 },
        new("ForceDigitCombinationSolvedLevel5Command", []) { Level = 5, IsForce = true },
    ]);

    private static FrozenDictionary<string, MessageShape> Index(MessageShape[] shapes) =>
        shapes.ToFrozenDictionary(s => s.Type, StringComparer.Ordinal);
}
