using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>The bomb's corners and valves.</summary>
public sealed class NetworkBombCorners : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkBombCorners>(
        Field.Boolean(0, "solved"),
        Field.Array<ushort>(1, "corners"),
        Field.Array<ushort>(2, "valves"));

    public NetworkBombCorners()
        : base(Type)
    {
    }

    public bool solved { get => GetBool(0); set => SetBool(0, value); }

    public ArraySchema<ushort> corners => GetChild<ArraySchema<ushort>>(1);

    public ArraySchema<ushort> valves => GetChild<ArraySchema<ushort>>(2);
}

/// <summary>The bomb valves' contract.</summary>
[Slice(5)]
public static class BombCornersSlice
{
    public static readonly Command<long> ToggleValve = new("ToggleValveLevel5Command", Integer("valve", 0, 3));

    public static readonly Command ForceSolved = Command.Force("ForceValveSolvedLevel5Command");
}
