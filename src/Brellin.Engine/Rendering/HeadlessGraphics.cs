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
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public Quad Quad;

    /// <summary>The plain text of a glyph run.</summary>
    public string? Text;

    /// <summary>First glyph quad or line point in the recorder's lists.</summary>
    public int First;

    public int Count;

    /// <summary>Line width, or blur radius, in pixels.</summary>
    public float Width;

    public Color Color;

    /// <summary>The clip in force when the call was made.</summary>
    public Rect Clip;

    /// <summary>The render target pushed, or the blur's destination.</summary>
    public Texture? Target;
}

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
    private Rect _clip;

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
    public Rect CurrentClip => _clip;

    public void BeginFrame(Color background)
    {
        _commands.Clear();
        _glyphs.Clear();
        _points.Clear();
        _clips.Clear();
        _targetDepth = 0;
        _clip = new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
        Background = background;
    }

    public void EndFrame()
    {
        if (_clips.Count != 0) throw new InvalidOperationException("a clip was pushed and never popped");
        if (_targetDepth != 0) throw new InvalidOperationException("a render target was pushed and never popped");
        FrameCount++;
    }

    public void DrawQuad(Texture texture, in Quad quad)
    {
        // Written in place: the recorder is on the benchmarked path.
        ref var c = ref Next(DrawKind.Quad);
        c.Texture = texture;
        c.Quad = quad;
        c.Color = quad.Tint;
    }

    private ref DrawCommand Next(DrawKind kind)
    {
        _commands.Add(default);
        ref var c = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands)[^1];
        c.Kind = kind;
        c.Clip = _clip;
        return ref c;
    }

    public void DrawGlyphs(Texture atlas, ReadOnlySpan<Quad> glyphs, string text)
    {
        var first = _glyphs.Count;
        _glyphs.AddRange(glyphs);
        ref var c = ref Next(DrawKind.Glyphs);
        c.Texture = atlas;
        c.Text = text;
        c.First = first;
        c.Count = glyphs.Length;
        c.Color = glyphs.Length > 0 ? glyphs[0].Tint : default;
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed)
    {
        var first = _points.Count;
        _points.AddRange(points);
        ref var c = ref Next(DrawKind.Polyline);
        c.First = first;
        c.Count = points.Length;
        c.Width = width;
        c.Color = color;
    }

    public void PushClip(Rect pixels)
    {
        var current = CurrentClip;
        var x0 = MathF.Max(current.X, pixels.X);
        var y0 = MathF.Max(current.Y, pixels.Y);
        var x1 = MathF.Min(current.X + current.Width, pixels.X + pixels.Width);
        var y1 = MathF.Min(current.Y + current.Height, pixels.Y + pixels.Height);
        var clip = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        _clips.Push(_clip);
        _clip = clip;
        Next(DrawKind.PushClip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip without PushClip");
        _clip = _clips.Pop();
        Next(DrawKind.PopClip);
    }

    public void PushRenderTarget(RenderTexture target, Color clear)
    {
        _targetDepth++;
        ref var c = ref Next(DrawKind.PushTarget);
        c.Color = clear;
        c.Target = target;
    }

    public void PopRenderTarget()
    {
        if (_targetDepth == 0) throw new InvalidOperationException("PopRenderTarget without PushRenderTarget");
        _targetDepth--;
        Next(DrawKind.PopTarget);
    }

    public void Blur(RenderTexture source, RenderTexture destination, float radius)
    {
        ref var c = ref Next(DrawKind.Blur);
        c.Texture = source;
        c.Width = radius;
        c.Target = destination;
    }

    /// <summary>The plain texts drawn this frame, in draw order.</summary>
    public IEnumerable<string> Texts()
    {
        foreach (var c in _commands)
        {
            if (c.Kind == DrawKind.Glyphs && c.Text is not null) yield return c.Text;
        }
    }
}
