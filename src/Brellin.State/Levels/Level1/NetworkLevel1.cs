using Brellin.Rooms;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>Shared puzzles of level 1.</summary>
public sealed class NetworkLevel1 : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkLevel1>(
        Field.Ref<NetworkMobile>(0, "mobile"),
        Field.Ref<NetworkWelcome>(1, "welcome"));

    public NetworkLevel1()
        : base(Type)
    {
    }

    public NetworkMobile mobile => GetChild<NetworkMobile>(0);

    public NetworkWelcome welcome => GetChild<NetworkWelcome>(1);
}
