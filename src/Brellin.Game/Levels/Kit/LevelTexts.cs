using Brellin.Localization;

namespace Brellin.Levels.Kit;

/// <summary>A level's string table shared with the tables the kit's panels read.</summary>
public static class LevelTexts
{
    /// <summary>
    /// The hint pages read the default table: the level's hint texts (keys starting with
    /// <paramref name="hintPrefix"/>) are added to it, and with <paramref name="restToSpeech"/> the
    /// rest to the speech table, in every language that has them, without replacing a text another
    /// table already holds.
    /// </summary>
    public static void Share(string table, string hintPrefix, bool restToSpeech)
    {
        foreach (var language in StringStore.Languages)
        {
            var code = language.CultureCode;
            var own = StringStore.GetTable(table, code);
            if (own.Count == 0)
            {
                continue;
            }

            Merge(LocalizationManager.DefaultTable, code, own.Where(e => e.Key.StartsWith(hintPrefix, StringComparison.Ordinal)));
            if (restToSpeech)
            {
                Merge(CaptiveLine.SpeechTable, code, own.Where(e => !e.Key.StartsWith(hintPrefix, StringComparison.Ordinal)));
            }
        }
    }

    private static void Merge(string table, string code, IEnumerable<KeyValuePair<string, string>> entries)
    {
        var merged = new Dictionary<string, string>(StringStore.GetTable(table, code), StringComparer.Ordinal);
        var changed = false;
        foreach (var (key, text) in entries)
        {
            changed |= merged.TryAdd(key, text);
        }

        if (changed)
        {
            StringStore.SetTable(table, code, merged);
        }
    }
}
