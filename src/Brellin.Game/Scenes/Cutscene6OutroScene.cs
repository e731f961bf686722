using Brellin.Cutscenes;
using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's cutscene "Cutscene6Outro"; it leads back to the main menu and out of the game room.</summary>
public static class Cutscene6OutroScene
{
    public const string Name = "Cutscene6Outro";

    public static CutsceneScript Script { get; } = StoryCutscenes.Outro;

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        CutsceneBuilder.RegisterViews(Script);
    }

    public static void Build(Scene scene) => CutsceneBuilder.Build(scene, Script);
}
