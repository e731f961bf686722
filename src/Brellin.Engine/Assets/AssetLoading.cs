using Brellin.Engine.Diagnostics;
using SkiaSharp;
using Svg.Skia;

namespace Brellin.Engine.Assets;

/// <summary>
/// Loads pictures from files. A missing or unreadable file logs one line naming it and gives
/// the placeholder checker instead, so a broken asset shows on screen and never ends the run.
/// </summary>
public static class AssetLoading
{
    /// <summary>An SVG file as a vector sprite (rasterised at load and again per drawn size).</summary>
    public static Sprite LoadSvgSprite(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        try
        {
            var text = File.ReadAllText(path);
            return new Sprite(ParseSvg(text, name), null, name);
        }
        catch (Exception ex) when (IsLoadFailure(ex))
        {
            EngineLog.Error($"Asset: could not load SVG '{path}': {ex.Message}; showing a placeholder");
            return Sprite.CreatePlaceholder(name);
        }
    }

    /// <summary>SVG markup as a vector sprite; bad markup gives the placeholder.</summary>
    public static Sprite SvgSpriteFromText(string svg, string name)
    {
        try
        {
            return new Sprite(ParseSvg(svg, name), null, name);
        }
        catch (Exception ex) when (IsLoadFailure(ex))
        {
            EngineLog.Error($"Asset: could not read SVG '{name}': {ex.Message}; showing a placeholder");
            return Sprite.CreatePlaceholder(name);
        }
    }

    /// <summary>A PNG (or other bitmap Skia reads) as a texture.</summary>
    public static Texture LoadTexture(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        try
        {
            var bytes = File.ReadAllBytes(path);
            return DecodeTexture(bytes, name);
        }
        catch (Exception ex) when (IsLoadFailure(ex))
        {
            EngineLog.Error($"Asset: could not load image '{path}': {ex.Message}; showing a placeholder");
            return Texture.CreatePlaceholder(name);
        }
    }

    public static Sprite LoadImageSprite(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        var texture = LoadTexture(path, name);
        return texture.IsPlaceholder ? Sprite.CreatePlaceholder(name) : new Sprite(texture, name: name);
    }

    public static Texture DecodeTexture(byte[] bytes, string name)
    {
        using var codec = SKCodec.Create(new MemoryStream(bytes))
            ?? throw new InvalidDataException("not an image file");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        if (info.Width <= 0 || info.Height <= 0) throw new InvalidDataException("the image is empty");
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            throw new InvalidDataException($"the image could not be decoded ({result})");
        var pixels = bitmap.GetPixelSpan().ToArray();
        return new Texture(name, info.Width, info.Height, pixels);
    }

    internal static VectorArt ParseSvg(string svg, string name)
    {
        if (string.IsNullOrWhiteSpace(svg)) throw new InvalidDataException("the file is empty");
        var doc = new SKSvg();
        var picture = doc.FromSvg(svg) ?? throw new InvalidDataException("not an SVG document");
        var cull = picture.CullRect;
        if (cull.Width <= 0 || cull.Height <= 0) throw new InvalidDataException("the SVG has no size");
        return new VectorArt(name, picture);
    }

    // Parsers of outside files throw all sorts; none of it may end the run.
    internal static bool IsLoadFailure(Exception ex) => ex is not OutOfMemoryException;
}
