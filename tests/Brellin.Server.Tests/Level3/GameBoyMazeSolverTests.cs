using Brellin.State;
using Brellin.State.Levels.Level3;

namespace Brellin.Server.Tests.Level3;

/// <summary>
/// The console's maze, searched: every simple path from the start to the exit that a given set of
/// walls allows. With every wall there is one path, the route the server judges against; with only
/// the walls one detective sees, there are many, so neither finds the way without the other.
/// </summary>
public sealed class GameBoyMazeSolverTests
{
    private static bool IsSideWall(string direction) => direction is WireTexts.Left or WireTexts.Right;

    /// <summary>The walls a detective's screen shows: VavAzu's the floors and ceilings, Riru's the side walls.</summary>
    private static Func<MazeCell, string, bool> Sees(string? detective) => (cell, direction) =>
    {
        var step = GameBoyMaze.Step(cell, direction)!.Value;
        if (!GameBoyMaze.Inside(step))
            return true;
        var visible = detective switch
        {
            WireTexts.VavAzu => !IsSideWall(direction),
            WireTexts.Riru => IsSideWall(direction),
            _ => true,
        };
        return visible && GameBoyMaze.Blocked(cell, direction);
    };

    private static List<List<string>> Paths(Func<MazeCell, string, bool> blocked)
    {
        var found = new List<List<string>>();
        var seen = new HashSet<MazeCell> { GameBoyMaze.Start };
        var path = new List<string>();

        void Search(MazeCell at)
        {
            if (at == GameBoyMaze.Exit)
            {
                found.Add([.. path]);
                return;
            }
            foreach (var direction in GameBoyMaze.Directions)
            {
                if (blocked(at, direction))
                    continue;
                var next = GameBoyMaze.Step(at, direction)!.Value;
                if (!seen.Add(next))
                    continue;
                path.Add(direction);
                Search(next);
                path.RemoveAt(path.Count - 1);
                seen.Remove(next);
            }
        }

        Search(GameBoyMaze.Start);
        return found;
    }

    [Fact]
    public void With_every_wall_the_route_is_the_only_way_from_the_start_to_the_exit()
    {
        var paths = Paths(Sees(null));

        var only = Assert.Single(paths);
        Assert.Equal(GameBoyMaze.Route, only);
    }

    [Fact]
    public void The_maze_is_a_tree_so_every_cell_is_reachable_and_every_dead_end_is_a_real_one()
    {
        var openings = 0;
        for (var x = 0; x < GameBoyMaze.Width; x++)
        {
            for (var y = 0; y < GameBoyMaze.Height; y++)
                openings += GameBoyMaze.Directions.Count(d => !GameBoyMaze.Blocked(new MazeCell(x, y), d));
        }
        var reached = new HashSet<MazeCell> { GameBoyMaze.Start };
        var queue = new Queue<MazeCell>([GameBoyMaze.Start]);
        while (queue.TryDequeue(out var at))
        {
            foreach (var d in GameBoyMaze.Directions.Where(d => !GameBoyMaze.Blocked(at, d)))
            {
                if (reached.Add(GameBoyMaze.Step(at, d)!.Value))
                    queue.Enqueue(GameBoyMaze.Step(at, d)!.Value);
            }
        }

        Assert.Equal(GameBoyMaze.Width * GameBoyMaze.Height, reached.Count);
        // A tree on n cells has n - 1 passages, each counted from both of its cells.
        Assert.Equal(2 * ((GameBoyMaze.Width * GameBoyMaze.Height) - 1), openings);
    }

    [Theory]
    [InlineData(WireTexts.VavAzu)]
    [InlineData(WireTexts.Riru)]
    public void The_walls_one_detective_sees_leave_many_ways_open(string detective)
    {
        var paths = Paths(Sees(detective));

        Assert.Contains(paths, p => p.SequenceEqual(GameBoyMaze.Route));
        Assert.True(paths.Count > 10, $"{detective} alone sees {paths.Count} ways");
        // Every one of those ways but the route runs into a wall the other detective sees.
        Assert.All(paths.Where(p => !p.SequenceEqual(GameBoyMaze.Route)), p =>
            Assert.Contains(p.Select((step, k) => (step, k)), s => GameBoyMaze.Blocked(GameBoyMaze.Walk(p)[s.k], s.step)));
    }

    [Fact]
    public void The_route_needs_both_detectives_keys()
    {
        Assert.Contains(GameBoyMaze.Route, s => GameBoyMaze.OwnerOf(s) == WireTexts.VavAzu);
        Assert.Contains(GameBoyMaze.Route, s => GameBoyMaze.OwnerOf(s) == WireTexts.Riru);
    }
}
