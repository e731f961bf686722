/*
 * Builds a glyph texture on demand, one code point at a time. Ensure and Get answer from the glyph
 * dictionary and pass misses to Add, which takes a face from the Font, measures the glyph,
 * reserves a cell, draws into it and records the result. Reserve fills the texture in horizontal
 * shelves and calls Grow when a cell does not fit; both move the same pen fields. Nothing here
 * takes a lock, so calls on one atlas must not overlap.
 */
using System.Numerics;
using Brellin.Engine.Core;
using SkiaSharp;

namespace Brellin.Engine.Assets;

/// <summary>Where one glyph lies in its atlas and how it sits on the pen position.</summary>
public readonly record struct AtlasGlyph(Rect Source, Vector2 Offset)
{
    /// <summary>Zero-size glyphs (spaces) draw nothing.</summary>
    public bool IsEmpty => Source.Width <= 0 || Source.Height <= 0;
}

/// <summary>
/// The glyphs of one font at one pixel size, packed into a texture that grows as new code
/// points appear in the texts drawn with it. Premultiplied white: tint gives the colour.
/// </summary>
public sealed class FontAtlas
{
    /// <summary>
    /// Clear texels on each side of a glyph, so smooth sampling at its edge does not pick up a
    /// neighbour.
    /// </summary>
    private const int Padding = 1;
    private const int MaxSide = 4096;
    private readonly Font _font;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = [];
    private readonly SKFont?[] _skFonts = new SKFont?[8];
    /// <summary>
    /// The pen is the top-left corner of the next free cell; the shelf height is that of the
    /// tallest cell on the open shelf, and so the distance down to the next one.
    /// </summary>
    private int _penX;
    private int _penY;
    private int _shelfHeight;
    private bool _fullLogged;

    internal FontAtlas(Font font, int pixelSize)
    {
        _font = font;
        PixelSize = pixelSize;
        var side = pixelSize > 64 ? 1024 : 512;
        Texture = new Texture($"{font.Name}@{pixelSize}px", side, side) { Smooth = true };
    }

    public int PixelSize { get; }
    public Texture Texture { get; }
    public int GlyphCount => _glyphs.Count;

    /// <summary>How many times the atlas texture changed (new glyphs, growth).</summary>
    public int Version => Texture.Version;

    /// <summary>
    /// Also true for code points stored as empty glyphs, such as spaces.
    /// </summary>
    public bool Contains(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>Every code point the atlas holds.</summary>
    public IEnumerable<int> Codepoints => _glyphs.Keys;

    /// <summary>Adds every code point of <paramref name="text"/> that is missing; true if any was.</summary>
    public bool Ensure(ReadOnlySpan<char> text)
    {
        var added = false;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair counts as one code point; an unpaired half goes on alone and Add
            // stores it as empty.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (!_glyphs.ContainsKey(cp))
            {
                Add(cp);
                added = true;
            }
        }
        return added;
    }

