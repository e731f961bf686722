/*
 * Tests how the maze console judges single presses. A press that follows GameBoySlice.Route adds
 * to the drawn path, a wrong one empties it and raises errorId, and one the sender may not make is
 * ignored. Follow draws the opening steps of the route, and the tests then press from there and
 * look at the result and the state.
 */
using Brellin.Server.Game.Levels.Level3;
using Brellin.State;

namespace Brellin.Server.Tests.Level3;

public sealed class GameBoyRulesTests
{
    private static readonly Detective V = Detective.VavAzu;
    private static readonly Detective R = Detective.Riru;

    private readonly Level3GameBoyRules _rules = new();
    private readonly NetworkGameBoy _gb = new();

    /// <summary>
    /// xUnit builds a new instance for every test case, so each one starts with a freshly
    /// initialised console.
    /// </summary>
    public GameBoyRulesTests() => _rules.Initialise(_gb);

    /// <summary>
    /// The slice names owners by their wire text while Press takes a Detective. Whatever is not
    /// VavAzu's counts as Riru's, so pass only real directions.
    /// </summary>
    private static Detective OwnerOf(string step) => GameBoySlice.OwnerOf(step) == WireTexts.VavAzu ? V : R;

    /// <summary>Presses the first <paramref name="steps"/> steps of the route, each by the detective who owns it.</summary>
    private void Follow(int steps)
    {
        // The steps are taken from the start of the route, so the path must be empty when this is
        // called.
        foreach (var step in GameBoySlice.Route.Take(steps))
            Assert.NotEqual(GameBoyPress.Wrong, _rules.Press(_gb, OwnerOf(step), step));
    }

    [Fact]
    public void The_console_starts_unsolved_with_an_empty_path_and_the_pair_taking_turns_draws_the_route_to_the_exit()
    {
        Assert.Equal((false, 0, 0), (_gb.solved, _gb.sequence.Count, (int)_gb.errorId));
        // Kept to check that the path grows in the same collection.
        var sequence = _gb.sequence;

        for (var k = 0; k < GameBoySlice.Route.Count; k++)
        {
            var step = GameBoySlice.Route[k];
            var result = _rules.Press(_gb, OwnerOf(step), step);
            // Only the press with the last index solves the console; every one before it returns
            // Stepped.
            Assert.Equal(k == GameBoySlice.Route.Count - 1 ? GameBoyPress.Solved : GameBoyPress.Stepped, result);
            Assert.Equal(k == GameBoySlice.Route.Count - 1, _gb.solved);
        }

        Assert.Equal(GameBoySlice.Route, _gb.sequence.ToArray());
        Assert.Same(sequence, _gb.sequence);
        Assert.Equal(0, _gb.errorId);
        Assert.Equal(GameBoySlice.Exit, GameBoySlice.Walk(_gb.sequence)[^1]);
    }

    /// <summary>
    /// Left and right are VavAzu's keys, up and down Riru's. A key that is the partner's or no
    /// exact direction name is ignored, while the sender's own key off the route is wrong. Stepping
    /// back along the drawn path counts as wrong too.
    /// </summary>
    public static TheoryData<string, int, Detective, string, GameBoyPress> Presses => new()
    {
        // what, route steps already drawn, sender, key, outcome
        { "VavAzu pressing up", 2, V, "up", GameBoyPress.Ignored },
        { "Riru pressing left", 0, R, "left", GameBoyPress.Ignored },
        { "Riru pressing right at the start", 0, R, "right", GameBoyPress.Ignored },
        { "a key that is no direction", 3, V, "fire", GameBoyPress.Ignored },
        { "a missing key", 3, R, null!, GameBoyPress.Ignored },
        { "a direction in capitals", 0, V, "RIGHT", GameBoyPress.Ignored },
        { "up into the dead end at the start", 0, R, "up", GameBoyPress.Wrong },
        { "left into the frame at the start", 0, V, "left", GameBoyPress.Wrong },
        { "right past the turn", 2, V, "right", GameBoyPress.Wrong },
        { "down back along the path", 4, R, "down", GameBoyPress.Wrong },
        { "right one step before the exit, into the wall", 8, V, "right", GameBoyPress.Wrong },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_off_the_route_resets_the_path_and_one_that_is_not_the_senders_changes_nothing(
        string what, int drawn, Detective sender, string key, GameBoyPress expected)
    {
        Follow(drawn);
        // A copy, because the rules change the sequence in place.
        var before = _gb.sequence.ToArray();

        var result = _rules.Press(_gb, sender, key);

        // Written as a condition so that a failure can print the case's description.
        Assert.True(expected == result, what);
        if (expected == GameBoyPress.Wrong)
        {
            Assert.Empty(_gb.sequence);
            Assert.Equal(1, _gb.errorId);
        }
        else
        {
            Assert.Equal(before, _gb.sequence.ToArray());
            Assert.Equal(0, _gb.errorId);
        }
        Assert.False(_gb.solved);
    }

    [Fact]
    public void After_a_wrong_step_the_route_starts_again_from_the_start_and_the_error_counter_wraps()
    {
        // The counter starts at its highest value, so a single wrong press takes it from 255 to 0.
        _gb.errorId = 255;
        Follow(5);
        Assert.Equal(GameBoyPress.Wrong, _rules.Press(_gb, V, "right"));
        Assert.Equal(0, _gb.errorId);

        // The wrong press emptied the path, so the whole route has to be drawn again, not only the
        // steps after the fifth.
        Follow(GameBoySlice.Route.Count);
        Assert.True(_gb.solved);
    }

    [Fact]
    public void A_solved_console_ignores_every_later_press_even_ones_that_would_be_wrong()
    {
        Follow(GameBoySlice.Route.Count);

        // Each sender presses a key of their own, so it is the solved state that makes these
        // presses ignored, not the ownership rule.
        Assert.Equal(GameBoyPress.Ignored, _rules.Press(_gb, V, "left"));
        Assert.Equal(GameBoyPress.Ignored, _rules.Press(_gb, R, "up"));

        Assert.True(_gb.solved);
        Assert.Equal(GameBoySlice.Route.Count, _gb.sequence.Count);
        Assert.Equal(0, _gb.errorId);
    }
}
