/*
 * Runs Level 5's rules in memory for the tests, with the table itself acting as the room through
 * IGameRoomActions. A command goes through Send to Level5Rules.Handle, and the rules' refusals and
 * delayed actions come back into Refusals and _timers. Delayed actions run only inside Advance,
 * against the hand-moved clock. PlayUpTo combines the small command helpers with the solvers to
 * bring a fresh table to a chosen stage.
 */
using Brellin.Server.Game;
using Brellin.Server.Game.Levels.Level5;
using Brellin.State.Contracts;
using Brellin.State;

namespace Brellin.Server.Tests.Level5;

/// <summary>Level 5's rules on a bare state with both detectives seated, a hand-run clock and the refusals each sender was sent.</summary>
public sealed class Level5Table : IGameRoomActions
{
    private readonly List<(DateTimeOffset Due, Action Action)> _timers = [];

    public Level5Table()
    {
        foreach (var detective in new[] { Detective.VavAzu, Detective.Riru })
        {
            var name = detective.Name();
            State.players[name] = new NetworkPlayer { sessionId = name, character = name, level = "Level5" };
        }
        // Both seats are filled first, so the rules are initialised on a state that already holds
        // the two players.
        Rules.Initialise(State);
    }

    /// <summary>
    /// Internal because ManualClock is; a public property of that type would not compile.
    /// </summary>
    internal ManualClock Clock { get; } = new();

    public NetworkGameState State { get; } = new();

    public Level5Rules Rules { get; } = new();

    public NetworkLevel5 Level => State.level5;

    /// <summary>(session, "command: reason") of every refusal, in order.</summary>
    public List<(string Session, string Reason)> Refusals { get; } = [];

    public static string SessionOf(Detective detective) => detective.Name();

    public void Send(string type, Detective sender, params (string Key, object? Value)[] args)
    {
        var values = args.ToDictionary(a => a.Key, a => a.Value);
        Rules.Handle(new LevelCommand(type, new CommandArgs(values), State, sender, SessionOf(sender), this));
    }

    /// <summary>Sends and says whether the sender was refused, so a test reads one line per command.</summary>
    public bool Refused(string type, Detective sender, params (string Key, object? Value)[] args)
    {
        // Comparing the count before and after tells a refusal from an accepted command; two
        // refusals for one command fail the test.
        var before = Refusals.Count;
        Send(type, sender, args);
        Assert.InRange(Refusals.Count - before, 0, 1);
        if (Refusals.Count > before)
            Assert.Equal(SessionOf(sender), Refusals[^1].Session);
        return Refusals.Count > before;
    }

    public void Leave(Detective detective)
    {
        // The rules hear of the departure while the player is still in State.players, so they can
        // still look the seat up there.
        Rules.PlayerLeft(State, SessionOf(detective), this);
        State.players.Remove(SessionOf(detective));
    }

    public void Advance(TimeSpan by)
    {
        Clock.Advance(by);
        var now = Clock.GetUtcNow();
        // The clock has already taken the whole step. The due timers are copied because an action
        // may queue more: a new one counts from the new time and waits for a later Advance, even
        // with zero delay. Due actions run in the order they were queued, not by due time.
        foreach (var timer in _timers.Where(t => t.Due <= now).ToList())
        {
            _timers.Remove(timer);
            timer.Action();
        }
    }

    public int PendingTimers => _timers.Count;

    public void PressWheel(Detective sender, long wheel) => Send(BombDigitsSlice.Press.Type, sender, ("button", wheel));

    public void Validate(Detective sender, bool pressed) => Send(BombDigitsSlice.Validate.Type, sender, ("pressed", pressed));

    public void MovePucks(string direction) => Send(PuckBoardSlice.Move.Type, Detective.Riru, ("direction", direction));

    public void TurnValve(Detective sender, long valve) => Send(BombCornersSlice.ToggleValve.Type, sender, ("valve", valve));

