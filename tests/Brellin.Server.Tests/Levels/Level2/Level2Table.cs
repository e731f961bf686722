/*
 * Drives Level2Rules without a room or a network. Send packs the arguments into a LevelCommand and
 * passes the table itself as the room, so refusals land in Refusals and delayed actions in a list
 * of timers. Time stands still until Advance moves the clock and runs what is due.
 */
using Brellin.Server.Game;
using Brellin.Server.Game.Levels.Level2;
using Brellin.State.Contracts;
using Brellin.State;

namespace Brellin.Server.Tests.Level2;

/// <summary>Level 2's rules on a bare state, with hand-run timers and the refusals each sender got.</summary>
internal sealed class Level2Table : IGameRoomActions
{
    /// <summary>
    /// Due is an absolute time on Clock, fixed when the action is scheduled.
    /// </summary>
    private readonly List<(DateTimeOffset Due, Action Action)> _timers = [];

    public Level2Table()
    {
        Rules.Initialise(State);
    }

    public ManualClock Clock { get; } = new();

    public NetworkGameState State { get; } = new();

    public Level2Rules Rules { get; } = new();

    public NetworkAsylum Asylum => State.level2.asylum;

    public NetworkTrueFalse Panel => State.level2.trueFalse;

    /// <summary>Refusals in the order they were sent, as (session id, message).</summary>
    public List<(string Session, string Message)> Refusals { get; } = [];

    public void Send(string type, Detective sender, params (string Key, object? Value)[] args)
    {
        var values = args.ToDictionary(a => a.Key, a => a.Value);
        // The sender's name doubles as the session id, so Refusals can be compared with "VavAzu"
        // and "Riru".
        Rules.Handle(new LevelCommand(type, new CommandArgs(values), State, sender, sender.ToString(), this));
    }

    public void Move(Detective sender, string dir) => Send(AsylumSlice.Move.Type, sender, ("dir", dir));

    public void Toggle(Detective sender, long button, bool state) =>
        Send(TrueFalseSlice.Toggle.Type, sender, ("button", button), ("state", state));

    public void Advance(TimeSpan by)
    {
        Clock.Advance(by);
        var now = Clock.GetUtcNow();
        // ToList takes a snapshot, since the loop removes timers and an action may add new ones. A
        // timer added by an action waits for the next Advance, even if it is already due.
        foreach (var timer in _timers.Where(t => t.Due <= now).ToList())
        {
            _timers.Remove(timer);
            timer.Action();
        }
    }

    /// <summary>Plays every board with the solver's shortest plan, waiting out each clear.</summary>
    public void ClearAllBoards()
    {
        // The level passes the count when the last board's timer fires, which ends the loop. Each
        // plan starts from the board's opening position, so call this only while the current board
        // is untouched.
        while (Asylum.level <= AsylumBoards.All.Count)
        {
            var plan = AsylumSolver.Solve(AsylumBoards.Number(Asylum.level), AsylumSolver.Both)
                ?? throw new InvalidOperationException($"board {Asylum.level} has no plan");
            foreach (var (who, dir) in plan)
                Move(who, AsylumSlice.Directions[dir]);
            // Without this wait the level would not change and the loop would play the same board
            // again.
            Advance(AsylumRules.ClearDelay);
        }
    }

    void IGameRoomActions.Broadcast(string type)
    {
    }

    void IGameRoomActions.After(TimeSpan delay, Action action) => _timers.Add((Clock.GetUtcNow() + delay, action));

    void IGameRoomActions.Refuse(string sessionId, string message) => Refusals.Add((sessionId, message));
}
