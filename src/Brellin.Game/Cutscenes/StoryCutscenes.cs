/*
 * Holds the six story scripts as data, built once when the class is first used. Small helpers turn
 * rooms, figures and props into Layer records, and each script lists its pictures with layers from
 * back to front, so a later layer covers an earlier one. The first layer of each picture fills the
 * frame, because the builder gives the fade-in and push-in to that layer alone. Static fields and
 * properties are initialised in the order they are written, so a value must stand above the
 * scripts that use it.
 */
using System.Numerics;
using Brellin.Art;
using Brellin.Level1;
using Brellin.Level2;
using Brellin.Level4;

namespace Brellin.Cutscenes;

/// <summary>
/// The six picture stories. People and props come from the design sheet (<see cref="ArtSheet"/>);
/// a room a level shows too (the cell, the ward, the study, the radio room) is that level's own,
/// its things where the level puts them; the others are under Art/Cutscenes. Captions are keys of
/// the "Story" table.
/// </summary>
public static class StoryCutscenes
{
    /// <summary>
    /// The frame is centred on zero: x runs from -1920 to 1920 and y from -1080 to 1080. It must
    /// stay above the scripts, or their backgrounds would be built with a size of zero.
    /// </summary>
    private static readonly Vector2 Full = new(3840, 2160);

    /// <summary>Feet stand here or higher, clear of the caption band (which covers y below −780).</summary>
    public const float FloorLine = CellLayout.FloorLine;

    /// <summary>The frame height of a figure standing in the foreground: every such figure is at one scale.</summary>
    public const float FigureFrame = CellLayout.FigureFrame;

    private static Layer Back(string sprite) => new(sprite, Vector2.Zero, Full);

    /// <summary>
    /// Has no timing of its own, so it lies still over the background; layers listed after it are
    /// drawn in front of the rain.
    /// </summary>
    private static Layer Rain() => new("rain", Vector2.Zero, Full);

    /// <summary>
    /// Takes the point where the figure stands, and FigureBox turns it into the centre and size a
    /// layer needs. A smaller frame or higher feet put a figure further back, as with the villain
    /// at the rear of the ward (feet -430, frame 1150).
    /// </summary>
    private static Layer Figure(SheetCharacter who, Pose pose, float x, float feet = FloorLine, float frame = FigureFrame)
    {
        var (centre, size) = ArtSheet.FigureBox(new Vector2(x, feet), frame);
        return new Layer(ArtSheet.Figure(who, pose).SpriteName, centre, size);
    }

    /// <summary>
    /// Only the width is given; the height follows from the drawing's own proportions, so a drawing
    /// twice as wide as it is tall gets a height of 500 at width 1000. Two states of a prop can be
    /// laid over each other by giving them the same centre and width.
    /// </summary>
    private static Layer Prop(SheetProp prop, PropState state, Vector2 centre, float width)
    {
        var drawing = ArtSheet.Prop(prop, state);
        return new Layer(drawing.SpriteName, centre, new Vector2(width, width * drawing.Size.Y / drawing.Size.X));
    }

    // The cell, as level 1 shows it.
    public const string CellRoom = CellLayout.Room;
    /// <summary>
    /// These places are read from the cell's layout, so a change there moves the things in the
    /// cutscenes as well. Like the other static fields, they must be set before the first script is
    /// built.
    /// </summary>
    private static readonly Vector2 SignCentre = CellLayout.SignCentre;
    private const float SignWidth = CellLayout.SignWidth;
    private static readonly Vector2 PhoneCentre = CellLayout.PhoneCentre;
    private const float PhoneWidth = CellLayout.PhoneWidth;
    private static readonly Vector2 ChestCentre = CellLayout.ChestCentre;
    private const float ChestWidth = CellLayout.ChestWidth;
    /// <summary>
    /// Used for the chained and the freed figure alike, so in the outro one fades into the other on
    /// the spot.
    /// </summary>
    private const float GustavX = CellLayout.GustavX;
    private const float ChristopherX = CellLayout.ChristopherX;

