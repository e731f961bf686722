using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;

namespace Brellin.UI;

/// <summary>
/// A framed picture stretched to any rectangle without stretching its border: the corners keep
/// their size, the edges stretch along one axis, the middle along both.
/// </summary>
public sealed class SlicedImage : Renderer, IRaycastTarget
{
    public Sprite? Sprite { get; set; }

    /// <summary>Border widths in the sprite's own units: left, right, top, bottom.</summary>
    public Vector4 Border { get; set; } = new(64, 64, 64, 64);

    /// <summary>How large the border is drawn, in world units per sprite unit.</summary>
    public float BorderScale { get; set; } = 1f;

    public bool RaycastTarget { get; set; } = true;

    protected override RenderSpace DefaultSpace => RenderSpace.Ui;

    /// <summary>The nine (destination, source) pairs, sources as fractions of the sprite; empty cells are left out.</summary>
    public static List<(Rect Local, Rect Source)> Cells(Rect rect, Vector2 spriteSize, Vector4 border, float borderScale)
    {
        var cells = new List<(Rect, Rect)>(9);
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return cells;
        }

        // Borders wider than the rectangle shrink together so the corners meet without overlapping.
        var l = border.X * borderScale;
        var r = border.Y * borderScale;
        var t = border.Z * borderScale;
        var b = border.W * borderScale;
        var fx = Math.Min(1f, rect.Width / Math.Max(1e-6f, l + r));
        var fy = Math.Min(1f, rect.Height / Math.Max(1e-6f, t + b));
        l *= fx;
        r *= fx;
        t *= fy;
        b *= fy;

        float[] xs = [rect.X, rect.X + l, rect.X + rect.Width - r, rect.X + rect.Width];
        float[] ys = [rect.Y + rect.Height, rect.Y + rect.Height - t, rect.Y + b, rect.Y]; // top to bottom
        float[] us = [0f, border.X / spriteSize.X, 1f - (border.Y / spriteSize.X), 1f];
        float[] vs = [0f, border.Z / spriteSize.Y, 1f - (border.W / spriteSize.Y), 1f]; // image rows, top first
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var w = xs[col + 1] - xs[col];
                var h = ys[row] - ys[row + 1];
                if (w <= 0.001f || h <= 0.001f)
                {
                    continue;
                }

                cells.Add((new Rect(xs[col], ys[row + 1], w, h), new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row])));
            }
        }

        return cells;
    }

    protected override void Draw(RenderContext context, float opacity)
    {
        if (Transform is not RectTransform rt)
        {
            return;
        }

        var tint = Color.WithAlpha(Color.A * opacity);
        if (tint.A <= 0f)
        {
            return;
        }

        var m = context.LocalToScreen(Transform);
        if (Sprite is null)
        {
            context.DrawSprite(null, m, rt.Rect, tint);
            return;
        }

        // Rasterise at the border's scale so the corners stay sharp.
        var texture = Sprite.ResolveTexture(RenderContext.ScaleOf(m) * BorderScale, out var source);
        foreach (var (local, frac) in Cells(rt.Rect, Sprite.Size, Border, BorderScale))
        {
            var src = new Rect(source.X + (frac.X * source.Width), source.Y + (frac.Y * source.Height), frac.Width * source.Width, frac.Height * source.Height);
            context.Graphics.DrawQuad(texture, RenderContext.MakeQuad(m, local, src, tint));
        }
    }
}
