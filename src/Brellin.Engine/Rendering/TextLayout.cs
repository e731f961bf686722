using Brellin.Engine.Assets;
using Brellin.Engine.Core;

namespace Brellin.Engine.Rendering;

/// <summary>Where text sits in its box, horizontally and vertically.</summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>One placed character: pen position on its baseline, in box space (origin top-left, y down, world units).</summary>
public struct PlacedGlyph
{
    public int Codepoint;
    public float X;
    public float Baseline;
    public float Advance;

    /// <summary>Shift of the glyph inside a monospace cell (centres it).</summary>
    public float CellOffset;

    public Color? Color;
    public int Link;

    /// <summary>Index among the shown characters, for reveal effects.</summary>
    public int CharIndex;

    public int Line;
}

/// <summary>
/// Lays out styled characters in a box: explicit line breaks, wrapping at spaces (and
/// between CJK characters, which need no spaces), alignment. Results are kept until an
/// input changes, so a steady label costs nothing per frame.
/// </summary>
public sealed class TextLayout
{
    private readonly List<StyledChar> _chars = [];
    private readonly List<string> _links = [];
    private readonly List<PlacedGlyph> _glyphs = [];
    private readonly List<float> _lineWidths = [];
    private string? _text;
    private bool _rich;
    private Font? _font;
    private float _size;
    private float _boxWidth;
    private float _boxHeight;
    private bool _wrap;
    private TextAlignment _alignment;
    private float _lineSpacing;

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;
    public IReadOnlyList<string> Links => _links;

    /// <summary>The text without tags.</summary>
    public string PlainText { get; private set; } = "";

    public int LineCount => _lineWidths.Count;

    /// <summary>Width of the widest line and height of all lines, in world units.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    public int Version { get; private set; }

    /// <summary>True when a word longer than the line had to be cut in the middle.</summary>
    public bool BrokeWord { get; private set; }

    /// <summary>Whether the text runs out of a box of this size: a cut word, or lines below its bottom.</summary>
    public bool Overflows(float boxWidth, float boxHeight) =>
        BrokeWord || Height > boxHeight + 0.5f || (Width > boxWidth + 0.5f && boxWidth > 0);

    /// <summary>Lays the text out again if any input changed; true when it did.</summary>
    public bool Update(string text, bool rich, Font font, float size, float boxWidth, float boxHeight, bool wrap, TextAlignment alignment, float lineSpacing = 1f)
    {
        // Equal text set anew each frame (a formatted score) must not cost a layout.
        var sameText = string.Equals(text, _text, StringComparison.Ordinal);
        if (sameText && rich == _rich && ReferenceEquals(font, _font) && size == _size
            && boxWidth == _boxWidth && boxHeight == _boxHeight && wrap == _wrap && alignment == _alignment && lineSpacing == _lineSpacing)
            return false;
        if (!sameText || rich != _rich)
            PlainText = RichText.Parse(text, rich, _chars, _links);
        _text = text;
        _rich = rich;
        _font = font;
        _size = size;
        _boxWidth = boxWidth;
        _boxHeight = boxHeight;
        _wrap = wrap;
        _alignment = alignment;
        _lineSpacing = lineSpacing;
        Layout();
        Version++;
        return true;
    }

