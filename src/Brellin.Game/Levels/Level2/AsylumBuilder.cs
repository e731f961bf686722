/*
 * Builds the handheld game's close-up and wires its parts together. Build goes from the back
 * forwards: machine, screen, board with its Grid, then the full-screen pictures that cover the
 * board. The controller follows, because its feedbacks switch those pictures on and off and need
 * them to exist. Buttons comes after the controller, since the pad, the power button and the reset
 * button all call into it. Keyboard or other bound input reaches the same controller directly,
 * without passing through the pad. The caller receives the zoom handler and the controller.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Level2.Asylum;
using Pad = Brellin.Level2.Asylum.Controls;
using Brellin.Network;
using Brellin.Scenes;
using Brellin.Levels.Kit;
using Brellin.UI;
using static Brellin.Level2.Level2Content;

namespace Brellin.Level2;

/// <summary>The handheld game's close-up: the machine, its screen drawn from the room state, the pad per detective.</summary>
internal static class AsylumBuilder
{
    /// <summary>
    /// Used for the template's size, the sprite's size and Grid's step alike, so neighbouring cells
    /// touch without gap or overlap. Changing it in one place only would break that.
    /// </summary>
    public const float GridStep = 208f;
    public static readonly Vector2 ScreenCentre = new(0, 190);
    public static readonly Vector2 ScreenSize = new(1200, 820);
    /// <summary>
    /// A cell of 208 shrinks to 112.32, so ten by six cells take about 1123 by 674 and fit inside
    /// the 1200 by 820 screen.
    /// </summary>
    public const float BoardScale = 0.54f;

    public static (ZoomHandler Zoom, GameController Controller) Build(GameObject canvas, PlayerInput input)
    {
        var zoom = Level2Scene.CloseUp(canvas, "ConsoleCloseUp", out var panel);
        // The machine takes the pointer, so only a click beside it closes the close-up.
        Picture(panel, "Console", "console", new Vector2(0, 40), new Vector2(3000, 1500));
        var screen = SceneKit.Box(panel, "Screen", ScreenCentre, ScreenSize);
        screen.AddComponent<ClipArea>();

        // The board: ten by six cells, centred on the screen.
        var board = SceneKit.Box(screen, "Board", new Vector2(-4.5f * GridStep * BoardScale, 2.5f * GridStep * BoardScale), new Vector2(10, 10));
        // Grid puts cell (0, 0) at the board's own origin, so the board is moved to where the top
        // left cell's centre belongs: 4.5 cells left and 2.5 cells up, about (-505, 281). Column 9
        // and row 5 then end at (505, -281). The scale also shrinks the distances between the
        // tiles, which is why the position above includes it.
        board.Transform.LocalScale = new Vector2(BoardScale, BoardScale);
        var template = SceneKit.Box(board, "TileTemplate", Vector2.Zero, new Vector2(GridStep, GridStep));
        template.AddComponent<SpriteRenderer>(r =>
        {
            r.Space = RenderSpace.Ui;
            r.Size = new Vector2(GridStep, GridStep);
        });
        // The template itself must not show. Grid switches on every copy it makes.
        template.SetActive(false);
        // Tiles get a parent of their own, apart from the template, and Grid creates them under
        // it.
        var tiles = SceneKit.Box(board, "Tiles", Vector2.Zero, new Vector2(10, 10));
        var step = Feedback(panel, "StepFx", WithSound("console_step"));
        // The grid width is not set here, so Grid's default of 10 applies. The centring above
        // counts on that same width.
        board.AddComponent<Grid>(g =>
        {
            g.tileTemplate = template;
            g.tileParent = tiles;
            g.wallSprite = LevelArt("tile-wall");
            g.floorSprite = LevelArt("tile-floor");
            g.exitSprite = LevelArt("tile-exit");
            g.boxSprite = LevelArt("tile-box");
            g.riruSprite = LevelArt("tile-riru");
            g.vavAzuSprite = LevelArt("tile-vavazu");
            g.gridStep = GridStep;
            g.onCharacterMovedFeedback = step;
        });

        var boardNumber = Text(screen, "BoardNumber", "L2_GAME_BOARD", new Vector2(0, 370), new Vector2(1100, 70), 48f, SceneKit.Paper, 1);
        boardNumber.GameObject.AddComponent<BoardNumber>(b => b.label = boardNumber.GetComponent<Localization.TranslatedLabel>());

        // The machine's own screens lie over the board; the board under them always follows the room.
        var off = Picture(screen, "ScreenOff", "screen-off", Vector2.Zero, ScreenSize, hit: false);
        var title = Picture(screen, "ScreenTitle", "screen-title", Vector2.Zero, ScreenSize, hit: false);
        Text(title, "Title", "L2_GAME_TITLE", new Vector2(0, 250), new Vector2(1100, 150), 110f, SceneKit.Paper);
        // The prompt is a child of the title picture, so it can only be seen while the title is
        // shown, yet it can be hidden separately.
        var press = Text(title, "Press", "L2_GAME_PRESS", new Vector2(0, -330), new Vector2(1100, 90), 60f, SceneKit.Paper).GameObject;
        title.SetActive(false);
        var cleared = SceneKit.Box(screen, "Cleared", Vector2.Zero, new Vector2(1200, 240));
        cleared.AddComponent<Image>(i => i.Color = SceneKit.Ink.WithAlpha(0.8f));
        Text(cleared, "Text", "L2_GAME_CLEARED", Vector2.Zero, new Vector2(1100, 200), 96f, SceneKit.Paper);
        cleared.SetActive(false);
        var final = Picture(screen, "ScreenFinal", "screen-final", Vector2.Zero, ScreenSize, hit: false);
        var finalBand = SceneKit.Box(final, "Band", new Vector2(0, -320), new Vector2(1200, 150));
        finalBand.AddComponent<Image>(i => i.Color = SceneKit.Ink.WithAlpha(0.8f));
        Text(finalBand, "Text", "L2_GAME_FINAL", Vector2.Zero, new Vector2(1150, 130), 64f, SceneKit.Paper);
        final.SetActive(false);

        // Makes an effect that switches an object on or off when its feedback plays; building it
        // changes nothing yet.
        static ActivateEffect Show(GameObject go, bool on) => new() { Target = go, SetActive = on };
        // At the scene's root from the start: it follows the board while the close-up is shut,
        // and a presentation it runs is never cut off by the close-up opening or closing.
        var controllerObject = new GameObject("GameController");
        var controller = controllerObject.AddComponent<GameController>(g =>
        {
            g.closeUp = zoom;
            // The prompt is hidden before the title appears, because it is still active from an
            // earlier power-on. It is shown again by an effect added after the half-second wait.
            g.onPowerOnFeedback = Feedback(controllerObject, "PowerOnFx", WithSound("console_on", Show(off, false), Show(press, false), Show(title, true), Remark(controllerObject, SpeechBubbleKeys.O_L2_PEGASUS), new WaitEffect(0.5f)));
            g.onPowerOffFeedback = Feedback(controllerObject, "PowerOffFx", WithSound("console_off", Show(title, false), Show(off, true), new WaitEffect(0.4f)));
            g.onStartGameFeedback = Feedback(controllerObject, "StartFx", WithSound("console_start", Show(title, false), new WaitEffect(0.5f)));
            // Hides the off and title pictures too, so the banner appears over the board whichever
            // of them was showing.
            g.onLevelClearedFeedback = Feedback(controllerObject, "ClearedFx", WithSound("console_cleared", Show(off, false), Show(title, false), Show(cleared, true), new WaitEffect(1.2f)));
            // A refused move nudges the whole screen 18 units to the right and back, 0.05 seconds
            // each way. Both offsets are measured from the initial position, so the zero offset
            // brings the screen home instead of leaving it shifted.
            g.onRefusedFeedback = Feedback(controllerObject, "RefusedFx", WithSound("console_bump",
                new PositionEffect { Target = screen.Transform, Space = PositionSpace.Anchored, Mode = MoveMode.ByOffset, OffsetFromInitial = true, Offset = new Vector2(18, 0), Duration = 0.05f },
                new PositionEffect { Target = screen.Transform, Space = PositionSpace.Anchored, Mode = MoveMode.ByOffset, OffsetFromInitial = true, Offset = Vector2.Zero, Duration = 0.05f, RunAlongsidePrevious = false }));
            // No feedback built here hides the final picture again once it is shown.
            g.onFinalAnimationFeedback = Feedback(controllerObject, "FinalFx", WithSound("console_final", Show(off, false), Show(title, false), Show(cleared, false), Show(final, true)));
        });

        // The screen's shake goes out and back, one step after the other.
        controller.onRefusedFeedback!.Effects[^1].RunAlongsidePrevious = false;

        // "Press any button" shows once a press would start the game.
        controller.onPowerOnFeedback!.AddEffect(Show(press, true));

        // The cleared banner goes once the routine has played it.
        controller.onLevelClearedFeedback!.AddEffect(Show(cleared, false));

        Buttons(panel, controller, out var controls);
        foreach (var (action, dir) in new[] { ("Up", AsylumMovementDirection.Up), ("Right", AsylumMovementDirection.Right), ("Down", AsylumMovementDirection.Down), ("Left", AsylumMovementDirection.Left) })
        {
            // The default arm serves Left, the one direction not named above it. A direction added
            // to the list without an arm of its own would therefore move left.
            input.Bind("Anagram/" + action, dir switch
            {
                AsylumMovementDirection.Up => controller.InputUp,
                AsylumMovementDirection.Right => controller.InputRight,
                AsylumMovementDirection.Down => controller.InputDown,
                _ => controller.InputLeft,
            });
        }

        _ = controls;
        foreach (var detective in new[] { Detective.VavAzu, Detective.Riru })
        {
            // Both lines are built at the same spot, and ForDetective ties each to its detective.
            // The key is put together from the enum name, for example L2_GAME_YOU_RIRU. Invariant
            // upper-casing matters, since a Turkish culture would turn the i into a dotted capital
            // and miss the key.
            var you = Text(panel, "You" + detective, "L2_GAME_YOU_" + detective.ToString().ToUpperInvariant(), new Vector2(0, -760), new Vector2(1800, 90), 60f,
                detective == Detective.VavAzu ? SceneKit.Ochre : Color.FromHex("#7fc8c0"));
            ForDetective(you.GameObject, detective);
        }

        return (zoom, controller);
    }

    /// <summary>
    /// Builds the pad on the left and the power and reset buttons on the right. The controller must
    /// exist already, as the pad keeps a reference to it and the button handlers call it.
    /// </summary>
    private static void Buttons(GameObject panel, GameController controller, out Pad controls)
    {
        var padObject = SceneKit.Box(panel, "Pad", new Vector2(-1100, -60), new Vector2(460, 460));
        // The renderer gets no sprite here. The pad component receives the sprites instead, one
        // resting and four pressed pictures for each detective.
        padObject.AddComponent<SpriteRenderer>(r =>
        {
            r.Space = RenderSpace.Ui;
            r.Size = new Vector2(460, 460);
        });
        var down = Feedback(padObject, "PadDownFx", WithSound("pad_down"));
        var up = Feedback(padObject, "PadUpFx", WithSound("pad_up"));
        controls = padObject.AddComponent<Pad>(c =>
        {
            c.gameController = controller;
            c.spriteNormal = LevelArt("pad-vavazu-normal");
            c.spriteUp = LevelArt("pad-vavazu-up");
            c.spriteRight = LevelArt("pad-vavazu-right");
            c.spriteDown = LevelArt("pad-vavazu-down");
            c.spriteLeft = LevelArt("pad-vavazu-left");
            c.spriteNormal2 = LevelArt("pad-riru-normal");
            c.spriteUp2 = LevelArt("pad-riru-up");
            c.spriteRight2 = LevelArt("pad-riru-right");
            c.spriteDown2 = LevelArt("pad-riru-down");
            c.spriteLeft2 = LevelArt("pad-riru-left");
            c.dirButtonDownFeedback = down;
            c.dirButtonUpFeedback = up;
        });
        // A lambda cannot capture an out parameter, so the arms below capture this local copy.
        var pad = controls;
        foreach (var (name, dir, at) in new[]
        {
            ("Up", AsylumMovementDirection.Up, new Vector2(0, 150)),
            ("Right", AsylumMovementDirection.Right, new Vector2(150, 0)),
            ("Down", AsylumMovementDirection.Down, new Vector2(0, -150)),
            ("Left", AsylumMovementDirection.Left, new Vector2(-150, 0)),
        })
        {
            // Each arm is 150 wide and centred 150 from the middle, so it covers 75 to 225 on its
            // axis. The arms meet only at their corners, and a press inside one belongs to a
            // single direction. All of them stay inside the pad's half width of 230.
            var arm = SceneKit.Box(padObject, name, at, new Vector2(150, 150));
            // Fully transparent, so the arm can take the pointer while the pad's own picture
            // remains visible beneath it.
            arm.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
            arm.AddComponent<PadButton>(b =>
            {
                b.controls = pad;
                b.direction = dir;
            });
            arm.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        }

        var click = Feedback(panel, "ButtonFx", WithSound("pad_down"));
        var power = Picture(panel, "PowerButton", "button-power", new Vector2(1100, 250), new Vector2(220, 220));
        // The click sound is played before the controller is called, so it is heard whatever the
        // controller then does with the press. The reset button works the same way.
        LevelButtons.On(power, () =>
        {
            click.Play();
            controller.TogglePower();
        });
        power.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        Text(panel, "PowerLabel", "L2_GAME_POWER", new Vector2(1100, 100), new Vector2(400, 70), 48f, SceneKit.Ink);
        var reset = Picture(panel, "ResetButton", "button-reset", new Vector2(1100, -250), new Vector2(220, 220));
        LevelButtons.On(reset, () =>
        {
            click.Play();
            controller.ResetLevel();
        });
        reset.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
        Text(panel, "ResetLabel", "L2_GAME_RESET", new Vector2(1100, -380), new Vector2(400, 70), 48f, Color.Black);
    }
}
