using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Input;

namespace Brellin.Engine.Rendering;

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>
/// An interface picture filling its rectangle transform (or a solid colour when it has no
/// sprite). Drawn in the interface pass; a pointer target when <see cref="RaycastTarget"/>.
/// </summary>
public sealed class Image : Renderer, IRaycastTarget
{
    public Sprite? Sprite { get; set; }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Fit the sprite inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Share of the picture shown, 0 to 1, along <see cref="FillMethod"/>.</summary>
    public float FillAmount { get; set; } = 1f;

    public FillMethod FillMethod { get; set; }

    protected override RenderSpace DefaultSpace => RenderSpace.Ui;

    protected internal override void Draw(RenderContext context, float opacity)
    {
        var rect = Transform is RectTransform rt ? rt.Rect : (Sprite is null ? default : new Rect(-Sprite.Size.X * Sprite.Pivot.X, -Sprite.Size.Y * Sprite.Pivot.Y, Sprite.Size.X, Sprite.Size.Y));
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (PreserveAspect && Sprite is not null && Sprite.Size.X > 0 && Sprite.Size.Y > 0)
        {
            var aspect = Sprite.Size.X / Sprite.Size.Y;
            var w = rect.Width;
            var h = rect.Height;
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
            rect = new Rect(rect.X + ((rect.Width - w) * 0.5f), rect.Y + ((rect.Height - h) * 0.5f), w, h);
        }
        var m = context.LocalToScreen(Transform);
        var tint = Color.WithAlpha(Color.A * opacity);
        var fill = Math.Clamp(FillAmount, 0f, 1f);
        if (fill >= 1f)
        {
            context.DrawSprite(Sprite, m, rect, tint);
            return;
        }
        if (fill <= 0f || tint.A <= 0f) return;
        Texture texture;
        Rect source;
        if (Sprite is null)
        {
            texture = Texture.White;
            source = new Rect(0, 0, 1, 1);
        }
        else
        {
            texture = Sprite.ResolveTexture(RenderContext.ScaleOf(m) * rect.Width / Sprite.Size.X, out source);
        }
        if (FillMethod == FillMethod.Horizontal)
        {
            rect = rect with { Width = rect.Width * fill };
            source = source with { Width = source.Width * fill };
        }
        else
        {
            rect = rect with { Height = rect.Height * fill };
            // Texels run top-down, so the bottom part of the picture is the end of the source.
            source = new Rect(source.X, source.Y + (source.Height * (1f - fill)), source.Width, source.Height * fill);
        }
        context.Graphics.DrawQuad(texture, RenderContext.MakeQuad(m, rect, source, tint));
    }
}