    /// <summary>
    /// The chest and the captives' pose are the parts that vary. The outro lists the cell's layers
    /// itself, since its captives need fade times of their own.
    /// </summary>
    private static Layer[] Cell(PropState chest, Pose captives = Pose.SittingChained) =>
    [
        Back(CellRoom),
        Prop(SheetProp.Sign, PropState.Dark, SignCentre, SignWidth),
        Prop(SheetProp.Phone, PropState.Dark, PhoneCentre, PhoneWidth),
        Prop(SheetProp.Chest, chest, ChestCentre, ChestWidth),
        Figure(SheetCharacter.Gustav, captives, GustavX),
        Figure(SheetCharacter.Christopher, captives, ChristopherX),
    ];

    /// <summary>
    /// The added layers go last and so lie in front. The result is a new array; the first one is
    /// not changed.
    /// </summary>
    private static Layer[] With(Layer[] first, params Layer[] more) => [.. first, .. more];

    /// <summary>
    /// Timing carries the door scene in CS1_P5. The villain is fully visible from 0.6 s and starts
    /// to fade at 1.6 s, the moment the door begins to slide in from x 2250. The door reaches its
    /// frame at 1.95 s and the villain is gone at 2.0 s, behind it because the door is listed
    /// later. Changing one of these times means checking the others.
    /// </summary>
    public static CutsceneScript Intro { get; } = new("Cutscene1Intro", LoadableLevel.Level1, "music_story",
        new Picture("CS1_P1", 6.5f,
            Back("bg_office"),
            Rain(),
            Prop(SheetProp.DeskPhone, PropState.Ringing, new Vector2(700, -240), 560) with { Swing = 4f },
            Figure(SheetCharacter.VavAzu, Pose.Standing, -900) with { Appear = 1.2f, From = new Vector2(-500, 0), MoveSeconds = 1.6f })
        { Sound = "phone_ring" },
        new Picture("CS1_P2", 6.5f,
            Back("bg_office"),
            Rain(),
            Prop(SheetProp.DeskPhone, PropState.Plain, new Vector2(700, -240), 560),
            Figure(SheetCharacter.VavAzu, Pose.Surprised, -850),
            Figure(SheetCharacter.Riru, Pose.Standing, -1480) with { Appear = 1.5f, From = new Vector2(-400, 0), MoveSeconds = 1.4f })
        { Sound = "voice_static" },
        new Picture("CS1_P3", 6.5f,
            new Layer("Menu/background", Vector2.Zero, Full) { ScaleFrom = 1.0f, ScaleTo = 1.12f },
            Prop(SheetProp.Car, PropState.Plain, new Vector2(-700, -540), 1000) with { From = new Vector2(-1600, 0), MoveSeconds = 4f })
        { Sound = "car_engine", Zoom = 1f },
        new Picture("CS1_P4", 6.5f,
            Back("bg_hall"),
            Figure(SheetCharacter.Riru, Pose.Pointing, -600) with { Appear = 0.6f, From = new Vector2(0, -40), MoveSeconds = 2.5f },
            Figure(SheetCharacter.VavAzu, Pose.Standing, 300) with { Appear = 1.0f, From = new Vector2(0, -40), MoveSeconds = 2.5f })
        { Sound = "footsteps" },
        new Picture("CS1_P5", 6f,
            Back("bg_hall"),
            Figure(SheetCharacter.Villain, Pose.Standing, 1350, feet: -780) with { Appear = 0.2f, Vanish = 1.6f, FadeSeconds = 0.4f },
            new Layer("prop_door", new Vector2(1350, 0), new Vector2(900, 1700)) { From = new Vector2(900, 0), MoveSeconds = 0.35f, Appear = 1.6f })
        {
            // No push-in: the door must close exactly into its frame, with no sky left beside it.
            Sound = "door_slam",
            Zoom = 1f,
        },
        new Picture("CS1_P6", 7f, With(Cell(PropState.Closed),
            Figure(SheetCharacter.Riru, Pose.Surprised, -620) with { Appear = 1.8f, From = new Vector2(-300, 0), MoveSeconds = 1.5f },
            Figure(SheetCharacter.VavAzu, Pose.Standing, 1560) with { Appear = 2.2f, From = new Vector2(300, 0), MoveSeconds = 1.5f }))
        { Sound = "chains" });

