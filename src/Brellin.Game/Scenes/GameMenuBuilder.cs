using System.Numerics;
using Brellin.Art;
using Brellin.Cutscenes;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.LanguageUtils;
using Brellin.Level1;
using Brellin.Level1.Background;
using Brellin.Levels.Kit;
using Brellin.UI;

namespace Brellin.Scenes;

/// <summary>Adds the in-game menu to a level scene: corner buttons, menu, blur, the level-1 view and the return transition.</summary>
public static class GameMenuBuilder
{
    public const string RootName = "GameMenu";

    /// <summary>
    /// Builds the menu into <paramref name="scene"/> under the cover (so the cover still hides the
    /// level). <paramref name="currentLevelView"/> defaults to the level's "Canvas". The captives
    /// in the look at the cell say this level's lines in every level, through the level's speech
    /// bubble or, when it has none, the cell's; <paramref name="captivesSpeak"/> is kept for the
    /// callers that asked for that before it was the rule, and changes nothing. Every level gets the drawing
    /// overlay with it (unless <paramref name="drawingOverlay"/> is off), under the menu and over
    /// the level's close-ups.
    /// </summary>
    public static GameMenuHandler Add(Scene scene, bool canReturnToLevel1 = true, GameObject? currentLevelView = null, bool captivesSpeak = false, bool drawingOverlay = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        currentLevelView ??= scene.RootObjects.FirstOrDefault(o => o.Name == "Canvas");

        var root = SceneKit.Canvas(RootName);
        var handler = root.AddComponent<GameMenuHandler>(h =>
        {
            h.canReturnToLevel1 = canReturnToLevel1;
            h.currentLevelView = currentLevelView;
        });

        if (canReturnToLevel1)
        {
            handler.level1View = Level1View(root, handler, Enum.TryParse<LoadableLevel>(scene.Name, out var level) ? level : null);
        }

        var button = SceneKit.Box(root, "MenuButton", new Vector2(-1760, 960), new Vector2(150, 150));
        button.AddComponent<Image>(i => i.Sprite = StoryArt.Sprite("menu_button"));
        button.AddComponent<GameMenuButton>(b => b.optionsHandler = handler);
        handler.button = button;

        if (canReturnToLevel1)
        {
            handler.backToLevel1Button = MenuKit.Button(root, "BackToLevel1Button", "UI_GAMEMENU_BACK_TO_LEVEL1", new Vector2(-1260, 960), handler.ShowLevel1View, new Vector2(760, 150), 52f).GameObject;
        }

        var blur = SceneKit.Box(root, "Blur", Vector2.Zero, SceneKit.ScreenSize);
        blur.AddComponent<BlurLayer>();

        // A clear catcher on the blur: while the menu is up, the level under it takes no clicks.
        blur.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        blur.SetActive(false);
        handler.backgroundBlur = blur;

        // The main menu's card and buttons, so the game looks the same paused as it did at the start.
        var menu = SceneKit.Box(root, "Menu", Vector2.Zero, new Vector2(1400, 1300));
        MenuKit.Card(menu, "Card", Vector2.Zero, new Vector2(1400, 1300));
        LanguageFonts.UseDisplayFace(MenuKit.Text(menu, "Title", "UI_GAMEMENU_TITLE", new Vector2(0, 440), new Vector2(1100, 170), 124f));
        MenuKit.Button(menu, "ResumeButton", "UI_GAMEMENU_RESUME", new Vector2(0, 170), handler.CloseMenu, new Vector2(900, 190));
        handler.optionsButton = MenuKit.Button(menu, "OptionsButton", "UI_OPTIONS_TITLE", new Vector2(0, -60), handler.ShowOptions, new Vector2(900, 190)).GameObject;
        MenuKit.Button(menu, "MainMenuButton", "UI_GAMEMENU_MAIN_MENU", new Vector2(0, -290), handler.ReturnToMainMenu, new Vector2(900, 190));
        menu.SetActive(false);
        handler.menu = menu;

        // The main menu's own panel; its back button returns to this menu, not out of it.
        var options = OptionsPanelBuilder.Build(root, handler.HideOptions);
        options.SetActive(false);
        handler.options = options;

        // Views fade through black, locally: the partner's screen does not change.
        var fade = SceneKit.Panel(root, "Fade", SceneKit.Ink);
        fade.GetComponent<Image>()!.RaycastTarget = false;
        var fadeGroup = fade.AddComponent<Group>(g =>
        {
            g.Alpha = 0f;
            g.BlocksRaycasts = false;
        });
        handler.fadeToBlackFeedback = fade.AddComponent<FeedbackPlayer>();
        handler.fadeToBlackFeedback.AddEffect(new OpacityEffect { AlphaTarget = fadeGroup, To = 1f, Duration = 0.35f });
        var fadeBack = new GameObject("FadeBack", fade.Transform, isUi: true);
        handler.fadeFromBlackFeedback = fadeBack.AddComponent<FeedbackPlayer>();
        handler.fadeFromBlackFeedback.AddEffect(new OpacityEffect { AlphaTarget = fadeGroup, To = 0f, Duration = 0.35f });

        var returnCanvas = SceneKit.Panel(root, "Return", SceneKit.Ink.WithAlpha(0f));
        var returnImage = returnCanvas.GetComponent<Image>()!;
        returnImage.RaycastTarget = false;
        handler.returnCanvas = returnCanvas;
        handler.returnImage = returnImage;
        handler.returnAnimation = returnCanvas.AddComponent<ImageColorToggle>(a =>
        {
            a.image = returnImage;
            a.animateToColor = SceneKit.Ink;
            a.duration = 1.5f;
        });
        returnCanvas.SetActive(false);

        root.AddComponent<GameMenuKeys>(k => k.handler = handler);

        // Japanese and Korean take their own faces here as in the main menu.
        LanguageFontsSetup.Apply(root);

        // Under the cover: it is drawn over the menu and takes the pointer first while it is down.
        if (scene.RootObjects.FirstOrDefault(o => o.Name == "Cover") is { } cover)
        {
            root.Transform.SetSiblingIndex(cover.Transform.GetSiblingIndex());
        }

        if (drawingOverlay)
        {
            var overlay = DrawingOverlayBuilder.Build().GameObject.Transform.Root;
            overlay.SetSiblingIndex(root.Transform.GetSiblingIndex());
        }

        RegisterViews(scene.Name, canReturnToLevel1);
        return handler;
    }

