/*
 * Hands rooms their common dependencies through get-only properties fixed at construction.
 */
using Microsoft.Extensions.Logging;

namespace Brellin.Server.Game;

/// <summary>What every game room of one game server shares.</summary>
public sealed class GameServices(GameLoadTracker load, bool allowForceCommands, Func<LevelRulesRegistry> rules, ILogger logger)
{
    public GameLoadTracker Load { get; } = load;

    public bool AllowForceCommands { get; } = allowForceCommands;

    /// <summary>
    /// A factory, since rules keep per-room state such as the phone's current targets; rooms
    /// sharing one registry would overwrite it.
    /// </summary>
    public Func<LevelRulesRegistry> CreateRules { get; } = rules;

    public ILogger Logger { get; } = logger;
}