    public AtlasGlyph Get(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var glyph)) return glyph;
        return Add(codepoint);
    }

    private AtlasGlyph Add(int codepoint)
    {
        // These draw nothing, and char.ConvertFromUtf32 in Rasterise would throw on surrogates and
        // values out of range. Storing the blank stops Ensure from reporting them as new each
        // time.
        if (codepoint < 32 || codepoint is >= 0xD800 and <= 0xDFFF || codepoint > 0x10FFFF
            || (codepoint <= 0xFFFF && char.IsWhiteSpace((char)codepoint)))
        {
            var blank = new AtlasGlyph(default, Vector2.Zero);
            _glyphs[codepoint] = blank;
            return blank;
        }
        // The index is -1 when no face has the code point; FaceAt then gives the primary face,
        // whose glyph 0 is the missing-glyph box.
        var (faceIndex, _) = _font.Lookup(codepoint);
        var face = _font.FaceAt(faceIndex);
        var skFont = SkFontFor(Math.Max(0, faceIndex), face);
        Span<ushort> ids = [face.GlyphId(codepoint)];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        skFont.GetGlyphWidths(ids, widths, bounds);
        var b = bounds[0];
        if (b.Width <= 0 || b.Height <= 0)
        {
            var blank = new AtlasGlyph(default, Vector2.Zero);
            _glyphs[codepoint] = blank;
            return blank;
        }
        // Bounds are relative to the pen on the baseline, with y downwards. Rounding outwards
        // keeps partly covered edge pixels: Left 0.4 and Right 7.2 give left -1 and w 10, with ink
        // in columns 0 to 7 and a clear one on either side.
        var left = (int)MathF.Floor(b.Left) - Padding;
        var top = (int)MathF.Floor(b.Top) - Padding;
        var w = (int)MathF.Ceiling(b.Right) + Padding - left;
        var h = (int)MathF.Ceiling(b.Bottom) + Padding - top;
        if (!Reserve(w, h, out var x, out var y))
        {
            if (!_fullLogged)
            {
                Brellin.Engine.Diagnostics.EngineLog.Warning($"Font: atlas {Texture.Name} is full at {MaxSide}x{MaxSide}; further glyphs are not drawn");
                _fullLogged = true;
            }
            // Stored as empty, so this code point is not tried again.
            var none = new AtlasGlyph(default, Vector2.Zero);
            _glyphs[codepoint] = none;
            return none;
        }
        // Must follow Reserve, which may have swapped the pixel buffer and changed the width.
        Rasterise(skFont, codepoint, left, top, w, h, x, y);
        var glyph = new AtlasGlyph(new Rect(x, y, w, h), new Vector2(left, top));
        _glyphs[codepoint] = glyph;
        Texture.MarkChanged();
        return glyph;
    }

    private SKFont SkFontFor(int faceIndex, FontFace face)
    {
        // Faces from index 7 on share the last slot; the typeface check below replaces its font
        // when another face comes.
        if (faceIndex >= _skFonts.Length) faceIndex = _skFonts.Length - 1;
        var f = _skFonts[faceIndex];
        if (f is null || f.Typeface != face.Typeface)
        {
            f = new SKFont(face.Typeface, PixelSize) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };
            _skFonts[faceIndex] = f;
        }
        return f;
    }

    private bool Reserve(int w, int h, out int x, out int y)
    {
        while (true)
        {
            // With width 512, pen 505 and w 10 the cell would end at 515, so a new shelf opens at
            // x 0.
            if (_penX + w > Texture.Width)
            {
                _penX = 0;
                _penY += _shelfHeight;
                _shelfHeight = 0;
            }
            if (_penY + h <= Texture.Height && w <= Texture.Width)
            {
                x = _penX;
                y = _penY;
                _penX += w;
                _shelfHeight = Math.Max(_shelfHeight, h);
                return true;
            }
            // After growth the loop tests the same cell again; it ends because Grow returns false
            // once both sides reach MaxSide.
            if (!Grow())
            {
                x = y = 0;
                return false;
            }
        }
    }

    // Doubling keeps every placed glyph where it is: only the free area grows.
    private bool Grow()
    {
        var oldW = Texture.Width;
        var oldH = Texture.Height;
        if (oldW >= MaxSide && oldH >= MaxSide) return false;
        // Height doubles first, then width: 512x512, 512x1024, 1024x1024.
        var newW = oldH > oldW ? Math.Min(MaxSide, oldW * 2) : oldW;
        var newH = oldH > oldW ? oldH : Math.Min(MaxSide, oldH * 2);
        var pixels = new byte[newW * newH * 4];
        // Copied row by row, because a new width changes where each row starts.
        var old = Texture.Pixels;
        for (var row = 0; row < oldH; row++)
            Buffer.BlockCopy(old, row * oldW * 4, pixels, row * newW * 4, oldW * 4);
        // When only the height grew, the pen stays and the open shelf goes on filling.
        if (newW != oldW)
        {
            // The shelves were laid out for the old width; start a fresh shelf below them.
            _penX = 0;
            _penY += _shelfHeight;
            _shelfHeight = 0;
        }
        Texture.Resize(newW, newH, pixels);
        return true;
    }

    private void Rasterise(SKFont font, int codepoint, int left, int top, int w, int h, int atX, int atY)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            // Shifts the pen so that the cell's corner lands on (0, 0) of the scratch bitmap.
            canvas.DrawText(char.ConvertFromUtf32(codepoint), -left, -top, SKTextAlign.Left, font, paint);
        }
        var src = bitmap.GetPixelSpan();
        // Bitmap rows may be padded beyond w bytes, so the source is stepped by this.
        var rowBytes = bitmap.RowBytes;
        var dst = Texture.Pixels;
        var stride = Texture.Width * 4;
        for (var yy = 0; yy < h; yy++)
        {
            var d = (atY + yy) * stride + atX * 4;
            for (var xx = 0; xx < w; xx++)
            {
                var a = src[yy * rowBytes + xx];
                // Coverage goes into all four channels, which is white premultiplied by alpha: 128
                // becomes (128, 128, 128, 128).
                dst[d] = a;
                dst[d + 1] = a;
                dst[d + 2] = a;
                dst[d + 3] = a;
                d += 4;
            }
        }
    }
}
