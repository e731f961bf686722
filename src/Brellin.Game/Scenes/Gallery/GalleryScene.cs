/*
 * Builds a scene in which toolkit parts can be tried side by side: six tiles on one canvas, plus a
 * close-up and a set of cursors. Register ties Build and four named views to the scene's name.
 * Build adds the hint texts, settles the player, then calls one helper per mechanism. The helpers
 * share the canvas, and some also take the PlayerInput, the GalleryDirector or the GalleryMenu, so
 * those objects are made before the helpers run. The views hold no references: they search the
 * built scene for the component they act on, so Build must have run first.
 */
using System.Globalization;
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.Lock;
using Brellin.UI;

namespace Brellin.Scenes.Gallery;

/// <summary>
/// A development scene that shows every toolkit mechanism at work: per-detective objects,
/// draggable pieces, a hint panel, a speech bubble, a four-digit lock, the drawing overlay and
/// a close-up with its cursors. The screenshot tool reaches it; the menu does not.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// Fits the grid of tile centres at x -1290, 0 and 1290 and y 480 and -470: columns lie 1290
    /// apart and rows 950, which leaves 50 units between neighbours both ways. A larger tile needs
    /// the centres in the helpers moved too.
    /// </summary>
    private static readonly Vector2 TileSize = new(1240, 900);

    /// <summary>
    /// Keys are the prefix GALLERY_HINT_ that HintPanel passes on, a hint number from 1, and the
    /// detective's name in capitals; each number has a text for both detectives. The year 2979 is
    /// repeated in the lock's correctCombination, its note, the lock-2979 view and the close-up's
    /// Year label, so a new code means changing them together.
    /// </summary>
    private static readonly (string Key, string Text)[] GalleryTexts =
    [
        ("GALLERY_HINT_1_RIRU", "Riru, hint 1: the wheels want the year on the poster VavAzu sees."),
        ("GALLERY_HINT_1_VAVAZU", "VavAzu, hint 1: read the poster's year out loud to Riru."),
        ("GALLERY_HINT_2_RIRU", "Riru, hint 2: turn each wheel until it shows one digit of the year."),
        ("GALLERY_HINT_2_VAVAZU", "VavAzu, hint 2: the year has four digits, one per wheel."),
        ("GALLERY_HINT_3_RIRU", "Riru, the answer: 2 9 7 9, then hold the handle."),
        ("GALLERY_HINT_3_VAVAZU", "VavAzu, the answer: tell Riru 2 9 7 9."),
    ];

    /// <summary>
    /// Nothing is built here. The views are lambdas that look their targets up when run, because
    /// the objects do not exist yet at registration.
    /// </summary>
    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        // Build opens the gallery as VavAzu, so a single switch is enough to reach Riru.
        SceneViews.Register(Name, "riru", _ => GalleryDirector.SwitchDetective());
        SceneViews.Register(Name, "closeup", scene =>
        {
            // The search includes inactive objects, so the close-up is found while it is still
            // hidden.
            GameObject.FindFirstComponent<ZoomHandler>(includeInactive: true)?.Show();
            // The view opens the close-up from code, without the pointer passing over the
            // Magnifier and its CursorChanger, so the zoom cursor is forced here.
            CursorController.Instance?.ChangeToCursor(CursorType.Zoom, 1, force: true);
        });
        // Hints are counted from zero here: 2 is the third hint, whose keys carry the number 3.
        SceneViews.Register(Name, "last-hint", _ => GameObject.FindFirstComponent<Hints>()?.ShowHint(2));
        // These are steps, not target digits: they spell 2979 when the wheels all start at 0.
        // Running the view twice would turn them on from where they stand.
        SceneViews.Register(Name, "lock-2979", _ => TurnWheels(2, 9, 7, 9));
    }

    public static void Build(Scene scene)
    {
        // Comes before HintPanel, so the GALLERY_HINT_ keys are in the string table by the time
        // the panel is built on them.
        AddGalleryTexts();
        SceneKit.Camera();
        // The gallery always opens as VavAzu, even when a player survives from an earlier scene.
        if (Player.localPlayer is { IsDestroyRequested: false } player)
        {
            player.detective = Detective.VavAzu;
        }
        else
        {
            // Reached when there is no local player, and also when the one there is has already
            // been asked to destroy itself, since that one would not last through the scene.
            new GameObject("Player").AddComponent<Player>(p => p.detective = Detective.VavAzu);
        }

        var canvas = SceneKit.Canvas();
        // First child of the canvas, so the tiles added later are drawn over it.
        SceneKit.Panel(canvas, "Background", SceneKit.Ink);
        SceneKit.Label(canvas, "Title", "Toolkit gallery", new Vector2(-1300, 1000), new Vector2(1200, 120), 80f).Alignment = TextAlignment.Left;

        // Made ahead of CloseUp, which gives this menu its blur and hands it to the zoom handler.
        var menu = new GameObject("GalleryMenu").AddComponent<GalleryMenu>();
        menu.cornerButton = SceneKit.Button(canvas, "MenuButton", "UI_BUTTON_BACK", new Vector2(1650, 1000), null, new Vector2(400, 110)).GameObject;

        var director = new GameObject("Director").AddComponent<GalleryDirector>();
        // One PlayerInput serves both HintPanel and Drawing, which add their key bindings to it.
        var input = new GameObject("Input").AddComponent<PlayerInput>();

        PerDetective(canvas);
        Draggables(canvas);
        director.hints = HintPanel(canvas, input);
        // The lines the Say button steps through by way of SayNext; they must be set before the
        // first press, not before the bubble is built.
        director.lines = [SpeechBubbleKeys.G_WELCOME, SpeechBubbleKeys.C_WELCOME, SpeechBubbleKeys.A_HANG_IN_THERE, SpeechBubbleKeys.O_L3_EMPTY];
        Speech(canvas, director);
        Lock(canvas);
        director.drawToggle = Drawing(canvas, input);
        CloseUp(canvas, menu);
        Cursors();
    }

    /// <summary>Turns each wheel forward by the given number of digits.</summary>
    public static void TurnWheels(params int[] steps) =>
        WheelLockBuilder.Turn(GameObject.FindFirstComponent<LockCombination>()?.GameObject, steps);

    // The hint texts are the gallery's own, so they live in memory, in English only.
    private static void AddGalleryTexts()
    {
        // Works on a copy of the current English table, so the toolkit's own texts, such as
        // UI_BUTTON_BACK, are still there when SetTable puts the merged table in its place.
        var ui = new Dictionary<string, string>(StringStore.GetTable(LocalizationManager.DefaultTable, "en-US"), StringComparer.Ordinal);
        foreach (var (key, text) in GalleryTexts)
        {
            // Assigning by key overwrites. On a second Build the six keys are already in the
            // table, and Add would throw on the first of them.
            ui[key] = text;
        }

        StringStore.SetTable(LocalizationManager.DefaultTable, "en-US", ui);
    }

    /// <summary>
    /// Children of the returned box are placed from the tile's centre: the heading at y 390, 90
    /// high, ends at 435, just inside the top edge at 450.
    /// </summary>
    private static GameObject Tile(GameObject canvas, string name, string title, Vector2 centre)
    {
        var tile = SceneKit.Box(canvas, name, centre, TileSize);
        tile.AddComponent<Image>(i =>
        {
            i.Color = SceneKit.Navy;
            // The backdrop takes no pointer hits, so it cannot catch clicks or drags meant for
            // what lies on or near it.
            i.RaycastTarget = false;
        });
        var heading = SceneKit.Label(tile, "Heading", title, new Vector2(0, 390), new Vector2(1160, 90), 56f);
        heading.Color = SceneKit.Ochre;
        return tile;
    }

    private static TextLabel Note(GameObject parent, string name, string text, Vector2 position, float size = 42f, float width = 1160)
    {
        var label = SceneKit.Label(parent, name, text, position, new Vector2(width, 120), size);
        label.Color = SceneKit.Fog;
        return label;
    }

    private static void PerDetective(GameObject canvas)
    {
        var tile = Tile(canvas, "PerDetective", "Per-detective objects", new Vector2(-1290, 480));
        foreach (var (detective, colour, text, y) in new[]
                 {
                     (Detective.VavAzu, SceneKit.Ochre, "Only VavAzu sees this note", 200f),
                     (Detective.Riru, SceneKit.Teal, "Only Riru sees this note", 80f),
                 })
        {
            var note = SceneKit.Box(tile, "NoteFor" + detective, new Vector2(-180, y), new Vector2(760, 100));
            note.AddComponent<Image>(i =>
            {
                i.Color = colour;
                i.RaycastTarget = false;
            });
            SceneKit.Label(note, "Text", text, Vector2.Zero, new Vector2(740, 90), 44f).Color = SceneKit.Ink;
            // Both notes are always built, each in its own slot; this component ties a note to one
            // detective, so switching needs no rebuild.
            note.AddComponent<VisibleForDetective>(v => v.visibleFor = detective);
        }

        var poster = SceneKit.Box(tile, "Poster", new Vector2(420, 140), new Vector2(260, 260));
        var renderer = poster.AddComponent<SpriteRenderer>(r =>
        {
            r.Space = RenderSpace.Ui;
            r.Size = new Vector2(260, 260);
        });
        // Starting sprite, in place before SpriteForDetective brings the ochre and teal discs. A
        // fog-coloured poster in the running scene means neither of those was applied.
        renderer.Sprite = GalleryArt.Disc("poster-authored", SceneKit.Fog);
        poster.AddComponent<SpriteForDetective>(s =>
        {
            s.spriteForVavAzu = GalleryArt.Disc("poster-vavazu", SceneKit.Ochre, ring: SceneKit.Paper);
            s.spriteForRiru = GalleryArt.Disc("poster-riru", SceneKit.Teal, ring: SceneKit.Paper);
        });
        Note(tile, "PosterNote", "the poster's colour follows the detective", new Vector2(0, -60));
        SceneKit.Button(tile, "Switch", "UI_LOBBY_SWAP", new Vector2(0, -260), GalleryDirector.SwitchDetective, new Vector2(700, 150));
    }

    private static void Draggables(GameObject canvas)
    {
        Tile(canvas, "Dragging", "Draggable pieces", new Vector2(0, 480));
        // Placed on the canvas, not in the tile: y 100 is 380 below the tile's centre at 480, so
        // this note must be moved by hand if the tile moves.
        Note(canvas, "DragNote", "drag a card: it rises to the front, stays in view, rests on whole units", new Vector2(0, 100));

        // The pieces' parent has its origin at the view's centre, as the view bounds expect.
        var pieces = SceneKit.Panel(canvas, "Pieces");
        var colours = new[] { SceneKit.Paper, SceneKit.Ochre, SceneKit.Teal };
        for (var i = 0; i < colours.Length; i++)
        {
            // Gives centres (-260, 470), (0, 410) and (260, 350). Cards are 360 wide but only 260
            // apart, so neighbours overlap by 100 and a card rising to the front can be seen to do
            // so.
            var card = SceneKit.Box(pieces, "Card" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-260 + (i * 260), 470 - (i * 60)), new Vector2(360, 240));
            // A fresh variable for each pass. The lambda captures c rather than i, which the whole
            // loop shares and which ends at 3, past the end of the array.
            var c = colours[i];
            card.AddComponent<Image>(img => img.Color = c);
            SceneKit.Label(card, "Label", "photo " + (i + 1).ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(340, 100), 52f).Color = SceneKit.Ink;
            card.AddComponent<CursorChanger>(ch =>
            {
                ch.changeToCursor = CursorType.Grab;
                ch.changeCursorOnDrag = true;
            });
            card.AddComponent<DraggableSprite>();
        }
    }

    private static Hints HintPanel(GameObject canvas, PlayerInput input)
    {
        var tile = Tile(canvas, "HintsTile", "Hints (press I)", new Vector2(1290, 480));
        // Holds what disappears when the panel closes. The tile itself stays active, so the closed
        // label and the key relay can live on it.
        var body = new GameObject("Body", tile.Transform, isUi: true);
        var intro = SceneKit.Box(body, "Intro", new Vector2(0, 150), new Vector2(1100, 300));
        SceneKit.Label(intro, "Text", "Stuck? Step through the hints, from a nudge to the answer.", Vector2.Zero, new Vector2(1100, 300), 46f);
        // The pages take the same centre and size as the intro box, (0, 150) and 1100 by 300, so a
        // hint appears where the intro stood. Keep the two in step.
        var hints = HintPanelBuilder.Build(tile, body, intro, "GALLERY_HINT_", new HintPanelLayout
        {
            PageCentre = new Vector2(0, 150),
            PageSize = new Vector2(1100, 300),
            PageFontSize = 50f,
            PillsY = -60,
            PillSize = new Vector2(70, 70),
            PillSpacing = 110f,
            PillSprite = GalleryArt.Disc("pill", Color.White),
            PillCurrent = SceneKit.Ochre,
            PillOther = SceneKit.Fog.WithAlpha(0.5f),
            NextButton = new Vector2(300, -260),
            ButtonSize = new Vector2(520, 150),
        });
        var closed = SceneKit.Label(tile, "Closed", "panel closed: press I", new Vector2(0, 0), new Vector2(1100, 120), 50f);
        // The panel starts open, so the label starts hidden. The two listeners below always set
        // body and label to opposite states, and this first state has to agree with them.
        closed.GameObject.SetActive(false);
        hints.OnShow.AddListener(() =>
        {
            body.SetActive(true);
            closed.GameObject.SetActive(false);
        });
        hints.OnHide.AddListener(() =>
        {
            body.SetActive(false);
            closed.GameObject.SetActive(true);
        });

        // A key press travels from the input action through InputTrigger and OnPress to
        // hints.Toggle. The relay sits on the tile because the body is inactive while the panel is
        // closed, which is when the key must reopen it.
        var relay = tile.AddComponent<PlayerInputOnPress>();
        relay.OnPress.AddListener(hints.Toggle);
        input.Bind("Common/Toggle Hints", relay.InputTrigger);
        return hints;
    }

    private static void Speech(GameObject canvas, GalleryDirector director)
    {
        var tile = Tile(canvas, "SpeechTile", "Speech bubbles", new Vector2(-1290, -470));
        Note(tile, "SpeechNote", "a new line replaces the shown one", new Vector2(0, -230));
        SceneKit.Button(tile, "Say", "UI_BUTTON_NEXT", new Vector2(0, -360), director.SayNext, new Vector2(520, 130));

        // No parent is passed, so the layout repeats the tile's place in canvas units: the
        // bubble's y of -400 is 70 above the tile's centre at -470, which leaves room below for
        // the note and the button. Move the tile and the bubble together.
        CaptiveLine.Build(
            new BubbleLayout(new Vector2(-1290, -400), new Vector2(1120, 420), new Vector2(110, 0), new Vector2(860, 380), 50f),
            bubble => (Portrait(bubble, "Riru", SceneKit.Teal), Portrait(bubble, "VavAzu", SceneKit.Ochre)));
    }

    private static GameObject Portrait(GameObject bubble, string name, Color colour)
    {
        // Both portraits are built on the same spot, 30 units in from the left edge of the
        // 1120-wide bubble.
        var portrait = SceneKit.Box(bubble, name, new Vector2(-420, 0), new Vector2(220, 220));
        portrait.AddComponent<Image>(i =>
        {
            i.Sprite = GalleryArt.Disc("portrait-" + name, colour, ring: SceneKit.Ink);
            i.RaycastTarget = false;
        });
        SceneKit.Label(portrait, "Name", name, new Vector2(0, -150), new Vector2(260, 70), 40f).Color = SceneKit.Ink;
        return portrait;
    }

    private static void Lock(GameObject canvas)
    {
        var tile = Tile(canvas, "LockTile", "Four-digit lock", new Vector2(0, -470));
        var lockCombination = tile.AddComponent<LockCombination>(l =>
        {
            l.correctCombination = "2979";
            // Turning a wheel does not try the code; that is left to holding the handle.
            l.validateOnCombinationChange = false;
        });
        // Wheel centres fall at x -420, -220, -20 and 180. The last wheel ends at 265 and the
        // handle starts at 330, so a wider step would soon run into it. A wheel 480 high has room
        // for three digits of 160.
        WheelLockBuilder.AddWheels(tile, lockCombination, new WheelLayout(FirstWheel: new Vector2(-420, 80), Step: 200f, WheelSize: new Vector2(170, 480), DigitHeight: 160f, DigitFontSize: 110f));
        var (handle, button, _) = WheelLockBuilder.AddHandle(tile, lockCombination, new Vector2(440, 80), new Vector2(220, 480), SceneKit.Fog, SceneKit.Ochre, FillMethod.Vertical);
        SceneKit.Label(handle, "Text", "hold", Vector2.Zero, new Vector2(220, 100), 52f).Color = SceneKit.Ink;
        WheelLockBuilder.AddFeedback(tile, tile, handle, button, SceneKit.Fog, sounds: false);

        var status = Note(tile, "Status", string.Empty, new Vector2(0, -250), 48f);
        status.Color = SceneKit.Paper;
        tile.AddComponent<GalleryLockStatus>(s =>
        {
            s.lockCombination = lockCombination;
            s.label = status;
        });
        Note(tile, "LockNote", "click or drag a wheel; hold the handle to try 2979", new Vector2(0, -350), 40f);
    }

    private static DrawOnAnythingButton Drawing(GameObject canvas, PlayerInput input)
    {
        var tile = Tile(canvas, "DrawingTile", "Drawing overlay (D, U, R)", new Vector2(1290, -470));
        var surface = SceneKit.Box(tile, "Surface", new Vector2(-90, 20), new Vector2(1000, 620));
        surface.AddComponent<Image>(i => i.Color = SceneKit.Paper);
        var draw = DrawingOverlayBuilder.Surface(surface, null, SceneKit.Brick);
        // The strokes use world positions, so the surface's offset (-90, 20) is added to the
        // tile's position again here; if the surface moves, this has to follow. They are drawn
        // before the surface is hidden, and so are there when it first opens.
        SampleStrokes(surface, draw.DrawTemplates!, tile.Transform.Position + new Vector2(-90, 20));

        var toggle = SceneKit.Box(tile, "Toggle", new Vector2(520, 200), new Vector2(160, 160));
        toggle.AddComponent<Image>(i => i.Color = SceneKit.Ochre);
        var textEnable = SceneKit.Label(toggle, "Enable", "draw", Vector2.Zero, new Vector2(160, 80), 44f);
        var textDisable = SceneKit.Label(toggle, "Disable", "done", Vector2.Zero, new Vector2(160, 80), 44f);
        textEnable.Color = SceneKit.Ink;
        textDisable.Color = SceneKit.Ink;
        var tutorial = Note(tile, "Tutorial", "press D to draw on anything", new Vector2(0, -380), 44f);
        tutorial.GameObject.SetActive(false);
        // The two players sit on objects of their own, not on the tutorial label, because the
        // label starts inactive and has to be switched on from outside.
        var showTutorial = new GameObject("TutorialIn", tile.Transform).AddComponent<FeedbackPlayer>();
        showTutorial.AddEffect(new ActivateEffect { Target = tutorial.GameObject, SetActive = true });
        var hideTutorial = new GameObject("TutorialOut", tile.Transform).AddComponent<FeedbackPlayer>();
        hideTutorial.AddEffect(new ActivateEffect { Target = tutorial.GameObject, SetActive = false });

        var toggleButton = toggle.AddComponent<DrawOnAnythingButton>(b =>
        {
            b.variant = DrawOnAnythingButton.Variant.Toggle;
            b.showTutorial = true;
            b.drawManagerCanvas = surface;
            b.drawManager = draw;
            b.textEnable = textEnable.GameObject;
            b.textDisable = textDisable.GameObject;
            b.onShowTutorialFeedback = showTutorial;
            b.onHideTutorialFeedback = hideTutorial;
        });
        // The starting state must match the toggle's caption: pad hidden, "draw" showing, "done"
        // hidden. The toggle is a child of the tile, not of the pad, so it can still be pressed
        // now.
        surface.SetActive(false);
        textDisable.GameObject.SetActive(false);

        foreach (var (name, variant, y) in new[] { ("Undo", DrawOnAnythingButton.Variant.Undo, 20f), ("Reset", DrawOnAnythingButton.Variant.Reset, -160f) })
        {
            var button = SceneKit.Box(tile, name, new Vector2(520, y), new Vector2(160, 160));
            button.AddComponent<Image>(i => i.Color = SceneKit.Fog);
            SceneKit.Label(button, "Text", name.ToLowerInvariant(), Vector2.Zero, new Vector2(160, 80), 40f).Color = SceneKit.Ink;
            // Undo and Reset use the same component as the toggle, on the same pad and draw
            // manager; the variant alone sets them apart, and they get no captions or tutorial to
            // switch.
            button.AddComponent<DrawOnAnythingButton>(b =>
            {
                b.variant = variant;
                b.drawManagerCanvas = surface;
                b.drawManager = draw;
            });
        }

        DrawingOverlayBuilder.BindKeys(input, toggleButton);
        return toggleButton;
    }

    // A scribble already on the pad, so a still picture shows what strokes look like.
    private static void SampleStrokes(GameObject surface, GameObject template, Vector2 centre)
    {
        // The first stroke is a sine wave of 40 points from x -380 to 166. The second has radius
        // 120 and 33 steps of 0.2 radians, so its last angle is 6.4, just past a full turn of
        // 6.28, and the circle closes. Both stay inside the 1000 by 620 pad.
        var strokes = new[]
        {
            Enumerable.Range(0, 40).Select(i => centre + new Vector2(-380 + (i * 14), 120 + (60 * MathF.Sin(i * 0.35f)))).ToArray(),
            Enumerable.Range(0, 33).Select(i => centre + new Vector2(180 + (120 * MathF.Cos(i * 0.2f)), -120 + (120 * MathF.Sin(i * 0.2f)))).ToArray(),
        };
        foreach (var points in strokes)
        {
            var stroke = GameObject.Instantiate(template, surface.Transform);
            // A copy takes over the template's active state, so it is switched on in case the
            // template is kept inactive.
            stroke.SetActive(true);
            var line = stroke.GetComponent<LineRenderer>()!;
            line.Color = SceneKit.Brick;
            // Thins this copy only; the template keeps its width for strokes drawn by hand.
            line.Width *= 0.4f;
            line.UseWorldSpace = true;
            line.SetPositions(points);
        }
    }

    private static void CloseUp(GameObject canvas, GalleryMenu menu)
    {
        var opener = SceneKit.Box(canvas, "Magnifier", new Vector2(1000, 1000), new Vector2(560, 110));
        opener.AddComponent<Image>(i => i.Color = SceneKit.Teal);
        SceneKit.Label(opener, "Text", "look closer", Vector2.Zero, new Vector2(540, 100), 52f).Color = SceneKit.Ink;
        opener.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);

        // The blur has a canvas of its own, made before the close-up so that it lies behind the
        // panel, and stays off until the menu is asked for it.
        var blur = SceneKit.Canvas("Blur");
        blur.AddComponent<BlurLayer>();
        blur.SetActive(false);
        menu.blur = blur;

        // The menu fills two roles for the zoom handler, options handler and background blur,
        // which is how opening the close-up hides the corner button and blurs the scene. The panel
        // comes back through the out parameter, so its contents are added afterwards.
        var zoom = CloseUpBuilder.Build("CloseUp", parent: null, new CloseUpLook
        {
            DimAlpha = 0.4f,
            PanelSize = new Vector2(2000, 1300),
            ClosePosition = new Vector2(0, -520),
            CloseOnPanel = true,
            CloseCursor = true,
        }, out var panel, z =>
        {
            z.optionsHandler = menu;
            z.backgroundBlur = menu;
        });
        var glass = SceneKit.Box(panel, "Glass", new Vector2(-450, 80), new Vector2(700, 700));
        glass.AddComponent<Image>(i => i.Sprite = GalleryArt.Disc("glass", SceneKit.Teal.WithAlpha(0.35f), 128, SceneKit.Ink));
        SceneKit.Label(glass, "Year", "2979", Vector2.Zero, new Vector2(600, 300), 200f).Color = SceneKit.Ink;
        SceneKit.Label(panel, "Text", "A close-up: the blur behind it and the menu button hidden until it closes.", new Vector2(450, 80), new Vector2(800, 600), 52f).Color = SceneKit.Ink;
        LevelButtons.On(opener, zoom.Show);
    }

    private static void Cursors()
    {
        // Each hotspot is half its disc's size, such as 16 for 32 or 24 for 48, so the pointing
        // spot is the disc's centre. Change a size and its hotspot together.
        var cursor = new GameObject("Cursor").AddComponent<CursorController>(c =>
        {
            c.cursorDefault = GalleryArt.Disc("cursor-default", SceneKit.Paper, 32, SceneKit.Ink);
            c.cursorDefaultHotspot = new Vector2(16, 16);
            c.cursorZoom = GalleryArt.Disc("cursor-zoom", SceneKit.Teal, 48, SceneKit.Paper);
            c.cursorZoomHotspot = new Vector2(24, 24);
            c.cursorGrab = GalleryArt.Disc("cursor-grab", SceneKit.Ochre, 40, SceneKit.Paper);
            c.cursorGrabHotspot = new Vector2(20, 20);
            c.cursorGrabbing = GalleryArt.Disc("cursor-grabbing", SceneKit.Ochre, 32, SceneKit.Ink);
            c.cursorGrabbingHotspot = new Vector2(16, 16);
            c.cursorRotate = GalleryArt.Disc("cursor-rotate", SceneKit.Fog, 40, SceneKit.Paper);
            c.cursorRotateHotspot = new Vector2(20, 20);
            c.cursorPush = GalleryArt.Disc("cursor-push", SceneKit.Brick, 40, SceneKit.Paper);
            c.cursorPushHotspot = new Vector2(20, 20);
            c.cursorPushing = GalleryArt.Disc("cursor-pushing", SceneKit.Brick, 32, SceneKit.Ink);
            c.cursorPushingHotspot = new Vector2(16, 16);
            c.cursorDraw = GalleryArt.Disc("cursor-draw", SceneKit.Brick, 20, SceneKit.Ink);
            c.cursorDrawHotspot = new Vector2(10, 10);
        });
        // The controller outlives the gallery, so these cursors stay in use after another scene
        // loads.
        cursor.GameObject.KeepAcrossSceneLoads();
    }
}
