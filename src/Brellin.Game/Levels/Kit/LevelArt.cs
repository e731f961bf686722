using System.Collections.Concurrent;
using Brellin.Engine.Assets;

namespace Brellin.Levels.Kit;

/// <summary>A level's pictures: SVG files under Assets/Art/&lt;folder&gt;, each rasterised once.</summary>
public static class LevelArt
{
    private static readonly ConcurrentDictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public static string Folder(string level) => Path.Combine(AppContext.BaseDirectory, "Assets", "Art", level);

    /// <summary>A picture by file name without ".svg"; a missing one is the engine's placeholder.</summary>
    public static Sprite Load(string level, string name) =>
        Cache.GetOrAdd(level + "/" + name, _ => AssetLoading.LoadSvgSprite(Path.Combine(Folder(level), name + ".svg"), name));
}
