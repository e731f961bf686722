using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Rendering;
using Brellin.Localization;

namespace Brellin.LanguageUtils;

/// <summary>One language's font.</summary>
public sealed record LocalFontSettings(SupportedLanguages language, Font font);

/// <summary>One language's rectangle: anchored position and size.</summary>
public sealed record TransformSettings(string language, Vector4 rectTransform);

/// <summary>A font table: at most one font per language.</summary>
public sealed class FontsSelectionData
{
    public List<LocalFontSettings> _fontSettings = [];

    public IReadOnlyList<LocalFontSettings> GetFontSettings() => _fontSettings;

    /// <summary>Language code → font; a second entry for one language is an authoring error and throws.</summary>
    public Dictionary<string, Font> ToDictionary()
    {
        var map = new Dictionary<string, Font>(StringComparer.Ordinal);
        foreach (var entry in _fontSettings)
        {
            map.Add(LanguageFonts.CodeOf(entry.language), entry.font);
        }

        return map;
    }
}

/// <summary>
/// The game's font table. Latin, Cyrillic and Chinese use the default font (DejaVu Sans, with the
/// CJK faces behind it: Droid Sans Fallback has no Latin letters nor ASCII punctuation, so it must
/// never come first). Japanese and Korean get their own faces first so their characters take the
/// native shapes; their Latin comes from those faces, and anything missing from the fallbacks.
/// </summary>
public static class LanguageFonts
{
    private static readonly System.Threading.Lock Gate = new();
    private static FontsSelectionData? s_table;
    private static string? s_root;

    /// <summary>The store's language code of a language ("ja-JP").</summary>
    public static string CodeOf(SupportedLanguages language) =>
        SupportedLanguage.GameLanguages.FirstOrDefault(l => l.Code == language)?.CultureCode ?? language.ToString();

    /// <summary>The shared table, built from the shipped fonts on first use (again after the resources folder moves).</summary>
    public static FontsSelectionData Table
    {
        get
        {
            lock (Gate)
            {
                if (s_table is null || s_root != Resources.RootPath)
                {
                    s_root = Resources.RootPath;
                    s_table = Build();
                }

                return s_table;
            }
        }
    }

    /// <summary>The font text in <paramref name="cultureCode"/> is drawn with.</summary>
    public static Font For(string? cultureCode)
    {
        foreach (var entry in Table.GetFontSettings())
        {
            if (CodeOf(entry.language) == cultureCode)
            {
                return entry.font;
            }
        }

        return Font.Default;
    }

    private static Font? s_display;
    private static string? s_displayRoot;

    /// <summary>
    /// The display face of titles and headings (Latin and Cyrillic, with the CJK faces behind it);
    /// the default font when the file is missing. Japanese and Korean headings still take their
    /// own faces through the table, as every label does.
    /// </summary>
    public static Font Display
    {
        get
        {
            lock (Gate)
            {
                if (s_display is null || s_displayRoot != Resources.RootPath)
                {
                    s_displayRoot = Resources.RootPath;
                    s_display = Resources.ResolvePath(DisplayFile) is { } path && File.Exists(path)
                        ? Font.FromFile(path, "YanoneKaffeesatz-Bold")
                        : Font.Default;
                }

                return s_display;
            }
        }
    }

    public const string DisplayFile = "fonts/YanoneKaffeesatz-Bold.otf";

    /// <summary>Sets a title's or heading's label in the display face; call before the language components are added.</summary>
    public static TextLabel UseDisplayFace(TextLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Font = Display;
        return label;
    }

    private static FontsSelectionData Build()
    {
        var table = new FontsSelectionData();
        Add(table, SupportedLanguages.Japanese, "fonts/ipagp");
        Add(table, SupportedLanguages.Korean, "fonts/NanumGothic");
        return table;
    }

    private static void Add(FontsSelectionData table, SupportedLanguages language, string name)
    {
        if (Resources.ResolvePath(name + ".ttf") is { } path && File.Exists(path))
        {
            table._fontSettings.Add(new LocalFontSettings(language, Font.FromFile(path, Path.GetFileNameWithoutExtension(path))));
        }
        else
        {
            Logger.Warn("Language font missing, the default font serves", new { language, name });
        }
    }
}
