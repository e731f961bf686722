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

    protected internal override void Draw(RenderContext context, float opacity)
    {
        if (Sprite is null) return;
        var m = context.LocalToScreen(Transform);
        context.DrawSprite(Sprite, m, LocalBounds, Color.WithAlpha(Color.A * opacity), FlipX, FlipY);
    }
}
