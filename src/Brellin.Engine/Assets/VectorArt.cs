using System.Runtime.InteropServices;
using SkiaSharp;

namespace Brellin.Engine.Assets;

/// <summary>
/// A parsed SVG picture. Rasters are cached per quarter-octave of scale, so a sprite drawn at
/// a steady size rasterises once and a window resize costs at most one raster per step.
/// </summary>
internal sealed class VectorArt : IDisposable
{
    private const int MaxSide = 4096;

    // A zoom animation passes many sizes; only the rasters near the current one are worth keeping.
    private const int KeptRasters = 3;
    private readonly SKPicture _picture;
    private readonly Dictionary<int, Texture> _rasters = [];
    private readonly string _name;
    private int _lastStep = int.MinValue;
    private float _lastScale = float.NaN;
    private Texture? _last;

    public VectorArt(string name, SKPicture picture)
    {
        _name = name;
        _picture = picture;
        var cull = picture.CullRect;
        Width = Math.Max(1f, cull.Width);
        Height = Math.Max(1f, cull.Height);
    }

    /// <summary>Pixels per SVG unit used at load: hosts set it from the window before loading.</summary>
    public static float DefaultScale { get; set; } = 0.5f;

    public float Width { get; }
    public float Height { get; }

    public int RasterCount => _rasters.Count;

    public Texture Rasterise(float scale)
    {
        // Most frames draw at the scale of the last one.
        if (scale == _lastScale && _last is not null) return _last;
        var step = StepOf(scale);
        if (step == _lastStep && _last is not null) return _last;
        if (!_rasters.TryGetValue(step, out var texture))
        {
            texture = Render(MathF.Pow(2f, step / 4f));
            _rasters[step] = texture;
            while (_rasters.Count > KeptRasters)
            {
                var farthest = step;
                foreach (var key in _rasters.Keys)
                {
                    if (Math.Abs(key - step) > Math.Abs(farthest - step)) farthest = key;
                }
                _rasters.Remove(farthest);
            }
        }
        _lastStep = step;
        _lastScale = scale;
        _last = texture;
        return texture;
    }

    private static int StepOf(float scale)
    {
        if (!(scale > 0) || float.IsInfinity(scale)) scale = 1f;
        return (int)MathF.Ceiling(MathF.Log2(scale) * 4f - 1e-4f);
    }

    private Texture Render(float scale)
    {
        var fit = MathF.Min(1f, MathF.Min(MaxSide / (Width * scale), MaxSide / (Height * scale)));
        scale *= fit;
        var w = Math.Clamp((int)MathF.Ceiling(Width * scale), 1, MaxSide);
        var h = Math.Clamp((int)MathF.Ceiling(Height * scale), 1, MaxSide);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[w * h * 4];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), info.RowBytes);
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w / Width, h / Height);
            canvas.Translate(-_picture.CullRect.Left, -_picture.CullRect.Top);
            canvas.DrawPicture(_picture);
            canvas.Flush();
        }
        finally
        {
            handle.Free();
        }
        return new Texture(_name, w, h, pixels);
    }

    public void Dispose() => _picture.Dispose();
}
