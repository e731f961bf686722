using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;
using Brellin.Levels.Kit;
using Brellin.State;

namespace Brellin.Level5;

/// <summary>
/// The basement's pictures (SVG under Art/Level5), sounds (Sounds/Level5) and texts (the "Level5"
/// table), and the clue chain both views are drawn from: Riru's jigsaw shows the emblems in the
/// lock's order, VavAzu's badges carry each emblem's digit.
/// </summary>
public static class Level5Content
{
    public const string Table = "Level5";
    public const string HintPrefix = "L5_HINT_";

    public static string ArtFolder => LevelArt.Folder("Level5");

    /// <summary>A picture by file name without ".svg"; a missing one is the engine's placeholder.</summary>
    public static Sprite Art(string name) => LevelArt.Load("Level5", name);

    public static AudioClip? Sound(string name) => LevelFeedback.Sound("Level5/" + name);

    /// <summary>The four emblems, in the order the assembled jigsaw shows them (the lock's order).</summary>
    public static readonly IReadOnlyList<string> EmblemOrder = ["anchor", "owl", "star", "key"];

    /// <summary>Each emblem's digit, as stamped on its badge.</summary>
    public static readonly IReadOnlyDictionary<string, char> BadgeDigits = new Dictionary<string, char>(StringComparer.Ordinal)
    {
        ["anchor"] = BombDigitsSlice.Combination[0],
        ["owl"] = BombDigitsSlice.Combination[1],
        ["star"] = BombDigitsSlice.Combination[2],
        ["key"] = BombDigitsSlice.Combination[3],
    };

    /// <summary>Badges of people who came before, stamped with digits that open nothing.</summary>
    public static readonly IReadOnlyList<(string Emblem, char Digit)> DecoyBadges = [("bell", '5'), ("crown", '2')];

    /// <summary>The hint pages and the level's captions read the default table: the level's texts are added to it in every language that has them.</summary>
    public static void ShareTexts() => LevelTexts.Share(Table, hintPrefix: string.Empty, restToSpeech: false);
}

/// <summary>Where the basement's things stand, written once for the level and the cutscenes that show the same room.</summary>
public static class BasementLayout
{
    /// <summary>The bomb's centre on the floor, and its width (its drawing is 1200 x 900).</summary>
    public static readonly Vector2 BombCentre = new(0, -300);

    public const float BombWidth = 1200f;

    public static Vector2 BombSize => new(BombWidth, BombWidth * 0.75f);

    /// <summary>The steel case round the bomb: a little larger than the bomb, standing on the same floor.</summary>
    public static readonly Vector2 CaseCentre = new(0, -270);

    public static readonly Vector2 CaseSize = new(1500, 1125);
}
