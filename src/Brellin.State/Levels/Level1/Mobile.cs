using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>The mobile phone puzzle.</summary>
public sealed class NetworkMobile : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkMobile>(
        Field.Boolean(0, "solved"),
        Field.UInt8(1, "stage"),
        Field.UInt8(2, "stageProgress"),
        Field.UInt8(3, "challengedPlayer"),
        Field.UInt8(4, "requiredPresses"),
        Field.UInt8(5, "currentPress"),
        Field.Array<string>(6, "grid1"),
        Field.Array<string>(7, "grid2"),
        Field.UInt8(8, "errorId"),
        Field.UInt8(9, "successId"));

    public NetworkMobile()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public byte stage { get => GetByte(1); set => SetByte(1, value); }

    public byte stageProgress { get => GetByte(2); set => SetByte(2, value); }

    public byte challengedPlayer { get => GetByte(3); set => SetByte(3, value); }

    public byte requiredPresses { get => GetByte(4); set => SetByte(4, value); }

    public byte currentPress { get => GetByte(5); set => SetByte(5, value); }

    public ArraySchema<string> grid1 => GetChild<ArraySchema<string>>(6);

    public ArraySchema<string> grid2 => GetChild<ArraySchema<string>>(7);

    public byte errorId { get => GetByte(8); set => SetByte(8, value); }

    public byte successId { get => GetByte(9); set => SetByte(9, value); }
}

/// <summary>
/// The hanging phone's contract. Each detective's screen is a 3 × 3 grid of cell codes, cells
/// numbered 0..8 row by row; the keys send "1".."9". One detective reads (`challengedPlayer`, a
/// <see cref="DetectiveCode"/>), the other presses.
/// </summary>
[Slice(1)]
public static class MobileSlice
{
    public const int Cells = 9;
    public const int Stages = 3;
    public const int RoundsPerStage = 4;

    /// <summary>Cells flashed in order in the last stage.</summary>
    public const int SequenceLength = 3;

    /// <summary>A cell to press (stage 1) or a row and a column that cross (stage 2).</summary>
    public const string Open = "o";

    public const string Closed = "c";

    /// <summary>The number of different symbols of the first stage, "1" to "4".</summary>
    public const int Symbols = 4;

    /// <summary>The key that presses each cell.</summary>
    public static readonly IReadOnlyList<string> Keys = [.. Enumerable.Range(0, Cells).Select(KeyOf)];

    public static readonly Command<string> Press = new("MobileButtonPressedLevel1Command", OneOf("button", [.. Keys]));

    public static readonly Command ForceSolved = Command.Force("ForceMobileSolvedLevel1Command");

    // Sent by the room to its clients, without payload.
    public const string ErrorNotice = "Level1MobileError";
    public const string CorrectNotice = "Level1MobileCorrect";

    public static string KeyOf(int cell) => ((char)('1' + cell)).ToString();

    /// <summary>The cell a key presses; -1 for anything that is not a key.</summary>
    public static int CellOf(string? key) =>
        key is { Length: 1 } && key[0] is >= '1' and <= '9' ? key[0] - '1' : -1;

    /// <summary>The code of symbol <paramref name="n"/> (1 to 4).</summary>
    public static string Symbol(int n) => ((char)('0' + n)).ToString();

    /// <summary>The code of the <paramref name="n"/>th cell of the last stage's sequence (1 to 3).</summary>
    public static string SequenceStep(int n) => Open + ((char)('0' + n)).ToString();
}
