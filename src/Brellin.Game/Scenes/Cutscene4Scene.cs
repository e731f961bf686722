using Brellin.Cutscenes;
using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's cutscene "Cutscene4"; it leads to Level4; reaching it is the save point Cutscene4.</summary>
public static class Cutscene4Scene
{
    public const string Name = "Cutscene4";

    public static CutsceneScript Script { get; } = StoryCutscenes.Cutscene4 with { SavePoint = SavePoint.Cutscene4 };

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        CutsceneBuilder.RegisterViews(Script);
    }

    public static void Build(Scene scene) => CutsceneBuilder.Build(scene, Script);
}