    /// <summary>
    /// The cell as the detectives left it: its backdrop as it looks in this level, the captives
    /// still chained and talking of this level, the stone and the note on the floor, the chest
    /// open. Its lock, as in level 1, is the way back; a button says so for anyone who does not
    /// think to try it. A level whose stone opens a close-up sets the stone's zoom handler
    /// ("Level1View/Room/FloorProps/Stone").
    /// </summary>
    private static GameObject Level1View(GameObject root, GameMenuHandler handler, LoadableLevel? sceneLevel)
    {
        var view = SceneKit.Panel(root, "Level1View", SceneKit.Ink);
        Level1Content.ShareTexts();
        var cell = Level1Content.Picture(view, "Cell", "cell", Vector2.Zero, SceneKit.ScreenSize, hit: false);
        cell.AddComponent<ChangeSpritePerLevel>(c =>
        {
            c.sceneLevel = sceneLevel;
            c.level1Sprite = Level1Content.Art("cell");
            c.level2Sprite = CellFor(LoadableLevel.Level2);
            c.level3Sprite = CellFor(LoadableLevel.Level3);
            c.level4Sprite = CellFor(LoadableLevel.Level4);
            c.level5Sprite = CellFor(LoadableLevel.Level5);
        });

        var room = new GameObject("Room", view.Transform, isUi: true);
        SceneKit.Stretch(room.RectTransform!);
        Add(room, "Sign", ArtSheet.Prop(SheetProp.Sign, PropState.Dark), CellLayout.SignCentre, CellLayout.SignWidth);
        Add(room, "Phone", ArtSheet.Prop(SheetProp.Phone, PropState.Dark), CellLayout.PhoneCentre, CellLayout.PhoneWidth);
        PropsBuilder.Captives(room);
        PropsBuilder.FloorProps(room);

        var open = ArtSheet.Prop(SheetProp.Chest, PropState.Open);
        var chest = SceneKit.Box(view, "Chest", CellLayout.ChestCentre, CellLayout.PropSize(open, CellLayout.ChestWidth));
        chest.AddComponent<Image>(i => i.Sprite = ArtSheet.Sprite(open));
        chest.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);
        chest.AddComponent<LockTrigger>().showCurrentLevelView.AddListener(handler.ShowCurrentLevelView);

