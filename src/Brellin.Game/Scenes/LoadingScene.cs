using System.Numerics;
using Brellin.Engine.Scenes;

namespace Brellin.Scenes;

/// <summary>Shown between two scenes while the next one is built.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build(Scene scene)
    {
        SceneKit.Camera();
        var canvas = SceneKit.Canvas();
        SceneKit.Panel(canvas, "Background", SceneKit.Ink);
        SceneKit.Translated(canvas, "Message", "UI_MSG_LOADING", Vector2.Zero);
    }
}
