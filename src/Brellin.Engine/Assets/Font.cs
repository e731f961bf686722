using SkiaSharp;

namespace Brellin.Engine.Assets;

/// <summary>
/// A font: a primary face and fallback faces tried in order for code points it lacks (the
/// shipped CJK faces by default). Metrics are per em, so layout works headless; glyph atlases
/// are built per pixel size from the code points the texts in use need.
/// </summary>
public sealed class Font
{
    private static Font? _default;
    private static bool _defaultLoaded;
    private static readonly object DefaultLock = new();
    private readonly FontFace[] _faces;
    private readonly Dictionary<int, FontAtlas> _atlases = [];
    private readonly Dictionary<int, (int Face, float Advance)> _glyphs = [];

    private Font(string name, FontFace[] faces, bool isPlaceholder)
    {
        Name = name;
        _faces = faces;
        IsPlaceholder = isPlaceholder;
        var primary = faces[0];
        Ascent = primary.Ascent;
        Descent = primary.Descent;
        LineHeight = primary.LineHeight;
    }

    public string Name { get; }

    /// <summary>True when the file was missing or broken and the default font stands in.</summary>
    public bool IsPlaceholder { get; }

    /// <summary>Above the baseline, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Below the baseline, in ems (positive).</summary>
    public float Descent { get; }

    /// <summary>Baseline to baseline, in ems.</summary>
    public float LineHeight { get; }

    public IReadOnlyList<string> FaceNames => Array.ConvertAll(_faces, f => f.Name);

    /// <summary>Faces every loaded font falls back to (CJK), in order.</summary>
    public static IReadOnlyList<string> FallbackFiles { get; set; } =
        ["fonts/DroidSansFallbackFull.ttf", "fonts/NanumGothic.ttf", "fonts/ipagp.ttf"];

    /// <summary>Latin, Cyrillic and, through its fallbacks, CJK.</summary>
    public static Font Default
    {
        get
        {
            lock (DefaultLock)
            {
                if (_default is null)
                {
                    _default = LoadDefault();
                    _defaultLoaded = true;
                }
                return _default;
            }
        }
        set
        {
            lock (DefaultLock)
            {
                _default = value;
                _defaultLoaded = false;
            }
        }
    }

    // The default font is read from the resources folder: a new folder means reading it again.
    internal static void OnResourcesRootChanged()
    {
        lock (DefaultLock)
        {
            if (_defaultLoaded)
            {
                _default = null;
                _defaultLoaded = false;
            }
        }
    }

    /// <summary>Loads a single-face .ttf or .otf file, with the shipped fallbacks behind it.</summary>
    public static Font FromFile(string path, string? name = null, bool withFallbacks = true)
    {
        var face = FontFace.FromFile(path);
        var faces = new List<FontFace> { face };
        if (withFallbacks) faces.AddRange(LoadFallbackFaces(except: path));
        return new Font(name ?? Path.GetFileNameWithoutExtension(path), [.. faces], false);
    }

    internal static Font PlaceholderFor(string name) =>
        new(name, Default._faces, isPlaceholder: true);

    public bool HasGlyph(int codepoint) => Lookup(codepoint).Face >= 0;

    /// <summary>The advance of one code point, in ems.</summary>
    public float Advance(int codepoint) => Lookup(codepoint).Advance;

    /// <summary>The glyph atlas for text drawn <paramref name="pixelSize"/> pixels high.</summary>
    public FontAtlas GetAtlas(int pixelSize)
    {
        pixelSize = QuantisePixelSize(pixelSize);
        if (!_atlases.TryGetValue(pixelSize, out var atlas))
        {
            atlas = new FontAtlas(this, pixelSize);
            _atlases[pixelSize] = atlas;
        }
        return atlas;
    }

    /// <summary>
    /// The atlas size used for a wanted pixel size: exact up to 24 pixels, then eight steps per
    /// octave, so text scaled by an animation does not build an atlas for every pixel size.
    /// </summary>
    public static int QuantisePixelSize(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        if (pixelSize <= 24) return pixelSize;
        var step = MathF.Round(MathF.Log2(pixelSize / 24f) * 8f);
        return Math.Min(512, (int)MathF.Round(24f * MathF.Pow(2f, step / 8f)));
    }

    /// <summary>Every atlas built so far (a size per entry).</summary>
    public IReadOnlyCollection<FontAtlas> Atlases => _atlases.Values;

