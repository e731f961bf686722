using Brellin.State;

namespace Brellin.Server.Game.Levels.Level1;

/// <summary>
/// The dead welcome sign (`level1.welcome`): seven letters of "WELCOME" in seven slots. Once the
/// phone is solved, `VavAzu` can only turn the whole sign by one slot ("left", "right") and `Riru`
/// can only swap the outer letters ("left" 0↔1, "right" 5↔6, "up"/"down" 0↔6); neither set of
/// moves alone puts every letter back.
/// </summary>
public sealed class Level1WelcomeRules(TimeProvider clock)
{
    public const string Word = WelcomeSlice.Word;
    public const int Slots = WelcomeSlice.Slots;

    /// <summary>Moves closer together than this are dropped: a letter's slide must end before the next one starts.</summary>
    public static readonly TimeSpan MoveCooldown = TimeSpan.FromSeconds(0.8);

    /// <summary>The sign is declared solved this long after the last move, in a patch of its own.</summary>
    public static readonly TimeSpan SolveDelay = TimeSpan.FromSeconds(1.5);

    private DateTimeOffset _lastMove = DateTimeOffset.MinValue;
    private bool _solvePending;

    public void Initialise(NetworkWelcome welcome)
    {
        welcome.solved = false;
        welcome.letters.Clear();
        // Scrambled at creation: the clients keep every letter at home until the phone is solved,
        // and positions that changed in the same patch as the phone would start two slides at once.
        for (var k = 0; k < Slots; k++)
        {
            welcome.letters.Add(new NetworkLetter
            {
                i = (byte)k,
                letter = Word[k].ToString(),
                position = WelcomeSlice.Scramble[k],
                controlledBy = DetectiveCode.None,
            });
        }
    }

    /// <summary>
    /// Applies one move to slot positions (letter k stands at positions[k]); false when the move
    /// does nothing for that detective. Shared with the solver.
    /// </summary>
    public static bool TryMove(Span<byte> positions, Detective sender, string direction, Span<bool> moved)
    {
        moved.Clear();
        if (sender == Detective.VavAzu)
        {
            var step = direction switch { WelcomeSlice.Left => Slots - 1, WelcomeSlice.Right => 1, _ => 0 };
            if (step == 0)
                return false;
            for (var k = 0; k < positions.Length; k++)
            {
                positions[k] = (byte)((positions[k] + step) % Slots);
                moved[k] = true;
            }
            return true;
        }

        var (a, b) = direction switch
        {
            WelcomeSlice.Left => (0, 1),
            WelcomeSlice.Right => (5, 6),
            WelcomeSlice.Up or WelcomeSlice.Down => (0, 6),
            _ => (-1, -1),
        };
        if (a < 0)
            return false;
        for (var k = 0; k < positions.Length; k++)
        {
            if (positions[k] == a)
            {
                positions[k] = (byte)b;
                moved[k] = true;
            }
            else if (positions[k] == b)
            {
                positions[k] = (byte)a;
                moved[k] = true;
            }
        }
        return true;
    }

    /// <summary>The clients' lit rule for every letter.</summary>
    public static bool IsSolved(ReadOnlySpan<byte> positions) => WelcomeSlice.IsSolved(positions);

    public void Move(NetworkWelcome welcome, NetworkMobile mobile, Detective sender, string direction, IGameRoomActions room)
    {
        if (!mobile.solved || welcome.solved || _solvePending || !IsWellFormed(welcome))
            return;
        var now = clock.GetUtcNow();
        if (now - _lastMove < MoveCooldown)
            return;

        Span<byte> positions = stackalloc byte[Slots];
        Span<byte> before = stackalloc byte[Slots];
        for (var k = 0; k < Slots; k++)
            positions[k] = before[k] = welcome.letters[k].position;
        Span<bool> moved = stackalloc bool[Slots];
        if (!TryMove(positions, sender, direction, moved))
            return;
        _lastMove = now;

        var code = Level1MobileRules.Code(sender);
        for (var k = 0; k < Slots; k++)
        {
            if (!moved[k])
                continue;
            var letter = welcome.letters[k];
            // A letter that crosses the sign hops at once when the mover holds it and trails
            // behind otherwise: the one wrapping round a turn, and the one coming back from slot 6.
            var jump = Math.Abs(positions[k] - before[k]);
            var held = jump < 2 || (sender == Detective.Riru && before[k] == 0);
            letter.controlledBy = held ? code : DetectiveCode.None;
            letter.position = positions[k];
        }

        if (IsSolved(positions))
            DeclareSolvedLater(welcome, room);
    }

    public void ForceSolved(NetworkWelcome welcome, NetworkMobile mobile, IGameRoomActions room)
    {
        if (!mobile.solved || welcome.solved || _solvePending || !IsWellFormed(welcome))
            return;
        foreach (var letter in welcome.letters)
        {
            letter.position = letter.i;
            letter.controlledBy = DetectiveCode.None;
        }
        DeclareSolvedLater(welcome, room);
    }

    private void DeclareSolvedLater(NetworkWelcome welcome, IGameRoomActions room)
    {
        // In the same patch as the last move, the clients would start each letter's drop twice.
        _solvePending = true;
        room.After(SolveDelay, () =>
        {
            _solvePending = false;
            welcome.solved = true;
        });
    }

    private static bool IsWellFormed(NetworkWelcome welcome)
    {
        if (welcome.letters.Count != Slots)
            return false;
        foreach (var letter in welcome.letters)
        {
            if (letter is null || letter.position >= Slots || letter.i >= Slots)
                return false;
        }
        return true;
    }
}
