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

/// <summary>The gate and pattern's contract.</summary>
[Slice(5)]
public static class GateSlice
{
    public static readonly Command<long, bool> ToggleGate = new("ToggleGateButtonLevel5Command", Integer("button", 0, byte.MaxValue), Boolean("pressed"));

    public static readonly Command<long> TogglePattern = new("TogglePatternButtonLevel5Command", Integer("button", 0, byte.MaxValue));

    public static readonly Command ForcePatternSolved = Command.Force("ForcePatternSolvedLevel5Command");
}