    private float AdvanceOf(in StyledChar c, Font font) =>
        c.Monospace > 0 ? (c.MonospaceInEm ? c.Monospace * _size : c.Monospace) : font.Advance(c.Codepoint) * _size;

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    // Chinese and Japanese need no spaces and break between characters. Korean puts spaces
    // between words and reads badly cut inside one, so Hangul breaks at spaces like Latin.
    private static bool BreaksAnywhere(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x2FFFF;

    // Closing punctuation never starts a line: the break goes before the character ahead of it.
    private static bool NoLineStart(int cp) =>
        cp is '。' or '、' or '，' or '．' or '！' or '？' or '：' or '；' or '」' or '』' or '）' or '】' or '〉' or '》'
            or 'ー' or '々' or ',' or '.' or '!' or '?' or ':' or ';' or ')' or ']';

    private void Layout()
    {
        var font = _font!;
        _glyphs.Clear();
        _lineWidths.Clear();
        var maxWidth = _wrap && _boxWidth > 0 ? _boxWidth : float.PositiveInfinity;
        var lineStart = 0;
        var x = 0f;
        var line = 0;
        var breakAt = -1;
        BrokeWord = false;
        for (var i = 0; i < _chars.Count; i++)
        {
            var c = _chars[i];
            if (c.Codepoint == '\n')
            {
                EndLine(lineStart, _glyphs.Count);
                lineStart = _glyphs.Count;
                line++;
                x = 0;
                breakAt = -1;
                continue;
            }
            if (c.Codepoint == '\r') continue;
            var adv = AdvanceOf(c, font);
            if (x + adv > maxWidth && !IsSpace(c.Codepoint) && _glyphs.Count > lineStart)
            {
                // Wrap at the last break chance; a word longer than the line breaks where it must.
                var cut = breakAt > lineStart ? breakAt : _glyphs.Count;
                BrokeWord |= breakAt <= lineStart;
                EndLine(lineStart, cut);
                line++;
                var shift = cut < _glyphs.Count ? _glyphs[cut].X : x;
                for (var g = cut; g < _glyphs.Count; g++)
                {
                    var moved = _glyphs[g];
                    moved.X -= shift;
                    moved.Line = line;
                    _glyphs[g] = moved;
                }
                x -= shift;
                lineStart = cut;
                breakAt = -1;
            }
            var cell = c.Monospace > 0 ? (adv - font.Advance(c.Codepoint) * _size) * 0.5f : 0f;
            _glyphs.Add(new PlacedGlyph
            {
                Codepoint = c.Codepoint,
                X = x,
                Advance = adv,
                CellOffset = cell,
                Color = c.Color,
                Link = c.Link,
                CharIndex = i,
                Line = line,
            });
            x += adv;
            var next = i + 1 < _chars.Count ? _chars[i + 1].Codepoint : 0;
            if (IsSpace(c.Codepoint)) breakAt = _glyphs.Count;
            else if ((BreaksAnywhere(c.Codepoint) || BreaksAnywhere(next)) && !NoLineStart(next)) breakAt = _glyphs.Count;
        }
        EndLine(lineStart, _glyphs.Count);
        Place(font);
    }

    private void EndLine(int start, int end)
    {
        // Trailing spaces take no room when aligning.
        var w = 0f;
        for (var g = end - 1; g >= start; g--)
        {
            if (!IsSpace(_glyphs[g].Codepoint))
            {
                w = _glyphs[g].X + _glyphs[g].Advance - _glyphs[start].X;
                break;
            }
        }
        _lineWidths.Add(w);
    }

    private void Place(Font font)
    {
        var lineHeight = font.LineHeight * _size * _lineSpacing;
        var lines = _lineWidths.Count;
        Height = lines == 0 ? 0 : (lines - 1) * lineHeight + (font.Ascent + font.Descent) * _size;
        Width = 0;
        foreach (var w in _lineWidths) Width = MathF.Max(Width, w);
        var vertical = (int)_alignment / 3;
        var top = vertical switch
        {
            0 => 0f,
            1 => (_boxHeight - Height) * 0.5f,
            _ => _boxHeight - Height,
        };
        var horizontal = (int)_alignment % 3;
        var ascent = font.Ascent * _size;
        for (var g = 0; g < _glyphs.Count; g++)
        {
            var p = _glyphs[g];
            var lw = _lineWidths[p.Line];
            var left = horizontal switch
            {
                0 => 0f,
                1 => (_boxWidth - lw) * 0.5f,
                _ => _boxWidth - lw,
            };
            p.X += left;
            p.Baseline = top + ascent + p.Line * lineHeight;
            _glyphs[g] = p;
        }
    }

    /// <summary>The link id under a point in box space, or null.</summary>
    public string? LinkAt(float x, float y)
    {
        if (_font is null) return null;
        var ascent = _font.Ascent * _size;
        var descent = _font.Descent * _size;
        foreach (var g in _glyphs)
        {
            if (g.Link < 0) continue;
            if (x >= g.X && x < g.X + g.Advance && y >= g.Baseline - ascent && y < g.Baseline + descent)
                return _links[g.Link];
        }
        return null;
    }
}
