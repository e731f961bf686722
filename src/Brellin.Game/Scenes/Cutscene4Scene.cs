using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's cutscene "Cutscene4"; it leads to Level4.</summary>
public static class Cutscene4Scene
{
    public const string Name = "Cutscene4";

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build(Scene scene) => StoryScene.Build(scene, Name, LoadableLevel.Level4, SavePoint.Cutscene4);
}
