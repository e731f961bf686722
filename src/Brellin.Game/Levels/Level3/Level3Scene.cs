/*
 * Builds the study as a tree of game objects and wires its puzzles into one chain. Register hands
 * Build to the scene registry together with the still views. Build makes the shared objects first
 * (switcher, input, canvas, room), then the close-ups, then the props, because each prop needs the
 * ZoomHandler of the close-up it opens. Two events carry progress on this device: the solved disc
 * board opens the drawer, and the paper taken from the cryptex gives the console slot its
 * cartridge. The ending reads the shared console record instead.
 */
using System.Numerics;
using Brellin.Art;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Levels.Kit;
using Brellin.Level3;
using Brellin.Level3.Cryptex;
using Brellin.Level3.Discs;
using Brellin.Level3.GameBoy;
using Brellin.Level3.Nonogram;
using Brellin.UI;
using static Brellin.Level3.Level3Parts;

namespace Brellin.Scenes;

/// <summary>
/// The story's level "Level3", the study: the notebook, the disc board in the desk's drawer, the
/// cryptex inside it and the console. Solving the console, together, leads to Cutscene4.
/// </summary>
public static class Level3Scene
{
    public const string Name = "Level3";

    /// <summary>
    /// Both the drawer and the cryptex prop are placed from this point, so changing it moves them
    /// together.
    /// </summary>
    public static readonly Vector2 DrawerPosition = new(-560, -600);

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        Level3Views.Register();
    }

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        RoomBinding.Feed(null);
        Level3Content.ShareTexts();
        SceneKit.Camera();

        var switcher = new GameObject("LevelSwitcher").AddComponent<LevelSwitcher>(s => s.nextLevel = LoadableLevel.Cutscene4);
        var input = new GameObject("Input").AddComponent<PlayerInput>();
        var canvas = SceneKit.Canvas();
        Picture(canvas, "Study", "study", Vector2.Zero, SceneKit.ScreenSize, hit: false);
        var room = new GameObject("Room", canvas.Transform, isUi: true);
        SceneKit.Stretch(room.RectTransform!);

        // The close-ups join the canvas after the room, so props added to the room later still lie
        // beneath them.
        var (notebookZoom, _, _) = NotebookBuilder.Build(canvas);
        var (discsZoom, board) = DiscBoardBuilder.Build(canvas);
        var (cryptexZoom, _, cryptexController) = CryptexBuilder.Build(canvas);
        var (consoleZoom, _, slot) = ConsoleBuilder.Build(canvas, input);

        var notebook = SceneKit.Box(room, "Notebook", new Vector2(-1250, -225), new Vector2(500, 367));
        notebook.AddComponent<Image>(i => i.Sprite = ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Notebook, PropState.Closed)));
        LevelButtons.On(notebook, notebookZoom.Show);
        notebook.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);

        var drawer = Opener(room, "Drawer", "board-prop", DrawerPosition, new Vector2(760, 456), discsZoom);
        // Lands at (-560, -490), inside the drawer's 760 by 456 box. Level3Progress switches it
        // off on start while the drawer is closed, and OpenDrawer switches it on.
        var cryptexProp = Opener(room, "Cryptex", "cryptex-prop", DrawerPosition + new Vector2(0, 110), new Vector2(420, 168), cryptexZoom);
        // The console is the level's way on, as every story scene's "NextButton" is: it lies with
        // the room, under the close-ups.
        var console = Opener(canvas, "NextButton", "console-prop", new Vector2(330, -190), new Vector2(250, 366), consoleZoom);
        // Added to the canvas last, the console would cover the close-ups. With the room at index
        // 1 it moves to index 2, and the close-ups shift up by one.
        console.Transform.SetSiblingIndex(room.Transform.GetSiblingIndex() + 1);

        var progress = new GameObject("Progress").AddComponent<Level3Progress>(p =>
        {
            p.drawer = drawer.GetComponent<Image>();
            p.cryptexInDrawer = cryptexProp;
            p.drawerFeedback = Feedback(room, "DrawerFx", WithSound("drawer_open"));
            p.consoleSlot = slot;
        });
        board.onSolved.AddListener(progress.OpenDrawer);
        cryptexController.onPaperTaken.AddListener(progress.CartridgeTaken);

        new GameObject("Ending").AddComponent<SharedSolveEnding>(e =>
        {
            e.record = state => state.level3.gb;
            e.isSolved = state => state.level3.gb.solved;
            e.nextLevel = LoadableLevel.Cutscene4;
            e.switcher = switcher;
            e.solvedZoom = consoleZoom;
            e.otherZooms = [notebookZoom, discsZoom, cryptexZoom];
        });

        Level3Hints.Build(canvas, input);

        // The captives, in the look at the cell, talk about the study.
        var speech = CaptiveLine.Build(new BubbleLayout(new Vector2(0, -180), new Vector2(2000, 380), Vector2.Zero, new Vector2(1860, 340), 60f));
        CaptiveLine.LoadShippedVoices(speech);
        // The prefixes are matched by case, so a key beginning with "g_" or "c_" would not be
        // included.
        CaptiveLine.GiveSilentVoices(speech, Enum.GetValues<SpeechBubbleKeys>().Where(k => k.ToString().StartsWith("G_", StringComparison.Ordinal) || k.ToString().StartsWith("C_", StringComparison.Ordinal)));
        SceneKit.ModalManager();
        SceneKit.Cover(switcher);
        GameMenuBuilder.Add(scene, currentLevelView: canvas, captivesSpeak: true);
    }
}
