using System.Globalization;
using System.Text.RegularExpressions;
using Brellin.Art;
using Brellin.Cutscenes;
using Brellin.Engine.Core;
using Brellin.Level4;

namespace Brellin.Game.Tests.Art;

/// <summary>
/// Teal is Riru's and ochre VavAzu's, so a player reads either colour on any screen as "mine" or
/// "my partner's". A picture may wear them (or a shade close enough to be taken for them) only where
/// it marks that detective.
/// </summary>
public sealed partial class DetectiveColoursTests
{
    /// <summary>Shades closer than this (CIE76 ΔE) to a detective's colour read as that colour.</summary>
    private const double LooksTheSame = 12;

    private static readonly Detective[] Both = [Detective.Riru, Detective.VavAzu];

    /// <summary>The pictures that mark a detective, and whose colour each may wear.</summary>
    private static readonly (Regex File, Detective[] Wears)[] Marks =
    [
        (new("^Sheet/riru-"), [Detective.Riru]),
        (new("^Sheet/vavazu-"), [Detective.VavAzu]),
        (new("^Level1/letter-lit-riru\\.svg$"), [Detective.Riru]),
        (new("^Level1/letter-lit-vavazu\\.svg$"), [Detective.VavAzu]),
        // The sign's controls: Riru swaps, VavAzu turns.
        (new("^Level1/swap\\.svg$"), [Detective.Riru]),
        (new("^Level1/turn\\.svg$"), [Detective.VavAzu]),
        // The note's two eyes, one for each detective's view.
        (new("^Level1/paper-3\\.svg$"), Both),
        (new("^Level2/(pad|tile)-riru"), [Detective.Riru]),
        (new("^Level2/(pad|tile)-vavazu"), [Detective.VavAzu]),
        // The handheld game's title screen: the two detectives as its two figures.
        (new("^Level2/screen-title\\.svg$"), Both),
        // Riru's arrow keys on the puck board, and each detective's hand plate on the disarm button.
        (new("^Level5/Stages/arrow\\.svg$"), [Detective.Riru]),
        (new("^Level5/Stages/hand-riru-"), [Detective.Riru]),
        (new("^Level5/Stages/hand-vavazu-"), [Detective.VavAzu]),
    ];

    [GeneratedRegex("#([0-9a-fA-F]{6})\\b")]
    private static partial Regex HexColour();

    private static string ArtFolder => Path.Combine(StoryArt.Root, "Art");

    /// <summary>The sheet and every level's pictures (a level added later is checked too).</summary>
    private static IEnumerable<string> Pictures() =>
        Directory.GetDirectories(ArtFolder)
            .Where(d => Path.GetFileName(d) is { } n && (n == ArtSheet.Folder || n.StartsWith("Level", StringComparison.Ordinal)))
            .SelectMany(d => Directory.GetFiles(d, "*.svg", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(ArtFolder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);

    private static IEnumerable<Detective> ColoursWornBy(string text) =>
        HexColour().Matches(text).Select(m => DetectiveOf(Color.FromHex("#" + m.Groups[1].Value))).OfType<Detective>().Distinct();

    private static Detective? DetectiveOf(Color colour) =>
        Both.Cast<Detective?>().FirstOrDefault(d => DeltaE(colour, ArtSheet.ColourOf(d!.Value)) < LooksTheSame);

    [Theory]
    [InlineData("#c8963e", Detective.VavAzu)]
    [InlineData("#d3a54e", Detective.VavAzu)] // a brass one shade off ochre
    [InlineData("#b07f31", Detective.VavAzu)]
    [InlineData("#3f7f7a", Detective.Riru)]
    [InlineData("#35706b", Detective.Riru)]
    [InlineData("#c27a48", null)] // copper
    [InlineData("#f2d75c", null)]
    [InlineData("#3a64a8", null)]
    [InlineData("#8a8f9c", null)]
    [InlineData("#b5473a", null)]
    public void A_shade_close_to_a_detective_colour_counts_as_it(string hex, Detective? expected) =>
        Assert.Equal(expected, DetectiveOf(Color.FromHex(hex)));

    [Fact]
    public void No_picture_wears_a_detective_colour_unless_it_marks_that_detective()
    {
        var wrong = new List<string>();
        var marked = new HashSet<(string, Detective)>();
        foreach (var picture in Pictures())
        {
            var allowed = Marks.Where(m => m.File.IsMatch(picture)).SelectMany(m => m.Wears).ToHashSet();
            foreach (var detective in ColoursWornBy(File.ReadAllText(Path.Combine(ArtFolder, picture))))
            {
                if (allowed.Contains(detective))
                {
                    marked.Add((picture, detective));
                }
                else
                {
                    wrong.Add($"{picture} wears {detective}'s colour");
                }
            }
        }

        Assert.Empty(wrong);
        // Each exception still marks its detective; one that no longer does should leave the list.
        foreach (var (file, wears) in Marks)
        {
            foreach (var detective in wears)
            {
                Assert.True(marked.Any(m => m.Item2 == detective && file.IsMatch(m.Item1)), $"no picture matching {file} wears {detective}'s colour any more");
            }
        }
    }

    [Fact]
    public void The_colour_lock_clue_colours_are_no_detective_colour_and_stay_apart_for_colour_blind_players()
    {
        var colours = Level4Content.Pieces.Select(p => Color.FromHex(p.Hex)).ToList();
        Assert.All(colours, c => Assert.Null(DetectiveOf(c)));

        foreach (var (vision, matrix) in Visions)
        {
            var seen = colours.Select(c => Simulate(c, matrix)).ToList();
            for (var a = 0; a < seen.Count; a++)
            {
                for (var b = a + 1; b < seen.Count; b++)
                {
                    var apart = DeltaE(seen[a], seen[b]);
                    Assert.True(apart >= 20, $"{vision}: the {Level4Content.Pieces[a].Shape} and the {Level4Content.Pieces[b].Shape} pieces are only {apart.ToString("0", CultureInfo.InvariantCulture)} apart");
                }
            }
        }
    }

    /// <summary>Full dichromacy, in linear RGB (Machado, Oliveira and Fernandes, 2009, severity 1).</summary>
    private static readonly (string Vision, double[,] Matrix)[] Visions =
    [
        ("full colour", new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } }),
        ("protanopia", new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } }),
        ("deuteranopia", new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } }),
        ("tritanopia", new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } }),
    ];

    private static double[] Linear(Color c) => [ToLinear(c.R), ToLinear(c.G), ToLinear(c.B)];

    private static double ToLinear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    private static double ToGamma(double v) => v <= 0.0031308 ? 12.92 * v : (1.055 * Math.Pow(v, 1 / 2.4)) - 0.055;

    private static Color Simulate(Color colour, double[,] m)
    {
        var l = Linear(colour);
        float Row(int i) => (float)Math.Clamp(ToGamma((m[i, 0] * l[0]) + (m[i, 1] * l[1]) + (m[i, 2] * l[2])), 0, 1);
        return new Color(Row(0), Row(1), Row(2));
    }

    private static double DeltaE(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt(Math.Pow(l1 - l2, 2) + Math.Pow(a1 - a2, 2) + Math.Pow(b1 - b2, 2));
    }

    private static (double L, double A, double B) Lab(Color c)
    {
        var l = Linear(c);
        var x = ((0.4124 * l[0]) + (0.3576 * l[1]) + (0.1805 * l[2])) / 0.95047;
        var y = (0.2126 * l[0]) + (0.7152 * l[1]) + (0.0722 * l[2]);
        var z = ((0.0193 * l[0]) + (0.1192 * l[1]) + (0.9505 * l[2])) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116);
        return ((116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
