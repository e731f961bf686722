using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Input;

namespace Brellin.Engine.Rendering;

/// <summary>
/// Text in a box: the rectangle transform's rectangle for interface text, <see cref="Size"/>
/// around the object for world text. Supports the rich-text tags of <see cref="RichText"/>,
/// wrapping, alignment and a reveal limit. Layout is kept until text, font, size or box change.
/// </summary>
public sealed class TextLabel : Renderer, IRaycastTarget, Feedback.ITextRevealTarget
{
    private TextLayout _layout = new();
    private string _text = "";
    private FontAtlas? _preparedAtlas;
    private int _preparedLayoutVersion = -1;
    private Quad[] _quads = [];
    private int _quadCount;
    private Matrix3x2 _quadMatrix;
    private Color _quadColor;
    private float _quadOpacity = -1;
    private int _quadMax = int.MinValue;
    private int _quadAtlasVersion = -1;
    private int _quadLayoutVersion = -1;
    private FontAtlas? _quadAtlas;
    private float _fittedSize = 64f;
    private (string Text, bool Rich, Font Font, float Size, float Min, float W, float H, bool Wrap, TextAlignment Align, float Spacing)? _fitKey;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Null uses <see cref="Assets.Font.Default"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>Em size in world units.</summary>
    public float FontSize { get; set; } = 64f;

    /// <summary>
    /// Above zero, text that would run out of its box (a longer translation) is drawn smaller, in
    /// small steps down to this size; at zero the text keeps <see cref="FontSize"/> whatever happens.
    /// </summary>
    public float MinFontSize { get; set; }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less when it shrank to fit.</summary>
    public float FittedFontSize
    {
        get
        {
            UpdateLayout();
            return _fittedSize;
        }
    }

