using Brellin.Cutscenes;
using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's cutscene "Cutscene3"; it leads to Level3; reaching it is the save point Cutscene3.</summary>
public static class Cutscene3Scene
{
    public const string Name = "Cutscene3";

    public static CutsceneScript Script { get; } = StoryCutscenes.Cutscene3 with { SavePoint = SavePoint.Cutscene3 };

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        CutsceneBuilder.RegisterViews(Script);
    }

    public static void Build(Scene scene) => CutsceneBuilder.Build(scene, Script);
}
