using Brellin.State;

namespace Brellin.Server.Game.Levels.Level2;

/// <summary>Why a move did not happen; <see cref="Moved"/> and <see cref="Pushed"/> are the two that did.</summary>
public enum AsylumStep
{
    Moved,
    Pushed,
    Wall,
    Partner,
    BoxStuck,
}

/// <summary>
/// The handheld grid game (`level2.asylum`). Each detective moves their own figure; a figure pushes
/// a box ahead of it when the cell beyond is open floor. A board is cleared when both figures stand
/// on exits; the next board follows after <see cref="ClearDelay"/>, so both players see the last step.
/// </summary>
/// <remarks>
/// Records change in place: the figures, the box array and its entries are the ones the clients
/// bound at join, and every board holds <see cref="AsylumSlice.BoxesPerBoard"/> boxes.
/// </remarks>
public sealed class AsylumRules
{
    public static readonly TimeSpan ClearDelay = TimeSpan.FromSeconds(1);

    private bool _clearPending;

    /// <summary>Raised once, when the last board has been cleared.</summary>
    public event Action? Finished;

    public bool IsFinished(NetworkAsylum asylum) => asylum.level >= AsylumSlice.Finished;

    public void Initialise(NetworkAsylum asylum)
    {
        _clearPending = false;
        asylum.boxes.Clear();
        for (var k = 0; k < AsylumSlice.BoxesPerBoard; k++)
            asylum.boxes.Add(new NetworkAsylumPosition());
        Load(asylum, AsylumSlice.FirstBoard);
    }

    /// <summary>
    /// One step of one figure over a board. Shared with the solver. <paramref name="boxes"/> changes
    /// only when a box is pushed.
    /// </summary>
    public static AsylumStep TryStep(string layout, ref AsylumCell mover, AsylumCell partner, Span<AsylumCell> boxes, int dir)
    {
        var target = mover.Step(dir);
        if (AsylumBoard.CellOf(layout, target) == AsylumSlice.Wall)
            return AsylumStep.Wall;
        if (target == partner)
            return AsylumStep.Partner;
        var pushed = boxes.IndexOf(target);
        if (pushed >= 0)
        {
            var beyond = target.Step(dir);
            // Exits take figures only: a box there would block the way out for good.
            if (AsylumBoard.CellOf(layout, beyond) is AsylumSlice.Wall or AsylumSlice.Exit || beyond == partner || boxes.Contains(beyond))
                return AsylumStep.BoxStuck;
            boxes[pushed] = beyond;
            mover = target;
            return AsylumStep.Pushed;
        }
        mover = target;
        return AsylumStep.Moved;
    }

    /// <summary>A move of the sender's figure; returns why it did not count, or null when it did.</summary>
    public string? Move(NetworkAsylum asylum, Detective sender, string dir, IGameRoomActions room)
    {
        var d = IndexOf(dir);
        if (d < 0)
            return $"\"{dir}\" is not a direction";
        if (IsFinished(asylum))
            return "the game is over: every board is cleared";
        if (_clearPending)
            return "the board is cleared; the next one is coming";
        if (!IsWellFormed(asylum))
            return "the board is not ready";

        // The layout on the record is the board both players see; it decides, not the board list.
        var layout = asylum.levelLayout ?? "";
        var mine = sender == Detective.VavAzu ? asylum.vavAzu : asylum.riru;
        var theirs = sender == Detective.VavAzu ? asylum.riru : asylum.vavAzu;
        var mover = Cell(mine);
        Span<AsylumCell> boxes = stackalloc AsylumCell[AsylumSlice.BoxesPerBoard];
        for (var k = 0; k < boxes.Length; k++)
            boxes[k] = Cell(asylum.boxes[k]);
        var before = boxes.ToArray();

        switch (TryStep(layout, ref mover, Cell(theirs), boxes, d))
        {
            case AsylumStep.Wall:
                return "a wall is in the way";
            case AsylumStep.Partner:
                return "your partner is in the way";
            case AsylumStep.BoxStuck:
                return "the box will not move that way";
        }

        // The box moves first, then the figure steps into its cell.
        for (var k = 0; k < boxes.Length; k++)
        {
            if (boxes[k] != before[k])
                Put(asylum.boxes[k], boxes[k]);
        }
        Put(mine, mover);

        if (IsExit(layout, Cell(asylum.vavAzu)) && IsExit(layout, Cell(asylum.riru)))
        {
            _clearPending = true;
            room.After(ClearDelay, () => Cleared(asylum));
        }
        return null;
    }

    /// <summary>Puts the current board back as it started; returns why it did not, or null.</summary>
    public string? Reset(NetworkAsylum asylum)
    {
        if (IsFinished(asylum))
            return "the game is over: every board is cleared";
        if (_clearPending)
            return "the board is cleared; the next one is coming";
        if (!IsWellFormed(asylum))
            return "the board is not ready";
        Load(asylum, asylum.level);
        return null;
    }

    private void Cleared(NetworkAsylum asylum)
    {
        _clearPending = false;
        if (asylum.level >= AsylumSlice.Boards)
        {
            // The last board stays drawn under the final screen.
            asylum.level = AsylumSlice.Finished;
            Finished?.Invoke();
            return;
        }
        Load(asylum, asylum.level + 1);
    }

    /// <summary>Board n in one patch: the number, the cells, and every position written in place.</summary>
    private static void Load(NetworkAsylum asylum, int n)
    {
        var board = AsylumBoards.Number(n);
        asylum.level = (byte)n;
        asylum.levelLayout = board.Layout;
        Put(asylum.vavAzu, board.VavAzu);
        Put(asylum.riru, board.Riru);
        for (var k = 0; k < board.Boxes.Count; k++)
            Put(asylum.boxes[k], board.Boxes[k]);
    }

    private static bool IsWellFormed(NetworkAsylum asylum) =>
        asylum.level is >= AsylumSlice.FirstBoard and <= AsylumSlice.Boards
        && asylum.boxes.Count == AsylumSlice.BoxesPerBoard
        && asylum.boxes.All(b => b is not null);

    private static bool IsExit(string layout, AsylumCell cell) => AsylumBoard.CellOf(layout, cell) == AsylumSlice.Exit;

    private static int IndexOf(string dir)
    {
        for (var d = 0; d < AsylumSlice.Directions.Count; d++)
        {
            if (AsylumSlice.Directions[d] == dir)
                return d;
        }
        return -1;
    }

    private static AsylumCell Cell(NetworkAsylumPosition p) => new(p.x, p.y);

    private static void Put(NetworkAsylumPosition p, AsylumCell cell)
    {
        p.x = (byte)cell.X;
        p.y = (byte)cell.Y;
    }
}