    /// <summary>
    /// In CS2_P1 the open chest fades in over the closed one from 0.2 to 0.6 s. Key and note then
    /// leave from nearly the same point, (250, -370) and (250, -360), found by adding From to the
    /// position; the key arrives at 2.4 s and the note at 3.3 s. In CS2_P3 the villain fades in
    /// from 1.5 to 2.3 s and out from 4.5 to 5.3 s, so he is gone before the picture ends at 6.5 s.
    /// </summary>
    public static CutsceneScript Cutscene2 { get; } = new("Cutscene2", LoadableLevel.Level2, "music_story",
        new Picture("CS2_P1", 6.5f, With(Cell(PropState.Closed),
            Prop(SheetProp.Chest, PropState.Open, ChestCentre, ChestWidth) with { Appear = 0.2f, FadeSeconds = 0.4f },
            Prop(SheetProp.Key, PropState.Plain, new Vector2(-560, 120), 560) with { Appear = 1.1f, From = new Vector2(810, -490), MoveSeconds = 1.3f, RotateFrom = -40f, RotateTo = -8f },
            Prop(SheetProp.Note, PropState.Plain, new Vector2(120, 250), 700) with { Appear = 2.0f, From = new Vector2(130, -610), MoveSeconds = 1.3f, RotateFrom = 24f, RotateTo = 4f }))
        {
            // No push-in: the opened chest is laid over the shut one and must stay on it.
            Sound = "chest_open",
            Zoom = 1f,
        },
        new Picture("CS2_P2", 6.5f,
            [
                .. Ward("bars"),
                Figure(SheetCharacter.VavAzu, Pose.Standing, -300, frame: 1300) with { From = new Vector2(-600, 0), MoveSeconds = 3f },
                Figure(SheetCharacter.Riru, Pose.Pointing, 300, frame: 1300) with { From = new Vector2(-700, 0), MoveSeconds = 3.2f },
            ])
        { Sound = "door_creak" },
        new Picture("CS2_P3", 6.5f,
            [
                .. Ward("window-curtain"),
                // At the back of the ward, between the door and the curtained window, for a moment.
                Figure(SheetCharacter.Villain, Pose.Standing, -1230, feet: -430, frame: 1150) with { Appear = 1.5f, Vanish = 4.5f, FadeSeconds = 0.8f },
                Figure(SheetCharacter.VavAzu, Pose.Standing, 1200) with { Appear = 0.3f, From = new Vector2(200, 0), MoveSeconds = 1.5f },
                Figure(SheetCharacter.Riru, Pose.Surprised, 500) with { ScaleFrom = 1f, ScaleTo = 1.04f },
            ])
        { Sound = "whisper" });

    /// <summary>
    /// In CS3_P1 the dimming layer stands between the ward and the papers, so it darkens the room
    /// and not the photo or the report. They land one after the other, at 1.6 s and 2.6 s, turning
    /// as they move because rotation shares the time given by MoveSeconds.
    /// </summary>
    public static CutsceneScript Cutscene3 { get; } = new("Cutscene3", LoadableLevel.Level3, "music_story",
        new Picture("CS3_P1", 6.5f,
            [
                .. Ward("bars"),
                new Layer("fx_dim", Vector2.Zero, Full),
                Prop(SheetProp.Photo, PropState.Plain, new Vector2(-450, -40), 900) with { Appear = 0.4f, RotateFrom = -20f, RotateTo = -5f, From = new Vector2(-300, -200), MoveSeconds = 1.2f },
                Prop(SheetProp.Report, PropState.Typed, new Vector2(480, -40), 620) with { Appear = 1.4f, RotateFrom = 14f, RotateTo = 5f, From = new Vector2(300, -200), MoveSeconds = 1.2f },
            ])
        { Sound = "paper" },
        new Picture("CS3_P2", 6.5f,
            Back("Level3/study"),
            Figure(SheetCharacter.Riru, Pose.Pointing, -700, frame: 1300) with { Appear = 0.8f, From = new Vector2(0, -40), MoveSeconds = 2f },
            Figure(SheetCharacter.VavAzu, Pose.Standing, -100, frame: 1300) with { Appear = 1.4f, From = new Vector2(0, -40), MoveSeconds = 2f })
        { Sound = "footsteps" },
        new Picture("CS3_P3", 6.5f, Cell(PropState.Open))
        { Sound = "clock_tick", Zoom = 1.08f });

