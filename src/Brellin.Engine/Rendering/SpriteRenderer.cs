using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Input;

namespace Brellin.Engine.Rendering;

/// <summary>A sprite in the world, drawn by sorting order (ties by hierarchy order).</summary>
public sealed class SpriteRenderer : Renderer, IPointerSortKey
{
    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Draw size in local units; null uses the sprite's own size.</summary>
    public System.Numerics.Vector2? Size { get; set; }

    protected override RenderSpace DefaultSpace => RenderSpace.World;

    /// <summary>The drawn rectangle in local units (around the sprite's pivot).</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite is null) return default;
            var size = Size ?? Sprite.Size;
            return new Rect(-Sprite.Pivot.X * size.X, -Sprite.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Quad _quad;
    private Texture? _quadTexture;
    private Sprite? _quadSprite;
    private System.Numerics.Matrix3x2 _quadMatrix;
    private Color _quadTint;
    private bool _quadFlipX;
    private bool _quadFlipY;
    private System.Numerics.Vector2? _quadSize;

    protected internal override void Draw(RenderContext context, float opacity)
    {
        if (Sprite is null) return;
        var m = context.LocalToScreen(Transform);
        var tint = Color.WithAlpha(Color.A * opacity);
        if (tint.A <= 0f) return;
        // A sprite that did not move or change reuses last frame's quad.
        if (_quadTexture is not null && ReferenceEquals(_quadSprite, Sprite) && _quadMatrix == m && _quadTint == tint
            && _quadFlipX == FlipX && _quadFlipY == FlipY && _quadSize == Size)
        {
            context.Graphics.DrawQuad(_quadTexture, _quad);
            return;
        }
        var local = LocalBounds;
        var scale = RenderContext.ScaleOf(m) * MathF.Abs(local.Width) / MathF.Max(1e-6f, Sprite.Size.X);
        var texture = Sprite.ResolveTexture(scale, out var source);
        _quad = RenderContext.MakeQuad(m, local, source, tint, FlipX, FlipY);
        _quadTexture = texture;
        _quadSprite = Sprite;
        _quadMatrix = m;
        _quadTint = tint;
        _quadFlipX = FlipX;
        _quadFlipY = FlipY;
        _quadSize = Size;
        context.Graphics.DrawQuad(texture, _quad);
    }

    protected override void CopyFrom(Component source) => _quadTexture = null;
}
