using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>The welcome letters puzzle.</summary>
public sealed class NetworkWelcome : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkWelcome>(
        Field.Boolean(0, "solved"),
        Field.Array<NetworkLetter>(1, "letters"));

    public NetworkWelcome()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public ArraySchema<NetworkLetter> letters => GetChild<ArraySchema<NetworkLetter>>(1);
}

/// <summary>One letter of the welcome letters puzzle.</summary>
public sealed class NetworkLetter : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkLetter>(
        Field.UInt8(0, "i"),
        Field.String(1, "letter"),
        Field.UInt8(2, "position"),
        Field.UInt8(3, "controlledBy"));

    public NetworkLetter()
        : base(Type)
    {
    }

    public byte i { get => GetByte(0); set => SetByte(0, value); }

    public string? letter { get => GetString(1); set => SetString(1, value); }

    public byte position { get => GetByte(2); set => SetByte(2, value); }

    public byte controlledBy { get => GetByte(3); set => SetByte(3, value); }
}

/// <summary>
/// The dead welcome sign's contract: seven letters of <see cref="Word"/> in seven slots. `VavAzu`
/// turns the whole sign by one slot ("left", "right"); `Riru` swaps the outer letters ("left"
/// 0↔1, "right" 5↔6, "up"/"down" 0↔6).
/// </summary>
[Slice(1)]
public static class WelcomeSlice
{
    public const string Word = "WELCOME";
    public const int Slots = 7;

    public const string Left = "left";
    public const string Right = "right";
    public const string Up = "up";
    public const string Down = "down";

    /// <summary>Where letter k stands when the sign wakes up ("OLEWCEM": nothing lit).</summary>
    public static readonly IReadOnlyList<byte> Scramble = [3, 2, 1, 4, 0, 6, 5];

    public static readonly Command<string> Move = new("WelcomeMoveLetterLevel1Command", OneOf("direction", Left, Right, Up, Down));

    // No flow of the game sends it: a debug solve like the "Force…" messages.
    public static readonly Command ForceSolved = Command.Force("WelcomeSolvedLevel1Command");

    /// <summary>The lit rule: an "E" in slot 1 or 6, any other letter in its home slot.</summary>
    public static bool IsLit(char letter, int home, int position) =>
        letter == 'E' ? position is 1 or 6 : position == home;

    /// <summary>Whether every letter is lit, letter k standing at positions[k].</summary>
    public static bool IsSolved(ReadOnlySpan<byte> positions)
    {
        for (var k = 0; k < positions.Length; k++)
        {
            if (k >= Word.Length || !IsLit(Word[k], k, positions[k]))
                return false;
        }
        return true;
    }
}
