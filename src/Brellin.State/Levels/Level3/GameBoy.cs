using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>The game console puzzle.</summary>
public sealed class NetworkGameBoy : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkGameBoy>(
        Field.Boolean(0, "solved"),
        Field.Array<string>(1, "sequence"),
        Field.UInt8(2, "errorId"));

    public NetworkGameBoy()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public ArraySchema<string> sequence => GetChild<ArraySchema<string>>(1);

    public byte errorId { get => GetByte(2); set => SetByte(2, value); }
}

/// <summary>A cell of the console's maze; x grows to the right, y grows upwards.</summary>
public readonly record struct MazeCell(int X, int Y);

/// <summary>
/// The game console's contract (`level3.gb`): the maze, the one fact both sides share: the server judges every step
/// against <see cref="Route"/>, and each client draws the walls its detective sees. `VavAzu`
/// steers left and right but sees only the floors and ceilings (the walls that stop up and down);
/// `Riru` steers up and down but sees only the side walls (the walls that stop left and right).
/// Each one sees exactly what stops the other, so the path is only found by talking.
/// </summary>
[Slice(3)]
public static class GameBoySlice
{
    public const string Left = "left";
    public const string Right = "right";
    public const string Up = "up";
    public const string Down = "down";

    public static readonly Command<string> Button = new("GameBoyButtonLevel3Command", OneOf("button", Up, Down, Left, Right));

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
        Right, Right, Up, Up, Left,
        Up, Right, Right, Down, Right,
    ];

    public static IReadOnlyList<string> Directions { get; } = [Left, Right, Up, Down];

    /// <summary>The detective whose keys steer <paramref name="direction"/>: "VavAzu" for left and right, "Riru" for up and down; null for anything else.</summary>
    public static string? OwnerOf(string? direction) => direction switch
    {
        Left or Right => WireTexts.VavAzu,
        Up or Down => WireTexts.Riru,
        _ => null,
    };

    /// <summary>The cell one step away, or null for a string that is not a direction.</summary>
    public static MazeCell? Step(MazeCell cell, string? direction) => direction switch
    {
        Left => cell with { X = cell.X - 1 },
        Right => cell with { X = cell.X + 1 },
        Up => cell with { Y = cell.Y + 1 },
        Down => cell with { Y = cell.Y - 1 },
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
            Left => Drawing[cellLine][cellColumn - 2] == '|',
            Right => Drawing[cellLine][cellColumn + 2] == '|',
            Up => Drawing[cellLine - 1][cellColumn] == '-',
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