    public void HoldGate(Detective sender, long gate, bool pressed) => Send(GateSlice.ToggleGate.Type, sender, ("button", gate), ("pressed", pressed));

    public void PressPattern(Detective sender, long gate) => Send(GateSlice.TogglePattern.Type, sender, ("button", gate));

    public void HoldDisarm(Detective sender, bool pressed) => Send(DisarmSlice.Press.Type, sender, ("pressed", pressed));

    /// <summary>Dials and validates a combination as a player would, and waits for the verdict.</summary>
    public void Dial(string combination, Detective sender = Detective.VavAzu)
    {
        for (var wheel = 0; wheel < BombDigitsSlice.Wheels; wheel++)
        {
            // A character the wheel cannot reach would keep this looping, and a combination
            // shorter than Wheels throws.
            while (Level.digits.currentCombination![wheel] != combination[wheel])
                PressWheel(sender, wheel);
        }
        Validate(sender, true);
        Validate(sender, false);
        Advance(BombDigitsSlice.JudgeDelay);
    }

    /// <summary>Plays every stage before <paramref name="stage"/> through ordinary commands (1 lock, 2 pucks, 3 valves, 4 gates).</summary>
    public void PlayUpTo(int stage)
    {
        // A stage is played only if its number is below the argument: PlayUpTo(3) dials the lock
        // and brings the pucks home, then leaves the valves alone. It needs a fresh table, since
        // the puck route is worked out from the start cells.
        if (stage > 1)
            Dial(BombDigitsSlice.Combination);
        if (stage > 2)
        {
            foreach (var direction in PuckBoardSolver.ShortestWay(PuckBoardSlice.Start1, PuckBoardSlice.Start2)!)
                MovePucks(direction);
        }
        if (stage > 3)
        {
            // Single() throws unless exactly one setting fits. This also means no partial turning
            // can match early, because it would be a second setting within the same 0-3 range.
            var turns = ValveSolver.Settings(Level.bombCorners.corners.ToArray(), Enumerable.Range(0, BombCornersSlice.Count)).Single();
            for (var valve = 0; valve < turns.Length; valve++)
            {
                for (var k = 0; k < turns[valve]; k++)
                    TurnValve(valve % 2 == 0 ? Detective.VavAzu : Detective.Riru, valve);
            }
        }
        if (stage > 4)
        {
            for (var gate = 0; gate < GateSlice.Count; gate++)
                SetGlyph(gate, GateSlice.Targets[gate]);
        }
        var expected = new[] { Level.digits.solved, Level.puckBoard.solved, Level.bombCorners.solved, Level.gates.solved };
        // For stage 3 this expects true, true, false, false, so playing too little or too much
        // fails here.
        Assert.Equal(Enumerable.Range(1, 4).Select(s => s < stage), expected);
        Assert.Empty(Refusals);
    }

    /// <summary>Each detective steps their half while the other holds the doors.</summary>
    public void SetGlyph(int gate, GateGlyph glyph)
    {
        // While Riru holds, VavAzu's presses step the square; the roles then swap and Riru's
        // presses step the slant.
        HoldGate(Detective.Riru, gate, true);
        while (Level.gates.indexSquare[gate] != glyph.Square)
            PressPattern(Detective.VavAzu, gate);
        HoldGate(Detective.Riru, gate, false);
        HoldGate(Detective.VavAzu, gate, true);
        // The last gate's final press can solve the stage, so the loop also stops on solved and
        // sends no further press.
        while (!Level.gates.solved && Level.gates.indexSlant[gate] != glyph.Slant)
            PressPattern(Detective.Riru, gate);
        HoldGate(Detective.VavAzu, gate, false);
    }

    void IGameRoomActions.Broadcast(string type)
    {
    }

    void IGameRoomActions.After(TimeSpan delay, Action action) => _timers.Add((Clock.GetUtcNow() + delay, action));

    void IGameRoomActions.Refuse(string sessionId, string reason) => Refusals.Add((sessionId, reason));
}
