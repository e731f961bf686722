using Brellin.Engine.Assets;
using Brellin.Engine.Feedback;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.State;

namespace Brellin.Level5.Stages;

/// <summary>The bomb's later stages: their pictures, sounds and texts, and the detective this device plays.</summary>
public static class StagesContent
{
    public const string Table = "Level5Stages";

    public const string HintPrefix = "L5S_HINT_";

    /// <summary>The puzzles with a hint panel, by the middle part of their hint keys.</summary>
    public static readonly string[] HintPuzzles = ["PUCKS", "VALVES", "GATES", "DISARM"];

    /// <summary>A picture of Assets/Art/Level5/Stages by file name without ".svg".</summary>
    public static Sprite Art(string name) => LevelArt.Load(Path.Combine("Level5", "Stages"), name);

    public static FeedbackEffect[] WithSound(string sound, params FeedbackEffect[] effects) => LevelFeedback.WithSound("Level5Stages/" + sound, effects);

    public static string Text(string key, params object?[] arguments) => LocalizationManager.TranslateFrom(Table, key, arguments);

    /// <summary>The detective of this device (VavAzu until a player is known, as the lobby's first seat).</summary>
    public static Detective Local => Player.localPlayer?.detective ?? Detective.VavAzu;

    public static Detective Partner(Detective detective) => detective == Detective.Riru ? Detective.VavAzu : Detective.Riru;

    /// <summary>The ending of the keys written once per detective.</summary>
    public static string Suffix(Detective detective) => detective == Detective.Riru ? "_RIRU" : "_VAVAZU";

    /// <summary>The hint pages read the default table: the stages' hint texts are added to it.</summary>
    public static void ShareTexts() => LevelTexts.Share(Table, HintPrefix, restToSpeech: false);

    /// <summary>The key of the text that tells a player why the server did not take their command.</summary>
    public static string RefusalKey(string reason) => reason switch
    {
        BombRefusals.LockClosed => "L5S_NO_LOCK",
        BombRefusals.PucksHome => "L5S_NO_PUCKS_HOME",
        BombRefusals.ArrowsAreRirus => "L5S_NO_ARROWS",
        BombRefusals.PucksNotHome => "L5S_NO_PUCKS_FIRST",
        BombRefusals.ValvesSet => "L5S_NO_VALVES_SET",
        BombRefusals.GatesLocked => "L5S_NO_GATES_LOCKED",
        BombRefusals.GatesSolved => "L5S_NO_GATES_SET",
        BombRefusals.GateClosed => "L5S_NO_GATE_CLOSED",
        BombRefusals.Disarmed => "L5S_NO_DISARMED",
        BombRefusals.UnderCover => "L5S_NO_COVER",
        _ => "L5S_NO_OTHER",
    };
}
