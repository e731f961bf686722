using Brellin.State;

namespace Brellin.Server.Game.Levels.Level5;

/// <summary>
/// The valves and corners (`level5.bombCorners`), stage 2: a valve counts once the lock is open and
/// the pucks are home (their solve lights the eyes that give the corners' targets). A valve's count
/// and its three corners' counts grow by one; the turn that brings every corner to its target solves it.
/// </summary>
public sealed class Level5ValvesRules
{
    public void Initialise(NetworkBombCorners corners)
    {
        corners.solved = false;
        corners.corners.Clear();
        corners.valves.Clear();
        for (var i = 0; i < BombCornersSlice.Count; i++)
        {
            corners.corners.Add(0);
            corners.valves.Add(0);
        }
    }

    public string? Toggle(NetworkLevel5 level, long valve)
    {
        var corners = level.bombCorners;
        if (!level.digits.solved)
            return BombRefusals.LockClosed;
        if (!level.puckBoard.solved)
            return BombRefusals.PucksNotHome;
        if (corners.solved)
            return BombRefusals.ValvesSet;
        if (valve is < 0 or >= BombCornersSlice.Count)
            return BombRefusals.NoSuchValve;
        corners.valves[(int)valve] = unchecked((ushort)(corners.valves[(int)valve] + 1));
        foreach (var corner in BombCornersSlice.TurnedBy((int)valve))
            corners.corners[corner] = unchecked((ushort)(corners.corners[corner] + 1));
        if (BombCornersSlice.Matches(corners.corners.ToArray()))
            corners.solved = true;
        return null;
    }

    /// <summary>Each corner turns forward to its next target position.</summary>
    public void Force(NetworkBombCorners corners)
    {
        if (corners.solved)
            return;
        for (var i = 0; i < BombCornersSlice.Count; i++)
        {
            while (corners.corners[i] % 4 != BombCornersSlice.Targets[i])
                corners.corners[i] = unchecked((ushort)(corners.corners[i] + 1));
        }
        corners.solved = true;
    }
}
