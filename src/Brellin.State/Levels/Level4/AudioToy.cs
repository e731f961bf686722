using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>The audio toy.</summary>
public sealed class NetworkAudioToy : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkAudioToy>(
        Field.Boolean(0, "solved"),
        Field.Array<string>(1, "sequence"),
        Field.UInt8(2, "errorId"),
        Field.String(3, "lastPressedButton"));

    public NetworkAudioToy()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public ArraySchema<string> sequence => GetChild<ArraySchema<string>>(1);

    public byte errorId { get => GetByte(2); set => SetByte(2, value); }

    public string? lastPressedButton { get => GetString(3); set => SetString(3, value); }
}

/// <summary>The audio toy's contract.</summary>
[Slice(4)]
public static class AudioToySlice
{
    public static readonly Command<string> Button = new("AudioToyButtonLevel4Command", Text("button"));
}
