using System.Collections.Frozen;
using Brellin.Server.Game.Levels;
using Brellin.Server.Shapes;

namespace Brellin.Server.Game;

/// <summary>
/// Which rules judge which message: the message table names each message's level, and each
/// level has one rules class. Adding a level's rules is one class and one line here.
/// </summary>
public sealed class LevelRulesRegistry
{
    private readonly FrozenDictionary<int, ILevelRules> _byLevel;

    public LevelRulesRegistry(IEnumerable<ILevelRules> rules)
    {
        _byLevel = rules.ToFrozenDictionary(r => r.Level);
        foreach (var shape in MessageTable.Game.Values)
        {
            if (shape.Level != 0 && !_byLevel.ContainsKey(shape.Level))
                throw new ArgumentException($"no rules for level {shape.Level}, which {shape.Type} needs", nameof(rules));
        }
    }

    /// <summary>A fresh set of rules for one room; rules may keep per-room state.</summary>
    public static LevelRulesRegistry CreateDefault() => new(
    [
        new Level1Rules(),
        new Level2Rules(),
        new Level3Rules(),
        new Level4Rules(),
        new Level5Rules(),
    ]);

    public IEnumerable<ILevelRules> All => _byLevel.Values;

    public ILevelRules For(int level) => _byLevel[level];
}
