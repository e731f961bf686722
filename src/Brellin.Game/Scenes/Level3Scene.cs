using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's level "Level3"; it leads to Cutscene4.</summary>
public static class Level3Scene
{
    public const string Name = "Level3";

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build(Scene scene)
    {
        StoryScene.Build(scene, Name, LoadableLevel.Cutscene4);
        GameMenuBuilder.Add(scene);
    }
}
