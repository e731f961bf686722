using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's cutscene "Cutscene6Outro"; it leads to MainMenu.</summary>
public static class Cutscene6OutroScene
{
    public const string Name = "Cutscene6Outro";

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build(Scene scene) => StoryScene.Build(scene, Name, LoadableLevel.MainMenu);
}
