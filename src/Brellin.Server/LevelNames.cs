using System.Collections.Frozen;
using Brellin.State;

namespace Brellin.Server;

/// <summary>Level and scene names as the clients send them.</summary>
public static class LevelNames
{
    /// <summary>The name of the main-menu scene.</summary>
    public const string MainSceneName = "Main";

    /// <summary>Names a lobby accepts as its starting level: every `LoadableLevel` name but "Unknown".</summary>
    public static FrozenSet<string> StartingLevelNames { get; } =
        WireTexts.LoadableLevels.Where(n => n != "Unknown").ToFrozenSet(StringComparer.Ordinal);

    /// <summary>Scene names a player may report in "MovedToLevelPlayerCommand".</summary>
    public static FrozenSet<string> SceneNames { get; } =
        WireTexts.LoadableLevels.Where(n => n != "Unknown").Append(MainSceneName).ToFrozenSet(StringComparer.Ordinal);
}
