using Brellin.State;

namespace Brellin.Server.Tests.Level3;

/// <summary>
/// The console's maze, searched: every simple path from the start to the exit that a given set of
/// walls allows. With every wall there is one path, the route the server judges against; with only
/// the walls one detective sees, there are many, so neither finds the way without the other.
/// </summary>
public sealed class GameBoySliceSolverTests
{
    private static bool IsSideWall(string direction) => direction is GameBoySlice.Left or GameBoySlice.Right;

    /// <summary>The walls a detective's screen shows: VavAzu's the floors and ceilings, Riru's the side walls.</summary>
    private static Func<MazeCell, string, bool> Sees(string? detective) => (cell, direction) =>
    {
        var step = GameBoySlice.Step(cell, direction)!.Value;
        if (!GameBoySlice.Inside(step))
            return true;
        var visible = detective switch
        {
            WireTexts.VavAzu => !IsSideWall(direction),
            WireTexts.Riru => IsSideWall(direction),
            _ => true,
        };
        return visible && GameBoySlice.Blocked(cell, direction);
    };

    private static List<List<string>> Paths(Func<MazeCell, string, bool> blocked)
    {
        var found = new List<List<string>>();
        var seen = new HashSet<MazeCell> { GameBoySlice.Start };
        var path = new List<string>();

        void Search(MazeCell at)
        {
            if (at == GameBoySlice.Exit)
            {
                found.Add([.. path]);
                return;
            }
            foreach (var direction in GameBoySlice.Directions)
            {
                if (blocked(at, direction))
                    continue;
                var next = GameBoySlice.Step(at, direction)!.Value;
                if (!seen.Add(next))
                    continue;
                path.Add(direction);
                Search(next);
                path.RemoveAt(path.Count - 1);
                seen.Remove(next);
            }
        }

        Search(GameBoySlice.Start);
        return found;
    }

    [Fact]
    public void With_every_wall_the_route_is_the_only_way_from_the_start_to_the_exit()
    {
        var paths = Paths(Sees(null));

        var only = Assert.Single(paths);
        Assert.Equal(GameBoySlice.Route, only);
    }

    [Fact]
    public void The_maze_is_a_tree_so_every_cell_is_reachable_and_every_dead_end_is_a_real_one()
    {
        var openings = 0;
        for (var x = 0; x < GameBoySlice.Width; x++)
        {
            for (var y = 0; y < GameBoySlice.Height; y++)
                openings += GameBoySlice.Directions.Count(d => !GameBoySlice.Blocked(new MazeCell(x, y), d));
        }
        var reached = new HashSet<MazeCell> { GameBoySlice.Start };
        var queue = new Queue<MazeCell>([GameBoySlice.Start]);
        while (queue.TryDequeue(out var at))
        {
            foreach (var d in GameBoySlice.Directions.Where(d => !GameBoySlice.Blocked(at, d)))
            {
                if (reached.Add(GameBoySlice.Step(at, d)!.Value))
                    queue.Enqueue(GameBoySlice.Step(at, d)!.Value);
            }
        }

        Assert.Equal(GameBoySlice.Width * GameBoySlice.Height, reached.Count);
        // A tree on n cells has n - 1 passages, each counted from both of its cells.
        Assert.Equal(2 * ((GameBoySlice.Width * GameBoySlice.Height) - 1), openings);
    }

    [Theory]
    [InlineData(WireTexts.VavAzu)]
    [InlineData(WireTexts.Riru)]
    public void The_walls_one_detective_sees_leave_many_ways_open(string detective)
    {
        var paths = Paths(Sees(detective));

        Assert.Contains(paths, p => p.SequenceEqual(GameBoySlice.Route));
        Assert.True(paths.Count > 10, $"{detective} alone sees {paths.Count} ways");
        // Every one of those ways but the route runs into a wall the other detective sees.
        Assert.All(paths.Where(p => !p.SequenceEqual(GameBoySlice.Route)), p =>
            Assert.Contains(p.Select((step, k) => (step, k)), s => GameBoySlice.Blocked(GameBoySlice.Walk(p)[s.k], s.step)));
    }

    [Fact]
    public void The_route_needs_both_detectives_keys()
    {
        Assert.Contains(GameBoySlice.Route, s => GameBoySlice.OwnerOf(s) == WireTexts.VavAzu);
        Assert.Contains(GameBoySlice.Route, s => GameBoySlice.OwnerOf(s) == WireTexts.Riru);
    }
}
