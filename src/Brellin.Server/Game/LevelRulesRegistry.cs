using System.Collections.Frozen;
using Brellin.Server.Shapes;

namespace Brellin.Server.Game;

/// <summary>
/// Which rules judge which message: the message table names each message's level, and each
/// level has one rules class (in Levels/LevelN/). The default set is every rules class of this
/// assembly, so adding a level's rules is adding its class.
/// </summary>
public sealed class LevelRulesRegistry
{
    private readonly FrozenDictionary<int, ILevelRules> _byLevel;

    public LevelRulesRegistry(IEnumerable<ILevelRules> rules)
    {
        var list = rules.ToList();
        if (list.GroupBy(r => r.Level).FirstOrDefault(g => g.Count() > 1) is { } twice)
            throw new ArgumentException($"more than one rules class for level {twice.Key}", nameof(rules));
        _byLevel = list.ToFrozenDictionary(r => r.Level);
        foreach (var shape in MessageTable.Game.Values)
        {
            if (shape.Level != 0 && !_byLevel.ContainsKey(shape.Level))
                throw new ArgumentException($"no rules for level {shape.Level}, which {shape.Type} needs", nameof(rules));
        }
    }

    private static readonly Type[] s_ruleTypes =
    [
        .. typeof(LevelRulesRegistry).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(ILevelRules).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal),
    ];

    /// <summary>A fresh set of rules for one room; rules may keep per-room state.</summary>
    public static LevelRulesRegistry CreateDefault() => new(s_ruleTypes.Select(t => (ILevelRules)Activator.CreateInstance(t)!));

    public IEnumerable<ILevelRules> All => _byLevel.Values;

    public ILevelRules For(int level) => _byLevel[level];
}
