using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>The puck board.</summary>
public sealed class NetworkPuckBoard : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkPuckBoard>(
        Field.Boolean(0, "solved"),
        Field.Ref<NetworkPuck>(1, "puck1"),
        Field.Ref<NetworkPuck>(2, "puck2"));

    public NetworkPuckBoard()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public NetworkPuck puck1 => GetChild<NetworkPuck>(1);

    public NetworkPuck puck2 => GetChild<NetworkPuck>(2);
}

/// <summary>A puck of the puck board.</summary>
public sealed class NetworkPuck : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkPuck>(
        Field.UInt8(0, "x"),
        Field.UInt8(1, "y"));

    public NetworkPuck()
        : base(Type)
    {
    }

    public byte x { get => GetByte(0); set => SetByte(0, value); }

    public byte y { get => GetByte(1); set => SetByte(1, value); }
}

/// <summary>The puck board's contract.</summary>
[Slice(5)]
public static class PuckBoardSlice
{
    /// <summary>Directions in the order of their enum (Up, Down, Left, Right).</summary>
    public static readonly IReadOnlyList<string> Directions = ["up", "down", "left", "right"];

    public static readonly Command<string> Move = new("PuckMoveLevel5Command", OneOf("direction", [.. Directions]));

    public static readonly Command ForceSolved = Command.Force("ForcePuckSolvedLevel5Command");
}
