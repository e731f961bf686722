/*
 * Ties the intro's scene name to its build function and registers the script's views;
 * CutsceneBuilder does the building from that same script.
 */
using Brellin.Cutscenes;
using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>The story's cutscene "Cutscene1Intro"; it leads to Level1.</summary>
public static class Cutscene1IntroScene
{
    public const string Name = "Cutscene1Intro";

    public static CutsceneScript Script { get; } = StoryCutscenes.Intro;

    public static void Register()
    {
        SceneRegistry.Register(Name, Build);
        CutsceneBuilder.RegisterViews(Script);
    }

    public static void Build(Scene scene) => CutsceneBuilder.Build(scene, Script);
}
