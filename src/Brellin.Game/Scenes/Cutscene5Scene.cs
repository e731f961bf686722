using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's cutscene "Cutscene5"; it leads to Level5.</summary>
public static class Cutscene5Scene
{
    public const string Name = "Cutscene5";

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build(Scene scene) => StoryScene.Build(scene, Name, LoadableLevel.Level5, SavePoint.Cutscene5);
}
