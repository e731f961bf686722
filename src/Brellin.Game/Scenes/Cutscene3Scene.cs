using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's cutscene "Cutscene3"; it leads to Level3.</summary>
public static class Cutscene3Scene
{
    public const string Name = "Cutscene3";

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build(Scene scene) => StoryScene.Build(scene, Name, LoadableLevel.Level3, SavePoint.Cutscene3);
}
