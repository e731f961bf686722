using Brellin.Engine.Core;

namespace Brellin.Engine.Scenes;

/// <summary>Static access to the running engine's scenes.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => Engine.RequireCurrent().Scenes.ActiveScene;

    /// <summary>The scene holding objects kept across loads.</summary>
    public static Scene KeptScene => Engine.RequireCurrent().Scenes.KeptScene;

    /// <summary>The active scene, then the scene of objects kept across loads: the global hierarchy order.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => Engine.RequireCurrent().Scenes.LoadedScenes;

    /// <summary>Raised after a scene was built and its objects created and enabled, before their starts.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => Engine.RequireCurrent().Scenes.SceneLoaded += value;
        remove
        {
            if (Engine.Current != null)
            {
                Engine.Current.Scenes.SceneLoaded -= value;
            }
        }
    }

    /// <summary>Replaces the active scene at the next frame boundary.</summary>
    public static void LoadScene(string nameOrPath) => Engine.RequireCurrent().Scenes.RequestLoad(nameOrPath);

    /// <summary>Shows <paramref name="loadingScene"/> for at least one frame, then loads <paramref name="target"/>.</summary>
    public static void LoadSceneThroughLoadingScene(string target, string loadingScene) =>
        Engine.RequireCurrent().Scenes.RequestLoadThroughLoading(target, loadingScene);

    /// <summary>Loads at once; only between frames (start-up, tests).</summary>
    public static void LoadSceneNow(string nameOrPath) => Engine.RequireCurrent().Scenes.LoadNow(nameOrPath);

    /// <summary>The scene the loading scene leads to, while one is pending.</summary>
    public static string? LoadingTarget => Engine.Current?.Scenes.LoadingTarget;

    public static bool IsLoadPending => Engine.Current?.Scenes.IsLoadPending ?? false;
}
