/*
 * Checks that the keys the stage lines can produce have English text, and that the refusals given
 * by the rules are among those the game knows. One test feeds made-up records and counts to the
 * key functions and looks the results up in the table. The other drives Level5Rules directly,
 * without a scene, through Room, which collects the refusals. Together they cover the way from a
 * rule's reason to a line on screen.
 */
using Brellin.Level5.Stages;
using Brellin.Localization;
using Brellin.Server.Game;
using Brellin.Server.Game.Levels.Level5;
using Brellin.State;
using Brellin.State.Contracts;
using ServerDetective = Brellin.Server.Detective;

namespace Brellin.Game.Tests.Level5.Stages;

/// <summary>Every line the stages can show has its text, and every reason the rules give for a refusal is one the game can tell.</summary>
public sealed class StagesTextTests
{
    /// <summary>
    /// Yields ten records: gates solved or not, times five disarm states, namely no hand, either
    /// hand, both hands, and solved with no hand left on it. Each is a new object, so no state
    /// carries over from one to the next.
    /// </summary>
    private static IEnumerable<NetworkLevel5> Records()
    {
        foreach (var gatesSolved in new[] { false, true })
        {
            foreach (var (one, two, solved) in new[] { (false, false, false), (true, false, false), (false, true, false), (true, true, false), (false, false, true) })
            {
                var level = new NetworkLevel5();
                level.gates.solved = gatesSolved;
                level.disarm.buttonPressed1 = one;
                level.disarm.buttonPressed2 = two;
                level.disarm.solved = solved;
                yield return level;
            }
        }
    }

    [Fact]
    public void Every_key_a_stage_line_can_show_is_in_the_table()
    {
        // The harness must exist before the table is read.
        using var h = new GameHarness();
        var table = StringStore.GetTable(StagesContent.Table, "en-US");
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var local in new[] { Detective.VavAzu, Detective.Riru })
        {
            foreach (var level in Records())
                keys.Add(DisarmView.StatusKey(level, local));
            // Three hands is one more than two detectives can give, so the fallback for odd counts
            // is looked up too.
            for (var holders = 0; holders <= 3; holders++)
            {
                foreach (var holding in new[] { false, true })
                {
                    keys.Add(Glyphs.StatusKey(holders, holding, solved: false, local));
                    keys.Add(Glyphs.StatusKey(holders, holding, solved: true, local));
                }
            }
        }

        // The added reason is not one the rules list, which makes RefusalKey take its path for
        // unknown reasons; that key needs a text as well.
        foreach (var reason in BombRefusals.All.Append("something new"))
            keys.Add(StagesContent.RefusalKey(reason));
        Assert.DoesNotContain(keys, k => !table.ContainsKey(k));
        // The set merges equal keys, so two reasons that begin to share one text would lower this
        // count. Adding a refusal key means raising it.
        Assert.Equal(11, keys.Count(k => k.StartsWith("L5S_NO_", StringComparison.Ordinal)));
    }

    /// <summary>The rules, driven into every refusal the stages can meet.</summary>
    private sealed class Room : IGameRoomActions
    {
        public List<string> Refused { get; } = [];

        public void Broadcast(string type)
        {
        }

        /// <summary>
        /// Runs delayed work at once, inside the command that asked for it, so the rules go through
        /// their timed steps without a clock.
        /// </summary>
        public void After(TimeSpan delay, Action action) => action();

        public void Refuse(string sessionId, string reason) => Refused.Add(reason);
    }

    /// <summary>
    /// Sends the same six commands before any stage is open and again after each forced solve, six
    /// rounds in all. Commands that are too early, too late or from the wrong detective thus meet
    /// the rules in every phase.
    /// </summary>
    [Fact]
    public void Every_reason_the_rules_give_for_a_later_stage_is_a_known_one()
    {
        var state = new NetworkGameState();
        var rules = new Level5Rules();
        var room = new Room();
        rules.Initialise(state);
        void Send(GameCommand command, ServerDetective sender, params (string Key, object? Value)[] args) =>
            rules.Handle(new LevelCommand(command.Type, new CommandArgs(args.ToDictionary(a => a.Key, a => a.Value)), state, sender, sender.ToString(), room));
        // The hold goes to button 0 but the pattern press to button 1, so the pressed gate is one
        // that nobody holds.
        void Everything()
        {
            Send(PuckBoardSlice.Move, ServerDetective.Riru, ("direction", "up"));
            Send(PuckBoardSlice.Move, ServerDetective.VavAzu, ("direction", "up"));
            Send(BombCornersSlice.ToggleValve, ServerDetective.VavAzu, ("valve", 0L));
            Send(GateSlice.ToggleGate, ServerDetective.VavAzu, ("button", 0L), ("pressed", true));
            Send(GateSlice.TogglePattern, ServerDetective.Riru, ("button", 1L));
            Send(DisarmSlice.Press, ServerDetective.Riru, ("pressed", true));
        }

        Everything();
        // The order is that of the stages; each force opens the next phase for the following
        // round.
        foreach (var force in new GameCommand[] { BombDigitsSlice.ForceSolved, PuckBoardSlice.ForceSolved, BombCornersSlice.ForceSolved, GateSlice.ForcePatternSolved, DisarmSlice.ForceDisarm })
        {
            Send(force, ServerDetective.VavAzu);
            Everything();
        }

        // Drops the command type and the two characters of the separator, leaving the bare reason.
        var reasons = room.Refused.Select(m => m[(m.IndexOf(": ", StringComparison.Ordinal) + 2)..]).Distinct().ToList();
        Assert.Empty(reasons.Except(BombRefusals.All));
        // These three make sure refusals were really met; with an empty list the check above would
        // pass by itself.
        Assert.Contains(BombRefusals.GateClosed, reasons);
        Assert.Contains(BombRefusals.ArrowsAreRirus, reasons);
        Assert.Contains(BombRefusals.UnderCover, reasons);
    }
}
