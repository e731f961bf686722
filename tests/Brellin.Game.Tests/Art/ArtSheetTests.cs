/*
 * Holds the drawn art to its catalogue and to rules a player depends on. The first class compares
 * the sheet's catalogue with the SVG files on disk in both directions, then checks who wears each
 * detective's colour, how large and plain the files are, and where a figure's box puts its feet.
 * The second class strips colour from pairs of state drawings and requires that something else
 * still differs. Both read the SVG files as plain text and find them through the story art paths,
 * so nothing is rendered.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Brellin.Art;
using Brellin.Cutscenes;

namespace Brellin.Game.Tests.Art;

public sealed partial class ArtSheetTests
{
    private static string SheetFolder => Path.Combine(StoryArt.Root, "Art", ArtSheet.Folder);

    private static IEnumerable<SheetDrawing> Everything =>
        ArtSheet.AllFigures.Select(f => f.Drawing).Concat(ArtSheet.AllProps.Select(p => p.Drawing));

    private static string FileOf(SheetDrawing d) => StoryArt.SpritePath(d.SpriteName);

    /// <summary>
    /// Matches only a frame that starts at 0 0. The first group is the width and the second the
    /// height, with a dot as the decimal sign, which is why they are parsed with the invariant
    /// culture.
    /// </summary>
    [GeneratedRegex("viewBox=\"0 0 ([0-9.]+) ([0-9.]+)\"")]
    private static partial Regex ViewBox();

    [Fact]
    public void Every_catalogued_drawing_is_on_disk_in_the_frame_the_catalogue_gives_and_no_drawing_is_left_out()
    {
        foreach (var drawing in Everything)
        {
            var path = FileOf(drawing);
            Assert.True(File.Exists(path), $"{drawing.SpriteName} is catalogued but {path} is missing");
            var box = ViewBox().Match(File.ReadAllText(path));
            Assert.True(box.Success, $"{path} has no viewBox");
            Assert.Equal(drawing.Size.X, float.Parse(box.Groups[1].Value, CultureInfo.InvariantCulture));
            Assert.Equal(drawing.Size.Y, float.Parse(box.Groups[2].Value, CultureInfo.InvariantCulture));
        }

        // The reverse check: a file in the folder that no catalogue entry names fails. Names are
        // compared with case, and subfolders are not searched.
        var catalogued = Everything.Select(d => Path.GetFileName(FileOf(d))).ToHashSet(StringComparer.Ordinal);
        var onDisk = Directory.GetFiles(SheetFolder, "*.svg").Select(Path.GetFileName).ToList();
        Assert.DoesNotContain(onDisk, f => !catalogued.Contains(f!));
    }

    [Fact]
    public void Each_detective_colour_is_worn_by_that_detective_alone()
    {
        foreach (var (detective, prefix) in new[] { (Detective.Riru, "riru-"), (Detective.VavAzu, "vavazu-") })
        {
            // Keeps the hash sign and six digits, the form in which a colour is searched for in
            // the files; the rest of the hex string is cut off.
            var hex = ArtSheet.ColourOf(detective).ToHex()[..7];
            var wearers = Directory.GetFiles(SheetFolder, "*.svg")
                .Where(f => File.ReadAllText(f).Contains(hex, StringComparison.OrdinalIgnoreCase))
                .Select(f => Path.GetFileName(f)!)
                .ToList();
            // Needed because the check on all wearers would pass on an empty list.
            Assert.NotEmpty(wearers);
            Assert.All(wearers, f => Assert.StartsWith(prefix, f, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Every_drawing_stays_compact_and_plain()
    {
        foreach (var path in Directory.GetFiles(SheetFolder, "*.svg"))
        {
            var text = File.ReadAllText(path);
            // The limit is 81,920 and must not be reached. The next check keeps out image
            // elements, through which a bitmap could be embedded.
            Assert.True(text.Length < 80 * 1024, $"{path} is {text.Length} bytes");
            Assert.DoesNotContain("<image", text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Asking_for_a_pose_or_state_the_sheet_does_not_draw_names_what_it_has()
    {
        // Both values exist in their enums but are not drawn together. The message must name a
        // pose that the figure does have, so the caller can pick one.
        var ex = Assert.Throws<ArgumentException>(() => ArtSheet.Figure(SheetCharacter.Riru, Pose.SittingChained));
        Assert.Contains("Pointing", ex.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => ArtSheet.Prop(SheetProp.Key, PropState.Open));
    }

    [Theory]
    [InlineData(800f)]
    [InlineData(1600f)]
    public void A_figure_box_puts_the_drawn_feet_on_the_given_point(float frameHeight)
    {
        var feet = new System.Numerics.Vector2(120, -600);
        var (centre, size) = ArtSheet.FigureBox(feet, frameHeight);
        var bottom = centre.Y - (size.Y / 2f);
        // Y grows upwards here, while the feet line is measured down from the top of the frame.
        // Frame height minus feet line is therefore the height of the feet above the bottom edge,
        // scaled from frame units to the size of the box.
        var drawnFeet = bottom + ((ArtSheet.FigureFrame.Y - ArtSheet.FeetLine) * (size.Y / ArtSheet.FigureFrame.Y));
        Assert.Equal(feet.Y, drawnFeet, 3);
        Assert.Equal(feet.X, centre.X);
        // The box is half as wide as the requested height: 400 for 800, and 800 for 1600.
        Assert.Equal(frameHeight / 2f, size.X);
    }
}

/// <summary>
/// Every state a player must tell apart differs in what is drawn, not only in its colours, so a
/// player who does not see colours well can tell it too: with every colour and opacity taken out,
/// the two drawings must still differ.
/// </summary>
public sealed partial class StatesBeyondColourTests
{
    /// <summary>
    /// Removes whole attributes, so a path with a fill keeps only its other attributes. A name must
    /// be followed directly by the equals sign, so stroke-width stays and counts as shape. Titles
    /// go too, since a different title alone would make two equal drawings seem to differ.
    /// </summary>
    [GeneratedRegex("\\s(?:fill|stroke|stop-color|stop-opacity|fill-opacity|stroke-opacity|opacity)=\"[^\"]*\"|<title>[^<]*</title>")]
    private static partial Regex ColourAttributes();

    /// <summary>
    /// Each row is a pair of sprite names whose order does not matter. A new state needs a row
    /// against the state it could be mistaken for.
    /// </summary>
    public static TheoryData<string, string> States() => new()
    {
        { "Level1/letter-lit-riru", "Level1/letter-unlit-riru" },
        { "Level1/letter-lit-vavazu", "Level1/letter-unlit-vavazu" },
        { "Level1/pill-on", "Level1/pill-off" },
        { "Level1/cell-open", "Level1/cell-closed" },
        { "Sheet/sign-lit", "Sheet/sign-dark" },
        { "Sheet/phone-lit", "Sheet/phone-dark" },
        { "Sheet/lock-open", "Sheet/lock-closed" },
        { "Sheet/chest-open", "Sheet/chest-closed" },
        { "Sheet/bomb-stopped", "Sheet/bomb-armed" },
        { "Sheet/bottles-lit", "Sheet/bottles-dark" },
        { "Level5/case-open", "Level5/case-closed" },

        // The brass bar that opens the case, among the steel blocks of the same size.
        { "Level5/slider-latch-bar", "Level5/slider-block-h2" },

        // The bomb's later stages.
        { "Level5/Stages/eyes-left", "Level5/Stages/eyes-dark" },
        { "Level5/Stages/eyes-right", "Level5/Stages/eyes-left" },
        { "Level5/Stages/eyes-both", "Level5/Stages/eyes-right" },
        { "Level5/Stages/puck-1", "Level5/Stages/puck-2" },
        { "Level5/Stages/ring-1", "Level5/Stages/ring-2" },
        { "Level5/Stages/map-turned", "Level5/Stages/map-still" },
        { "Level5/Stages/piece-hidden", "Level5/Stages/piece-top" },
        { "Level5/Stages/hand-vavazu-on", "Level5/Stages/hand-vavazu-off" },
        { "Level5/Stages/hand-riru-on", "Level5/Stages/hand-riru-off" },
        { "Level5/Stages/cover-open", "Level5/Stages/cover-closed" },
        { "Level5/Stages/mask-partner", "Level5/Stages/mask" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Two_states_differ_in_shape_or_mark_as_well_as_in_colour(string one, string other)
    {
        // The remaining markup is compared as text, so a moved path, an added element or another
        // stroke width each counts as a difference.
        string Shapes(string name) => ColourAttributes().Replace(File.ReadAllText(StoryArt.SpritePath(name)), string.Empty);
        Assert.NotEqual(Shapes(one), Shapes(other));
    }
}
