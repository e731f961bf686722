/*
 * Builds the stages' object tree in code and wires it up; the puzzles' progress is read from the
 * network level, and the builder itself keeps only layout values. Build makes one root on the bomb
 * panel and hands it to a method per stage, which draws the pictures, adds the stage's view
 * component and joins the buttons to it. The stages are all built at once but switched off, each
 * with a StageReveal that holds the condition on NetworkLevel5 for opening it. Pieces meant for
 * one detective go through LevelParts.ForDetective, so the two players' close-ups differ.
 */
using System.Globalization;
using System.Numerics;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.LanguageUtils;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.Network;
using Brellin.Scenes;
using Brellin.State;
using Brellin.State.Contracts;
using Brellin.UI;

namespace Brellin.Level5.Stages;

/// <summary>
/// The bomb's later stages on its close-up: the puck board slides out on the left and the valves on
/// the right, the corners sit on the bomb's four corners, and the gates with the disarm cover come
/// out below; each only once the server opens it. Sizes are the bomb panel's own units (the bomb
/// drawn 1920 × 1080, centred).
/// </summary>
public static class BombStagesBuilder
{
    /// <summary>
    /// Positions count from the bomb's centre, with y upwards. A pane is 800 wide, so this one's
    /// inner edge stands at -1480 + 400 = -1080: 120 clear of the bomb's edge at -960, and 50 clear
    /// of the corner dials, which reach -900 - 130 = -1030.
    /// </summary>
    public static readonly Vector2 PuckPaneAt = new(-1480, 150);
    public static readonly Vector2 ValvePaneAt = new(1480, 150);
    public static readonly Vector2 PaneSize = new(800, 1220);
    /// <summary>
    /// The strip is 430 high, so its top lies at -855 + 215 = -640, just under the lower corner
    /// dials, which reach -500 - 130 = -630. A larger CornerSize or a higher strip would make them
    /// overlap.
    /// </summary>
    public static readonly Vector2 StripAt = new(0, -855);
    public static readonly Vector2 StripSize = new(3800, 430);

    /// <summary>Where the corner dials stand on the bomb: top left, top right, bottom right, bottom left.</summary>
    public static readonly Vector2[] CornerAt = [new(-900, 500), new(900, 500), new(900, -500), new(-900, -500)];

    public const float CornerSize = 260f;

    /// <summary>
    /// The walls, rings and pucks are placed with this step, and PuckBoardView gets it too, so they
    /// stay on one grid. Six cells take 660 of the board's 740, which leaves a rim of 40 on each
    /// side.
    /// </summary>
    public const float CellSize = 110f;

    private static readonly Color PaneText = SceneKit.Paper;

    /// <summary>Adds the puck board, valves, gates (with the wind pages) and disarm button to the bomb close-up.</summary>
    /// <param name="canvas">The level's canvas: the hint buttons and panels go there.</param>
    /// <param name="bombPanel">The close-up's panel showing the bomb.</param>
    public static void Build(GameObject canvas, GameObject bombPanel, PlayerInput input)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(bombPanel);
        ArgumentNullException.ThrowIfNull(input);
        // Comes before the stages are built because their labels take their words from
        // StagesContent.Table.
        StagesContent.ShareTexts();

