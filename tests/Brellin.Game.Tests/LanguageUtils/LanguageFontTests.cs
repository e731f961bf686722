/*
 * Guards the translations and the way the game reacts to a language change. Some tests read the
 * JSON string tables from the source tree and check glyphs, keys and placeholders; the others
 * switch languages on live labels, a rectangle and the main menu. The constructor points the
 * static Resources.RootPath at the repository's assets and Dispose puts the old value back. As
 * that path is shared by the whole process, the class belongs to a collection that does not run in
 * parallel with others.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.LanguageUtils;
using Brellin.Localization;
using Brellin.UI;

namespace Brellin.Game.Tests.LanguageUtils;

[Collection(nameof(ResourcesRootCollection))]
public sealed partial class LanguageFontTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the path is saved and restored around
    /// every single one.
    /// </summary>
    private readonly string _previousRoot;

    public LanguageFontTests()
    {
        _previousRoot = Resources.RootPath;
        Resources.RootPath = Path.Combine(RepositoryRoot(), "assets");
    }

    public void Dispose() => Resources.RootPath = _previousRoot;

    /// <summary>
    /// The file names in the UI table serve as the list of cultures: en-US.json gives en-US. xUnit
    /// reads this static member without an instance, so it finds its folder through RepositoryRoot
    /// and not through the path set in the constructor.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(TablesFolder("UI"), "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_every_table_draws_in_its_language_s_font_without_a_missing_glyph(string culture)
    {
        var font = LanguageFonts.For(culture);
        // Comes first because glyph checks against a placeholder would say nothing about the
        // language's real font.
        Assert.False(font.IsPlaceholder);
        var missing = new List<string>();
        foreach (var table in Directory.GetDirectories(TablesFolder(null)))
        {
            var path = Path.Combine(table, culture + ".json");
            // A table without a file for this culture is skipped here, not failed.
            if (!File.Exists(path))
            {
                continue;
            }

            foreach (var (key, text) in Read(path))
            {
                // Runes rather than chars, so a character stored as a surrogate pair is looked up
                // as one code point.
                foreach (var rune in text.EnumerateRunes())
                {
                    // Line breaks and tabs steer the layout and need no glyph.
                    if (rune.Value is '\n' or '\r' or '\t')
                    {
                        continue;
                    }

                    if (!font.HasGlyph(rune.Value))
                    {
                        // Gaps are collected instead of asserted one by one, so a single run lists
                        // each missing character with its table and key.
                        missing.Add($"{Path.GetFileName(table)}/{key}: U+{rune.Value:X4} '{rune}'");
                    }
                }
            }
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void The_cjk_fallback_alone_lacks_latin_so_no_language_font_starts_with_it()
    {
        // The reason Chinese uses the default font: this face has no "A" nor "!".
        var droid = Font.FromFile(Path.Combine(Resources.RootPath, "fonts", "DroidSansFallbackFull.ttf"), withFallbacks: false);
        // Lacking either character is enough to pass. The face is loaded without fallbacks, since
        // another face could otherwise supply them.
        Assert.False(droid.HasGlyph('A') && droid.HasGlyph('!'));
        foreach (var culture in Directory.GetFiles(TablesFolder("UI"), "*.json").Select(Path.GetFileNameWithoutExtension))
        {
            var font = LanguageFonts.For(culture);
            Assert.True(font.HasGlyph('A') && font.HasGlyph('!') && font.HasGlyph('(') && font.HasGlyph('…'), culture);
            // Looks at the first face alone; the fallback face may still stand later in the chain.
            Assert.NotEqual("DroidSansFallbackFull", font.FaceNames[0]);
        }
    }

    [Fact]
    public void Every_language_has_every_key_of_the_master_with_the_same_placeholders()
    {
        foreach (var table in Directory.GetDirectories(TablesFolder(null)))
        {
            var master = Read(Path.Combine(table, "en-US.json"));
            foreach (var file in Directory.GetFiles(table, "*.json"))
            {
                var texts = Read(file);
                var name = Path.GetFileName(table) + "/" + Path.GetFileName(file);
                // Sorting makes the order within a file irrelevant, while a missing or an extra
                // key fails. It has to precede the loop, where texts[key] would throw on a missing
                // key.
                Assert.Equal(master.Keys.Order(StringComparer.Ordinal), texts.Keys.Order(StringComparer.Ordinal));
                foreach (var (key, text) in master)
                {
                    Assert.True(Placeholders(text).SequenceEqual(Placeholders(texts[key])), $"{name} {key}: placeholders differ");
                    Assert.False(string.IsNullOrWhiteSpace(texts[key]), $"{name} {key} is empty");
                }
            }
        }
    }

    [Fact]
    public void A_label_takes_the_japanese_face_in_japanese_and_gets_its_own_font_back_afterwards()
    {
        using var h = new GameHarness();
        var go = new GameObject("Label", isUi: true);
        var label = go.AddComponent<TextLabel>();
        var own = Font.Default;
        label.Font = own;
        go.AddComponent<TranslatedLabel>();
        go.AddComponent<LanguageSpecificFontSelector>();
        var world = new GameObject("World").AddComponent<TextLabel>();
        world.GameObject.AddComponent<UniversalLanguageFontChanger>(c => c._alternativeText = world);
        // ChangeLanguage takes an index into LanguagesSupport, so the culture codes are listed in
        // the same order to turn a code into its index.
        var languages = LocalizationManager.LanguagesSupport.Select(l => l.CultureCode).ToList();

        LocalizationManager.ChangeLanguage(languages.IndexOf("ja-JP"));
        Assert.Equal("ipagp", label.Font!.FaceNames[0]);
        Assert.Equal("ipagp", world.Font!.FaceNames[0]);

        // Going through German before English means the original font has to survive more than one
        // switch.
        LocalizationManager.ChangeLanguage(languages.IndexOf("de-DE"));
        LocalizationManager.ChangeLanguage(languages.IndexOf("en-US"));
        Assert.Same(own, label.Font);
        // This label started without a font of its own, so it must return to null, not to the
        // default font.
        Assert.Null(world.Font);
    }

    [Fact]
    public void The_game_s_name_keeps_its_face_in_japanese_while_the_words_around_it_change()
    {
        using var h = new GameHarness();
        // The main scene is loaded under the root that was in force before the constructor changed
        // it.
        Resources.RootPath = _previousRoot;
        Engine.Scenes.SceneManager.LoadSceneNow(Brellin.Scenes.MainScene.Name);
        h.Engine.Tick();
        var panel = GameObject.FindFirstComponent<MainMenuHandler>()!.mainMenu!;
        var title = panel.Find("Title")!.GetComponent<TextLabel>()!;
        var tagline = panel.Find("Tagline")!.GetComponent<TextLabel>()!;
        var languages = LocalizationManager.LanguagesSupport.Select(l => l.CultureCode).ToList();

        LocalizationManager.ChangeLanguage(languages.IndexOf("ja-JP"));
        Assert.Equal("ipagp", tagline.Font!.FaceNames[0]);
        // A null font on the title is read as the default one. The tagline, checked just before,
        // proves that the switch took effect.
        Assert.NotEqual("ipagp", (title.Font ?? Font.Default).FaceNames[0]);
    }

    [Fact]
    public void A_rectangle_moves_for_german_only()
    {
        using var h = new GameHarness();
        var go = new GameObject("Box", isUi: true);
        go.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(10, 20);
        go.RectTransform.SizeDelta = new System.Numerics.Vector2(300, 100);
        // Only German has an entry, and its last two numbers become the size, 500 by 120. French
        // has none, so it must bring back the size and position set above.
        go.AddComponent<LanguageRectModifier>(m => m.transformSettings = [new TransformSettings("de-DE", new System.Numerics.Vector4(0, 0, 500, 120))]);
        var languages = LocalizationManager.LanguagesSupport.Select(l => l.CultureCode).ToList();

        LocalizationManager.ChangeLanguage(languages.IndexOf("de-DE"));
        Assert.Equal(new System.Numerics.Vector2(500, 120), go.RectTransform.SizeDelta);
        LocalizationManager.ChangeLanguage(languages.IndexOf("fr-FR"));
        Assert.Equal(new System.Numerics.Vector2(300, 100), go.RectTransform.SizeDelta);
        Assert.Equal(new System.Numerics.Vector2(10, 20), go.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Brellin.slnx, so the result does
    /// not depend on build configuration or working directory. Reaching the drive's root without a
    /// match throws.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brellin.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Null gives the folder that holds all the tables, because Path.Combine ignores an empty last
    /// part.
    /// </summary>
    private static string TablesFolder(string? table) =>
        Path.Combine(RepositoryRoot(), "src", "Brellin.Game", "Assets", "Strings", table ?? string.Empty);

    /// <summary>
    /// A file holding just the JSON literal null reads as an empty table; malformed JSON throws and
    /// fails the test.
    /// </summary>
    private static Dictionary<string, string> Read(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? [];

    /// <summary>
    /// Sorted, so a translation may reorder its placeholders: "{1} {0}" equals "{0} {1}". Repeats
    /// and formats still count: "{0} {0}" differs from "{0}", and so does "{0:N0}".
    /// </summary>
    private static IEnumerable<string> Placeholders(string text) =>
        PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal);

    /// <summary>
    /// Matches numbered placeholders with optional alignment and format, such as {0}, {0,5} or
    /// {0:N2}. Named ones such as {name} are not matched.
    /// </summary>
    [GeneratedRegex(@"\{\d+(,[^}]*)?(:[^}]*)?\}")]
    private static partial Regex PlaceholderPattern();
}

[CollectionDefinition(nameof(ResourcesRootCollection), DisableParallelization = true)]
public sealed class ResourcesRootCollection
{
}
