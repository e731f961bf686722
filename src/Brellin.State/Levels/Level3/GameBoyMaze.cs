namespace Brellin.State.Levels.Level3;

/// <summary>A cell of the console's maze; x grows to the right, y grows upwards.</summary>
public readonly record struct MazeCell(int X, int Y);

/// <summary>
/// The console's maze (`level3.gb`), the one fact both sides share: the server judges every step
/// against <see cref="Route"/>, and each client draws the walls its detective sees. `VavAzu`
/// steers left and right but sees only the floors and ceilings (the walls that stop up and down);
/// `Riru` steers up and down but sees only the side walls (the walls that stop left and right).
/// Each one sees exactly what stops the other, so the path is only found by talking.
/// </summary>
public static class GameBoyMaze
{
    public const int Width = 5;
    public const int Height = 4;

    public static readonly MazeCell Start = new(0, 0);
    public static readonly MazeCell Exit = new(4, 2);

    /// <summary>
    /// The maze, top row first. "|" is a side wall, "---" a floor or ceiling, a blank an opening.
    /// It is a tree: one path joins any two cells, so the way from start to exit is unique.
    /// </summary>
    public static readonly string[] Drawing =
    [
        "+---+---+---+---+---+",
        "|   |               |",
        "+   +   +---+   +---+",
        "|   |       |       |",
        "+   +---+   +---+---+",
        "|       |   |       |",
        "+   +---+   +---+   +",
        "|                   |",
        "+---+---+---+---+---+",
    ];

    /// <summary>The only way from <see cref="Start"/> to <see cref="Exit"/>, one step per entry.</summary>
    public static readonly IReadOnlyList<string> Route =
    [
        WireTexts.Right, WireTexts.Right, WireTexts.Up, WireTexts.Up, WireTexts.Left,
        WireTexts.Up, WireTexts.Right, WireTexts.Right, WireTexts.Down, WireTexts.Right,
    ];

    public static IReadOnlyList<string> Directions { get; } = [WireTexts.Left, WireTexts.Right, WireTexts.Up, WireTexts.Down];

    /// <summary>The detective whose keys steer <paramref name="direction"/>: "VavAzu" for left and right, "Riru" for up and down; null for anything else.</summary>
    public static string? OwnerOf(string? direction) => direction switch
    {
        WireTexts.Left or WireTexts.Right => WireTexts.VavAzu,
        WireTexts.Up or WireTexts.Down => WireTexts.Riru,
        _ => null,
    };

    /// <summary>The cell one step away, or null for a string that is not a direction.</summary>
    public static MazeCell? Step(MazeCell cell, string? direction) => direction switch
    {
        WireTexts.Left => cell with { X = cell.X - 1 },
        WireTexts.Right => cell with { X = cell.X + 1 },
        WireTexts.Up => cell with { Y = cell.Y + 1 },
        WireTexts.Down => cell with { Y = cell.Y - 1 },
        _ => null,
    };

    public static bool Inside(MazeCell cell) => cell.X is >= 0 and < Width && cell.Y is >= 0 and < Height;

    /// <summary>True when a wall stands between a cell and its neighbour in that direction (the outer frame counts).</summary>
    public static bool Blocked(MazeCell cell, string direction)
    {
        if (Step(cell, direction) is not { } to || !Inside(cell) || !Inside(to))
            return true;
        // Row r of the drawing: cells of maze row y sit on line 2 * (Height - 1 - y) + 1.
        var cellLine = (2 * (Height - 1 - cell.Y)) + 1;
        var cellColumn = (4 * cell.X) + 2;
        return direction switch
        {
            WireTexts.Left => Drawing[cellLine][cellColumn - 2] == '|',
            WireTexts.Right => Drawing[cellLine][cellColumn + 2] == '|',
            WireTexts.Up => Drawing[cellLine - 1][cellColumn] == '-',
            _ => Drawing[cellLine + 1][cellColumn] == '-',
        };
    }

    /// <summary>The cells the path visits, start first, for a sequence of steps (a non-direction stays put).</summary>
    public static IReadOnlyList<MazeCell> Walk(IEnumerable<string?> steps)
    {
        var cells = new List<MazeCell> { Start };
        foreach (var step in steps)
            cells.Add(Step(cells[^1], step) ?? cells[^1]);
        return cells;
    }
}
