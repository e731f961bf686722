using Brellin.Engine.Scenes;
using Brellin.Localization;
using Brellin.Level1;
using Brellin.Scenes;

namespace Brellin;

/// <summary>Registers the game's scenes and configures its localization; the first scene is "Main".</summary>
public static class GameSetup
{
    public const string FirstScene = MainScene.Name;

    public static void Register()
    {
        ConfigureLocalization();
        MainScene.Register();
        LoadingScene.Register();
        Cutscene1IntroScene.Register();
        Level1Scene.Register();
        Cutscene2Scene.Register();
        Level2Scene.Register();
        Cutscene3Scene.Register();
        Level3Scene.Register();
        Cutscene4Scene.Register();
        Level4Scene.Register();
        Cutscene5Scene.Register();
        Level5Scene.Register();
        Cutscene6OutroScene.Register();

        // A development scene: the screenshot tool renders it, no menu leads to it.
        Scenes.Gallery.GalleryScene.Register();
        Scenes.Sheet.DesignSheetScene.Register();
        Level5.Stages.BombStagesViews.Register();
    }

    /// <summary>The game's languages, the shipped tables, and one locale per language.</summary>
    public static void ConfigureLocalization()
    {
        StringStore.Reset();
        LocaleService.Configure(LocaleService.LocalesFor(StringStore.Languages));
    }

    /// <summary>Every scene the story can load, by name.</summary>
    public static IReadOnlyList<string> StoryScenes { get; } =
    [
        Cutscene1IntroScene.Name, Level1Scene.Name, Cutscene2Scene.Name, Level2Scene.Name, Cutscene3Scene.Name, Level3Scene.Name,
        Cutscene4Scene.Name, Level4Scene.Name, Cutscene5Scene.Name, Level5Scene.Name, Cutscene6OutroScene.Name,
    ];

    /// <summary>Loads the first scene (between frames).</summary>
    public static void LoadFirstScene() => SceneManager.LoadSceneNow(FirstScene);
}
