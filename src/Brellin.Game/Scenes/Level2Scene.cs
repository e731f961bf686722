using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's level "Level2"; it leads to Cutscene3.</summary>
public static class Level2Scene
{
    public const string Name = "Level2";

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build(Scene scene)
    {
        StoryScene.Build(scene, Name, LoadableLevel.Cutscene3);
        GameMenuBuilder.Add(scene);
    }
}
