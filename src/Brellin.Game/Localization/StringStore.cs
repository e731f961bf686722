using System.Text.Json;
using Brellin.Engine.Diagnostics;
using Brellin.LanguageUtils;

namespace Brellin.Localization;

/// <summary>
/// Texts by table and key for the chosen language. Tables are flat JSON files
/// (Assets/Strings/&lt;Table&gt;/&lt;culture&gt;.json, key → text) read on first use and kept.
/// </summary>
public static class StringStore
{
    // A table file larger than this is refused rather than read into memory.
    private const long MaxTableBytes = 8 * 1024 * 1024;

    private static readonly Dictionary<(string Table, string Culture), IReadOnlyDictionary<string, string>> Tables = [];
    private static List<SupportedLanguage> s_languages = [.. SupportedLanguage.GameLanguages];
    private static string s_root = DefaultRoot();

    /// <summary>The ordered language list.</summary>
    public static IReadOnlyList<SupportedLanguage> Languages => s_languages;

    /// <summary>The code the store was told to use; the current language is the entry with this code.</summary>
    public static SupportedLanguages ChosenCode { get; set; } = SupportedLanguages.English;

    /// <summary>The entry whose code is <see cref="ChosenCode"/>, else the first entry, else null.</summary>
    public static SupportedLanguage? CurrentLanguage
    {
        get
        {
            foreach (var language in s_languages)
            {
                if (language.Code == ChosenCode)
                {
                    return language;
                }
            }

            return s_languages.Count > 0 ? s_languages[0] : null;
        }
    }

    /// <summary>The folder holding one sub-folder per table.</summary>
    public static string Root => s_root;

    /// <summary>Replaces the language list and the tables folder; cached tables are dropped.</summary>
    public static void Configure(IEnumerable<SupportedLanguage> languages, string? root = null)
    {
        ArgumentNullException.ThrowIfNull(languages);
        s_languages = [.. languages];
        s_root = root ?? DefaultRoot();
        Tables.Clear();
    }

    /// <summary>Puts a table in memory instead of reading it from disk (tests, generated content).</summary>
    public static void SetTable(string table, string cultureCode, IReadOnlyDictionary<string, string> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        Tables[(table, cultureCode)] = new Dictionary<string, string>(entries, StringComparer.Ordinal);
    }

    /// <summary>Back to the game's languages, the shipped tables and English.</summary>
    public static void Reset()
    {
        Configure(SupportedLanguage.GameLanguages);
        ChosenCode = SupportedLanguages.English;
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="table"/> for the current language, or null.</summary>
    public static string? GetText(string table, string key)
    {
        var language = CurrentLanguage;
        if (language is null || string.IsNullOrEmpty(key))
        {
            return null;
        }

        return GetTable(table, language.CultureCode).TryGetValue(key, out var text) ? text : null;
    }

    public static IReadOnlyDictionary<string, string> GetTable(string table, string cultureCode)
    {
        ArgumentException.ThrowIfNullOrEmpty(table);
        ArgumentException.ThrowIfNullOrEmpty(cultureCode);
        if (!Tables.TryGetValue((table, cultureCode), out var entries))
        {
            entries = Load(table, cultureCode);
            Tables[(table, cultureCode)] = entries;
        }

        return entries;
    }

    private static Dictionary<string, string> Load(string table, string cultureCode)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);

        // Table and culture names come from code, but a path outside the root is never read.
        if (table.AsSpan().IndexOfAny(['/', '\\', '.']) >= 0 || cultureCode.AsSpan().IndexOfAny(['/', '\\', '.']) >= 0)
        {
            EngineLog.Warning($"String table refused: \"{table}/{cultureCode}\"");
            return entries;
        }

        var path = Path.Combine(s_root, table, cultureCode + ".json");
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                EngineLog.Warning($"String table missing: {path}");
                return entries;
            }

            if (info.Length > MaxTableBytes)
            {
                EngineLog.Warning($"String table too large: {path}");
                return entries;
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Warning($"String table is not an object: {path}");
                return entries;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    entries[property.Name] = property.Value.GetString() ?? string.Empty;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineLog.Warning($"String table unreadable: {path}: {ex.Message}");
        }

        return entries;
    }

    private static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "Assets", "Strings");
}