    /// <summary>
    /// In CS4_P1 the red circle is placed in the frame and not on the notebook, so moving the
    /// notebook means moving the circle too. Both grow until the picture ends and reach 1.05
    /// together, though the circle starts 1.1 s later. In CS4_P2 the glow fades in from 0.5 to 1.1
    /// s, with its flicker of 2.5 a second multiplied in from the start.
    /// </summary>
    public static CutsceneScript Cutscene4 { get; } = new("Cutscene4", LoadableLevel.Level4, "music_story",
        new Picture("CS4_P1", 6.5f,
            Back("Level3/study"),
            Prop(SheetProp.Notebook, PropState.Open, new Vector2(0, -20), 1500) with { Appear = 0.5f, ScaleFrom = 0.8f, ScaleTo = 1.05f },
            // the frequency, circled in the study's red ink, on the notes' page
            new Layer("Level3/red-circle", new Vector2(-400, 40), new Vector2(420, 315)) { Appear = 1.6f, ScaleFrom = 0.8f, ScaleTo = 1.05f })
        { Sound = "paper" },
        new Picture("CS4_P2", 6.5f,
            [.. RadioRoom(), new Layer("fx_glow", Vector2.Zero, Full) { Flicker = 2.5f, Appear = 0.5f }])
        { Sound = "radio_static" },
        new Picture("CS4_P3", 6.5f,
            [
                .. RadioRoom(),
                Figure(SheetCharacter.Riru, Pose.Pointing, -1120) with { From = new Vector2(-200, 0), MoveSeconds = 1.5f },
                Figure(SheetCharacter.VavAzu, Pose.Surprised, 1050) with { Appear = 1f, From = new Vector2(200, 0), MoveSeconds = 1.5f },
            ])
        { Sound = "radio_static" });

    // The ward, as level 2 shows it: its window barred (VavAzu's view) or curtained (Riru's).
    private static Layer[] Ward(string window) =>
    [
        Back("Level2/ward"),
        new Layer("Level2/" + window, WardBuilder.Window.Centre, WardBuilder.Window.Size),
        new Layer("Level2/med-cabinet", WardBuilder.MedicineCabinet.Centre, WardBuilder.MedicineCabinet.Size),
        Prop(SheetProp.Bottles, PropState.Plain, WardBuilder.MedicineCabinet.Centre, WardBuilder.MedicineCabinet.Size.X),
        new Layer("Level2/filing-cabinet", WardBuilder.CabinetPosition, WardBuilder.CabinetSize),
        new Layer("Level2/console-small", WardBuilder.ConsolePosition, WardBuilder.ConsoleSize),
    ];

    // The radio room, as level 4 shows it from Riru's side.
    private static Layer RoomPart(string art, (Vector2 Centre, Vector2 Size) at) => new("Level4/" + art, at.Centre, at.Size);

    /// <summary>
    /// Each part brings its centre and size as a pair from the level's layout. The room comes
    /// first, both to lie behind the parts and to take the builder's picture effects.
    /// </summary>
    private static Layer[] RadioRoom() =>
    [
        Back(RadioRoomLayout.Room),
        RoomPart("radio-rack", RadioRoomLayout.RadioRack),
        RoomPart("table", RadioRoomLayout.Table),
        RoomPart("bench", RadioRoomLayout.Bench),
        RoomPart("power-box-off", RadioRoomLayout.PowerBox),
        RoomPart("receiver", RadioRoomLayout.Receiver),
    ];

