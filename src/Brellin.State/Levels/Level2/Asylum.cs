using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>The asylum grid game.</summary>
public sealed class NetworkAsylum : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkAsylum>(
        Field.UInt8(0, "level"),
        Field.String(1, "levelLayout"),
        Field.Ref<NetworkAsylumPosition>(2, "riru"),
        Field.Ref<NetworkAsylumPosition>(3, "vavAzu"),
        Field.Array<NetworkAsylumPosition>(4, "boxes"));

    public NetworkAsylum()
        : base(Type)
    {
    }

    public byte level { get => GetByte(0); set => SetByte(0, value); }

    public string? levelLayout { get => GetString(1); set => SetString(1, value); }

    public NetworkAsylumPosition riru => GetChild<NetworkAsylumPosition>(2);

    public NetworkAsylumPosition vavAzu => GetChild<NetworkAsylumPosition>(3);

    public ArraySchema<NetworkAsylumPosition> boxes => GetChild<ArraySchema<NetworkAsylumPosition>>(4);
}

/// <summary>A grid cell of the asylum grid game.</summary>
public sealed class NetworkAsylumPosition : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkAsylumPosition>(
        Field.UInt8(0, "x"),
        Field.UInt8(1, "y"));

    public NetworkAsylumPosition()
        : base(Type)
    {
    }

    public byte x { get => GetByte(0); set => SetByte(0, value); }

    public byte y { get => GetByte(1); set => SetByte(1, value); }
}

/// <summary>
/// The asylum grid game's contract: the board's width, the cell characters, the board numbers,
/// the box count and the direction words.
/// </summary>
[Slice(2)]
public static class AsylumSlice
{
    /// <summary>Directions in the order of their enum (Up, Right, Down, Left).</summary>
    public static readonly IReadOnlyList<string> Directions = ["up", "right", "down", "left"];

    /// <summary>Cells per row of `levelLayout`.</summary>
    public const int Width = 10;

    /// <summary>Rows of every board the server deals.</summary>
    public const int Height = 6;

    public const char Wall = '#';
    public const char Exit = 'X';
    public const char Floor = '.';

    public const int FirstBoard = 1;

    /// <summary>Boards in the cartridge; `level` reads <see cref="Finished"/> once the last is cleared.</summary>
    public const int Boards = 5;

    public const int Finished = Boards + 1;

    /// <summary>Boxes on every board: the client makes box objects only when a board is drawn.</summary>
    public const int BoxesPerBoard = 2;

    public static readonly Command<string> Move = new("MoveAsylumDetectiveLevel2Command", OneOf("dir", [.. Directions]));

    public static readonly Command Reset = Command.Plain("ResetAsylumLevel2Command");
}
