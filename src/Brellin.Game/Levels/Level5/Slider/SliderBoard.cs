namespace Brellin.Level5.Slider;

/// <summary>A block of the slider, in cells: its top-left cell, its size and the way it slides next.</summary>
public readonly record struct SliderBlock(int X, int Y, int Width, int Height, SliderMovementDirection Direction)
{
    public SliderMovementPlane Plane => Width >= Height ? SliderMovementPlane.Horizontal : SliderMovementPlane.Vertical;

    public bool Covers(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>
/// The case's sliding-block lock, on a grid of cells (x to the right, y downwards; the frame
/// encloses it). A click sends a block as far as it can go its current way, turning round first
/// when the very next cell is taken; the distance is bounded by the grid, so a layout with a gap in
/// its frame can never send the search on for ever. Block 0 is the latch block: the lock opens when
/// it covers <see cref="Goal"/>.
/// </summary>
public sealed class SliderBoard
{
    public const int Width = 6;
    public const int Height = 6;

    /// <summary>The cell the latch block must reach, on the frame's right, beside the latch.</summary>
    public static readonly (int X, int Y) Goal = (5, 2);

    /// <summary>The authored layout; block 0 is the latch block.</summary>
    public static IReadOnlyList<SliderBlock> Authored { get; } =
    [
        new(0, 2, 2, 1, SliderMovementDirection.Right),
        new(2, 1, 1, 2, SliderMovementDirection.Down),
        new(3, 2, 1, 3, SliderMovementDirection.Up),
        new(4, 0, 1, 2, SliderMovementDirection.Down),
        new(0, 0, 2, 1, SliderMovementDirection.Right),
        new(0, 4, 2, 1, SliderMovementDirection.Right),
        new(4, 3, 1, 2, SliderMovementDirection.Up),
        new(1, 5, 3, 1, SliderMovementDirection.Left),
        new(5, 3, 1, 3, SliderMovementDirection.Up),
    ];

    private readonly SliderBlock[] _blocks;

    public SliderBoard(IEnumerable<SliderBlock>? blocks = null)
    {
        _blocks = [.. blocks ?? Authored];
        for (var i = 0; i < _blocks.Length; i++)
        {
            if (!Fits(i, _blocks[i]))
                throw new ArgumentException($"block {i} leaves the grid or overlaps another", nameof(blocks));
            if (!Along(_blocks[i].Plane, _blocks[i].Direction))
                throw new ArgumentException($"block {i} faces across its axis", nameof(blocks));
        }
    }

    public IReadOnlyList<SliderBlock> Blocks => _blocks;

    public bool Solved => _blocks.Length > 0 && _blocks[0].Covers(Goal.X, Goal.Y);

    public static SliderMovementDirection Reverse(SliderMovementDirection direction) => (SliderMovementDirection)(((int)direction + 2) % 4);

    public static (int Dx, int Dy) Offset(SliderMovementDirection direction) => direction switch
    {
        SliderMovementDirection.Left => (-1, 0),
        SliderMovementDirection.Up => (0, -1),
        SliderMovementDirection.Right => (1, 0),
        SliderMovementDirection.Down => (0, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "not a slider direction"),
    };

    /// <summary>Slides block <paramref name="index"/> as a click does; the number of cells it went (0 when it is boxed in).</summary>
    public int Click(int index)
    {
        var block = _blocks[index];
        if (!Free(index, block, block.Direction, 1))
            block = block with { Direction = Reverse(block.Direction) };
        var (dx, dy) = Offset(block.Direction);
        var distance = 0;
        while (distance < Math.Max(Width, Height) && Free(index, block, block.Direction, distance + 1))
            distance++;
        _blocks[index] = block with { X = block.X + (dx * distance), Y = block.Y + (dy * distance) };
        return distance;
    }

    private bool Free(int index, SliderBlock block, SliderMovementDirection direction, int distance)
    {
        var (dx, dy) = Offset(direction);
        return Fits(index, block with { X = block.X + (dx * distance), Y = block.Y + (dy * distance) });
    }

    private bool Fits(int index, SliderBlock at)
    {
        if (at.X < 0 || at.Y < 0 || at.X + at.Width > Width || at.Y + at.Height > Height)
            return false;
        for (var other = 0; other < _blocks.Length; other++)
        {
            var b = _blocks[other];
            if (other != index && at.X < b.X + b.Width && b.X < at.X + at.Width && at.Y < b.Y + b.Height && b.Y < at.Y + at.Height)
                return false;
        }
        return true;
    }

    private static bool Along(SliderMovementPlane plane, SliderMovementDirection direction) =>
        plane == SliderMovementPlane.Horizontal
            ? direction is SliderMovementDirection.Left or SliderMovementDirection.Right
            : direction is SliderMovementDirection.Up or SliderMovementDirection.Down;
}
