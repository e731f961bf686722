using Brellin.Cutscenes;
using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's cutscene "Cutscene5"; it leads to Level5; reaching it is the save point Cutscene5.</summary>
public static class Cutscene5Scene
{
    public const string Name = "Cutscene5";

    public static CutsceneScript Script { get; } = StoryCutscenes.Cutscene5 with { SavePoint = SavePoint.Cutscene5 };

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        CutsceneBuilder.RegisterViews(Script);
    }

    public static void Build(Scene scene) => CutsceneBuilder.Build(scene, Script);
}
