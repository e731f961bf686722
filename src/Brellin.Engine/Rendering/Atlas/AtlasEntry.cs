using Brellin.Engine.Assets;

namespace Brellin.Engine.Rendering.Atlas;

/// <summary>Where one texture lies on an atlas page, and what of it the page holds.</summary>
public sealed class AtlasEntry
{
    private readonly WeakReference<Texture> _texture;

    internal AtlasEntry(Texture texture, int frame)
    {
        _texture = new WeakReference<Texture>(texture);
        Width = texture.Width;
        Height = texture.Height;
        LastUsedFrame = frame;
    }

    /// <summary>The page index; -1 once the entry was evicted or released (the texture must be placed again).</summary>
    public int Page { get; internal set; } = -1;

    /// <summary>Top-left texel of the picture itself; the gutter lies around it.</summary>
    public int X { get; internal set; }

    public int Y { get; internal set; }

    public int Width { get; }
    public int Height { get; }

    public bool IsPlaced => Page >= 0;

    /// <summary>The texture version the page holds; -1 while the page holds nothing of it (new or moved).</summary>
    public int UploadedVersion { get; set; } = -1;

    /// <summary>Stamped by the backend whenever the texture is drawn; repacking keeps what was drawn lately.</summary>
    public int LastUsedFrame { get; set; }

    public bool IsAlive => _texture.TryGetTarget(out _);

    public bool TryGetTexture(out Texture texture) => _texture.TryGetTarget(out texture!);
}
