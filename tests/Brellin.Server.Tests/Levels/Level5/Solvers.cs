using Brellin.State;

namespace Brellin.Server.Tests.Level5;

/// <summary>The puck board searched breadth first over both pucks' cells, with the board's own twin step.</summary>
internal static class PuckBoardSolver
{
    /// <summary>Every pair of cells the pucks can reach, with a shortest way to each.</summary>
    public static Dictionary<(PuckCell, PuckCell), List<string>> Reachable(PuckCell one, PuckCell two)
    {
        var ways = new Dictionary<(PuckCell, PuckCell), List<string>> { [(one, two)] = [] };
        var queue = new Queue<(PuckCell, PuckCell)>([(one, two)]);
        while (queue.TryDequeue(out var at))
        {
            foreach (var direction in PuckBoardSlice.Directions)
            {
                var next = PuckBoardSlice.Step(at.Item1, at.Item2, direction);
                if (ways.ContainsKey(next))
                    continue;
                ways[next] = [.. ways[at], direction];
                queue.Enqueue(next);
            }
        }
        return ways;
    }

    public static List<string>? ShortestWay(PuckCell one, PuckCell two) =>
        Reachable(one, two).GetValueOrDefault((PuckBoardSlice.Target1, PuckBoardSlice.Target2));
}

/// <summary>The valves searched exhaustively: turns of each valve (mod 4) that bring the corners to their targets.</summary>
internal static class ValveSolver
{
    /// <summary>Every setting of four valves (0-3 turns each) that puts the <paramref name="known"/> corners on target.</summary>
    public static List<int[]> Settings(IReadOnlyList<ushort> start, IEnumerable<int> known)
    {
        var found = new List<int[]>();
        for (var code = 0; code < 256; code++)
        {
            int[] turns = [code & 3, (code >> 2) & 3, (code >> 4) & 3, (code >> 6) & 3];
            var corners = start.Select(c => (int)c).ToArray();
            for (var valve = 0; valve < turns.Length; valve++)
            {
                foreach (var corner in BombCornersSlice.TurnedBy(valve))
                    corners[corner] += turns[valve];
            }
            if (known.All(i => corners[i] % 4 == BombCornersSlice.Targets[i]))
                found.Add(turns);
        }
        return found;
    }
}
