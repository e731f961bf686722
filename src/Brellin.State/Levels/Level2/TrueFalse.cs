using Brellin.Rooms;
using Brellin.State.Contracts;
using static Brellin.State.Contracts.FieldShape;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>The true/false panel.</summary>
public sealed class NetworkTrueFalse : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkTrueFalse>(
        Field.Array<bool>(0, "indicators"));

    public NetworkTrueFalse()
        : base(Type)
    {
    }

    public ArraySchema<bool> indicators => GetChild<ArraySchema<bool>>(0);
}

/// <summary>The true/false panel's contract.</summary>
[Slice(2)]
public static class TrueFalseSlice
{
    public static readonly Command<long, bool> Toggle = new("ToggleTrueFalseLevel2Command", Integer("button", 0, 7), Boolean("state"));
}
