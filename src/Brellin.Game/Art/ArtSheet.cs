using System.Numerics;
using Brellin.Cutscenes;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;

namespace Brellin.Art;

/// <summary>The people of the story, as drawn on the design sheet.</summary>
public enum SheetCharacter
{
    Riru,
    VavAzu,
    Gustav,
    Christopher,
    Villain,
    Officer,
    OfficerPartner,
}

/// <summary>The poses the story needs. A captive's <see cref="Surprised"/> is drawn seated in the chains.</summary>
public enum Pose
{
    Standing,
    SittingChained,
    Pointing,
    Surprised,
    Relieved,

    /// <summary>Head and shoulders on a disc ringed in the detective's colour, for the lobby (<see cref="ArtSheet.PortraitFrame"/>).</summary>
    Portrait,
}

/// <summary>The recurring props of the story, as drawn on the design sheet.</summary>
public enum SheetProp
{
    /// <summary>The captives' mobile, hanging on its cord in the cell (and held close in level 1).</summary>
    Phone,
    DeskPhone,
    Chest,
    /// <summary>The chest's wheel lock, close; the chest carries the same drawing, small.</summary>
    Lock,
    /// <summary>The welcome sign's board; its letters are text the game draws over it.</summary>
    Sign,
    Notebook,
    Badge,
    Bomb,
    Key,
    Note,
    Car,
    /// <summary>The police file of the old case: its folder, closed or open flat.</summary>
    File,
    /// <summary>A sheet of the police report: blank for the game's words (<see cref="PropState.Plain"/>) or typed.</summary>
    Report,
    /// <summary>The photograph of the officer on duty that night, his face scratched out.</summary>
    Photo,
    /// <summary>Old glass bottles: five on the ward's cabinet shelf (<see cref="PropState.Plain"/>), four on the radio room's shelf, dark or lit.</summary>
    Bottles,
}

/// <summary>The states a prop is drawn in. Lights that blink are separate drawings (<see cref="Light"/>) laid over the prop.</summary>
public enum PropState
{
    Plain,
    Dark,
    Lit,
    Ringing,
    Closeup,
    Closed,
    Open,
    Armed,
    Stopped,
    /// <summary>The prop's light alone (the bomb's lamp, the car's sirens), for a flicker that leaves the prop itself steady.</summary>
    Light,

    /// <summary>A paper with its typing drawn as lines, for a picture that writes no words on it.</summary>
    Typed,
}

/// <summary>One drawing of the sheet: its sprite name (for <see cref="StoryArt"/>), its frame size and what it shows.</summary>
public sealed record SheetDrawing(string SpriteName, Vector2 Size, string Description);

/// <summary>
/// The design sheet: every character in every pose and every recurring prop in every state,
/// each drawn once under Art/Sheet (made by tools/make-sheet.py). Scenes ask for "Riru, pointing"
/// here instead of naming files, so a change to a character changes it everywhere.
/// </summary>
public static class ArtSheet
{
    /// <summary>Every figure shares this frame: centred on x, feet on <see cref="FeetLine"/> units from the top.</summary>
    public static readonly Vector2 FigureFrame = new(800, 1600);

    public const float FeetLine = 1540f;

    /// <summary>A portrait's frame: the figure's head and shoulders, drawn from the same figure.</summary>
    public static readonly Vector2 PortraitFrame = new(800, 1000);

    public const string Folder = "Sheet";

    private static readonly Dictionary<(SheetCharacter, Pose), SheetDrawing> Figures = [];
    private static readonly Dictionary<(SheetProp, PropState), SheetDrawing> Props = [];

