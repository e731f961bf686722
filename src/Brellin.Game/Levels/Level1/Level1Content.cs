using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Assets;
using Brellin.Levels.Kit;
using Brellin.Localization;

namespace Brellin.Level1;

/// <summary>The level's pictures (SVG under the game's assets) and texts (the "Level1" table).</summary>
public static class Level1Content
{
    public const string Table = "Level1";
    public const string HintPrefix = "L1_HINT_";

    public static string ArtFolder => LevelArt.Folder("Level1");

    /// <summary>A picture by file name without ".svg"; a missing one is the engine's placeholder.</summary>
    public static Sprite Art(string name) =>
        LevelArt.Load("Level1", name);

    /// <summary>A picture of the level's art in a box; <paramref name="hit"/> makes it take the pointer.</summary>
    public static GameObject Picture(GameObject parent, string name, string art, Vector2 position, Vector2 size, bool hit = true) =>
        LevelParts.Picture(parent, name, Art(art), position, size, hit);

    /// <summary>
    /// The hint pages read the default table and the bubbles the speech table: the level's own
    /// texts are added to both, in every language that has them, without replacing a text
    /// another table already holds.
    /// </summary>
    public static void ShareTexts() => LevelTexts.Share(Table, HintPrefix, restToSpeech: true);

    public const string SpeechTable = CaptiveLine.SpeechTable;
}