    /// <summary>Whether the text, at its fitted size, stays inside its box.</summary>
    public bool FitsBox
    {
        get
        {
            UpdateLayout();
            var box = LocalBox;
            return !_layout.Overflows(box.Width, box.Height);
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    public bool Wrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    /// <summary>Baseline-to-baseline distance as a multiple of the font's.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>How many characters show (tags not counted); negative shows all.</summary>
    public int MaxVisibleCharacters { get; set; } = -1;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The box of world text (no rectangle transform), centred on the object.</summary>
    public Vector2 Size { get; set; } = new(1000, 200);

    /// <summary>The text without tags, as laid out.</summary>
    public string PlainText
    {
        get
        {
            UpdateLayout();
            return _layout.PlainText;
        }
    }

    /// <summary>Characters shown without tags (what reveal effects count up to).</summary>
    public int CharacterCount
    {
        get
        {
            UpdateLayout();
            return _layout.Glyphs.Count;
        }
    }

    /// <summary>The current layout (glyph positions in box space), updated if needed.</summary>
    public TextLayout Layout
    {
        get
        {
            UpdateLayout();
            return _layout;
        }
    }

    /// <summary>The box in local units.</summary>
    public Rect LocalBox => Transform is RectTransform rt ? rt.Rect : new Rect(-Size.X * 0.5f, -Size.Y * 0.5f, Size.X, Size.Y);

    /// <summary>The id of the <c>&lt;link&gt;</c> under a world point, or null.</summary>
    public string? LinkAt(Vector2 worldPoint)
    {
        UpdateLayout();
        var local = Transform.WorldToLocal(worldPoint);
        var box = LocalBox;
        return _layout.LinkAt(local.X - box.X, box.YMax - local.Y);
    }

    private Font CurrentFont => Font ?? Assets.Font.Default;

    private void UpdateLayout()
    {
        var box = LocalBox;
        var font = CurrentFont;
        if (MinFontSize <= 0 || MinFontSize >= FontSize)
        {
            _fittedSize = FontSize;
            _fitKey = null;
            _layout.Update(_text, RichText, font, FontSize, box.Width, box.Height, Wrap, Alignment, LineSpacing);
            return;
        }

        // The search runs only when something that decides the fit changed, never per frame.
        var key = (_text, RichText, font, FontSize, MinFontSize, box.Width, box.Height, Wrap, Alignment, LineSpacing);
        if (_fitKey == key)
        {
            _layout.Update(_text, RichText, font, _fittedSize, box.Width, box.Height, Wrap, Alignment, LineSpacing);
            return;
        }

        var size = FontSize;
        while (true)
        {
            _layout.Update(_text, RichText, font, size, box.Width, box.Height, Wrap, Alignment, LineSpacing);
            if (size <= MinFontSize || !_layout.Overflows(box.Width, box.Height))
            {
                break;
            }

            size = MathF.Max(MinFontSize, size * 0.94f);
        }

        _fittedSize = size;
        _fitKey = key;
    }

    protected override void CopyFrom(Component source)
    {
        _layout = new TextLayout();
        _fitKey = null;
        _preparedAtlas = null;
        _preparedLayoutVersion = -1;
        _quads = [];
        _quadAtlas = null;
        _quadLayoutVersion = -1;
    }

    protected internal override void Draw(RenderContext context, float opacity)
    {
        if (_text.Length == 0 || FontSize <= 0) return;
        UpdateLayout();
        var size = _fittedSize;
        var glyphs = _layout.Glyphs;
        if (glyphs.Count == 0) return;
        var font = CurrentFont;
        var m = context.LocalToScreen(Transform);
        var pixelsPerUnit = RenderContext.ScaleOf(m);
        var pixelSize = (int)MathF.Round(size * pixelsPerUnit);
        if (pixelSize < 2) return;
        var atlas = font.GetAtlas(pixelSize);
        if (!ReferenceEquals(atlas, _preparedAtlas) || _preparedLayoutVersion != _layout.Version)
        {
            // New text or a new size: make sure every code point is in the atlas before drawing.
            atlas.Ensure(_layout.PlainText);
            _preparedAtlas = atlas;
            _preparedLayoutVersion = _layout.Version;
        }
        // A label that did not move or change reuses last frame's glyph quads.
        if (ReferenceEquals(atlas, _quadAtlas) && _quadAtlasVersion == atlas.Version && _quadLayoutVersion == _layout.Version
            && _quadMatrix == m && _quadColor == Color && _quadOpacity == opacity && _quadMax == MaxVisibleCharacters)
        {
            if (_quadCount > 0) context.Graphics.DrawGlyphs(atlas.Texture, _quads.AsSpan(0, _quadCount), _layout.PlainText);
            return;
        }
        var k = size / atlas.PixelSize;
        var box = LocalBox;
        if (_quads.Length < glyphs.Count) _quads = new Quad[glyphs.Count];
        var buffer = _quads;
        var n = 0;
        var max = MaxVisibleCharacters;
        var baseColor = Color;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (max >= 0 && i >= max) break;
            var glyph = atlas.Get(g.Codepoint);
            if (glyph.IsEmpty) continue;
            // A tag sets the hue; the label's alpha still fades tagged text with the rest.
            var color = g.Color is { } tagged ? tagged.WithAlpha(tagged.A * baseColor.A * opacity) : baseColor.WithAlpha(baseColor.A * opacity);
            var left = box.X + g.X + g.CellOffset + (glyph.Offset.X * k);
            var top = box.YMax - (g.Baseline + (glyph.Offset.Y * k));
            var w = glyph.Source.Width * k;
            var h = glyph.Source.Height * k;
            buffer[n++] = RenderContext.MakeQuad(m, new Rect(left, top - h, w, h), glyph.Source, color);
        }
        _quadCount = n;
        _quadAtlas = atlas;
        _quadAtlasVersion = atlas.Version;
        _quadLayoutVersion = _layout.Version;
        _quadMatrix = m;
        _quadColor = Color;
        _quadOpacity = opacity;
        _quadMax = MaxVisibleCharacters;
        if (n > 0) context.Graphics.DrawGlyphs(atlas.Texture, buffer.AsSpan(0, n), _layout.PlainText);
    }
}
