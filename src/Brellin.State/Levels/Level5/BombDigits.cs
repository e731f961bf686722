using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>The bomb's digit lock.</summary>
public sealed class NetworkBombDigits : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkBombDigits>(
        Field.Boolean(0, "solved"),
        Field.String(1, "currentCombination"),
        Field.Boolean(2, "validating"),
        Field.UInt8(3, "error"));

    public NetworkBombDigits()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public string? currentCombination { get => GetString(1); set => SetString(1, value); }

    public bool validating { get => GetBool(2); set => SetBool(2, value); }

    public byte error { get => GetByte(3); set => SetByte(3, value); }
}

/// <summary>The bomb digits' contract.</summary>
[Slice(5)]
public static class BombDigitsSlice
{
    public static readonly Command<long> Press = new("DigitButtonPressedLevel5Command", Integer("button", 0, 3));

    public static readonly Command<bool> Validate = new("DigitButtonValidatePressedLevel5Command", Boolean("pressed"));

    public static readonly Command ForceSolved = Command.Force("ForceDigitCombinationSolvedLevel5Command");
}
