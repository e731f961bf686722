using System.Collections.Concurrent;
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;
using Brellin.Localization;

namespace Brellin.Level1;

/// <summary>The level's pictures (SVG under the game's assets) and texts (the "Level1" table).</summary>
public static class Level1Content
{
    public const string Table = "Level1";
    public const string HintPrefix = "L1_HINT_";

    private static readonly ConcurrentDictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public static string ArtFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Art", "Level1");

    /// <summary>A picture by file name without ".svg"; a missing one is the engine's placeholder.</summary>
    public static Sprite Art(string name) =>
        Cache.GetOrAdd(name, n => AssetLoading.LoadSvgSprite(Path.Combine(ArtFolder, n + ".svg"), n));

    /// <summary>
    /// The hint pages read the default table and the bubbles the speech table: the level's own
    /// texts are added to both, in every language that has them, without replacing a text
    /// another table already holds.
    /// </summary>
    public static void ShareTexts()
    {
        foreach (var language in StringStore.Languages)
        {
            var code = language.CultureCode;
            var own = StringStore.GetTable(Table, code);
            if (own.Count == 0)
            {
                continue;
            }

            Merge(LocalizationManager.DefaultTable, code, own.Where(e => e.Key.StartsWith(HintPrefix, StringComparison.Ordinal)));
            Merge(SpeechTable, code, own.Where(e => !e.Key.StartsWith(HintPrefix, StringComparison.Ordinal)));
        }
    }

    public const string SpeechTable = "Speech";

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

    /// <summary>
    /// Lines without a voice clip would show nothing: they get a silent clip as long as a slow
    /// reader needs, so the bubble still appears and is timed.
    /// </summary>
    public static void GiveSilentVoices(SpeechBubble speech, IEnumerable<SpeechBubbleKeys> keys)
    {
        ArgumentNullException.ThrowIfNull(speech);
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys)
        {
            if (speech.speechClipsEn.Exists(e => e.key == key))
            {
                continue;
            }

            var text = StringStore.GetText(SpeechTable, key.ToString()) ?? string.Empty;
            var seconds = Math.Clamp(text.Length / 14f, 2f, 8f);
            speech.speechClipsEn.Add(new SpeechBubbleClipEntry(key, SpeechBubble.ActorFromClipName(key.ToString()), new AudioClip(key.ToString(), seconds)));
        }
    }

    public static AudioClip? Sound(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Assets", "Sounds", name + ".wav");
        return File.Exists(path) ? AudioClip.Load(path) : null;
    }
}
