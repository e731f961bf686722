using Brellin.Cutscenes;
using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's cutscene "Cutscene2"; it leads to Level2; reaching it is the save point Cutscene2.</summary>
public static class Cutscene2Scene
{
    public const string Name = "Cutscene2";

    public static CutsceneScript Script { get; } = StoryCutscenes.Cutscene2 with { SavePoint = SavePoint.Cutscene2 };

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        CutsceneBuilder.RegisterViews(Script);
    }

    public static void Build(Scene scene) => CutsceneBuilder.Build(scene, Script);
}
