using System.Numerics;
using Brellin.Cutscenes;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Game.Tests.LanguageUtils;
using Brellin.Engine.Rendering;
using Brellin.Scenes;

namespace Brellin.Game.Tests.Cutscenes;

// The text is measured with the shipped fonts, which the resources folder holds.
[Collection(nameof(ResourcesRootCollection))]
public sealed class BalancedCaptionTests : IDisposable
{
    private readonly string _previousRoot = Resources.RootPath;

    public BalancedCaptionTests() => Resources.RootPath = Path.Combine(LanguageFontTests.RepositoryRoot(), "assets");

    public void Dispose() => Resources.RootPath = _previousRoot;

    /// <summary>
    /// A caption three quarters as wide as its text on one line: it wraps into a full line and a
    /// short end with whatever font the machine has.
    /// </summary>
    private static (TextLabel Label, BalancedCaption Caption, float MaxWidth) Caption(string text)
    {
        var label = SceneKit.Label(SceneKit.Canvas(), "Caption", text, Vector2.Zero, new Vector2(100000, 260), 76f);
        var maxWidth = MathF.Round(label.Layout.Width * 0.75f);
        label.RectTransform!.SizeDelta = new Vector2(maxWidth, 260);
        var caption = label.GameObject.AddComponent<BalancedCaption>(b =>
        {
            b.label = label;
            b.maxWidth = maxWidth;
        });
        return (label, caption, maxWidth);
    }

    private static List<float> LineWidths(TextLabel label) =>
        [.. label.Layout.Glyphs.GroupBy(g => g.Line).Select(line => line.Max(g => g.X + g.Advance) - line.Min(g => g.X))];

    private const string English = "The chains fall open. Gustav laughs and cries at once. Christopher only nods: \u201cWell done.\u201d";

    public static TheoryData<string> LongCaptions => new()
    {
        English,
        "鎖が外れる。Gustavは笑いながら泣いている。Christopherはただうなずく。「よくやった」と彼は言い、静かに目を閉じた。",
    };

    [Theory]
    [MemberData(nameof(LongCaptions))]
    public void A_caption_that_wraps_keeps_its_line_count_and_splits_into_even_lines(string text)
    {
        using var h = new GameHarness();
        var (label, caption, maxWidth) = Caption(text);
        var before = LineWidths(label);
        Assert.Equal(2, before.Count);

        h.Engine.Tick();
        var after = LineWidths(label);
        Assert.Equal(2, after.Count);
        Assert.True(caption.Width < maxWidth);

        // Unbalanced, the last line is a stray end; balanced, the two lines are near one width.
        Assert.True(before[1] < before[0] * 0.5f);
        Assert.True(after.Min() > after.Max() * 0.8f, $"lines {after[0]} and {after[1]}");
    }

    [Fact]
    public void A_one_line_caption_keeps_the_full_width_and_a_new_text_is_balanced_again()
    {
        using var h = new GameHarness();
        var (label, caption, maxWidth) = Caption(English);
        h.Engine.Tick();
        Assert.True(caption.Width < maxWidth);

        label.Text = "Midnight at the agency.";
        h.Engine.Tick();
        Assert.Equal(maxWidth, caption.Width);
        Assert.Single(LineWidths(label));
    }
}
