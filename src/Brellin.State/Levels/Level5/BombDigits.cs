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

/// <summary>
/// The bomb digits' contract (`level5.digits`): four wheels of 0-9, judged by the server a while after
/// the validate button goes down. Riru's jigsaw shows four badge emblems in order; VavAzu's badges each
/// carry a digit under their emblem; the two together spell <see cref="Combination"/>.
/// </summary>
[Slice(5)]
public static class BombDigitsSlice
{
    public const int Wheels = 4;

    public const string Start = "0000";

    public const string Combination = "3816";

    /// <summary>Between the press and the verdict; long enough for the wheels to show all four "?" (0.6 s apart).</summary>
    public static readonly TimeSpan JudgeDelay = TimeSpan.FromSeconds(3);

    /// <summary>The combination after one press of a wheel: that digit steps 0-9 and round again.</summary>
    public static string Pressed(string combination, int wheel)
    {
        var digits = combination.ToCharArray();
        digits[wheel] = (char)('0' + ((digits[wheel] - '0' + 1) % 10));
        return new string(digits);
    }

    public static readonly Command<long> Press = new("DigitButtonPressedLevel5Command", Integer("button", 0, 3));

    public static readonly Command<bool> Validate = new("DigitButtonValidatePressedLevel5Command", Boolean("pressed"));

    public static readonly Command ForceSolved = Command.Force("ForceDigitCombinationSolvedLevel5Command");
}
