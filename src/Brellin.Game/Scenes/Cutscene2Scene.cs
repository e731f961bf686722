using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's cutscene "Cutscene2"; it leads to Level2.</summary>
public static class Cutscene2Scene
{
    public const string Name = "Cutscene2";

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build(Scene scene) => StoryScene.Build(scene, Name, LoadableLevel.Level2, SavePoint.Cutscene2);
}
