/*
 * Checks loading by name from a resources folder, the placeholders that stand in for missing or
 * broken files, and the sizes at which fonts and vector sprites are rasterised. The asset tests
 * write small files into a temporary folder and point the static Resources.RootPath at it, then
 * read them back through Resources.Load, LoadAll or AssetLoading. Failures show up as placeholder
 * assets and as lines in the harness log, not as exceptions. The raster tests need no folder and
 * work on sizes and SVG text directly.
 */
using Brellin.Engine.Assets;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Testing;
using Brellin.Engine.Tests.Rendering;

namespace Brellin.Engine.Tests.Assets;

public sealed class AssetTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly string _root;

    /// <summary>
    /// The folders must exist before a test writes into them. Resources.RootPath is static, so
    /// setting it here affects later tests until Dispose puts it back.
    /// </summary>
    public AssetTests()
    {
        _root = Path.Combine(_h.TempDirectory, "assets");
        Directory.CreateDirectory(Path.Combine(_root, "art"));
        Directory.CreateDirectory(Path.Combine(_root, "Voices", "more"));
        Resources.RootPath = _root;
    }

    public void Dispose()
    {
        // Later tests share this static path, so it goes back to the repository's assets before
        // the temporary folder's owner is disposed.
        Resources.RootPath = RenderFixture.RepositoryAssets();
        _h.Dispose();
    }

    /// <summary>
    /// Three ways to fail: no content, text that is not XML, and markup cut off inside an element.
    /// </summary>
    public static TheoryData<string, string> BrokenSvgs => new()
    {
        { "empty", "" },
        { "not-xml", "this is not svg at all <<<" },
        { "truncated", "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect" },
    };

    [Theory]
    [MemberData(nameof(BrokenSvgs))]
    public void A_broken_svg_gives_the_checker_and_a_log_line_naming_the_file(string name, string content)
    {
        File.WriteAllText(Path.Combine(_root, "art", name + ".svg"), content);
        var sprite = Resources.Load<Sprite>("art/" + name);
        Assert.NotNull(sprite);
        Assert.True(sprite.IsPlaceholder);
        AssertChecker(sprite.Texture);
        // The logged messages are joined into the failure text, so a failing run shows what was
        // logged instead.
        Assert.True(_h.Log.Contains(LogLevel.Error, $"art/{name}.svg"), string.Join("\n", _h.Log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void A_missing_asset_gives_a_placeholder_once_with_one_log_line()
    {
        var a = Resources.Load<Sprite>("art/nowhere");
        var b = Resources.Load<Sprite>("art/nowhere");
        // The second load returns the same object, which is why the name is logged once. The count
        // is taken before the texture load below, as that uses the same name and could add a line.
        Assert.Same(a, b);
        Assert.True(a!.IsPlaceholder);
        Assert.Single(_h.Log.Entries, e => e.Message.Contains("art/nowhere", StringComparison.Ordinal));
        Assert.True(Resources.Load<Texture>("art/nowhere")!.IsPlaceholder);
        Assert.True(Resources.Load<TextAsset>("nothing")!.IsPlaceholder);
        Assert.True(Resources.Load<Font>("fonts/nothing")!.IsPlaceholder);
    }

    [Fact]
    public void A_corrupt_png_and_a_direct_file_load_both_give_the_checker()
    {
        File.WriteAllBytes(Path.Combine(_root, "art", "bad.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        Assert.True(Resources.Load<Sprite>("art/bad")!.IsPlaceholder);
        // Loading by full path skips the name lookup, yet a missing file still gives a placeholder
        // and an error line instead of an exception.
        Assert.True(AssetLoading.LoadSvgSprite(Path.Combine(_root, "missing.svg")).IsPlaceholder);
        Assert.True(AssetLoading.LoadTexture(Path.Combine(_root, "missing.png")).IsPlaceholder);
        Assert.True(_h.Log.Contains(LogLevel.Error, "missing.svg"));
        Assert.True(_h.Log.Contains(LogLevel.Error, "missing.png"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("art/../../outside")]
    [InlineData("/etc/passwd")]
    public void Names_that_leave_the_resources_folder_are_refused(string name)
    {
        // Placed beside the assets folder, one level above the root, so "../outside" and
        // "art/../../outside" both lead to exactly this file.
        File.WriteAllText(Path.Combine(_h.TempDirectory, "outside.txt"), "secret");
        var asset = Resources.Load<TextAsset>(name);
        Assert.True(asset!.IsPlaceholder || asset.Text != "secret");
    }

    [Fact]
    public void Svg_and_png_load_by_name_and_text_assets_read_utf8()
    {
        File.WriteAllText(Path.Combine(_root, "art", "dot.svg"), "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10'><rect width='20' height='10' fill='#3f7f7a'/></svg>");
        // The three bytes before the letters are the UTF-8 byte order mark, which must not appear
        // in Text.
        File.WriteAllBytes(Path.Combine(_root, "version_hash.txt"), [0xEF, 0xBB, 0xBF, (byte)'a', (byte)'b', (byte)'1']);
        var svg = Resources.Load<Sprite>("art/dot")!;
        Assert.False(svg.IsPlaceholder);
        Assert.True(svg.IsVector);
        Assert.Equal(20f, svg.Size.X);
        Assert.Equal(10f, svg.Size.Y);
        Assert.Equal("ab1", Resources.Load<TextAsset>("version_hash")!.Text);
    }

    [Fact]
    public void Load_all_walks_the_folder_in_path_order_and_registered_loaders_serve_new_types()
    {
        // B is written before A, so the sorted result cannot come from creation order. The
        // subfolder's clip follows, and notes.txt is left out because FakeClip is registered for
        // .clip only.
        File.WriteAllText(Path.Combine(_root, "Voices", "B_LINE.clip"), "2.5");
        File.WriteAllText(Path.Combine(_root, "Voices", "A_LINE.clip"), "1.5");
        File.WriteAllText(Path.Combine(_root, "Voices", "more", "C_LINE.clip"), "0.5");
        File.WriteAllText(Path.Combine(_root, "Voices", "notes.txt"), "ignored");
        // The invariant culture keeps "2.5" from being misread where the decimal mark is a comma.
        Resources.RegisterLoader<FakeClip>([".clip"], (path, name) => new FakeClip(name, float.Parse(File.ReadAllText(path), System.Globalization.CultureInfo.InvariantCulture)));
        var clips = Resources.LoadAll<FakeClip>("Voices");
        Assert.Equal(["A_LINE", "B_LINE", "C_LINE"], clips.Select(c => c.Name));
        Assert.Equal(1.5f, clips[0].Length);
        Assert.Empty(Resources.LoadAll<FakeClip>("NoSuchFolder"));
    }

    [Fact]
    public void A_font_collection_file_is_refused_with_a_clear_line_and_the_default_stands_in()
    {
        File.WriteAllBytes(Path.Combine(_root, "art", "cjk.ttc"), [0x74, 0x74, 0x63, 0x66]);
        var font = Resources.Load<Font>("art/cjk")!;
        Assert.True(font.IsPlaceholder);
        Assert.True(_h.Log.Contains(LogLevel.Error, ".ttc"));
    }

    /// <summary>
    /// Samples the first pixel and one an eighth of the width further along; for a width of 64 that
    /// is pixel 8. They must be magenta and black, so a cell may be no wider than an eighth of the
    /// texture.
    /// </summary>
    private static void AssertChecker(Texture t)
    {
        var a = t.GetPixel(0, 0);
        var b = t.GetPixel(t.Width / 8, 0);
        Assert.Equal((1f, 0f, 1f), (a.R, a.G, a.B));
        Assert.Equal((0f, 0f, 0f), (b.R, b.G, b.B));
    }

    private sealed record FakeClip(string Name, float Length);
}

public class RasterSizeTests
{
    /// <summary>
    /// Sizes 31 and 32 share one atlas size, as stepping has begun by then, and a request for 1 is
    /// raised to 4.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(12, 12)]
    [InlineData(24, 24)]
    [InlineData(31, 31)]
    [InlineData(32, 31)]
    [InlineData(100, 96)]
    [InlineData(5000, 498)]
    public void Atlas_sizes_are_exact_for_small_text_and_stepped_above(int wanted, int used) =>
        Assert.Equal(used, Font.QuantisePixelSize(wanted));

    [Fact]
    public void A_zooming_vector_sprite_keeps_only_a_few_rasters_and_reuses_the_current_one()
    {
        var sprite = AssetLoading.SvgSpriteFromText("<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64'><circle cx='32' cy='32' r='30' fill='#b5473a'/></svg>", "dot");
        Texture? last = null;
        // The scale grows by a tenth from 0.1 and the last one below 8 is about 7.29, after 46
        // different scales.
        for (var scale = 0.1f; scale < 8f; scale *= 1.1f) last = sprite.ResolveTexture(scale, out _);
        // The raster made for about 7.29 also has to serve 7.9. At those scales a 64-pixel sprite
        // is about 467 to 506 pixels wide, inside the range checked below.
        Assert.Same(last, sprite.ResolveTexture(7.9f, out _));
        Assert.InRange(sprite.VectorRasterCount, 1, 3);
        Assert.InRange(last!.Width, 64 * 7, 64 * 9);
    }
}
