using System.Runtime.CompilerServices;
using Brellin.Engine.Core;

namespace Brellin.Engine.Rendering;

/// <summary>
/// <c>engine.Render(graphics)</c>: one whole frame of the engine's scenes through the main
/// camera, with a scene renderer kept per engine so its buffers live across frames.
/// </summary>
public static class EngineRendering
{
    private static readonly ConditionalWeakTable<Engine, SceneRenderer> Renderers = new();

    public static SceneRenderer RendererOf(this Engine engine) => Renderers.GetValue(engine, _ => new SceneRenderer());

    public static void Render(this Engine engine, IGraphics graphics, Camera? camera = null) =>
        engine.RendererOf().Render(graphics, camera);
}