    internal (int Face, float Advance) Lookup(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var found)) return found;
        for (var i = 0; i < _faces.Length; i++)
        {
            if (_faces[i].HasGlyph(codepoint))
            {
                found = (i, _faces[i].AdvanceOf(codepoint));
                _glyphs[codepoint] = found;
                return found;
            }
        }
        // No face has it: the primary face's missing-glyph box, so the gap is visible.
        found = (-1, _faces[0].AdvanceOf(codepoint));
        _glyphs[codepoint] = found;
        return found;
    }

    internal FontFace FaceAt(int index) => _faces[Math.Max(0, index)];

    private static Font LoadDefault()
    {
        var primary = Resources.ResolvePath("fonts/DejaVuSans.ttf");
        if (primary is not null && File.Exists(primary))
        {
            try
            {
                return FromFile(primary, "DejaVuSans");
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Brellin.Engine.Diagnostics.EngineLog.Error($"Font: could not load '{primary}': {ex.Message}");
            }
        }
        else
        {
            Brellin.Engine.Diagnostics.EngineLog.Error($"Font: the default font 'fonts/DejaVuSans.ttf' is missing under '{Resources.RootPath}'; using the system's default face");
        }
        var faces = new List<FontFace> { FontFace.SystemDefault() };
        faces.AddRange(LoadFallbackFaces(except: null));
        return new Font("default", [.. faces], isPlaceholder: true);
    }

    private static List<FontFace> LoadFallbackFaces(string? except)
    {
        var faces = new List<FontFace>();
        foreach (var file in FallbackFiles)
        {
            var path = Resources.ResolvePath(file);
            if (path is null || !File.Exists(path)) continue;
            if (except is not null && Path.GetFullPath(path) == Path.GetFullPath(except)) continue;
            try
            {
                faces.Add(FontFace.Shared(path));
            }
            catch (InvalidDataException ex)
            {
                Brellin.Engine.Diagnostics.EngineLog.Warning($"Font: fallback '{path}' skipped: {ex.Message}");
            }
        }
        return faces;
    }
}

/// <summary>One typeface file with its per-em metrics.</summary>
internal sealed class FontFace
{
    private const float MetricSize = 256f;
    private static readonly Dictionary<string, FontFace> SharedFaces = [];
    private readonly Dictionary<int, ushort> _glyphIds = [];

    private FontFace(string name, SKTypeface typeface)
    {
        Name = name;
        Typeface = typeface;
        using var font = new SKFont(typeface, MetricSize);
        var m = font.Metrics;
        Ascent = -m.Ascent / MetricSize;
        Descent = m.Descent / MetricSize;
        LineHeight = (-m.Ascent + m.Descent + m.Leading) / MetricSize;
        if (LineHeight <= 0) LineHeight = 1.2f;
        MetricFont = new SKFont(typeface, MetricSize);
    }

    public string Name { get; }
    public SKTypeface Typeface { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float LineHeight { get; }
    private SKFont MetricFont { get; }

    public static FontFace FromFile(string path)
    {
        if (path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException(".ttc collections are not supported; use a single-face .ttf or .otf file");
        if (!File.Exists(path)) throw new FileNotFoundException("no such font file", path);
        var typeface = SKTypeface.FromFile(path)
            ?? throw new InvalidDataException("not a font file Skia can read");
        if (typeface.GlyphCount == 0) throw new InvalidDataException("the font has no glyphs");
        return new FontFace(Path.GetFileNameWithoutExtension(path), typeface);
    }

    public static FontFace Shared(string path)
    {
        var key = Path.GetFullPath(path);
        lock (SharedFaces)
        {
            if (!SharedFaces.TryGetValue(key, out var face))
            {
                face = FromFile(path);
                SharedFaces[key] = face;
            }
            return face;
        }
    }

    public static FontFace SystemDefault() => new("system", SKTypeface.Default);

    public ushort GlyphId(int codepoint)
    {
        if (!_glyphIds.TryGetValue(codepoint, out var id))
        {
            id = MetricFont.GetGlyph(codepoint);
            _glyphIds[codepoint] = id;
        }
        return id;
    }

    public bool HasGlyph(int codepoint) => GlyphId(codepoint) != 0;

    public float AdvanceOf(int codepoint)
    {
        Span<ushort> ids = [GlyphId(codepoint)];
        Span<float> widths = stackalloc float[1];
        MetricFont.GetGlyphWidths(ids, widths, Span<SKRect>.Empty);
        return widths[0] / MetricSize;
    }
}