    // The eight paper stripes from the power box, laid in order: one morse letter each.
    private static Layer[] Stripes() =>
    [
        .. Enumerable.Range(1, 8).Select(k => new Layer("Level4/stripe-" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(((k % 2) * 60) - 30, 600 - (k * 150)), new Vector2(832, 156))
        {
            // Stripe 1 lies at (30, 450) and appears at 0.48 s; stripe 8 lies at (-30, -600),
            // appears at 1.74 s and arrives at 2.34 s. Each drops 120 units into place. Rows are
            // 150 apart and stripes 156 high, so neighbours overlap by 6, and the lowest edge, at
            // -678, stays above the caption band.
            Appear = 0.3f + (k * 0.18f),
            From = new Vector2(0, 120),
            MoveSeconds = 0.6f,
        }),
    ];

    /// <summary>
    /// One centre for all states of the bomb, so that they lie exactly where the others do. It has
    /// to stand above Cutscene5 and Outro, which read it while being built.
    /// </summary>
    private static readonly Vector2 BombCentre = new(0, -300);

    private static Layer Bomb(PropState state) => Prop(SheetProp.Bomb, state, BombCentre, 1200);

    /// <summary>
    /// The bomb is drawn as two layers, its armed body and its light, so that only the light
    /// flickers. In CS5_P2 both carry the same Appear and scale values; if one is changed alone,
    /// the light drifts off the body. In CS5_P1 the stripes follow the dimming layer and so stay
    /// bright in front of it.
    /// </summary>
    public static CutsceneScript Cutscene5 { get; } = new("Cutscene5", LoadableLevel.Level5, "music_tense",
        new Picture("CS5_P1", 6.5f,
            [.. RadioRoom(), new Layer("fx_dim", Vector2.Zero, Full) { Appear = 0.2f }, .. Stripes()])
        { Sound = "morse" },
        new Picture("CS5_P2", 6.5f,
            Back("bg_basement"),
            Bomb(PropState.Armed) with { Appear = 1f, ScaleFrom = 0.9f, ScaleTo = 1.05f },
            Bomb(PropState.Light) with { Appear = 1f, ScaleFrom = 0.9f, ScaleTo = 1.05f, Flicker = 1f })
        { Sound = "footsteps" },
        new Picture("CS5_P3", 6.5f,
            Back("bg_basement"),
            Bomb(PropState.Armed),
            Bomb(PropState.Light) with { Flicker = 1f },
            Figure(SheetCharacter.VavAzu, Pose.Surprised, -1250, frame: 1350) with { From = new Vector2(-300, 0), MoveSeconds = 1.2f },
            Figure(SheetCharacter.Riru, Pose.Pointing, 1250, frame: 1350) with { From = new Vector2(300, 0), MoveSeconds = 1.2f })
        { Sound = "clock_tick" });

    /// <summary>
    /// Shared by the car and its light, which also have the same offset and times, so the light
    /// travels with the car from x 2400 to 900.
    /// </summary>
    private static readonly Vector2 CarAtDawn = new(900, -520);

