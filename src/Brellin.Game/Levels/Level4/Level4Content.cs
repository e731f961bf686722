using Brellin.Engine.Assets;
using Brellin.Engine.Audio;
using Brellin.Level4.Beakers;
using Brellin.Level4.Flashlight;
using Brellin.Levels.Kit;
using Brellin.Localization;

namespace Brellin.Level4;

/// <summary>
/// The level's pictures, sounds and texts, and the clue chain both views are drawn from: what one
/// detective's view shows is what the other's puzzle needs.
/// </summary>
public static class Level4Content
{
    public const string Table = "Level4";
    public const string HintPrefix = "L4_HINT_";

    public static string ArtFolder => LevelArt.Folder("Level4");

    /// <summary>A picture by file name without ".svg"; a missing one is the engine's placeholder.</summary>
    public static Sprite Art(string name) =>
        LevelArt.Load("Level4", name);

    public static AudioClip? Sound(string name) => Levels.Kit.LevelFeedback.Sound("Level4/" + name);

    /// <summary>The shapes on the note in the toy, the flashlight's code.</summary>
    public static readonly ButtonPattern[] FlashlightCode = [ButtonPattern.Triangle, ButtonPattern.Castle, ButtonPattern.Circle, ButtonPattern.Square];

    /// <summary>The word the lit flashlight blinks and the stripes spell: where the level leads.</summary>
    public const string Word = "BASEMENT";

    public static readonly IReadOnlyDictionary<char, string> Morse = new Dictionary<char, string>
    {
        ['A'] = ".-", ['B'] = "-...", ['E'] = ".", ['M'] = "--", ['N'] = "-.", ['S'] = "...", ['T'] = "-",
    };

    /// <summary>The word in morse: a long flash per dash, a short one per dot, a pause between letters.</summary>
    public static List<BlinkingLength> Blinks(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        var blinks = new List<BlinkingLength>();
        foreach (var letter in word)
        {
            blinks.AddRange(Morse[letter].Select(c => c == '-' ? BlinkingLength.Long : BlinkingLength.Short));
            blinks.Add(BlinkingLength.Pause);
        }

        return blinks;
    }

    /// <summary>One of the colour lock's pieces: its colour's shape and the digit its name carries.</summary>
    public sealed record Piece(string Shape, char Digit, string Hex);

    /// <summary>The pieces' colours are the room's (blue, yellow, red, grey), never a detective's.</summary>
    public static readonly Piece[] Pieces =
    [
        new("circle", '3', "#3a64a8"),
        new("triangle", '5', "#f2d75c"),
        new("square", '0', "#b5473a"),
        new("star", '4', "#8a8f9c"),
    ];

    /// <summary>The colour lock's combination: the pieces in the order of the flask's place pips.</summary>
    public const string LockCombination = "3504";

    /// <summary>
    /// The four mixtures: the two elements (the numbers on one bottle's label), and the lock place
    /// whose colour and shape the flask then shows.
    /// </summary>
    public static readonly (BeakerType A, BeakerType B, int Place)[] Mixtures =
    [
        (BeakerType.Fe_26, BeakerType.Li_03, 3),
        (BeakerType.Au_79, BeakerType.Mg_12, 1),
        (BeakerType.Se_34, BeakerType.Ag_47, 4),
        (BeakerType.Hg_80, BeakerType.Ir_77, 2),
    ];

    public static string Symbol(BeakerType type) => type.ToString()[..type.ToString().IndexOf('_', StringComparison.Ordinal)];

    public static int AtomicNumber(BeakerType type) => int.Parse(type.ToString()[(type.ToString().IndexOf('_', StringComparison.Ordinal) + 1)..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What a bottle's label reads once lit: the two atomic numbers of one mixture.</summary>
    public static string BottleLabel(int mixture) =>
        AtomicNumber(Mixtures[mixture].A).ToString(System.Globalization.CultureInfo.InvariantCulture) + " + " + AtomicNumber(Mixtures[mixture].B).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The periodic table's first 88 elements bar the rare earths: number, symbol, column and row.</summary>
    public static readonly IReadOnlyList<(int Number, string Symbol, int Column, int Row)> Elements = BuildElements();

    private static List<(int, string, int, int)> BuildElements()
    {
        var list = new List<(int, string, int, int)> { (1, "H", 1, 1), (2, "He", 18, 1) };
        void Row(int row, int first, string symbols, params int[] columns)
        {
            var names = symbols.Split(' ');
            for (var k = 0; k < names.Length; k++)
            {
                list.Add((first + k, names[k], columns[k], row));
            }
        }

        Row(2, 3, "Li Be B C N O F Ne", 1, 2, 13, 14, 15, 16, 17, 18);
        Row(3, 11, "Na Mg Al Si P S Cl Ar", 1, 2, 13, 14, 15, 16, 17, 18);
        Row(4, 19, "K Ca Sc Ti V Cr Mn Fe Co Ni Cu Zn Ga Ge As Se Br Kr", [.. Enumerable.Range(1, 18)]);
        Row(5, 37, "Rb Sr Y Zr Nb Mo Tc Ru Rh Pd Ag Cd In Sn Sb Te I Xe", [.. Enumerable.Range(1, 18)]);
        Row(6, 55, "Cs Ba", 1, 2);
        Row(6, 72, "Hf Ta W Re Os Ir Pt Au Hg Tl Pb Bi Po At Rn", [.. Enumerable.Range(4, 15)]);
        Row(7, 87, "Fr Ra", 1, 2);
        return list;
    }

    /// <summary>
    /// The hint pages read the default table and the bubbles the speech table: the level's own
    /// texts are added to the default table in every language that has them.
    /// </summary>
    // Every text of the level is read from the default table, not only its hint pages.
    public static void ShareTexts() => LevelTexts.Share(Table, hintPrefix: string.Empty, restToSpeech: false);
}
