using Brellin.Rooms;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>Shared puzzles of level 4.</summary>
public sealed class NetworkLevel4 : Schema
{
    public static readonly SchemaType Type = SchemaType.Define<NetworkLevel4>(
        Field.Ref<NetworkAudioToy>(0, "audioToy"),
        Field.Ref<NetworkTV>(1, "tv"));

    public NetworkLevel4()
        : base(Type)
    {
    }

    public NetworkAudioToy audioToy => GetChild<NetworkAudioToy>(0);

    public NetworkTV tv => GetChild<NetworkTV>(1);
}