        // Beside the menu button, on plain wall: on the right it covered the cell's window.
        LevelButtons.Captioned(view, "ReturnButton", "UI_GAMEMENU_RETURN_TO_ROOM", new Vector2(-1260, 960), handler.ShowCurrentLevelView, new Vector2(760, 150)).text!.FontSize = 52f;
        view.SetActive(false);

        // The captives speak through the level's bubble; a level without one gets the cell's.
        if (GameObject.FindFirstComponent<SpeechBubble>(includeInactive: true) is null)
        {
            var speech = CaptiveLine.Build(Level1Scene.Bubble);
            new GameObject("Voices").AddComponent<Level1Voices>(v => v.speech = speech);
        }

        return view;
    }

    /// <summary>The cell's backdrop in a later level: its own picture where the art has one, else the cell as level 1 left it.</summary>
    public static Sprite CellFor(LoadableLevel level)
    {
        var name = "cell-" + level.ToString().ToLowerInvariant();
        return File.Exists(Path.Combine(Level1Content.ArtFolder, name + ".svg")) ? Level1Content.Art(name) : Level1Content.Art("cell");
    }

    private static void Add(GameObject view, string name, SheetDrawing drawing, Vector2 centre, float width) =>
        SceneKit.Box(view, name, centre, CellLayout.PropSize(drawing, width)).AddComponent<Image>(i =>
        {
            i.Sprite = ArtSheet.Sprite(drawing);
            i.RaycastTarget = false;
        });

    // Stills for the screenshot tool: the open menu, its options and the look at the cell.
    private static void RegisterViews(string sceneName, bool canReturnToLevel1)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            return;
        }

        SceneViews.Register(sceneName, "menu", _ =>
        {
            GameObject.FindFirstComponent<LevelSwitcher>()?.mainAnimator?.Play("Shown");
            GameObject.FindFirstComponent<GameMenuHandler>()?.OpenMenu();
        });
        SceneViews.Register(sceneName, "drawing", _ =>
        {
            GameObject.FindFirstComponent<LevelSwitcher>()?.mainAnimator?.Play("Shown");
            if (GameObject.FindComponents<DrawOnAnythingButton>().FirstOrDefault(b => b.variant == DrawOnAnythingButton.Variant.Toggle) is { drawManager: { } draw } toggle)
            {
                toggle.Toggle();
                DrawingOverlayBuilder.SampleStroke(draw);
            }
        });
        SceneViews.Register(sceneName, "options", _ =>
        {
            GameObject.FindFirstComponent<LevelSwitcher>()?.mainAnimator?.Play("Shown");
            var handler = GameObject.FindFirstComponent<GameMenuHandler>();
            handler?.OpenMenu();
            handler?.ShowOptions();
        });
        if (canReturnToLevel1)
        {
            SceneViews.Register(sceneName, "level1-view", _ =>
            {
                GameObject.FindFirstComponent<LevelSwitcher>()?.mainAnimator?.Play("Shown");
                if (GameObject.FindFirstComponent<GameMenuHandler>() is { } handler)
                {
                    // A still: the fades finish at once.
                    handler.fadeToBlackFeedback!.DurationMultiplier = Cutscenes.Cutscene.SkipDurationMultiplier;
                    handler.fadeFromBlackFeedback!.DurationMultiplier = Cutscenes.Cutscene.SkipDurationMultiplier;
                    handler.ShowLevel1View();
                }
            });
        }
    }
}
