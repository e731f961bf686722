using Brellin.Rooms;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>Shared puzzles of level 3.</summary>
public sealed class NetworkLevel3 : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkLevel3>(
        Field.Ref<NetworkGameBoy>(0, "gb"));

    public NetworkLevel3()
        : base(Type)
    {
    }

    public NetworkGameBoy gb => GetChild<NetworkGameBoy>(0);
}
