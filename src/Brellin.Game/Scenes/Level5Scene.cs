using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's level "Level5"; it leads to Cutscene6Outro.</summary>
public static class Level5Scene
{
    public const string Name = "Level5";

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build(Scene scene)
    {
        StoryScene.Build(scene, Name, LoadableLevel.Cutscene6Outro);
        GameMenuBuilder.Add(scene);
    }
}
