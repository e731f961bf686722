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

/// <summary>
/// The bomb valves' contract (`level5.bombCorners`). Valve v turns three corners a quarter each: v, v+1
/// and v+2 (round the four). Corner i wants <see cref="Targets"/>[i] quarters (mod 4): after the puck
/// board is solved each corner shows that many as eyes (one left eye 1, right eye 2, both 3), corners
/// 0 and 1 on VavAzu's bomb only, 2 and 3 on Riru's only. Counts only grow, so the art always turns forward.
/// </summary>
[Slice(5)]
public static class BombCornersSlice
{
    public const int Count = 4;

    /// <summary>Quarter turns each corner needs, as its eyes show them.</summary>
    public static readonly IReadOnlyList<int> Targets = [2, 1, 3, 2];

    /// <summary>The corners a valve turns.</summary>
    public static IEnumerable<int> TurnedBy(int valve) => [valve % Count, (valve + 1) % Count, (valve + 2) % Count];

    /// <summary>The detective whose bomb lights corner i's eyes.</summary>
    public static string EyesShownTo(int corner) => corner < 2 ? WireTexts.VavAzu : WireTexts.Riru;

    public static bool Matches(IReadOnlyList<ushort> corners) =>
        corners.Count == Count && Enumerable.Range(0, Count).All(i => corners[i] % 4 == Targets[i]);

    public static readonly Command<long> ToggleValve = new("ToggleValveLevel5Command", Integer("valve", 0, 3));

    public static readonly Command ForceSolved = Command.Force("ForceValveSolvedLevel5Command");
}
