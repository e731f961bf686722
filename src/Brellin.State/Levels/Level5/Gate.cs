using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>Bomb stage 3: gates and patterns.</summary>
public sealed class NetworkGate : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkGate>(
        Field.Boolean(0, "solved"),
        Field.Array<byte>(1, "buttons"),
        Field.Array<byte>(2, "indexSquare"),
        Field.Array<byte>(3, "indexSlant"));

    public NetworkGate()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public ArraySchema<byte> buttons => GetChild<ArraySchema<byte>>(1);

    public ArraySchema<byte> indexSquare => GetChild<ArraySchema<byte>>(2);

    public ArraySchema<byte> indexSlant => GetChild<ArraySchema<byte>>(3);
}

/// <summary>A gate's glyph: a row of the square table (slots 1-2) and a row of the slant table (slots 3-4).</summary>
public readonly record struct GateGlyph(int Square, int Slant);

/// <summary>
/// The gates' contract (`level5.gates`). A gate's doors open as far as the number of players holding
/// its button (`buttons[g]`: 0, 1 or 2). Its pattern button only counts while the partner holds the
/// doors open; VavAzu's press steps the square half, Riru's the slant half. Riru's wind-prediction
/// pages draw the three <see cref="Targets"/>.
/// </summary>
[Slice(5)]
public static class GateSlice
{
    public const int Count = 3;

    /// <summary>Rows of the square table: TOP+BOTTOM, LEFT+RIGHT, BOTTOM+RIGHT, BOTTOM+LEFT, TOP+RIGHT, TOP+LEFT.</summary>
    public const int SquareRows = 6;

    /// <summary>Rows of the slant table: TL+TR, TL+TL, TR+TR, chevrons up, chevrons down.</summary>
    public const int SlantRows = 5;

    public static readonly IReadOnlyList<GateGlyph> Targets = [new(2, 3), new(4, 1), new(1, 4)];

    public static readonly Command<long, bool> ToggleGate = new("ToggleGateButtonLevel5Command", Integer("button", 0, Count - 1), Boolean("pressed"));

    public static readonly Command<long> TogglePattern = new("TogglePatternButtonLevel5Command", Integer("button", 0, Count - 1));

    public static readonly Command ForcePatternSolved = Command.Force("ForcePatternSolvedLevel5Command");
}
