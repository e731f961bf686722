using Brellin.Rooms;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>Declared for the server; not read by the client.</summary>
public sealed class NetworkShip : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkShip>(
        Field.UInt8(0, "x"),
        Field.UInt8(1, "y"),
        Field.UInt8(2, "dir"));

    public NetworkShip()
        : base(Type)
    {
    }

    public byte x { get => GetByte(0); set => SetByte(0, value); }

    public byte y { get => GetByte(1); set => SetByte(1, value); }

    public byte dir { get => GetByte(2); set => SetByte(2, value); }
}
