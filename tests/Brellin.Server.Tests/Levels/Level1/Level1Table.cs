/*
 * Runs level 1's rules in memory, with this class standing in for the room. Send wraps a command
 * with the shared state and passes it straight to Rules.Handle, so its effects are visible on
 * return. Delayed actions land in a list through After and run when Advance moves the clock past
 * their due time. ReadAnswer and SolvePhone play the phone from the grids alone.
 */
using Brellin.Server.Game;
using Brellin.Server.Game.Levels.Level1;
using Brellin.Server.Shapes;
using Brellin.State.Contracts;
using Brellin.State;

namespace Brellin.Server.Tests.Level1;

/// <summary>Level 1's rules on a bare state, with a hand-run clock and timers.</summary>
internal sealed class Level1Table : IGameRoomActions
{
    private readonly List<(DateTimeOffset Due, Action Action)> _timers = [];

    /// <summary>
    /// The fixed default seed makes deals repeatable. Clock and State have initialisers, which run
    /// before this body uses them.
    /// </summary>
    public Level1Table(int seed = 7)
    {
        Rules = new Level1Rules(new Random(seed), Clock);
        Rules.Initialise(State);
    }

    public ManualClock Clock { get; } = new();

    public NetworkGameState State { get; } = new();

    public Level1Rules Rules { get; }

    public NetworkMobile Mobile => State.level1.mobile;

    public NetworkWelcome Welcome => State.level1.welcome;

    public void Send(string type, Detective sender, params (string Key, object? Value)[] args)
    {
        var values = args.ToDictionary(a => a.Key, a => a.Value);
        Rules.Handle(new LevelCommand(type, new CommandArgs(values), State, sender, sender.ToString(), this));
    }

    public void Press(Detective sender, string button) =>
        Send("MobileButtonPressedLevel1Command", sender, ("button", button));

    /// <summary>Waits out the move cooldown first, so every call is judged.</summary>
    public void Move(Detective sender, string direction)
    {
        // Moving the clock can also fire timers that have come due, before the move itself is
        // sent.
        Advance(Level1WelcomeRules.MoveCooldown);
        Send("WelcomeMoveLetterLevel1Command", sender, ("direction", direction));
    }

    public void Advance(TimeSpan by)
    {
        Clock.Advance(by);
        var now = Clock.GetUtcNow();
        // The copy lets an action add timers while the loop runs. Such a timer waits for the next
        // Advance, even if it is already due. Due timers run in the order they were added, not by
        // due time.
        foreach (var timer in _timers.Where(t => t.Due <= now).ToList())
        {
            _timers.Remove(timer);
            timer.Action();
        }
    }

    /// <summary>
    /// Any value but 1 gives Riru, including the 0 left after solving, so the roles mean something
    /// only while the phone is unsolved.
    /// </summary>
    public Detective Reader => Mobile.challengedPlayer == 1 ? Detective.VavAzu : Detective.Riru;

    public Detective Presser => Mobile.challengedPlayer == 1 ? Detective.Riru : Detective.VavAzu;

    /// <summary>What the presser learns from the reader's screen: the cells to press, read off the grids only.</summary>
    public IReadOnlyList<int> ReadAnswer()
    {
        var reader = Reader == Detective.VavAzu ? Mobile.grid1 : Mobile.grid2;
        var presser = Reader == Detective.VavAzu ? Mobile.grid2 : Mobile.grid1;
        switch (Mobile.stage)
        {
            case 0:
                return [Enumerable.Range(0, 9).Single(k => reader[k] == "o")];
            case 1:
                // The reader's screen gives the row and the presser's the column. With the
                // reader's first "o" at 3 and the presser's at 2, row 1 and column 2 give cell 5,
                // which is key "6".
                var row = Enumerable.Range(0, 9).First(k => reader[k] == "o") / 3;
                var column = Enumerable.Range(0, 9).First(k => presser[k] == "o") % 3;
                return [row * 3 + column];
            default:
                // The order of the codes is the order of pressing, so the list must not be sorted
                // by cell.
                return new[] { "o1", "o2", "o3" }.Select(code => Enumerable.Range(0, 9).Single(k => reader[k] == code)).ToList();
        }
    }

    /// <summary>Plays the phone as two players who talk, to the end.</summary>
    public void SolvePhone()
    {
        // The guard ends the loop after 100 rounds if the rules stop making progress, instead of
        // hanging the test run.
        for (var guard = 0; !Mobile.solved && guard < 100; guard++)
        {
            // The answer is read once per round, before the first press changes the grids.
            // Skipping currentPress cells resumes a sequence that was already begun.
            foreach (var cell in ReadAnswer().Skip(Mobile.currentPress))
                Press(Presser, Key(cell));
        }
    }

    /// <summary>
    /// Cells count from 0 and keys from 1: cell 0 is "1" and cell 8 is "9".
    /// </summary>
    public static string Key(int cell) => ((char)('1' + cell)).ToString();

    public byte[] Positions() => Welcome.letters.Select(l => l.position).ToArray();

    void IGameRoomActions.Broadcast(string type)
    {
    }

    void IGameRoomActions.After(TimeSpan delay, Action action) => _timers.Add((Clock.GetUtcNow() + delay, action));
}
