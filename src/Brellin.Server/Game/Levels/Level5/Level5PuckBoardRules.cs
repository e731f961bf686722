/*
 * Keeps no state of its own: the puck cells live in the networked record, and the movement rule,
 * start cells and targets come from `PuckBoardSlice`. Moves and forced solves both write the pucks
 * before they set `solved`, after which neither changes the board until it is initialised again.
 */
using Brellin.State;

namespace Brellin.Server.Game.Levels.Level5;

/// <summary>
/// The puck board (`level5.puckBoard`): Riru's arrows move both pucks by one twin step
/// (<see cref="PuckBoardSlice.Step"/>); both on their rings solve it. It opens with the bomb's lock.
/// </summary>
public sealed class Level5PuckBoardRules
{
    public void Initialise(NetworkPuckBoard board)
    {
        board.solved = false;
        Place(board.puck1, PuckBoardSlice.Start1);
        Place(board.puck2, PuckBoardSlice.Start2);
    }

    /// <summary>
    /// Returns null when the move counts, otherwise the first refusal that applies, before anything
    /// is written.
    /// </summary>
    public string? Move(NetworkLevel5 level, Detective sender, string direction)
    {
        var board = level.puckBoard;
        if (!level.digits.solved)
            return BombRefusals.LockClosed;
        if (board.solved)
            return BombRefusals.PucksHome;
        if (sender != Detective.Riru)
            return BombRefusals.ArrowsAreRirus;
        if (!PuckBoardSlice.Directions.Contains(direction))
            return BombRefusals.NotADirection;
        // Both new cells are worked out from the old pair before either puck is written.
        var (one, two) = PuckBoardSlice.Step(Cell(board.puck1), Cell(board.puck2), direction);
        Place(board.puck1, one);
        Place(board.puck2, two);
        if (one == PuckBoardSlice.Target1 && two == PuckBoardSlice.Target2)
            board.solved = true;
        return null;
    }

    public void Force(NetworkPuckBoard board)
    {
        if (board.solved)
            return;
        Place(board.puck1, PuckBoardSlice.Target1);
        Place(board.puck2, PuckBoardSlice.Target2);
        board.solved = true;
    }

    private static PuckCell Cell(NetworkPuck puck) => new(puck.x, puck.y);

    private static void Place(NetworkPuck puck, PuckCell cell)
    {
        // The record holds bytes, so coordinates must lie within 0 to 255 to survive the cast.
        puck.x = (byte)cell.X;
        puck.y = (byte)cell.Y;
    }
}