    static ArtSheet()
    {
        AddFigures(SheetCharacter.Riru, "riru", "Riru", Pose.Standing, Pose.Pointing, Pose.Surprised, Pose.Relieved, Pose.Portrait);
        AddFigures(SheetCharacter.VavAzu, "vavazu", "VavAzu", Pose.Standing, Pose.Pointing, Pose.Surprised, Pose.Relieved, Pose.Portrait);
        AddFigures(SheetCharacter.Gustav, "gustav", "Gustav", Pose.Standing, Pose.SittingChained, Pose.Pointing, Pose.Surprised, Pose.Relieved);
        AddFigures(SheetCharacter.Christopher, "christopher", "Christopher", Pose.Standing, Pose.SittingChained, Pose.Pointing, Pose.Surprised, Pose.Relieved);
        AddFigures(SheetCharacter.Villain, "villain", "the villain", Pose.Standing, Pose.Pointing, Pose.Surprised);
        AddFigures(SheetCharacter.Officer, "officer", "the officer", Pose.Standing, Pose.Pointing, Pose.Relieved);
        AddFigures(SheetCharacter.OfficerPartner, "officer-partner", "the second officer", Pose.Standing, Pose.Pointing, Pose.Relieved);

        AddProp(SheetProp.Phone, PropState.Dark, "phone-dark", 400, 900, "phone, dark");
        AddProp(SheetProp.Phone, PropState.Lit, "phone-lit", 400, 900, "phone, lit");
        AddProp(SheetProp.Phone, PropState.Ringing, "phone-ringing", 400, 900, "phone, ringing");
        AddProp(SheetProp.Phone, PropState.Closeup, "phone-closeup", 1300, 1900, "phone, close");
        AddProp(SheetProp.DeskPhone, PropState.Plain, "desk-phone-still", 700, 480, "the agency's desk phone");
        AddProp(SheetProp.DeskPhone, PropState.Ringing, "desk-phone-ringing", 700, 480, "the agency's desk phone, ringing");
        AddProp(SheetProp.Chest, PropState.Closed, "chest-closed", 800, 760, "the chest, locked");
        AddProp(SheetProp.Chest, PropState.Open, "chest-open", 800, 760, "the chest, open");
        AddProp(SheetProp.Lock, PropState.Closed, "lock-closed", 1100, 900, "the wheel lock, shut");
        AddProp(SheetProp.Lock, PropState.Open, "lock-open", 1100, 900, "the wheel lock, open");
        AddProp(SheetProp.Sign, PropState.Dark, "sign-dark", 2400, 520, "the welcome sign, dead");
        AddProp(SheetProp.Sign, PropState.Lit, "sign-lit", 2400, 520, "the welcome sign, lit");
        AddProp(SheetProp.Notebook, PropState.Closed, "notebook-closed", 900, 660, "the notebook, shut");
        AddProp(SheetProp.Notebook, PropState.Open, "notebook-open", 900, 660, "the notebook, open");
        AddProp(SheetProp.Notebook, PropState.Closeup, "notebook-closeup", 3000, 1800, "the notebook, open, close");
        AddProp(SheetProp.Badge, PropState.Plain, "badge", 1100, 840, "the police badge");
        AddProp(SheetProp.Bomb, PropState.Armed, "bomb-armed", 1200, 900, "the bomb, armed");
        AddProp(SheetProp.Bomb, PropState.Light, "bomb-light", 1200, 900, "the bomb's light");
        AddProp(SheetProp.Bomb, PropState.Stopped, "bomb-stopped", 1200, 900, "the bomb, stopped");
        AddProp(SheetProp.Key, PropState.Plain, "key", 760, 400, "the key");
        AddProp(SheetProp.Note, PropState.Plain, "note", 820, 640, "the note");
        AddProp(SheetProp.Car, PropState.Plain, "car", 1100, 520, "the police car");
        AddProp(SheetProp.Car, PropState.Light, "car-siren", 1100, 520, "the police car's sirens");
        AddProp(SheetProp.File, PropState.Closed, "file-closed", 1100, 1400, "the police file, closed");
        AddProp(SheetProp.File, PropState.Open, "file-open", 2200, 1500, "the police file, open");
        AddProp(SheetProp.Report, PropState.Plain, "report", 900, 1240, "a report sheet, for words");
        AddProp(SheetProp.Report, PropState.Typed, "report-typed", 900, 1240, "a report sheet, typed");
        AddProp(SheetProp.Photo, PropState.Plain, "photo", 900, 725, "the officer's photograph");
        AddProp(SheetProp.Bottles, PropState.Plain, "bottles-cabinet", 380, 420, "the ward's five bottles");
        AddProp(SheetProp.Bottles, PropState.Dark, "bottles-dark", 980, 600, "four bottles, dark");
        AddProp(SheetProp.Bottles, PropState.Lit, "bottles-lit", 980, 600, "four bottles, lit");
    }

