/*
 * Checks the final disarm button of level 5, which both detectives must hold together for
 * DisarmSlice.HoldTime. Each test starts from a table played up to the button, presses and
 * releases for either seat, and moves the clock by hand to land just before or after the deadline.
 * Leaving, disarming by the debug command and pressing too early are covered as well.
 */
using Brellin.State;

namespace Brellin.Server.Tests.Level5;

public sealed class DisarmRulesTests
{
    private static readonly Detective V = Detective.VavAzu;
    private static readonly Detective R = Detective.Riru;
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(100);

    private readonly Level5Table _table = new();

    public DisarmRulesTests() => _table.PlayUpTo(5);

    private NetworkDisarmButton Disarm => _table.Level.disarm;

    /// <summary>
    /// VavAzu's hand, Riru's hand, then the result; comparing all three at once also catches a
    /// change to the other player's flag.
    /// </summary>
    private (bool, bool, bool) Record => (Disarm.buttonPressed1, Disarm.buttonPressed2, Disarm.solved);

    [Fact]
    public void Both_hands_held_for_the_hold_time_disarm_the_bomb()
    {
        _table.HoldDisarm(V, true);
        Assert.Equal((true, false, false), Record);
        // One hand held for twice the time does nothing, and that time earns no credit: the full
        // hold is still counted from the second hand.
        _table.Advance(DisarmSlice.HoldTime * 2);
        Assert.False(Disarm.solved);

        _table.HoldDisarm(R, true);
        _table.Advance(DisarmSlice.HoldTime - Short);
        Assert.Equal((true, true, false), Record);
        _table.Advance(Short);
        Assert.Equal((true, true, true), Record);
        Assert.Empty(_table.Refusals);
    }

    [Fact]
    public void A_hold_let_go_early_disarms_nothing_and_holding_again_starts_the_time_afresh()
    {
        _table.HoldDisarm(V, true);
        _table.HoldDisarm(R, true);
        _table.Advance(DisarmSlice.HoldTime - Short);
        _table.HoldDisarm(R, false);
        _table.HoldDisarm(R, true);
        // By now HoldTime plus 100 ms has passed since the first joint hold but just 200 ms since
        // the second. A timer left over from the first would have disarmed the bomb here.
        _table.Advance(Short * 2);
        Assert.False(Disarm.solved);
        _table.Advance(DisarmSlice.HoldTime);
        Assert.True(Disarm.solved);
    }

    [Fact]
    public void A_player_who_leaves_mid_hold_lets_go_and_the_bomb_stays_armed()
    {
        _table.HoldDisarm(V, true);
        _table.HoldDisarm(R, true);
        _table.Leave(V);
        Assert.Equal((false, true, false), Record);
        _table.Advance(DisarmSlice.HoldTime);
        Assert.False(Disarm.solved);
    }

    [Fact]
    public void Once_disarmed_the_record_never_changes_again()
    {
        _table.HoldDisarm(V, true);
        _table.HoldDisarm(R, true);
        _table.Advance(DisarmSlice.HoldTime);
        var after = Record;

        // The release each button sends as its view closes: no change, no refusal.
        _table.HoldDisarm(V, false);
        _table.HoldDisarm(R, false);
        _table.Leave(R);
        Assert.Empty(_table.Refusals);
        // A new press is refused once the bomb is disarmed, unlike the releases above, and the
        // debug command leaves the record as it was.
        Assert.True(_table.Refused(DisarmSlice.Press.Type, V, ("pressed", true)));
        _table.Send(DisarmSlice.ForceDisarm.Type, V);
        Assert.Equal(after, Record);
    }

    [Fact]
    public void The_button_is_under_its_cover_until_the_gates_are_solved()
    {
        var table = new Level5Table();
        table.PlayUpTo(4);
        Assert.True(table.Refused(DisarmSlice.Press.Type, V, ("pressed", true)));
        // A release is accepted quietly even under the cover, while a press is refused. Neither
        // may start a hold, hence no pending timers.
        Assert.False(table.Refused(DisarmSlice.Press.Type, V, ("pressed", false)));
        Assert.Equal((false, false, false), (table.Level.disarm.buttonPressed1, table.Level.disarm.buttonPressed2, table.Level.disarm.solved));
        Assert.Equal(0, table.PendingTimers);
    }

    [Fact]
    public void The_debug_disarm_drops_the_running_hold()
    {
        _table.HoldDisarm(V, true);
        _table.HoldDisarm(R, true);
        _table.Send(DisarmSlice.ForceDisarm.Type, V);
        // The debug command lets go of both hands as it solves. Running out the old hold
        // afterwards must not bring them back.
        Assert.Equal((false, false, true), Record);
        _table.Advance(DisarmSlice.HoldTime);
        Assert.Equal((false, false, true), Record);
    }
}
