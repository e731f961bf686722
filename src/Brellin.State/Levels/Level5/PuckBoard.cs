using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>The puck board.</summary>
public sealed class NetworkPuckBoard : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkPuckBoard>(
        Field.Boolean(0, "solved"),
        Field.Ref<NetworkPuck>(1, "puck1"),
        Field.Ref<NetworkPuck>(2, "puck2"));

    public NetworkPuckBoard()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public NetworkPuck puck1 => GetChild<NetworkPuck>(1);

    public NetworkPuck puck2 => GetChild<NetworkPuck>(2);
}

/// <summary>A puck of the puck board.</summary>
public sealed class NetworkPuck : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkPuck>(
        Field.UInt8(0, "x"),
        Field.UInt8(1, "y"));

    public NetworkPuck()
        : base(Type)
    {
    }

    public byte x { get => GetByte(0); set => SetByte(0, value); }

    public byte y { get => GetByte(1); set => SetByte(1, value); }
}

/// <summary>A cell of the puck board; x grows to the right, y grows downwards, as the record's.</summary>
public readonly record struct PuckCell(int X, int Y);

/// <summary>
/// The puck board's contract (`level5.puckBoard`). Riru has the arrows; one press moves both pucks one
/// cell the same way ("twin step"), the puck further along going first, each stopped by the frame, a
/// block or the other puck. Both boards show the blocks; only VavAzu's shows the two target rings.
/// </summary>
[Slice(5)]
public static class PuckBoardSlice
{
    public const int Width = 6;
    public const int Height = 6;

    /// <summary>The board, top row first: '#' a block, '.' open floor.</summary>
    public static readonly string[] Drawing =
    [
        "......",
        ".#..#.",
        "...#..",
        "#.....",
        "..#..#",
        "......",
    ];

    public static readonly PuckCell Start1 = new(0, 0);
    public static readonly PuckCell Start2 = new(5, 5);
    public static readonly PuckCell Target1 = new(4, 2);
    public static readonly PuckCell Target2 = new(1, 4);

    public static bool IsOpen(PuckCell cell) =>
        cell.X is >= 0 and < Width && cell.Y is >= 0 and < Height && Drawing[cell.Y][cell.X] != '#';

    public static (int Dx, int Dy) Offset(string direction) => direction switch
    {
        "up" => (0, -1),
        "down" => (0, 1),
        "left" => (-1, 0),
        "right" => (1, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "not a direction"),
    };

    /// <summary>Where both pucks stand after one press.</summary>
    public static (PuckCell One, PuckCell Two) Step(PuckCell one, PuckCell two, string direction)
    {
        var (dx, dy) = Offset(direction);
        var oneFirst = (one.X * dx) + (one.Y * dy) >= (two.X * dx) + (two.Y * dy);
        var (first, second) = oneFirst ? (one, two) : (two, one);
        var next = new PuckCell(first.X + dx, first.Y + dy);
        if (IsOpen(next) && next != second)
            first = next;
        next = new PuckCell(second.X + dx, second.Y + dy);
        if (IsOpen(next) && next != first)
            second = next;
        return oneFirst ? (first, second) : (second, first);
    }

    /// <summary>Directions in the order of their enum (Up, Down, Left, Right).</summary>
    public static readonly IReadOnlyList<string> Directions = ["up", "down", "left", "right"];

    public static readonly Command<string> Move = new("PuckMoveLevel5Command", OneOf("direction", [.. Directions]));

    public static readonly Command ForceSolved = Command.Force("ForcePuckSolvedLevel5Command");
}
