using System.Collections.Concurrent;
using Brellin.Engine.Assets;
using Brellin.Localization;

namespace Brellin.Level3;

/// <summary>The study's pictures (SVG under Art/Level3), sounds and texts (the "Level3" table).</summary>
public static class Level3Content
{
    public const string Table = "Level3";
    public const string HintPrefix = "L3_HINT_";

    private static readonly ConcurrentDictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public static string ArtFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Art", "Level3");

    /// <summary>A picture by file name without ".svg"; a missing one is the engine's placeholder.</summary>
    public static Sprite Art(string name) =>
        Cache.GetOrAdd(name, n => AssetLoading.LoadSvgSprite(Path.Combine(ArtFolder, n + ".svg"), n));

    /// <summary>The hint pages read the default table: the level's hint texts are added to it in every language that has them.</summary>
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

            var merged = new Dictionary<string, string>(StringStore.GetTable(LocalizationManager.DefaultTable, code), StringComparer.Ordinal);
            var changed = false;
            foreach (var (key, text) in own.Where(e => e.Key.StartsWith(HintPrefix, StringComparison.Ordinal)))
            {
                changed |= merged.TryAdd(key, text);
            }

            if (changed)
            {
                StringStore.SetTable(LocalizationManager.DefaultTable, code, merged);
            }
        }
    }
}
