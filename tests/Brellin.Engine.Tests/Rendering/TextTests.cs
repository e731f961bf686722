/*
 * Checks how rich text becomes drawn glyphs, in stages: tags parsed into plain text with
 * per-character styles, characters laid out into lines, labels drawn through a rendering fixture,
 * and glyph images gathered in font atlases. Parsing and layout tests call their classes directly
 * and read back the lists they fill. Label tests build a UI object, step a frame, then inspect the
 * recorded draw commands, so each property change needs another frame before its effect can be
 * read. Cases that depend on exact widths share a monospaced font helper.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;

namespace Brellin.Engine.Tests.Rendering;

public class TextTests
{
    /// <summary>
    /// Fresh lists go in on each call because the parser reports through them: one style entry per
    /// character, and the link targets those entries index into. Only the plain text is its return
    /// value.
    /// </summary>
    private static (string Plain, List<StyledChar> Chars, List<string> Links) Parse(string text, bool rich = true)
    {
        var chars = new List<StyledChar>();
        var links = new List<string>();
        var plain = RichText.Parse(text, rich, chars, links);
        return (plain, chars, links);
    }

    /// <summary>
    /// An opening tag with a bad value (zzz, a negative width, a comma as decimal sign) stays as
    /// text, yet a closing tag is consumed even when its opener was refused:
    /// "&lt;color=zzz&gt;x&lt;/color&gt;" keeps the opener and loses the closer. Tag names ignore
    /// case, and values may be quoted.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>red</color> plain", "red plain")]
    [InlineData("<mspace=0.6em>12:07</mspace>", "12:07")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("<color=zzz>x</color>", "<color=zzz>x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("unclosed <color=#fff", "unclosed <color=#fff")]
    [InlineData("<mspace=-1em>x", "<mspace=-1em>x")]
    [InlineData("<mspace=0,6em>x", "<mspace=0,6em>x")]
    [InlineData("<link=\"https://example.org\">site</link>!", "site!")]
    [InlineData("<COLOR=\"red\">x</COLOR>", "x")]
    public void Known_tags_are_consumed_and_anything_else_stays_as_text(string text, string plain) =>
        Assert.Equal(plain, Parse(text).Plain);

    [Fact]
    public void Plain_labels_show_tags_as_written() =>
        Assert.Equal("<color=#ff0000>x</color>", Parse("<color=#ff0000>x</color>", rich: false).Plain);

    [Fact]
    public void Colour_and_monospace_apply_to_the_characters_inside_and_nest()
    {
        // Indices follow the plain text "abcdef", so chars[2] is c. Alpha 80 hex is 128/255 =
        // 0.502, which matches 0.5 at two decimals. After the inner tag closes, d must return to
        // the outer green, so colours have to be kept as a stack.
        var (_, chars, links) = Parse("a<color=#00ff00>b<color=#0000ff80>c</color>d</color><mspace=20>e</mspace><link=x>f</link>");
        Assert.Null(chars[0].Color);
        Assert.Equal(new Color(0, 1, 0, 1), chars[1].Color);
        Assert.Equal(0.5f, chars[2].Color!.Value.A, 2);
        Assert.Equal(1f, chars[2].Color!.Value.B);
        Assert.Equal(new Color(0, 1, 0, 1), chars[3].Color);
        // A width without "em" is an absolute 20, and e alone carries it; f, after the closing
        // tag, is back at 0, meaning no fixed advance.
        Assert.Equal(20f, chars[4].Monospace);
        Assert.False(chars[4].MonospaceInEm);
        Assert.Equal(0f, chars[5].Monospace);
        Assert.Equal("x", links[chars[5].Link]);
    }

    [Fact]
    public void Monospace_gives_every_character_the_same_advance()
    {
        var font = Font.FromFile(Path.Combine(RenderFixture.RepositoryAssets(), "fonts", "DejaVuSans.ttf"), withFallbacks: false);
        var ones = new TextLayout();
        // At size 100, 0.6em is 60 per character, so four characters span 240 and start at 0, 60,
        // 120 and 180.
        ones.Update("<mspace=0.6em>1111</mspace>", true, font, 100, 0, 0, false, TextAlignment.TopLeft);
        var wide = new TextLayout();
        wide.Update("<mspace=0.6em>MMMM</mspace>", true, font, 100, 0, 0, false, TextAlignment.TopLeft);
        Assert.Equal(240f, ones.Width, 3);
        Assert.Equal(240f, wide.Width, 3);
        Assert.Equal(new[] { 0f, 60f, 120f, 180f }, ones.Glyphs.Select(g => MathF.Round(g.X, 3)));
        // Control case: without the tag the same four letters must not come to 240, or the equal
        // widths above would prove nothing about the tag.
        var plain = new TextLayout();
        plain.Update("MMMM", true, font, 100, 0, 0, false, TextAlignment.TopLeft);
        Assert.NotEqual(240f, plain.Width, 1);
    }

    /// <summary>
    /// Expected lines keep the space they break at, while a newline yields no glyph. Six letters
    /// per line at width 400 bounds the advance between 57.1 and 66.7. In the Chinese and Japanese
    /// case the second line shows that seven characters fit in 700, yet the first takes six: a
    /// seventh would leave the full stop to begin the next line. Korean breaks at its spaces, not
    /// between syllables.
    /// </summary>
    public static TheoryData<string, float, string[]> WrapCases => new()
    {
        { "aaa bbb ccc", 500, new[] { "aaa bbb ", "ccc" } },
        { "aaa bbb ccc", 10000, new[] { "aaa bbb ccc" } },
        { "one\ntwo", 10000, new[] { "one", "two" } },
        { "abcdefghijklmnop", 400, new[] { "abcdef", "ghijkl", "mnop" } },
        { "门从外面锁上了。扉は外から閉められた", 700, new[] { "门从外面锁上", "了。扉は外から", "閉められた" } },
        { "본 것을 모두 파트너에게 설명하세요", 1000, new[] { "본 것을 모두 ", "파트너에게 ", "설명하세요" } },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Wrapping_breaks_at_spaces_between_cjk_characters_and_inside_overlong_words(string text, float width, string[] lines)
    {
        var layout = new TextLayout();
        layout.Update(text, true, MonoFont(), 100, width, 0, true, TextAlignment.TopLeft);
        // Rebuilds each line's text from its glyphs, relying on their being stored in reading
        // order. Codepoint is a number, so it is converted to a string, which may hold two chars,
        // and flattened.
        var actual = layout.Glyphs.GroupBy(g => g.Line).Select(g => new string(g.SelectMany(x => char.ConvertFromUtf32(x.Codepoint)).ToArray())).ToArray();
        Assert.Equal(lines, actual);
        // A space left at the head of a wrapped line would push its first visible glyph off 0.
        Assert.All(layout.Glyphs.GroupBy(g => g.Line), line => Assert.Equal(0f, line.First().X));
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f)]
    [InlineData(TextAlignment.Top, 0.5f)]
    [InlineData(TextAlignment.TopRight, 1f)]
    public void Alignment_places_each_line_by_its_own_width_without_trailing_spaces(TextAlignment alignment, float share)
    {
        var layout = new TextLayout();
        // The first line holds three characters but counts as two wide, since its trailing space
        // is ignored. Were the advance 60, TopRight would start the lines at 1000 - 120 = 880 and
        // 1000 - 240 = 760, and Top at half of those.
        layout.Update("ab \nabcd", true, MonoFont(), 100, 1000, 0, true, alignment);
        var advance = layout.Glyphs[0].Advance;
        var first = layout.Glyphs.First(g => g.Line == 0).X;
        var second = layout.Glyphs.First(g => g.Line == 1).X;
        Assert.Equal((1000 - (2 * advance)) * share, first, 2);
        Assert.Equal((1000 - (4 * advance)) * share, second, 2);
    }

    [Fact]
    public void A_label_draws_its_plain_text_and_reveals_only_the_first_characters()
    {
        using var f = new RenderFixture();
        var go = new GameObject("label", isUi: true);
        go.RectTransform!.Size = new Vector2(2000, 400);
        var label = go.AddComponent<TextLabel>(t => t.Text = "<color=#c8963e>Riru</color> waits");
        f.Frame();
        var run = f.Graphics.Commands.Single(c => c.Kind == DrawKind.Glyphs);
        Assert.Equal("Riru waits", run.Text);
        // Ten characters give nine quads because the space draws nothing. CharacterCount below
        // still counts it, and limiting the visible characters does not lower that count.
        Assert.Equal(9, run.Count);
        Assert.Equal(0xc8 / 255f, f.Graphics.GlyphQuads[run.First].Tint.R, 2);

        label.MaxVisibleCharacters = 3;
        f.Frame();
        Assert.Equal(3, f.Graphics.Commands.Single(c => c.Kind == DrawKind.Glyphs).Count);
        Assert.Equal(10, label.CharacterCount);
    }

    /// <summary>
    /// With an advance near 0.6 em, "Start" is about 300 wide at size 100 and needs no shrinking.
    /// The 42-letter word still takes about 1008 at the minimum of 40, so it stops there and
    /// reports that it does not fit. A minimum of 0 turns shrinking off: the size stays 100
    /// although the text overflows.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> FitCases => new()
    {
        // text, box width, minimum size, expected size (0: somewhere between), fits
        { "Start", 900, 40, 100, true },
        { "Mitwirkende und Danksagungen", 900, 40, 0, true },
        { "Donaudampfschifffahrtsgesellschaftskapitän", 900, 40, 40, false },
        { "Mitwirkende und Danksagungen", 900, 0, 100, false },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void A_label_with_a_minimum_size_shrinks_until_its_text_fits_and_no_further(string text, float width, float min, float expected, bool fits)
    {
        using var f = new RenderFixture();
        var go = new GameObject("label", isUi: true);
        go.RectTransform!.Size = new Vector2(width, 130);
        var label = go.AddComponent<TextLabel>(t =>
        {
            t.Font = MonoFont();
            t.Text = text;
            t.FontSize = 100;
            t.MinFontSize = min;
        });
        f.Frame();

        if (expected > 0)
        {
            Assert.Equal(expected, label.FittedFontSize, 2);
        }
        else
        {
            // The margins of 0.01 exclude both ends, so the size must have shrunk from 100 without
            // bottoming out at the minimum.
            Assert.InRange(label.FittedFontSize, min + 0.01f, 99.99f);
        }

        Assert.Equal(fits, label.FitsBox);

        // A steady label does not search again each frame.
        var version = label.Layout.Version;
        f.Frame();
        Assert.Equal(version, label.Layout.Version);
    }

    [Fact]
    public void Layout_is_kept_until_an_input_changes()
    {
        using var f = new RenderFixture();
        var go = new GameObject("label", isUi: true);
        var label = go.AddComponent<TextLabel>(t => t.Text = "steady");
        f.Frame();
        var version = label.Layout.Version;
        f.Frame();
        f.Frame();
        Assert.Equal(version, label.Layout.Version);
        // Concat builds a new string object at run time with equal content, so an unchanged
        // version shows that text is compared by value, not by reference.
        label.Text = string.Concat("ste", "ady");
        f.Frame();
        Assert.Equal(version, label.Layout.Version);
        label.FontSize = 40;
        f.Frame();
        Assert.NotEqual(version, label.Layout.Version);
    }

    [Fact]
    public void Atlases_collect_the_code_points_of_the_texts_in_use_and_grow_when_new_text_appears()
    {
        using var f = new RenderFixture();
        var font = Font.Default;
        var go = new GameObject("label", isUi: true);
        go.RectTransform!.Size = new Vector2(3000, 400);
        var label = go.AddComponent<TextLabel>(t => { t.Text = "Привет 你好 안녕"; t.Font = font; t.FontSize = 80; });
        f.Frame();
        var atlas = font.GetAtlas(40);
        // Each of these letters is a single UTF-16 char, so looping over chars visits whole code
        // points.
        foreach (var c in "Привет你好안녕") Assert.True(atlas.Contains(c), $"atlas lacks {c}");
        // Ж has to be missing here for its later arrival to be due to the new text. The next line
        // shows that the font itself can draw it, so having a glyph and having it in the atlas are
        // separate matters.
        Assert.False(atlas.Contains('Ж'));
        Assert.True(font.HasGlyph('你') && font.HasGlyph('안') && font.HasGlyph('Ж'));
        var version = atlas.Version;

        label.Text = "Жди";
        f.Frame();
        Assert.True(atlas.Contains('Ж'));
        Assert.True(atlas.Version > version);
        // Every glyph drawn comes from the atlas texture and has ink in it.
        var run = f.Graphics.Commands.Single(c => c.Kind == DrawKind.Glyphs);
        Assert.Same(atlas.Texture, run.Texture);
        var q = f.Graphics.GlyphQuads[run.First];
        Assert.True(HasInk(atlas.Texture, q.Source));
    }

    [Fact]
    public void A_full_atlas_page_grows_and_keeps_the_glyphs_placed_before()
    {
        var font = Font.FromFile(Path.Combine(RenderFixture.RepositoryAssets(), "fonts", "DroidSansFallbackFull.ttf"), withFallbacks: false);
        var atlas = font.GetAtlas(48);
        atlas.Ensure("你");
        var first = atlas.Get('你');
        var before = atlas.Texture.Width * atlas.Texture.Height;
        // The range runs from 4E00 to 5057 hex and includes 你 (4F60), already placed above. That
        // is why the final count is 600 and not 601: a repeated character must not be added twice.
        var many = new string(Enumerable.Range(0x4E00, 600).Select(i => (char)i).ToArray());
        atlas.Ensure(many);
        Assert.True(atlas.Texture.Width * atlas.Texture.Height > before);
        // The rectangle handed out before growth must remain valid, and the ink check after it
        // reads the grown texture there, so the old pixels must have been carried over too.
        Assert.Equal(first, atlas.Get('你'));
        Assert.True(HasInk(atlas.Texture, first.Source));
        Assert.Equal(600, atlas.GlyphCount);
    }

    private static bool HasInk(Texture t, Rect r)
    {
        // Pixels are four bytes each, row by row, with alpha last: in a texture 10 wide, pixel (2,
        // 1) has its alpha at (10 + 2) * 4 + 3 = 51. An empty rectangle gives false.
        for (var y = (int)r.Y; y < r.Y + r.Height; y++)
            for (var x = (int)r.X; x < r.X + r.Width; x++)
                if (t.Pixels[((y * t.Width) + x) * 4 + 3] > 128) return true;
        return false;
    }

    /// <summary>
    /// The Latin cases count on one advance for every letter, and the CJK and Korean wrap cases
    /// also lay out through this font.
    /// </summary>
    private static Font MonoFont() =>
        Font.FromFile(Path.Combine(RenderFixture.RepositoryAssets(), "fonts", "DejaVuSansMono.ttf"));
}
