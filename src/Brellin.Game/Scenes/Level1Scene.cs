using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's level "Level1"; it leads to Cutscene2.</summary>
public static class Level1Scene
{
    public const string Name = "Level1";

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build(Scene scene) => StoryScene.Build(scene, Name, LoadableLevel.Cutscene2);
}
