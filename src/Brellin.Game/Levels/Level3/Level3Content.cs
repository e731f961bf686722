using Brellin.Engine.Assets;
using Brellin.Levels.Kit;
using Brellin.Localization;

namespace Brellin.Level3;

/// <summary>The study's pictures (SVG under Art/Level3), sounds and texts (the "Level3" table).</summary>
public static class Level3Content
{
    public const string Table = "Level3";
    public const string HintPrefix = "L3_HINT_";

    public static string ArtFolder => LevelArt.Folder("Level3");

    /// <summary>A picture by file name without ".svg"; a missing one is the engine's placeholder.</summary>
    public static Sprite Art(string name) =>
        LevelArt.Load("Level3", name);

    /// <summary>The hint pages read the default table: the level's hint texts are added to it in every language that has them.</summary>
    public static void ShareTexts() => LevelTexts.Share(Table, HintPrefix, restToSpeech: false);
}
