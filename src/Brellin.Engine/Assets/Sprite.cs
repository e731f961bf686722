using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin.Engine.Assets;

/// <summary>
/// A region of a texture with a pivot, sized in world units through
/// <see cref="PixelsPerUnit"/>. Sprites made from SVG art rasterise again when drawn much
/// larger or smaller than their last raster, so they stay sharp at any window size.
/// </summary>
public sealed class Sprite
{
    private readonly VectorArt? _vector;

    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 1f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
        Size = new Vector2(Rect.Width / pixelsPerUnit, Rect.Height / pixelsPerUnit);
    }

    internal Sprite(VectorArt vector, Vector2? pivot, string name)
    {
        _vector = vector;
        Texture = vector.Rasterise(VectorArt.DefaultScale);
        Rect = new Rect(0, 0, Texture.Width, Texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = 1f;
        Name = name;
        Size = new Vector2(vector.Width, vector.Height);
    }

    /// <summary>Pixels per unit SVG sprites rasterise at when loaded; hosts set it from the window.</summary>
    public static float LoadRasterScale
    {
        get => VectorArt.DefaultScale;
        set => VectorArt.DefaultScale = value > 0 && float.IsFinite(value) ? value : 0.5f;
    }

    public string Name { get; }

    /// <summary>The texture of the last raster (vector sprites) or the one given.</summary>
    public Texture Texture { get; private set; }

    /// <summary>The region in texels, top-left origin.</summary>
    public Rect Rect { get; private set; }

    /// <summary>The point the sprite turns around, (0, 0) bottom-left to (1, 1) top-right.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The size in world units when drawn at scale 1.</summary>
    public Vector2 Size { get; }

    public bool IsVector => _vector is not null;

    internal int VectorRasterCount => _vector?.RasterCount ?? 0;

    public bool IsPlaceholder => Texture.IsPlaceholder;

    /// <summary>
    /// The texture to draw when one world unit covers <paramref name="screenPixelsPerUnit"/>
    /// pixels; vector sprites rasterise (once per size step, cached) to match.
    /// </summary>
    public Texture ResolveTexture(float screenPixelsPerUnit, out Rect source)
    {
        if (_vector is not null && !Texture.IsPlaceholder)
        {
            var texture = _vector.Rasterise(screenPixelsPerUnit);
            if (!ReferenceEquals(texture, Texture))
            {
                Texture = texture;
                Rect = new Rect(0, 0, texture.Width, texture.Height);
            }
        }
        source = Rect;
        return Texture;
    }

    /// <summary>A sprite showing the placeholder checker at the given world size.</summary>
    public static Sprite CreatePlaceholder(string name, float width = 256, float height = 256)
    {
        var texture = Texture.CreatePlaceholder(name);
        return new Sprite(texture, pixelsPerUnit: texture.Width / Math.Max(1f, Math.Min(width, height)), name: name);
    }
}
