using Brellin.Server.Game.Levels.Level2;
using Brellin.State;

namespace Brellin.Server.Tests.Level2;

/// <summary>Breadth-first search over a board's positions, using the rules' own step.</summary>
internal static class AsylumSolver
{
    public static readonly Detective[] Both = [Detective.VavAzu, Detective.Riru];

    /// <summary>Figures first (VavAzu, Riru), then the boxes in a canonical order: boxes are alike.</summary>
    public readonly record struct Position(AsylumCell VavAzu, AsylumCell Riru, AsylumCell Box0, AsylumCell Box1)
    {
        public static Position Of(AsylumCell vavAzu, AsylumCell riru, ReadOnlySpan<AsylumCell> boxes)
        {
            var (a, b) = Compare(boxes[0], boxes[1]) <= 0 ? (boxes[0], boxes[1]) : (boxes[1], boxes[0]);
            return new Position(vavAzu, riru, a, b);
        }

        private static int Compare(AsylumCell p, AsylumCell q) => p.Y != q.Y ? p.Y.CompareTo(q.Y) : p.X.CompareTo(q.X);
    }

    public static Position Start(AsylumBoard board) => Position.Of(board.VavAzu, board.Riru, [.. board.Boxes]);

    public static bool IsCleared(AsylumBoard board, Position p) => board.IsExit(p.VavAzu) && board.IsExit(p.Riru);

    public static Position? Step(AsylumBoard board, Position p, Detective who, int dir)
    {
        Span<AsylumCell> boxes = [p.Box0, p.Box1];
        var mover = who == Detective.VavAzu ? p.VavAzu : p.Riru;
        var partner = who == Detective.VavAzu ? p.Riru : p.VavAzu;
        var step = AsylumRules.TryStep(board.Layout, ref mover, partner, boxes, dir);
        if (step is not (AsylumStep.Moved or AsylumStep.Pushed))
            return null;
        return who == Detective.VavAzu ? Position.Of(mover, p.Riru, boxes) : Position.Of(p.VavAzu, mover, boxes);
    }

    /// <summary>Every position reachable from <paramref name="from"/> by the given figures' moves, with the move that first reached it.</summary>
    public static Dictionary<Position, (Position From, Detective Who, int Dir)?> Reach(AsylumBoard board, Position from, IReadOnlyList<Detective> movers)
    {
        var seen = new Dictionary<Position, (Position, Detective, int)?> { [from] = null };
        var queue = new Queue<Position>([from]);
        while (queue.TryDequeue(out var p))
        {
            foreach (var who in movers)
            {
                for (var dir = 0; dir < 4; dir++)
                {
                    if (Step(board, p, who, dir) is { } next && seen.TryAdd(next, (p, who, dir)))
                        queue.Enqueue(next);
                }
            }
        }
        return seen;
    }

    /// <summary>A shortest plan that clears the board with the given figures' moves; null when there is none.</summary>
    public static List<(Detective Who, int Dir)>? Solve(AsylumBoard board, IReadOnlyList<Detective> movers)
    {
        var start = Start(board);
        var seen = new Dictionary<Position, (Position From, Detective Who, int Dir)?> { [start] = null };
        var queue = new Queue<Position>([start]);
        while (queue.TryDequeue(out var p))
        {
            if (IsCleared(board, p))
            {
                var plan = new List<(Detective, int)>();
                for (var at = p; seen[at] is { } step; at = step.From)
                    plan.Insert(0, (step.Who, step.Dir));
                return plan;
            }
            foreach (var who in movers)
            {
                for (var dir = 0; dir < 4; dir++)
                {
                    if (Step(board, p, who, dir) is { } next && seen.TryAdd(next, (p, who, dir)))
                        queue.Enqueue(next);
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Whether some plan clears the board in which <paramref name="first"/> makes all its moves
    /// before the partner makes any: one figure doing its whole part alone.
    /// </summary>
    public static bool OneAfterTheOther(AsylumBoard board, Detective first)
    {
        var second = first == Detective.VavAzu ? Detective.Riru : Detective.VavAzu;
        foreach (var p in Reach(board, Start(board), [first]).Keys)
        {
            if (Reach(board, p, [second]).Keys.Any(q => IsCleared(board, q)))
                return true;
        }
        return false;
    }
}
