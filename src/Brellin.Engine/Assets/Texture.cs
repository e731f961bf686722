using Brellin.Engine.Core;

namespace Brellin.Engine.Assets;

/// <summary>
/// A picture in CPU memory (RGBA, 8 bits a channel, premultiplied alpha, top row first). Backends
/// upload it on first use and again whenever <see cref="Version"/> moves.
/// </summary>
public class Texture
{
    private byte[] _pixels;

    public Texture(string name, int width, int height, byte[]? pixels = null)
        : this(name, width, height, pixels, gpuOnly: false)
    {
    }

    private protected Texture(string name, int width, int height, byte[]? pixels, bool gpuOnly)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels is not null && pixels.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        _pixels = gpuOnly ? [] : pixels ?? new byte[width * height * 4];
        IsRenderTarget = gpuOnly;
    }

    /// <summary>True for textures the GPU draws into; they hold no CPU pixels.</summary>
    public bool IsRenderTarget { get; }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>RGBA bytes; after writing into them call <see cref="MarkChanged"/>.</summary>
    public byte[] Pixels => _pixels;

    /// <summary>Moves on every change, so backends know when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>True for the checker shown in place of a missing or broken file.</summary>
    public bool IsPlaceholder { get; init; }

    /// <summary>Bilinear filtering for art, nearest for pixel-exact pictures.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Backend-owned upload of this texture (for example a GPU handle); engine code leaves it alone.</summary>
    public object? BackendData { get; set; }

    public void MarkChanged() => Version++;

    /// <summary>Replaces the whole picture with one of another size.</summary>
    public void Resize(int width, int height, byte[] pixels)
    {
        if (!IsRenderTarget && pixels.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels;
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    /// <summary>A single white pixel: solid quads are drawn with it.</summary>
    public static Texture White { get; } = CreateSolid("white", 1, 1, 255, 255, 255, 255);

    /// <summary>The magenta and black checker shown for a missing or broken picture.</summary>
    public static Texture CreatePlaceholder(string name, int size = 64, int cells = 8)
    {
        var pixels = new byte[size * size * 4];
        var cell = Math.Max(1, size / cells);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var magenta = ((x / cell) + (y / cell)) % 2 == 0;
                var i = (y * size + x) * 4;
                pixels[i] = magenta ? (byte)255 : (byte)0;
                pixels[i + 1] = 0;
                pixels[i + 2] = magenta ? (byte)255 : (byte)0;
                pixels[i + 3] = 255;
            }
        }
        return new Texture(name, size, size, pixels) { IsPlaceholder = true, Smooth = false };
    }

    private static Texture CreateSolid(string name, int w, int h, byte r, byte g, byte b, byte a)
    {
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
        return new Texture(name, w, h, pixels);
    }
}

/// <summary>
/// A texture the GPU draws into (render-to-texture, blur passes). It has no CPU pixels; a
/// headless run only records that it was used.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(string name, int width, int height)
        : base(name, Math.Max(1, width), Math.Max(1, height), null, gpuOnly: true)
    {
    }

    /// <summary>Changes the size the backend allocates; the contents are lost.</summary>
    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Resize(width, height, []);
    }
}
