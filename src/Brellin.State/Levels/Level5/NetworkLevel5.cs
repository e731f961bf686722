/*
 * Gathers the states of the five bomb puzzles under one schema node; callers reach a puzzle
 * through its getter and change the fields on that child.
 */
using Brellin.Rooms;

// Field names are the wire names, read as-is by the game.
#pragma warning disable IDE1006

namespace Brellin.State;

/// <summary>Shared puzzles of level 5.</summary>
public sealed class NetworkLevel5 : Schema
{
    /// <summary>
    /// Each number is the slot that the matching getter below passes to GetChild, so a slot or type
    /// must change in both places. Slots do not follow play order: the pucks (2) must be home
    /// before the valves (0) count.
    /// </summary>
    public static readonly SchemaType Type = SchemaType.Define<NetworkLevel5>(
        Field.Ref<NetworkBombCorners>(0, "bombCorners"),
        Field.Ref<NetworkGate>(1, "gates"),
        Field.Ref<NetworkPuckBoard>(2, "puckBoard"),
        Field.Ref<NetworkDisarmButton>(3, "disarm"),
        Field.Ref<NetworkBombDigits>(4, "digits"));

    public NetworkLevel5()
        : base(Type)
    {
    }

    public NetworkBombCorners bombCorners => GetChild<NetworkBombCorners>(0);

    public NetworkGate gates => GetChild<NetworkGate>(1);

    public NetworkPuckBoard puckBoard => GetChild<NetworkPuckBoard>(2);

    public NetworkDisarmButton disarm => GetChild<NetworkDisarmButton>(3);

    public NetworkBombDigits digits => GetChild<NetworkBombDigits>(4);
}
