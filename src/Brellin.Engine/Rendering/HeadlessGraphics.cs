using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;

namespace Brellin.Engine.Rendering;

public enum DrawKind
{
    Quad,
    Glyphs,
    Polyline,
    PushClip,
    PopClip,
    PushTarget,
    PopTarget,
    Blur,
}

/// <summary>One recorded call. Glyph quads and line points live in the recorder's shared lists.</summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Texture? Texture,
    Quad Quad,
    string? Text,
    int First,
    int Count,
    float Width,
    Color Color,
    Rect Clip,
    Texture? Target);

/// <summary>
/// Records every draw call of a frame with no window: what tests assert on and what the frame
/// benchmark draws into. The lists are reused from frame to frame.
/// </summary>
public sealed class HeadlessGraphics : IGraphics
{
    private readonly List<DrawCommand> _commands = new(4096);
    private readonly List<Quad> _glyphs = new(8192);
    private readonly List<Vector2> _points = new(1024);
    private readonly Stack<Rect> _clips = new();
    private int _targetDepth;

    public HeadlessGraphics(float width = 1920, float height = 1080)
    {
        ScreenSize = new Vector2(width, height);
    }

    public Vector2 ScreenSize { get; set; }

    public Color Background { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>The calls of the current (or last finished) frame, in order.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    public IReadOnlyList<Quad> GlyphQuads => _glyphs;

    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>The clip in force, or the whole target.</summary>
    public Rect CurrentClip => _clips.Count > 0 ? _clips.Peek() : new Rect(0, 0, ScreenSize.X, ScreenSize.Y);

    public void BeginFrame(Color background)
    {
        _commands.Clear();
        _glyphs.Clear();
        _points.Clear();
        _clips.Clear();
        _targetDepth = 0;
        Background = background;
    }

    public void EndFrame()
    {
        if (_clips.Count != 0) throw new InvalidOperationException("a clip was pushed and never popped");
        if (_targetDepth != 0) throw new InvalidOperationException("a render target was pushed and never popped");
        FrameCount++;
    }

    public void DrawQuad(Texture texture, in Quad quad) =>
        _commands.Add(new DrawCommand(DrawKind.Quad, texture, quad, null, 0, 0, 0, quad.Tint, CurrentClip, null));

    public void DrawGlyphs(Texture atlas, ReadOnlySpan<Quad> glyphs, string text)
    {
        var first = _glyphs.Count;
        foreach (ref readonly var g in glyphs) _glyphs.Add(g);
        var tint = glyphs.Length > 0 ? glyphs[0].Tint : default;
        _commands.Add(new DrawCommand(DrawKind.Glyphs, atlas, default, text, first, glyphs.Length, 0, tint, CurrentClip, null));
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed)
    {
        var first = _points.Count;
        foreach (var p in points) _points.Add(p);
        _commands.Add(new DrawCommand(DrawKind.Polyline, null, default, null, first, points.Length, width, color, CurrentClip, null));
    }

    public void PushClip(Rect pixels)
    {
        var current = CurrentClip;
        var x0 = MathF.Max(current.X, pixels.X);
        var y0 = MathF.Max(current.Y, pixels.Y);
        var x1 = MathF.Min(current.X + current.Width, pixels.X + pixels.Width);
        var y1 = MathF.Min(current.Y + current.Height, pixels.Y + pixels.Height);
        var clip = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        _clips.Push(clip);
        _commands.Add(new DrawCommand(DrawKind.PushClip, null, default, null, 0, 0, 0, default, clip, null));
    }

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip without PushClip");
        _clips.Pop();
        _commands.Add(new DrawCommand(DrawKind.PopClip, null, default, null, 0, 0, 0, default, CurrentClip, null));
    }

    public void PushRenderTarget(RenderTexture target, Color clear)
    {
        _targetDepth++;
        _commands.Add(new DrawCommand(DrawKind.PushTarget, null, default, null, 0, 0, 0, clear, CurrentClip, target));
    }

    public void PopRenderTarget()
    {
        if (_targetDepth == 0) throw new InvalidOperationException("PopRenderTarget without PushRenderTarget");
        _targetDepth--;
        _commands.Add(new DrawCommand(DrawKind.PopTarget, null, default, null, 0, 0, 0, default, CurrentClip, null));
    }

    public void Blur(RenderTexture source, RenderTexture destination, float radius) =>
        _commands.Add(new DrawCommand(DrawKind.Blur, source, default, null, 0, 0, radius, default, CurrentClip, destination));

    /// <summary>The plain texts drawn this frame, in draw order.</summary>
    public IEnumerable<string> Texts()
    {
        foreach (var c in _commands)
        {
            if (c.Kind == DrawKind.Glyphs && c.Text is not null) yield return c.Text;
        }
    }
}
