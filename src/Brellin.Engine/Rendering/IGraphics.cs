using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;

namespace Brellin.Engine.Rendering;

/// <summary>
/// A textured quadrilateral in target pixels (top-left origin, y down). Corners may form any
/// parallelogram, so rotated, flipped and sheared objects all come through one call.
/// </summary>
public struct Quad
{
    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;
    public Vector2 BottomLeft;

    /// <summary>The texture region in texels (top-left origin).</summary>
    public Rect Source;

    /// <summary>Straight-alpha tint; group opacity is already multiplied into its alpha.</summary>
    public Color Tint;

    public readonly Rect Bounds
    {
        get
        {
            var minX = MathF.Min(MathF.Min(TopLeft.X, TopRight.X), MathF.Min(BottomRight.X, BottomLeft.X));
            var minY = MathF.Min(MathF.Min(TopLeft.Y, TopRight.Y), MathF.Min(BottomRight.Y, BottomLeft.Y));
            var maxX = MathF.Max(MathF.Max(TopLeft.X, TopRight.X), MathF.Max(BottomRight.X, BottomLeft.X));
            var maxY = MathF.Max(MathF.Max(TopLeft.Y, TopRight.Y), MathF.Max(BottomRight.Y, BottomLeft.Y));
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }
}

/// <summary>
/// What the engine draws through. Coordinates are pixels of the current target (the window,
/// or a pushed render texture), top-left origin. Textures carry premultiplied pixels.
/// </summary>
public interface IGraphics
{
    /// <summary>The window's drawable size in pixels.</summary>
    Vector2 ScreenSize { get; }

    void BeginFrame(Color background);

    void EndFrame();

    void DrawQuad(Texture texture, in Quad quad);

    /// <summary>Glyph quads of one text run, all from <paramref name="atlas"/>; <paramref name="text"/> is the plain text shown.</summary>
    void DrawGlyphs(Texture atlas, ReadOnlySpan<Quad> glyphs, string text);

    /// <summary>A line through the points, <paramref name="width"/> pixels thick, with round joins.</summary>
    void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed);

    /// <summary>Restricts drawing to a pixel rectangle, intersected with the current one.</summary>
    void PushClip(Rect pixels);

    void PopClip();

    /// <summary>Draws into <paramref name="target"/> until <see cref="PopRenderTarget"/>.</summary>
    void PushRenderTarget(RenderTexture target, Color clear);

    void PopRenderTarget();

    /// <summary>A Gaussian blur of <paramref name="source"/> into <paramref name="destination"/> (same size), radius in pixels.</summary>
    void Blur(RenderTexture source, RenderTexture destination, float radius);
}