    /// <summary>
    /// CS6_P1 swaps the armed bomb for the stopped one from 2.2 to 3.0 s, each at half opacity at
    /// 2.6 s, while the light goes out faster, by 2.5 s. CS6_P2 frees the captives the same way
    /// from 1.2 to 1.8 s, before the others come in. In CS6_P3 the photo has MoveSeconds but no
    /// From, so it stays in place and the value only times its turn. In CS6_P4 the car stops at 4
    /// s, just as the first officer starts to appear.
    /// </summary>
    public static CutsceneScript Outro { get; } = new("Cutscene6Outro", LoadableLevel.MainMenu, "music_dawn",
        new Picture("CS6_P1", 6.5f,
            Back("bg_basement"),
            Bomb(PropState.Armed) with { Vanish = 2.2f, FadeSeconds = 0.8f },
            Bomb(PropState.Light) with { Vanish = 2.2f, FadeSeconds = 0.3f, Flicker = 2f },
            Bomb(PropState.Stopped) with { Appear = 2.2f, FadeSeconds = 0.8f })
        { Sound = "defuse" },
        new Picture("CS6_P2", 6.5f,
            Back(CellRoom),
            Prop(SheetProp.Sign, PropState.Dark, SignCentre, SignWidth),
            Prop(SheetProp.Phone, PropState.Dark, PhoneCentre, PhoneWidth),
            Prop(SheetProp.Chest, PropState.Open, ChestCentre, ChestWidth),
            Figure(SheetCharacter.Gustav, Pose.SittingChained, GustavX) with { Vanish = 1.2f, FadeSeconds = 0.6f },
            Figure(SheetCharacter.Christopher, Pose.SittingChained, ChristopherX) with { Vanish = 1.2f, FadeSeconds = 0.6f },
            Figure(SheetCharacter.Gustav, Pose.Relieved, GustavX) with { Appear = 1.2f, FadeSeconds = 0.6f },
            Figure(SheetCharacter.Christopher, Pose.Relieved, ChristopherX) with { Appear = 1.2f, FadeSeconds = 0.6f },
            Figure(SheetCharacter.Riru, Pose.Relieved, -520) with { Appear = 2.4f, From = new Vector2(-200, 0), MoveSeconds = 1.2f },
            Figure(SheetCharacter.VavAzu, Pose.Relieved, 1580) with { Appear = 2.6f, From = new Vector2(200, 0), MoveSeconds = 1.2f })
        { Sound = "chains", Zoom = 1f },
        new Picture("CS6_P3", 7f,
            Back("bg_basement"),
            Prop(SheetProp.Photo, PropState.Plain, new Vector2(-760, -20), 800) with { Appear = 0.3f, RotateFrom = -16f, RotateTo = -9f, MoveSeconds = 1.2f },
            Prop(SheetProp.Badge, PropState.Plain, new Vector2(420, -60), 1100) with { Appear = 1.2f, From = new Vector2(0, -240), MoveSeconds = 1.6f, ScaleFrom = 0.88f, ScaleTo = 1.02f })
        { Sound = "paper" },
        new Picture("CS6_P4", 6.5f,
            Back("bg_dawn"),
            Prop(SheetProp.Car, PropState.Plain, CarAtDawn, 1100) with { Appear = 1f, From = new Vector2(1500, 0), MoveSeconds = 3f },
            Prop(SheetProp.Car, PropState.Light, CarAtDawn, 1100) with { Appear = 1f, From = new Vector2(1500, 0), MoveSeconds = 3f, Flicker = 1.5f },
            Figure(SheetCharacter.Officer, Pose.Standing, 200, frame: 1200) with { Appear = 4f },
            Figure(SheetCharacter.OfficerPartner, Pose.Pointing, -300, frame: 1150) with { Appear = 4.4f })
        { Sound = "sirens", Zoom = 1.03f },
        new Picture("CS6_P5", 7.5f,
            Back("bg_dawn"),
            Figure(SheetCharacter.VavAzu, Pose.Pointing, -350) with { From = new Vector2(-200, 0), MoveSeconds = 2f },
            Figure(SheetCharacter.Riru, Pose.Relieved, 450) with { From = new Vector2(200, 0), MoveSeconds = 2f })
        { Sound = "chime" })
    {
        // Has two effects in the builder: the achievement trigger is placed, and a partner who
        // leaves no longer sends the player back to the main menu.
        CompletesGame = true,
    };

    /// <summary>
    /// Must stay below the scripts: placed higher, it would be filled before they are built and
    /// would hold nulls. A new script has to be added here by hand, in story order.
    /// </summary>
    public static IReadOnlyList<CutsceneScript> All { get; } = [Intro, Cutscene2, Cutscene3, Cutscene4, Cutscene5, Outro];
}