    /// <summary>Every figure, in sheet order (character, then pose).</summary>
    public static IReadOnlyList<(SheetCharacter Who, Pose Pose, SheetDrawing Drawing)> AllFigures =>
        [.. Figures.Select(f => (f.Key.Item1, f.Key.Item2, f.Value))];

    /// <summary>Every prop drawing, in sheet order.</summary>
    public static IReadOnlyList<(SheetProp Prop, PropState State, SheetDrawing Drawing)> AllProps =>
        [.. Props.Select(p => (p.Key.Item1, p.Key.Item2, p.Value))];

    /// <summary>The poses the sheet draws for one character.</summary>
    public static IReadOnlyList<Pose> PosesOf(SheetCharacter who) => [.. Figures.Keys.Where(k => k.Item1 == who).Select(k => k.Item2)];

    public static SheetDrawing Figure(SheetCharacter who, Pose pose) =>
        Figures.TryGetValue((who, pose), out var drawing)
            ? drawing
            : throw new ArgumentException($"The sheet has no drawing of {who} {pose}; it has {string.Join(", ", PosesOf(who))}.", nameof(pose));

    public static SheetDrawing Prop(SheetProp prop, PropState state = PropState.Plain) =>
        Props.TryGetValue((prop, state), out var drawing)
            ? drawing
            : throw new ArgumentException($"The sheet has no drawing of the {prop} in state {state}.", nameof(state));

    public static Sprite Sprite(SheetDrawing drawing)
    {
        ArgumentNullException.ThrowIfNull(drawing);
        return StoryArt.Sprite(drawing.SpriteName);
    }

    /// <summary>
    /// The box that shows a figure of the sheet with its feet at <paramref name="feet"/> and the
    /// frame <paramref name="frameHeight"/> tall: every figure given the same height is at one scale.
    /// </summary>
    public static (Vector2 Centre, Vector2 Size) FigureBox(Vector2 feet, float frameHeight)
    {
        var scale = frameHeight / FigureFrame.Y;
        var size = FigureFrame * scale;
        var centreAboveFeet = (FeetLine - (FigureFrame.Y / 2f)) * scale;
        return (new Vector2(feet.X, feet.Y + centreAboveFeet), size);
    }

    /// <summary>A detective's own colour: nobody and nothing else on screen wears it.</summary>
    public static Color ColourOf(Detective detective) => detective == Detective.Riru ? Teal : Ochre;

    public static readonly Color Teal = Color.FromHex("#3f7f7a");

    /// <summary>
    /// A detective's colour deepened for words on paper (a role, a name): the same hue, dark enough
    /// to stand 4.5:1 against the paper it is printed on.
    /// </summary>
    public static Color TextColourOf(Detective detective) => detective == Detective.Riru ? Color.FromHex("#2b5c58") : Color.FromHex("#76521a");

    public static readonly Color Ochre = Color.FromHex("#c8963e");

    private static void AddFigures(SheetCharacter who, string file, string name, params Pose[] poses)
    {
        foreach (var pose in poses)
        {
            var suffix = pose switch
            {
                Pose.SittingChained => "chained",
                _ => pose.ToString().ToLowerInvariant(),
            };
            var frame = pose == Pose.Portrait ? PortraitFrame : FigureFrame;
            Figures[(who, pose)] = new SheetDrawing($"{Folder}/{file}-{suffix}", frame, $"{name}, {Describe(pose)}");
        }
    }

    private static string Describe(Pose pose) => pose switch
    {
        Pose.SittingChained => "sitting chained",
        _ => pose.ToString().ToLowerInvariant(),
    };

    private static void AddProp(SheetProp prop, PropState state, string file, float width, float height, string description) =>
        Props[(prop, state)] = new SheetDrawing($"{Folder}/{file}", new Vector2(width, height), description);
}
