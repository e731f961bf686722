/*
 * Checks how rules and commands are tied to levels, without starting a server. The registry tests
 * build the default set and hand-made sets of stub rules, and look at what is found or refused.
 * The last test compares the message table with the commands declared by the slices, in names,
 * levels and force flags.
 */
using Brellin.Server.Game;
using Brellin.Server.Game.Levels.Level1;
using Brellin.Server.Shapes;
using Brellin.State;
using Brellin.State.Contracts;

namespace Brellin.Server.Tests;

public class LevelRulesRegistryTests
{
    /// <summary>
    /// Carries a level number and nothing else, which is enough for the constructor's check of the
    /// set.
    /// </summary>
    private sealed class Rules(int level) : ILevelRules
    {
        public int Level => level;

        public void Initialise(NetworkGameState state)
        {
        }

        public void Handle(LevelCommand command)
        {
        }
    }

    [Fact]
    public void The_default_set_finds_one_rules_class_per_level_without_a_list()
    {
        var registry = LevelRulesRegistry.CreateDefault();

        Assert.Equal([1, 2, 3, 4, 5], registry.All.Select(r => r.Level).Order());
        Assert.IsType<Level1Rules>(registry.For(1));
        // Fresh rules per room: they keep per-room state (timers, the phone's targets).
        Assert.NotSame(registry.For(1), LevelRulesRegistry.CreateDefault().For(1));
    }

    [Fact]
    public void Two_rules_for_one_level_or_a_level_without_rules_are_refused()
    {
        // Levels 1 to 5 are all present here, so the duplicate is the sole reason to refuse.
        var twice = Assert.Throws<ArgumentException>(() => new LevelRulesRegistry([new Rules(1), new Rules(1), new Rules(2), new Rules(3), new Rules(4), new Rules(5)]));
        Assert.Contains("level 1", twice.Message, StringComparison.Ordinal);

        var missing = Assert.Throws<ArgumentException>(() => new LevelRulesRegistry([new Rules(1), new Rules(2), new Rules(3), new Rules(4)]));
        Assert.Contains("level 5", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_table_is_the_slices_commands_each_routed_to_its_slices_level()
    {
        // Both sides are sorted the same way, so a name missing, added or declared twice on the
        // slice side breaks the equality.
        Assert.Equal(Slices.GameCommandTypes.Order(StringComparer.Ordinal), MessageTable.Game.Keys.Order(StringComparer.Ordinal));
        foreach (var command in Slices.GameCommands)
        {
            Assert.Equal(command.Level, MessageTable.Game[command.Command.Type].Level);
            Assert.Equal(command.Command.IsForce, MessageTable.Game[command.Command.Type].IsForce);
        }

        Assert.Contains(Slices.GameCommands, c => c.Slice == nameof(MobileSlice) && c.Command == MobileSlice.Press && c.Level == 1);
        Assert.Contains(Slices.GameCommands, c => c.Slice == nameof(RoomSlice) && c.Level == 0);
    }
}
