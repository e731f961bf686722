/*
 * Builds the console close-up and the slot that powers it. Build draws the screen first, then the
 * feedbacks that animate its parts, then the GameBoyController that uses both, and last the keys
 * and the insert button. Clicked keys and bound input actions both end in ButtonPressed on that
 * controller. What the two detectives see differs through ForDetective objects and per-detective
 * sprites, all built on both sides. ConsoleSlot starts with a dark screen; GiveCartridge makes the
 * insert button available, and InsertCartridge powers the console and switches to the lit screen.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using Brellin.State;
using Brellin.UI;
using static Brellin.Level3.Level3Parts;

namespace Brellin.Level3.GameBoy;

/// <summary>
/// The console close up: the maze on its screen (each detective's view draws only the walls that
/// stop the partner), the line of the shared path, the four keys, and the slot for the cartridge.
/// </summary>
internal static class ConsoleBuilder
{
    /// <summary>
    /// The size of one maze cell on the screen. The controller receives it as stepX and stepY, so
    /// the path line advances by the same distance as the drawn cells.
    /// </summary>
    public const float Step = 110f;
    public const float WallWidth = 12f;

    private static readonly Vector2 BodyCentre = new(-300, -20);
    /// <summary>
    /// The console picture is drawn at 0.85 of its size, 1105 by 1615. Offsets measured on the
    /// picture need the same factor to stay on its features.
    /// </summary>
    private static readonly Vector2 BodySize = new(1300 * 0.85f, 1900 * 0.85f);

    /// <summary>The screen's centre: the console picture's screen sits 400 of its units above its middle.</summary>
    public static readonly Vector2 ScreenCentre = BodyCentre + new Vector2(0, 400 * 0.85f);

    /// <summary>
    /// Measured from the middle of the body: 246.5 to the left and 314.5 down, which gives (-546.5,
    /// -334.5) on the panel.
    /// </summary>
    private static readonly Vector2 DpadCentre = BodyCentre + new Vector2(-290 * 0.85f, -370 * 0.85f);
    private static readonly Color WallColor = Color.FromHex("#1d2a22");
    private static readonly Color LineColor = Color.FromHex("#0f121b");

    /// <summary>The centre of a maze cell on the screen, relative to the screen's centre.</summary>
    public static Vector2 CellOffset(MazeCell cell) =>
        new((cell.X - ((GameBoySlice.Width - 1) / 2f)) * Step, (cell.Y - ((GameBoySlice.Height - 1) / 2f)) * Step);

    public static (ZoomHandler Zoom, GameBoyController Console, ConsoleSlot Slot) Build(GameObject canvas, PlayerInput input)
    {
        var zoom = CloseUp(canvas, "ConsoleCloseUp", out var panel);
        var body = SceneKit.Box(panel, "Body", BodyCentre, BodySize);
        var bodyImage = body.AddComponent<Image>(i => i.Sprite = Level3Content.Art("console"));

        var screen = SceneKit.Box(panel, "Screen", ScreenCentre, new Vector2(780, 610));
        // A transparent layer over the screen that the error and success feedbacks colour for a
        // moment and fade out again.
        var screenTint = screen.AddComponent<Image>(i =>
        {
            i.Color = Color.White.WithAlpha(0f);
            i.RaycastTarget = false;
        });
        // Parent of everything visible only with power, so ConsoleSlot can show or hide the maze,
        // the marks and the line with one switch.
        var lit = new GameObject("Lit", screen.Transform, isUi: true);
        SceneKit.Stretch(lit.RectTransform!);
        Maze(lit);
        // Draws nothing itself; its transform tells the controller where the path begins.
        var start = SceneKit.Box(lit, "Start", CellOffset(GameBoySlice.Start), new Vector2(20, 20));
        Picture(lit, "StartMark", "start-mark", CellOffset(GameBoySlice.Start), new Vector2(70, 70), hit: false);
        Picture(lit, "ExitFlag", "exit-flag", CellOffset(GameBoySlice.Exit), new Vector2(80, 80), hit: false);
        var lineObject = SceneKit.Box(lit, "Path", Vector2.Zero, new Vector2(10, 10));
        var line = lineObject.AddComponent<LineRenderer>(l =>
        {
            l.Space = RenderSpace.Ui;
            l.Width = 22f;
            l.Color = LineColor;
        });
        var head = Picture(lit, "Head", "path-head", CellOffset(GameBoySlice.Start), new Vector2(54, 54), hit: false);
        // A child of the screen and not of the lit part, so it can show while that part is
        // switched off.
        var dark = Caption(screen, "NoCartridge", "L3_CONSOLE_NO_CARTRIDGE", Vector2.Zero, new Vector2(700, 300), 60f, SceneKit.Fog);

        var solvedCaption = Caption(panel, "Solved", "L3_CONSOLE_SOLVED", new Vector2(1050, 500), new Vector2(1300, 200), 72f, SceneKit.Paper);
        // Hidden until the onSolved listener added to the controller below shows it.
        solvedCaption.GameObject.SetActive(false);
        var flash = Caption(panel, "Flash", "L3_CONSOLE_WRONG", new Vector2(1050, 250), new Vector2(1300, 260), 64f, Color.FromHex("#e48b7f"));
        // Stays active but fully transparent, so the error feedback only has to fade its opacity
        // from 1 to 0.
        flash.Color = flash.Color.WithAlpha(0f);
        // Both versions share one spot because each detective sees only their own.
        var notYoursVavAzu = ForDetective(Caption(panel, "NotYoursVavAzu", "L3_CONSOLE_NOT_YOURS_VAVAZU", new Vector2(1050, 0), new Vector2(1300, 260), 60f).GameObject, Detective.VavAzu);
        var notYoursRiru = ForDetective(Caption(panel, "NotYoursRiru", "L3_CONSOLE_NOT_YOURS_RIRU", new Vector2(1050, 0), new Vector2(1300, 260), 60f).GameObject, Detective.Riru);
        var notYoursLabels = new[] { notYoursVavAzu, notYoursRiru }.Select(g => g.GetComponent<TextLabel>()!).ToList();
        foreach (var l in notYoursLabels)
        {
            l.Color = l.Color.WithAlpha(0f);
        }

        ForDetective(Caption(panel, "KeysVavAzu", "L3_CONSOLE_KEYS_VAVAZU", new Vector2(1050, -330), new Vector2(1300, 300), 58f).GameObject, Detective.VavAzu);
        ForDetective(Caption(panel, "KeysRiru", "L3_CONSOLE_KEYS_RIRU", new Vector2(1050, -330), new Vector2(1300, 300), 58f).GameObject, Detective.Riru);

        var stepFx = Feedback(panel, "StepFx", WithSound("console_step"));
        // The tint fades in 0.6 seconds, while the message takes 2.5 so that it can be read.
        var errorFx = Feedback(panel, "ErrorFx", WithSound("console_error",
            new ColorEffect { Target = screenTint, From = Brick.WithAlpha(0.6f), To = Color.White.WithAlpha(0f), Duration = 0.6f },
            new OpacityEffect { ColorTarget = flash, From = 1f, To = 0f, Duration = 2.5f }));
        var successFx = Feedback(panel, "SuccessFx", WithSound("console_solved",
            new ColorEffect { Target = screenTint, From = Color.FromHex("#fff4c8").WithAlpha(0.7f), To = Color.White.WithAlpha(0f), Duration = 1.2f }));
        // One fade per label, set to run alongside each other, so the message appears at once
        // whichever of the two this player sees.
        var notYoursFx = Feedback(panel, "NotYoursFx", WithSound("console_locked",
            [.. notYoursLabels.Select(l => (FeedbackEffect)new OpacityEffect { ColorTarget = l, From = 1f, To = 0f, Duration = 2.5f, RunAlongsidePrevious = true })]));
        var unpoweredFx = Feedback(panel, "UnpoweredFx", WithSound("console_locked", new ScaleEffect { Target = dark.Transform, Mode = ScaleMode.ToDestination, From = new Vector2(1.15f, 1.15f), Destination = Vector2.One, Duration = 0.3f }));

        var console = panel.AddComponent<GameBoyController>(c =>
        {
            // The console starts without power; ConsoleSlot.InsertCartridge turns it on.
            c.powered = false;
            c.stepX = Step;
            c.stepY = Step;
            c.lineRenderer = line;
            c.startPosition = start.Transform;
            c.head = head.Transform;
            c.sequenceChangedFeedback = stepFx;
            c.errorFeedback = errorFx;
            c.successFeedback = successFx;
            c.notYourKeyFeedback = notYoursFx;
            c.unpoweredFeedback = unpoweredFx;
            c.onSolved.AddListener(() => solvedCaption.GameObject.SetActive(true));
        });

        // Each entry holds a direction, its offset from the middle of the pad and the angle of its
        // picture. The unturned arrow points left, so up needs -90, a quarter turn clockwise, and
        // right needs 180.
        foreach (var (direction, offset, rotation) in new[]
        {
            (GameBoyController.keypadUpDirection, new Vector2(0, 102), -90f),
            (GameBoyController.keypadDownDirection, new Vector2(0, -102), 90f),
            (GameBoyController.keypadLeftDirection, new Vector2(-102, 0), 0f),
            (GameBoyController.keypadRightDirection, new Vector2(102, 0), 180f),
        })
        {
            Key(panel, console, direction, DpadCentre + offset, rotation);
            var relay = panel.AddComponent<PlayerInputOnPress>();
            relay.OnPress.AddListener(() =>
            {
                // The bound input can fire while the close-up is shut, so the press counts only
                // when it is shown.
                if (zoom.IsShown)
                {
                    console.ButtonPressed(direction);
                }
            });
            // Builds the action name by raising the first letter, so a direction "left" would bind
            // "Anagram/Left". The direction must not be empty, since its first character is read.
            input.Bind("Anagram/" + char.ToUpperInvariant(direction[0]) + direction[1..], relay.InputTrigger);
        }

        var insert = LevelButtons.Captioned(panel, "InsertCartridge", string.Empty, new Vector2(1050, -700), null, new Vector2(900, 170));
        // Found even if inactive. The button is made with an empty caption, and its text comes
        // from the table and key set here.
        var insertCaption = insert.GetComponentInChildren<Brellin.Localization.TranslatedLabel>(includeInactive: true)!;
        insertCaption.Table = Level3Content.Table;
        insertCaption.Key = "L3_CONSOLE_INSERT";
        var slot = panel.AddComponent<ConsoleSlot>(s =>
        {
            s.console = console;
            s.body = bodyImage;
            s.litScreen = lit;
            s.darkScreen = dark.GameObject;
            s.insertButton = insert.GameObject;
            s.insertFeedback = Feedback(panel, "InsertFx", WithSound("console_insert"));
        });
        // Connected only now because the listener needs the finished slot.
        insert.OnButtonClick.AddListener(slot.InsertCartridge);
        return (zoom, console, slot);
    }

    private static void Key(GameObject panel, GameBoyController console, string direction, Vector2 position, float rotation)
    {
        var key = SceneKit.Box(panel, "Key" + char.ToUpperInvariant(direction[0]) + direction[1..], position, new Vector2(120, 120));
        HitArea(key);
        var picture = Sprite(key, "Picture", Vector2.Zero, new Vector2(120, 120), Level3Content.Art("key"));
        // Turns the picture and not the key itself, so other children of the key keep their own
        // angle.
        picture.Transform.LocalRotation = rotation;
        // The key belongs to Riru whenever the owner is not VavAzu; the sprites and the padlock
        // below both follow from this one test.
        var vavAzuOwns = GameBoySlice.OwnerOf(direction) == State.WireTexts.VavAzu;
        picture.GameObject.AddComponent<SpriteForDetective>(s =>
        {
            // The owner gets the plain key and the partner the other picture, so the same key
            // looks different on the two sides.
            s.spriteForVavAzu = Level3Content.Art(vavAzuOwns ? "key" : "key-other");
            s.spriteForRiru = Level3Content.Art(vavAzuOwns ? "key-other" : "key");
        });
        // The partner's keys carry a padlock, upright whatever way the arrow points.
        ForDetective(Picture(key, "Padlock", "padlock", new Vector2(38, -38), new Vector2(60, 60), hit: false), vavAzuOwns ? Detective.Riru : Detective.VavAzu);
        var press = Feedback(key, "PressFx", new ScaleEffect { Target = key.Transform, Mode = ScaleMode.ToDestination, From = new Vector2(0.88f, 0.88f), Destination = Vector2.One, Duration = 0.15f });
        LevelButtons.On(key, () =>
        {
            // The press animation plays on every click, before the controller judges the key.
            press.Play();
            console.ButtonPressed(direction);
        });
        key.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
    }

    /// <summary>The maze's walls: the frame for both, floors and ceilings for VavAzu, side walls for Riru.</summary>
    private static void Maze(GameObject screen)
    {
        var frame = new GameObject("Frame", screen.Transform, isUi: true);
        var floors = ForDetective(new GameObject("FloorsAndCeilings", screen.Transform, isUi: true), Detective.VavAzu);
        var sides = ForDetective(new GameObject("SideWalls", screen.Transform, isUi: true), Detective.Riru);
        var halfW = GameBoySlice.Width * Step / 2f;
        var halfH = GameBoySlice.Height * Step / 2f;
        // The frame pieces are one wall width longer than the maze, so they overlap at the corners
        // and leave no notch.
        Wall(frame, new Vector2(0, halfH), new Vector2((2 * halfW) + WallWidth, WallWidth));
        Wall(frame, new Vector2(0, -halfH), new Vector2((2 * halfW) + WallWidth, WallWidth));
        Wall(frame, new Vector2(-halfW, 0), new Vector2(WallWidth, (2 * halfH) + WallWidth));
        Wall(frame, new Vector2(halfW, 0), new Vector2(WallWidth, (2 * halfH) + WallWidth));
        for (var x = 0; x < GameBoySlice.Width; x++)
        {
            for (var y = 0; y < GameBoySlice.Height; y++)
            {
                var cell = new MazeCell(x, y);
                var centre = CellOffset(cell);
                // Each inner wall is looked for from one side only, to the right and upwards, so
                // it is drawn once. The last column is skipped because the frame already closes
                // it.
                if (x < GameBoySlice.Width - 1 && GameBoySlice.Blocked(cell, GameBoySlice.Right))
                {
                    // Lies on the border between two cells, half a step from the centre. Its
                    // length of 110 + 12 = 122 lets it overlap the walls it meets.
                    Wall(sides, centre + new Vector2(Step / 2f, 0), new Vector2(WallWidth, Step + WallWidth));
                }

                if (y < GameBoySlice.Height - 1 && GameBoySlice.Blocked(cell, GameBoySlice.Up))
                {
                    // Goes to the group only VavAzu sees, while the side walls above go to Riru's,
                    // so neither view shows the whole maze.
                    Wall(floors, centre + new Vector2(0, Step / 2f), new Vector2(Step + WallWidth, WallWidth));
                }
            }
        }
    }

    private static void Wall(GameObject parent, Vector2 position, Vector2 size) =>
        SceneKit.Box(parent, "Wall", position, size).AddComponent<Image>(i =>
        {
            i.Color = WallColor;
            // Walls let the pointer through, as they are only drawn.
            i.RaycastTarget = false;
        });
}

/// <summary>The console's cartridge slot: the cartridge from the cryptex goes in, and the screen lights.</summary>
public sealed class ConsoleSlot : Component
{
    public GameBoyController? console;
    public Image? body;
    public GameObject? litScreen;
    public GameObject? darkScreen;
    public GameObject? insertButton;
    public FeedbackPlayer? insertFeedback;

    /// <summary>
    /// Stays true after the cartridge goes in; whether it is inserted is told by the console's
    /// power alone.
    /// </summary>
    public bool HasCartridge { get; private set; }

    /// <summary>
    /// False without a console as well as with one that has no power.
    /// </summary>
    public bool IsInserted => console is { powered: true };

    /// <summary>
    /// Sets the screens and the button to match the state, since the builder leaves both the lit
    /// and the dark screen active.
    /// </summary>
    protected override void OnStart() => Refresh();

    /// <summary>The cartridge was taken from the cryptex: it can now go in.</summary>
    public void GiveCartridge()
    {
        HasCartridge = true;
        Refresh();
    }

    public void InsertCartridge()
    {
        // Does nothing without a cartridge or a console, or when the power is already on, so a
        // second click cannot repeat the insertion.
        if (!HasCartridge || console is null || console.powered)
        {
            return;
        }

        console.PowerOn();
        insertFeedback.PlayIfSet();
        // Comes after PowerOn because the display is chosen from the console's powered flag.
        Refresh();
    }

    private void Refresh()
    {
        var on = console is { powered: true };
        litScreen?.SetActive(on);
        darkScreen?.SetActive(!on);
        // The button shows only between receiving the cartridge and inserting it.
        insertButton?.SetActive(HasCartridge && !on);
        if (body is not null)
        {
            body.Sprite = Level3Content.Art(on ? "console-on" : "console");
        }
    }
}
