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

/// <summary>The game console's contract.</summary>
[Slice(3)]
public static class GameBoySlice
{
    public static readonly Command<string> Button = new("GameBoyButtonLevel3Command", OneOf("button", "up", "down", "left", "right"));
}
