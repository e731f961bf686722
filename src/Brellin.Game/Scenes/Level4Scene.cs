using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's level "Level4"; it leads to Cutscene5.</summary>
public static class Level4Scene
{
    public const string Name = "Level4";

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build(Scene scene)
    {
        StoryScene.Build(scene, Name, LoadableLevel.Cutscene5);
        GameMenuBuilder.Add(scene);
    }
}
