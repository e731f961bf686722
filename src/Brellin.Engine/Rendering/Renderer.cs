using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;

namespace Brellin.Engine.Rendering;

/// <summary>Which pass draws a renderer: world objects sorted by order, then the interface in hierarchy order.</summary>
public enum RenderSpace
{
    /// <summary>Interface when the object has a rectangle transform, world otherwise.</summary>
    Auto,
    World,
    Ui,
}

/// <summary>
/// Base of every drawn component. World renderers are drawn by <see cref="SortingOrder"/>,
/// ties by hierarchy order; interface renderers after all world ones, in hierarchy order (the
/// order pointer hits use).
/// </summary>
public abstract class Renderer : Component, IColorTarget
{
    private int _sortingOrder;

    public Color Color { get; set; } = Color.White;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Which pass draws it; see <see cref="RenderSpace"/>.</summary>
    public RenderSpace Space { get; set; }

    internal bool IsUiPass => Space switch
    {
        RenderSpace.Ui => true,
        RenderSpace.World => false,
        _ => DefaultSpace == RenderSpace.Ui || (DefaultSpace == RenderSpace.Auto && Transform is RectTransform),
    };

    /// <summary>The pass used when <see cref="Space"/> is Auto.</summary>
    protected virtual RenderSpace DefaultSpace => RenderSpace.Auto;

    /// <summary>Draws the component; <paramref name="opacity"/> is the product of the groups above it.</summary>
    protected internal abstract void Draw(RenderContext context, float opacity);
}

/// <summary>What a renderer draws with: the target, the world-to-pixel mapping and scratch buffers.</summary>
public sealed class RenderContext
{
    private Quad[] _quads = new Quad[256];
    private readonly List<Vector2> _points = new(256);

    internal RenderContext(IGraphics graphics) => Graphics = graphics;

    public IGraphics Graphics { get; internal set; }

    /// <summary>World units to target pixels.</summary>
    public Matrix3x2 WorldToScreen { get; internal set; }

    /// <summary>Target pixels per world unit at scale 1.</summary>
    public float PixelsPerUnit { get; internal set; }

    /// <summary>The letterboxed view area in target pixels.</summary>
    public Rect Viewport { get; internal set; }

    /// <summary>Local units of <paramref name="transform"/> to pixels.</summary>
    public Matrix3x2 LocalToScreen(Transform transform) => transform.WorldMatrix * WorldToScreen;

    /// <summary>Pixels per local unit along the larger axis of a local-to-screen matrix.</summary>
    public static float ScaleOf(in Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12)), MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22)));

    /// <summary>A quad for a local rectangle (y up) showing <paramref name="source"/> upright.</summary>
    public static Quad MakeQuad(in Matrix3x2 m, Rect local, Rect source, Color tint, bool flipX = false, bool flipY = false)
    {
        var x0 = local.X;
        var x1 = local.X + local.Width;
        var yTop = local.Y + local.Height;
        var yBottom = local.Y;
        if (flipX) (x0, x1) = (x1, x0);
        if (flipY) (yTop, yBottom) = (yBottom, yTop);
        return new Quad
        {
            TopLeft = Vector2.Transform(new Vector2(x0, yTop), m),
            TopRight = Vector2.Transform(new Vector2(x1, yTop), m),
            BottomRight = Vector2.Transform(new Vector2(x1, yBottom), m),
            BottomLeft = Vector2.Transform(new Vector2(x0, yBottom), m),
            Source = source,
            Tint = tint,
        };
    }

    /// <summary>Draws a sprite (or the solid colour when null) into a local rectangle.</summary>
    public void DrawSprite(Sprite? sprite, in Matrix3x2 localToScreen, Rect local, Color tint, bool flipX = false, bool flipY = false)
    {
        if (tint.A <= 0f) return;
        Texture texture;
        Rect source;
        if (sprite is null)
        {
            texture = Texture.White;
            source = new Rect(0, 0, 1, 1);
        }
        else
        {
            // Screen pixels per unit of the sprite's own size: what a vector sprite rasterises at.
            var scale = ScaleOf(localToScreen) * MathF.Abs(local.Width) / MathF.Max(1e-6f, sprite.Size.X);
            texture = sprite.ResolveTexture(scale, out source);
        }
        Graphics.DrawQuad(texture, MakeQuad(localToScreen, local, source, tint, flipX, flipY));
    }

    internal Span<Quad> QuadBuffer(int count)
    {
        if (_quads.Length < count) _quads = new Quad[Math.Max(count, _quads.Length * 2)];
        return _quads.AsSpan(0, count);
    }

    internal List<Vector2> PointBuffer()
    {
        _points.Clear();
        return _points;
    }
}
