using Brellin.Rooms;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>Shared puzzles of level 2.</summary>
public sealed class NetworkLevel2 : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkLevel2>(
        Field.Ref<NetworkTrueFalse>(0, "trueFalse"),
        Field.Ref<NetworkShip>(1, "ship"),
        Field.Ref<NetworkAsylum>(2, "asylum"));

    public NetworkLevel2()
        : base(Type)
    {
    }

    public NetworkTrueFalse trueFalse => GetChild<NetworkTrueFalse>(0);

    public NetworkShip ship => GetChild<NetworkShip>(1);

    public NetworkAsylum asylum => GetChild<NetworkAsylum>(2);
}