        // On the panel itself rather than in its layer for what follows the lock, so the stages stay
        // bound while the lock is shut and slide out when it opens.
        var stages = new GameObject("BombStages", bombPanel.Transform, isUi: true);
        // Filling the panel keeps the root's centre on the bomb's centre, from which the stage
        // positions are measured.
        SceneKit.Stretch(stages.RectTransform!);
        PuckBoard(stages);
        Valves(stages);
        Corners(stages);
        Gates(stages);
        Hints(canvas, input);
    }

    // --- Pieces every stage uses ------------------------------------------------------------

    private static GameObject Picture(GameObject parent, string name, string art, Vector2 position, Vector2 size, bool hit = false) =>
        LevelParts.Picture(parent, name, StagesContent.Art(art), position, size, hit);

    private static FeedbackPlayer Sound(GameObject parent, string name, string sound) =>
        LevelFeedback.Player(parent, name, StagesContent.WithSound(sound));

    /// <summary>
    /// A label whose words come from the stages' table by key. It is created empty, since
    /// TranslatedLabel supplies the text, and it may wrap and shrink to a share of its size because
    /// translations differ in length. The label is returned so that a button caption can turn
    /// wrapping off again.
    /// </summary>
    private static TextLabel Text(GameObject parent, string name, string key, Vector2 position, Vector2 size, float fontSize, Color colour)
    {
        var label = SceneKit.Label(parent, name, string.Empty, position, size, fontSize);
        label.Color = colour;
        label.Wrap = true;
        label.MinFontSize = fontSize * SceneKit.MinFontShare;
        label.GameObject.AddComponent<TranslatedLabel>(t =>
        {
            t.Table = StagesContent.Table;
            t.Key = key;
        });
        label.GameObject.AddComponent<DynamicTranslator>();
        return label;
    }

    /// <summary>A label the same in every language: a number, a name, a mark.</summary>
    private static TextLabel Mark(GameObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color colour)
    {
        // Wrapping is off and no minimum size is set here, so the caller must choose a box that
        // holds the text on one line.
        var label = SceneKit.Label(parent, name, text, position, size, fontSize);
        label.Color = colour;
        label.Wrap = false;
        label.GameObject.AddComponent<LanguageNeutralText>();
        return label;
    }

    /// <summary>A stage that slides from <paramref name="hiddenAt"/> to <paramref name="shownAt"/> once it opens.</summary>
    private static GameObject Stage(GameObject parent, string name, Vector2 shownAt, Vector2 hiddenAt, Vector2 size, string sound, Func<NetworkLevel5, bool> opensWhen)
    {
        // Two levels on purpose: the StageReveal sits on the holder, which stays active, and only
        // the content is switched off. On the content itself the reveal would be switched off
        // together with the very thing it has to show.
        var holder = new GameObject(name, parent.Transform, isUi: true);
        SceneKit.Stretch(holder.RectTransform!);
        var content = SceneKit.Box(holder, "Content", shownAt, size);
        var reveal = Sound(holder, "RevealFx", sound);
        holder.AddComponent<StageReveal>(r =>
        {
            r.content = content;
            r.shownAt = shownAt;
            r.hiddenAt = hiddenAt;
            r.revealFeedback = reveal;
            r.opensWhen = opensWhen;
        });
        // Closed from the start. The caller receives the content already inactive and fills it
        // afterwards, so whatever it adds stays hidden until the reveal opens the stage.
        content.SetActive(false);
        return content;
    }

    /// <summary>The line that tells whose turn it is, or why a command of <paramref name="types"/> was refused.</summary>
    private static StageNote Note(GameObject parent, string name, Vector2 position, Vector2 size, float fontSize, Func<NetworkLevel5, Detective, string?> status, params GameCommand[] types)
    {
        // The note is layered from back to front: its own plate, the refusal plate of the same
        // size with its mark, then the text, which stays readable on either plate.
        var box = SceneKit.Box(parent, name, position, size);
        box.AddComponent<Image>(i =>
        {
            i.Sprite = StagesContent.Art("note-plate");
            i.RaycastTarget = false;
        });
        var plate = Picture(box, "RefusalPlate", "refusal-plate", Vector2.Zero, size);
        // The mark is 70 wide and centred 55 from the left edge, so it ends 90 in. The label below
        // is 120 narrower than the note and moved 30 to the right, so it starts at exactly 90 and
        // leaves 30 free on the right. Change these numbers together.
        Picture(plate, "Mark", "refusal-mark", new Vector2((-size.X / 2) + 55, 0), new Vector2(70, 70));
        var label = SceneKit.Label(box, "Text", string.Empty, new Vector2(30, 0), size - new Vector2(120, 24), fontSize);
        label.Color = SceneKit.Ink;
        label.Wrap = true;
        label.MinFontSize = fontSize * SceneKit.MinFontShare;
        var refused = Sound(box, "RefusedFx", "refused");
        return box.AddComponent<StageNote>(n =>
        {
            n.label = label;
            n.refusalPlate = plate;
            n.refusedFeedback = refused;
            n.status = status;
            // The commands are reduced to their type names, by which the note tells its own
            // refusals from those of other stages.
            n.commandTypes = [.. types.Select(t => t.Type)];
        });
    }

    /// <summary>
    /// A picture that reacts to the pointer, with hover colour and cursor. Pass null for onClick
    /// when a click is not enough, as the hold button does; its caller then listens for press and
    /// release separately.
    /// </summary>
    private static BrellinButton Button(GameObject parent, string name, string art, Vector2 position, Vector2 size, Action? onClick)
    {
        // Picture leaves hit off by default in this class, so a button has to ask for it.
        var go = Picture(parent, name, art, position, size, hit: true);
        var button = LevelButtons.On(go, onClick);
        button.image = go.GetComponent<Image>();
        button.highlightedChangeColor = true;
        button.highlightedColor = LevelButtons.HoverColor;
        go.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        return button;
    }

    /// <summary>
    /// Culture-independent digits, as these strings also end up in object names and in art names
    /// such as "ring-1", which must not change with the player's language.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    // --- Stage 2a: the puck board (left) -----------------------------------------------------

    private static void PuckBoard(GameObject parent)
    {
        // Only X changes between the hidden and the shown place, so the pane travels level, coming
        // in from the left.
        var pane = Stage(parent, "PuckStage", PuckPaneAt, PuckPaneAt with { X = -2800 }, PaneSize, "slide-out", level => level.digits.solved);
        pane.AddComponent<Image>(i => i.Sprite = StagesContent.Art("pane"));
        Text(pane, "Title", "L5S_PUCKS_TITLE", new Vector2(0, 545), new Vector2(700, 90), 62f, PaneText);

        var board = Picture(pane, "Board", "board", new Vector2(0, 150), new Vector2(740, 740));
        // The centre of cell (0, 0), measured from the board's centre: 2.5 steps left and up,
        // which centres six cells a side. Cell y runs downwards while the view's y runs upwards,
        // hence the minus in Cell. Cell (2, 3) lands at (-275 + 220, 275 - 330) = (-55, -55).
        var origin = new Vector2(-2.5f * CellSize, 2.5f * CellSize);
        Vector2 Cell(int x, int y) => origin + new Vector2(x * CellSize, -y * CellSize);
        for (var y = 0; y < PuckBoardSlice.Height; y++)
        {
            for (var x = 0; x < PuckBoardSlice.Width; x++)
            {
                // Only the closed cells get a picture; an open one shows the bare board.
                if (!PuckBoardSlice.IsOpen(new PuckCell(x, y)))
                    Picture(board, "Block" + Number(x) + Number(y), "block", Cell(x, y), new Vector2(CellSize, CellSize));
            }
        }

        // Only VavAzu's board shows where the pucks must go.
        var rings = LevelParts.ForDetective(new GameObject("Rings", board.Transform, isUi: true), Detective.VavAzu);
        // Stretched over the board so that Cell, which measures from the board's centre, gives the
        // right places for the rings too.
        SceneKit.Stretch(rings.RectTransform!);
        foreach (var (n, target) in new[] { (1, PuckBoardSlice.Target1), (2, PuckBoardSlice.Target2) })
        {
            var ring = Picture(rings, "Ring" + Number(n), "ring-" + Number(n), Cell(target.X, target.Y), new Vector2(CellSize, CellSize));
            Mark(ring, "Number", Number(n), new Vector2(34, -34), new Vector2(44, 44), 34f, SceneKit.Paper);
        }

        var pucks = new RectTransform[2];
        // Counts from 1 because the art names and the printed numbers do; the array is filled at n
        // - 1.
        for (var n = 1; n <= 2; n++)
        {
            var start = n == 1 ? PuckBoardSlice.Start1 : PuckBoardSlice.Start2;
            var puck = Picture(board, "Puck" + Number(n), "puck-" + Number(n), Cell(start.X, start.Y), new Vector2(92, 92));
            Mark(puck, "Number", Number(n), Vector2.Zero, new Vector2(80, 80), 50f, n == 1 ? SceneKit.Paper : SceneKit.Ink);
            pucks[n - 1] = puck.RectTransform!;
        }

        // The view gets the same origin and cell size that placed the walls and rings. If it had
        // its own values, a moved puck would no longer line up with them.
        var view = board.AddComponent<PuckBoardView>(v =>
        {
            v.puck1 = pucks[0];
            v.puck2 = pucks[1];
            v.cellSize = CellSize;
            v.origin = origin;
            v.stepFeedback = Sound(board, "StepFx", "puck-step");
            v.homeFeedback = Sound(board, "HomeFx", "pucks-home");
        });

        // Only Riru's board has the arrows.
        var arrows = LevelParts.ForDetective(SceneKit.Box(pane, "Arrows", new Vector2(0, -330), new Vector2(760, 170)), Detective.Riru);
        // The angles are degrees, counter-clockwise, for a glyph drawn pointing right: 0 leaves it
        // right, 90 turns it up. The keys stand 190 apart and are 170 wide, so the row reaches
        // from -370 to 370 inside its box of 760.
        foreach (var (direction, x, angle) in new[]
        {
            (MovementDirection.Left, -285f, 180f), (MovementDirection.Up, -95f, 90f),
            (MovementDirection.Down, 95f, -90f), (MovementDirection.Right, 285f, 0f),
        })
        {
            var holder = SceneKit.Box(arrows, "Arrow" + direction, new Vector2(x, 0), new Vector2(170, 150));
            // Each pass of the foreach has its own direction, so the click handler keeps the one
            // it was made with.
            var arrow = Button(holder, "Key", "arrow", Vector2.Zero, new Vector2(170, 150), () => view.Move(direction));
            // Only the glyph is turned; the key under it stays upright, so one key picture serves
            // all four arrows.
            Picture(arrow.GameObject, "Glyph", "arrow-glyph", Vector2.Zero, new Vector2(90, 90)).Transform.LocalRotation = angle;
        }

        // Listens for refused moves only, so a refusal in another stage does not show on this
        // pane.
        Note(pane, "Note", new Vector2(0, -500), new Vector2(760, 170), 36f, PuckStatus, PuckBoardSlice.Move);
    }

    /// <summary>
    /// Gives a text key rather than a text. Once the board is solved both detectives get the same
    /// line; before that the suffix picks the line for the local one.
    /// </summary>
    private static string? PuckStatus(NetworkLevel5 level, Detective local) =>
        level.puckBoard.solved ? "L5S_PUCKS_DONE" : "L5S_PUCKS" + StagesContent.Suffix(local);

    // --- Stage 2b: the valves (right) --------------------------------------------------------

    private static readonly Vector2[] ValveAt = [new(-190, 290), new(190, 290), new(190, -120), new(-190, -120)];

    private static void Valves(GameObject parent)
    {
        // Needs both earlier puzzles: a solved puck board alone does not open the valves while the
        // digits are unsolved.
        var pane = Stage(parent, "ValveStage", ValvePaneAt, ValvePaneAt with { X = 2800 }, PaneSize, "slide-out",
            level => level.digits.solved && level.puckBoard.solved);
        pane.AddComponent<Image>(i => i.Sprite = StagesContent.Art("pane"));
        Text(pane, "Title", "L5S_VALVES_TITLE", new Vector2(0, 545), new Vector2(700, 90), 62f, PaneText);
        // One count serves valves and corners alike, so ValveAt, CornerAt and the map below each
        // need an entry for every index. All three run clockwise from the top left.
        for (var v = 0; v < BombCornersSlice.Count; v++)
        {
            var holder = SceneKit.Box(pane, "Valve" + Number(v + 1), ValveAt[v], new Vector2(340, 400));
            var wheel = Picture(holder, "Wheel", "valve-wheel", new Vector2(0, 40), new Vector2(300, 300), hit: true);
            // A for loop has a single v for all its passes, so a lambda that ran later would read
            // its last value; the copy fixes this valve's number.
            var index = v;
            // The button is made before its ValveWheel exists, so the click captures this variable
            // rather than a value. It is null until the component is assigned below, and a click
            // before then does nothing.
            ValveWheel? valve = null;
            var button = LevelButtons.On(wheel, () => valve?.Turn());
            wheel.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Rotate);
            _ = button;
            valve = holder.AddComponent<ValveWheel>(w =>
            {
                w.index = index;
                // Only the wheel's transform is handed over, not the holder's, so the number plate
                // does not turn with it.
                w.wheel = wheel.RectTransform;
                w.turnFeedback = Sound(holder, "TurnFx", "valve-turn");
            });

            // The plate: the valve's number and the three corners it turns, filled on a map of the four.
            var plate = Picture(holder, "Plate", "valve-plate", new Vector2(0, -160), new Vector2(260, 76));
            Mark(plate, "Number", Number(v + 1), new Vector2(-80, 0), new Vector2(70, 70), 50f, SceneKit.Ink);
            // A set, because each of the corners is looked up in it below. For example, if it
            // contains index 2, the map square at (76, -16), bottom right, gets the filled
            // picture.
            var turned = BombCornersSlice.TurnedBy(v).ToHashSet();
            var map = new[] { new Vector2(40, 16), new Vector2(76, 16), new Vector2(76, -16), new Vector2(40, -16) };
            for (var c = 0; c < BombCornersSlice.Count; c++)
                Picture(plate, "Corner" + Number(c + 1), turned.Contains(c) ? "map-turned" : "map-still", map[c], new Vector2(28, 28));
        }

        Note(pane, "Note", new Vector2(0, -500), new Vector2(760, 170), 34f, ValveStatus, BombCornersSlice.ToggleValve);
    }

    /// <summary>
    /// Works as PuckStatus does: one shared line when solved, otherwise the local detective's own.
    /// </summary>
    private static string? ValveStatus(NetworkLevel5 level, Detective local) =>
        level.bombCorners.solved ? "L5S_VALVES_DONE" : "L5S_VALVES" + StagesContent.Suffix(local);

    // --- The corners, on the bomb ------------------------------------------------------------

    private static void Corners(GameObject parent)
    {
        // The corners belong to the puck board's stage: they come with it.
        var holder = new GameObject("Corners", parent.Transform, isUi: true);
        // Holder and content both fill the panel, so CornerAt can be given in the bomb's own
        // coordinates.
        SceneKit.Stretch(holder.RectTransform!);
        var content = new GameObject("Content", holder.Transform, isUi: true);
        SceneKit.Stretch(content.RectTransform!);
        // Set up by hand instead of through Stage because the corners do not slide: they get no
        // places to travel between and no reveal sound, only the condition, which is the same as
        // the puck board's.
        holder.AddComponent<StageReveal>(r =>
        {
            r.content = content;
            r.opensWhen = level => level.digits.solved;
        });
        content.SetActive(false);
        for (var c = 0; c < BombCornersSlice.Count; c++)
        {
            // The ring's art is drawn 340 across; everything on it scales with the corner.
            var k = CornerSize / 340f;
            var corner = SceneKit.Box(content, "Corner" + Number(c + 1), CornerAt[c], new Vector2(CornerSize, CornerSize));
            Picture(corner, "Ring", "corner-ring", Vector2.Zero, new Vector2(CornerSize, CornerSize));
            for (var t = 0; t < 4; t++)
            {
                // The turns the dial's notch points at, clockwise from the top.
                var at = new Vector2(MathF.Sin(t * MathF.PI / 2), MathF.Cos(t * MathF.PI / 2)) * 142f * k;
                // With t from 0 to 3 the numbers stand at the top, right, bottom and left. The
                // radius is 142 x 260 / 340, about 109, so "1" sits at (109, 0). The number's box
                // and font are fixed and do not follow CornerSize.
                Mark(corner, "Turns" + Number(t), Number(t), at, new Vector2(48, 48), 36f, SceneKit.Ink);
            }

            var bezel = Picture(corner, "Dial", "corner-dial", Vector2.Zero, new Vector2(230, 230) * k);
            var eyes = Picture(corner, "Eyes", "eyes-dark", Vector2.Zero, new Vector2(150, 84) * k).GetComponent<Image>()!;
            // Slightly larger than the eyes, 170 x 110 against 150 x 84 before scaling, and added
            // after them, so it covers them completely.
            var mask = Picture(corner, "Mask", "mask", Vector2.Zero, new Vector2(170, 110) * k);
            // A child of the mask, so it disappears whenever the mask is switched off. It names
            // the detective to whom this corner's eyes are shown.
            var partner = new GameObject("PartnerMark", mask.Transform, isUi: true);
            SceneKit.Stretch(partner.RectTransform!);
            var reader = BombCornersSlice.EyesShownTo(c);
            Picture(partner, "Plate", "mask-partner", Vector2.Zero, new Vector2(170, 110) * k);
            Mark(partner, "Name", reader, Vector2.Zero, new Vector2(124, 46), 30f, SceneKit.Paper);
            var index = c;
            corner.AddComponent<CornerDial>(d =>
            {
                d.index = index;
                d.dial = bezel.RectTransform;
                d.eyes = eyes;
                d.eyesDark = StagesContent.Art("eyes-dark");
                d.eyesLeft = StagesContent.Art("eyes-left");
                d.eyesRight = StagesContent.Art("eyes-right");
                d.eyesBoth = StagesContent.Art("eyes-both");
                d.mask = mask;
                d.partnerMark = partner;
                d.turnFeedback = Sound(corner, "TurnFx", "corner-turn");
                d.lightFeedback = Sound(corner, "LightFx", "eyes-light");
                // Staggers the corners: 2, 2.6, 3.2 and 3.8 for indices 0 to 3.
                d.lightDelay = 2f + (0.6f * index);
            });
        }
    }

    // --- Stage 3 and 4: the gates, the wind pages and the disarm button (below) -------------

    private static readonly float[] GateX = [-1050, -620, -190];

    /// <summary>
    /// From left to right the strip holds the guide or booklet, three gates, the disarm block and
    /// its note. The gates are 420 wide and 430 apart, which leaves 10 between them; a fourth would
    /// need another entry in GateX and room before the disarm block, which starts at 120.
    /// </summary>
    private static void Gates(GameObject parent)
    {
        var strip = Stage(parent, "GateStage", StripAt, StripAt with { Y = -1700 }, StripSize, "box-open",
            level => level.bombCorners.solved);
        for (var g = 0; g < GateSlice.Count; g++)
            Gate(strip, g);

        Pages(strip);
        // Stands in the same place and size as the booklet made in Pages. They do not collide
        // because each is given to a different detective.
        var guide = LevelParts.ForDetective(SceneKit.Box(strip, "GatesGuide", new Vector2(-1620, 0), new Vector2(520, 420)), Detective.VavAzu);
        guide.AddComponent<Image>(i =>
        {
            i.Sprite = StagesContent.Art("note-plate");
            i.RaycastTarget = false;
        });
        Text(guide, "Text", "L5S_GATES_VAVAZU", Vector2.Zero, new Vector2(470, 390), 34f, SceneKit.Ink);
        Disarm(strip);
    }

    /// <summary>
    /// Builds one cabinet. The view is created before the buttons since their handlers call it, and
    /// g can be captured directly because each call has its own.
    /// </summary>
    private static void Gate(GameObject strip, int g)
    {
        var cabinet = Picture(strip, "Gate" + Number(g + 1), "gate-cabinet", new Vector2(GateX[g], 0), new Vector2(420, 430));
        var sign = GateSign(g);
        Mark(cabinet, "Sign", sign, new Vector2(-110, 170), new Vector2(120, 60), 44f, SceneKit.Paper);
        Picture(cabinet, "Emblem", "gate-mark-" + Number(g + 1), new Vector2(110, 170), new Vector2(58, 58));

        // The glyph's four places, behind the doors.
        var window = SceneKit.Box(cabinet, "Window", new Vector2(0, 80), new Vector2(390, 104));
        // Cuts off whatever leaves the window, so the doors vanish at its edges instead of sliding
        // across the cabinet.
        window.AddComponent<ClipArea>();
        window.AddComponent<Image>(i =>
        {
            i.Sprite = StagesContent.Art("glyph-window");
            i.RaycastTarget = false;
        });
        var places = new Image?[4];
        for (var p = 0; p < 4; p++)
            places[p] = Picture(window, "Place" + Number(p + 1), "piece-hidden", new Vector2(-141 + (94 * p), 0), new Vector2(84, 84)).GetComponent<Image>();
        // Each door is 196 wide and centred 98 from the middle, so the two meet at 0 and together
        // cover the window with 1 to spare on each side.
        var left = Picture(window, "LeftDoor", "door-left", new Vector2(-98, 0), new Vector2(196, 104));
        var right = Picture(window, "RightDoor", "door-right", new Vector2(98, 0), new Vector2(196, 104));

        var frame = Picture(cabinet, "RefusalFrame", "refusal-frame", new Vector2(0, -160), new Vector2(398, 104));
        var status = SceneKit.Label(cabinet, "Status", string.Empty, new Vector2(0, -160), new Vector2(370, 90), 27f);
        status.Color = SceneKit.Ink;
        status.Wrap = true;
        status.MinFontSize = 20f;
        var view = cabinet.AddComponent<GateView>(v =>
        {
            v.gateIndex = g;
            v.leftDoor = left.RectTransform;
            v.rightDoor = right.RectTransform;
            // A full door width: the left door moves from -98 to -294, where its right edge is at
            // -196, just outside the window's edge at -195. Change it together with the door size.
            v.doorTravel = 196f;
            v.places = places;
            v.hiddenPiece = StagesContent.Art("piece-hidden");
            v.status = status;
            v.doorFeedback = Sound(cabinet, "DoorFx", "door-slide");
            v.patternFeedback = Sound(cabinet, "PatternFx", "pattern-click");
            v.refusalMark = frame;
            v.refusedFeedback = Sound(cabinet, "RefusedFx", "refused");
        });

        var hold = Button(cabinet, "HoldButton", "hold-button", new Vector2(-98, -46), new Vector2(180, 100), null);
        // Holding has a beginning and an end, so press and release are both passed on; a plain
        // click would not tell the view when the player lets go.
        hold.OnButtonPressed.AddListener(() => view.Hold(true));
        hold.OnButtonReleased.AddListener(() => view.Hold(false));
        Text(hold.GameObject, "Caption", "L5S_HOLD", new Vector2(0, -22), new Vector2(172, 48), 30f, SceneKit.Ink).Wrap = false;
        var turn = Button(cabinet, "TurnButton", "turn-button", new Vector2(98, -46), new Vector2(180, 100), view.Turn);
        // Both halves lie on the same spot, but each detective is given only one, so the button
        // shows players which part of the glyph is theirs to turn.
        foreach (var (detective, art) in new[] { (Detective.VavAzu, "turn-square"), (Detective.Riru, "turn-slant") })
            LevelParts.ForDetective(Picture(turn.GameObject, "Half" + detective, art, new Vector2(0, 16), new Vector2(50, 50)), detective);
        Text(turn.GameObject, "Caption", "L5S_TURN", new Vector2(0, -26), new Vector2(172, 48), 30f, SceneKit.Ink).Wrap = false;
    }

    /// <summary>The sign on gate g and on its page: a Roman numeral, the same in every language.</summary>
    public static string GateSign(int gate) => gate switch
    {
        0 => "I",
        1 => "II",
        _ => "III",
    };

    /// <summary>Riru's wind-prediction booklet: a page per gate, with the gate's sign and its glyph.</summary>
    private static void Pages(GameObject strip)
    {
        var booklet = LevelParts.ForDetective(SceneKit.Box(strip, "WindPages", new Vector2(-1620, 0), new Vector2(520, 420)), Detective.Riru);
        var pages = new List<GameObject>();
        for (var g = 0; g < GateSlice.Count; g++)
        {
            var page = Picture(booklet, "Page" + Number(g + 1), "page", Vector2.Zero, new Vector2(520, 420));
            Text(page, "Title", "L5S_PAGES_TITLE", new Vector2(-20, 164), new Vector2(400, 60), 38f, SceneKit.Ink);
            Mark(page, "Sign", GateSign(g), new Vector2(-150, 86), new Vector2(130, 70), 56f, SceneKit.Ink);
            Picture(page, "Emblem", "gate-mark-" + Number(g + 1), new Vector2(-50, 86), new Vector2(60, 60));
            // Pieces may give null, and the mark of certainty only quiets the compiler: a target
            // it does not know would stop the build at the loop below.
            var pieces = Glyphs.Pieces(GateSlice.Targets[g])!;
            for (var p = 0; p < pieces.Length; p++)
            {
                Picture(page, "Tile" + Number(p + 1), "page-tile", new Vector2(-156 + (104 * p), -26), new Vector2(96, 96));
                // The piece shares its tile's centre and is 10 smaller, leaving a border of 5. For
                // p = 2 both stand at -156 + 208 = 52.
                Picture(page, "Piece" + Number(p + 1), Glyphs.ArtName(pieces[p]), new Vector2(-156 + (104 * p), -26), new Vector2(86, 86));
            }

            Mark(page, "Folio", Number(g + 1) + " / " + Number(GateSlice.Count), new Vector2(185, -160), new Vector2(110, 44), 28f, SceneKit.Ink);
            // The pages lie exactly on top of one another, and the list keeps them in gate order
            // for WindPages to leaf through.
            pages.Add(page);
        }

        var controller = booklet.AddComponent<WindPages>(w =>
        {
            w.pages = pages;
            w.nextPageFeedback = Sound(booklet, "PageFx", "page-turn");
        });
        // Made after the pages and the controller: it lies over the pages, and its click needs the
        // controller to exist.
        var next = Button(booklet, "NextPage", "page-corner", new Vector2(-110, -152), new Vector2(260, 72), controller.NextPage);
        Text(next.GameObject, "Caption", "L5S_PAGES_NEXT", new Vector2(-18, 0), new Vector2(210, 60), 28f, SceneKit.Ink).Wrap = false;
    }

    private static void Disarm(GameObject strip)
    {
        var block = Picture(strip, "Disarm", "disarm-base", new Vector2(400, 0), new Vector2(560, 430));
        var fillBack = Picture(block, "FillBack", "fill-back", new Vector2(0, -176), new Vector2(380, 40));
        // Smaller than its back by 20 x 16, so a rim stays visible. It starts empty and fills
        // horizontally as the view raises FillAmount.
        var fill = Picture(fillBack, "Fill", "fill", Vector2.Zero, new Vector2(360, 24)).GetComponent<Image>()!;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var handV = Picture(block, "HandVavAzu", "hand-vavazu-off", new Vector2(-200, 20), new Vector2(104, 130)).GetComponent<Image>()!;
        var handR = Picture(block, "HandRiru", "hand-riru-off", new Vector2(200, 20), new Vector2(104, 130)).GetComponent<Image>()!;
        Mark(handV.GameObject, "Name", "VavAzu", new Vector2(0, -84), new Vector2(140, 36), 26f, SceneKit.Paper);
        Mark(handR.GameObject, "Name", "Riru", new Vector2(0, -84), new Vector2(140, 36), 26f, SceneKit.Paper);

        var button = SceneKit.Box(block, "Button", new Vector2(0, 28), new Vector2(240, 240));
        // The socket takes the pointer, while the cap on it is the part handed to the view. The
        // area to press therefore stays put when the cap moves.
        var socket = Picture(button, "Socket", "disarm-socket", Vector2.Zero, new Vector2(240, 240), hit: true);
        var cap = Picture(socket, "Cap", "disarm-cap", new Vector2(0, 18), new Vector2(188, 170));
        var press = LevelButtons.On(socket, null);
        socket.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        // Added after the button and larger than it, 300 against 240, with hit on, so while it
        // lies there the cover catches the pointer before the socket does.
        var cover = Picture(block, "Cover", "cover-closed", new Vector2(0, 44), new Vector2(300, 300), hit: true);

        AudioSource? riser = null;
        // The sound is optional: without a clip no Riser object is made and the view receives
        // null.
        if (LevelFeedback.Sound("Level5Stages/riser") is { } clip)
        {
            riser = new GameObject("Riser", block.Transform).AddComponent<AudioSource>(s =>
            {
                s.Clip = clip;
                s.Loop = false;
            });
        }

        var view = block.AddComponent<DisarmView>(d =>
        {
            d.cap = cap.RectTransform;
            d.cover = cover.GetComponent<Image>();
            d.coverClosed = StagesContent.Art("cover-closed");
            d.coverOpen = StagesContent.Art("cover-open");
            d.button = button;
            d.handVavAzu = handV;
            d.handRiru = handR;
            d.handVavAzuOn = StagesContent.Art("hand-vavazu-on");
            d.handVavAzuOff = StagesContent.Art("hand-vavazu-off");
            d.handRiruOn = StagesContent.Art("hand-riru-on");
            d.handRiruOff = StagesContent.Art("hand-riru-off");
            d.fill = fill;
            d.riser = riser;
            d.coverFeedback = Sound(block, "CoverFx", "cover-open");
        });
        // Connected last, as the handlers use the view. Both ends of the press are reported so the
        // view knows how long the button is held.
        press.OnButtonPressed.AddListener(() => view.Press(true));
        press.OnButtonReleased.AddListener(() => view.Press(false));

        Note(strip, "DisarmNote", new Vector2(1290, 80), new Vector2(1060, 250), 42f, DisarmView.StatusKey, DisarmSlice.Press);
    }

    // --- Hints ---------------------------------------------------------------------------------

    private static void Hints(GameObject canvas, PlayerInput input)
    {
        // Every name in StagesContent.HintPuzzles needs an entry here. The lookup happens inside
        // the lambda that sets up the mark, so a missing one throws KeyNotFoundException there and
        // not at this line.
        var marks = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["PUCKS"] = "puck-1",
            ["VALVES"] = "valve-wheel",
            ["GATES"] = "gate-mark-1",
            ["DISARM"] = "disarm-cap",
        };
        // Pairs each puzzle with an action that draws its mark, leaving the panels to decide where
        // the mark goes. The with expression changes BindHintKey on a copy, so the look that
        // Level5Hints returns is not altered.
        LevelHintPanels.Build(canvas, input, StagesContent.HintPrefix,
            [.. StagesContent.HintPuzzles.Select(p => (p, (Action<GameObject>)(mark => mark.AddComponent<Image>(i =>
            {
                i.Sprite = StagesContent.Art(marks[p]);
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            }))))],
            Level5Hints.Look(Level5Hints.StagesFirstButton) with { BindHintKey = false });
    }
}
