using System.Numerics;
using Brellin.Cutscenes;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.LanguageUtils;
using Brellin.UI;

namespace Brellin.Scenes;

/// <summary>Adds the in-game menu to a level scene: corner buttons, menu, blur, the level-1 view and the return transition.</summary>
public static class GameMenuBuilder
{
    public const string RootName = "GameMenu";

    /// <summary>
    /// Builds the menu into <paramref name="scene"/> under the cover (so the cover still hides the
    /// level). <paramref name="currentLevelView"/> defaults to the level's "Canvas".
    /// </summary>
    public static GameMenuHandler Add(Scene scene, bool canReturnToLevel1 = true, GameObject? currentLevelView = null)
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
            var view = SceneKit.Panel(root, "Level1View", SceneKit.Ink);
            var picture = view.GetComponent<Image>()!;
            picture.Sprite = StoryArt.Sprite("bg_cell");
            picture.Color = Color.White;
            SceneKit.Button(view, "ReturnButton", "UI_GAMEMENU_RETURN_TO_ROOM", new Vector2(0, -880), handler.ShowCurrentLevelView, new Vector2(1100, 170));
            view.SetActive(false);
            handler.level1View = view;
        }

        var button = SceneKit.Box(root, "MenuButton", new Vector2(-1760, 960), new Vector2(150, 150));
        button.AddComponent<Image>(i => i.Sprite = StoryArt.Sprite("menu_button"));
        button.AddComponent<GameMenuButton>(b => b.optionsHandler = handler);
        handler.button = button;

        if (canReturnToLevel1)
        {
            handler.backToLevel1Button = SceneKit.Button(root, "BackToLevel1Button", "UI_GAMEMENU_BACK_TO_LEVEL1", new Vector2(-1260, 960), handler.ShowLevel1View, new Vector2(760, 140)).GameObject;
        }

        var blur = SceneKit.Box(root, "Blur", Vector2.Zero, SceneKit.ScreenSize);
        blur.AddComponent<BlurLayer>();
        blur.SetActive(false);
        handler.backgroundBlur = blur;

        var menu = SceneKit.Box(root, "Menu", Vector2.Zero, new Vector2(1500, 1500));
        menu.AddComponent<Image>(i => i.Color = SceneKit.Navy);
        SceneKit.Translated(menu, "Title", "UI_GAMEMENU_TITLE", new Vector2(0, 430), new Vector2(1200, 180), 110f);
        SceneKit.Button(menu, "ResumeButton", "UI_GAMEMENU_RESUME", new Vector2(0, 160), handler.CloseMenu);
        handler.optionsButton = SceneKit.Button(menu, "OptionsButton", "UI_OPTIONS_TITLE", new Vector2(0, -80), handler.ShowOptions).GameObject;
        SceneKit.Button(menu, "MainMenuButton", "UI_GAMEMENU_MAIN_MENU", new Vector2(0, -320), handler.ReturnToMainMenu);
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

        RegisterViews(scene.Name, canReturnToLevel1);
        return handler;
    }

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
