using Brellin.State;

namespace Brellin.Server.Game.Levels.Level2;

/// <summary>A cell of the grid game: column from the left, row from the top.</summary>
public readonly record struct AsylumCell(int X, int Y)
{
    public AsylumCell Step(int dir) => dir switch
    {
        0 => this with { Y = Y - 1 },
        1 => this with { X = X + 1 },
        2 => this with { Y = Y + 1 },
        _ => this with { X = X - 1 },
    };
}

/// <summary>One board of the cartridge: its fixed cells and where the figures and boxes start.</summary>
public sealed class AsylumBoard
{
    private AsylumBoard(string layout, AsylumCell vavAzu, AsylumCell riru, AsylumCell[] boxes)
    {
        Layout = layout;
        VavAzu = vavAzu;
        Riru = riru;
        Boxes = boxes;
    }

    /// <summary>Row-major, <see cref="AsylumSlice.Width"/> characters a row: "#" wall, "X" exit, "." floor.</summary>
    public string Layout { get; }

    public AsylumCell VavAzu { get; }

    public AsylumCell Riru { get; }

    public IReadOnlyList<AsylumCell> Boxes { get; }

    /// <summary>
    /// Reads a drawn board: one string a row, "#" wall, "X" exit, "V" and "R" the figures' starts,
    /// "B" a box's start, anything else floor.
    /// </summary>
    public static AsylumBoard Parse(params string[] rows)
    {
        if (rows.Length != AsylumSlice.Height || rows.Any(r => r.Length != AsylumSlice.Width))
            throw new ArgumentException($"a board is {AsylumSlice.Width} × {AsylumSlice.Height} cells", nameof(rows));
        var layout = new System.Text.StringBuilder();
        AsylumCell? vavAzu = null, riru = null;
        var boxes = new List<AsylumCell>();
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                var c = rows[y][x];
                switch (c)
                {
                    case 'V':
                        vavAzu = new AsylumCell(x, y);
                        c = AsylumSlice.Floor;
                        break;
                    case 'R':
                        riru = new AsylumCell(x, y);
                        c = AsylumSlice.Floor;
                        break;
                    case 'B':
                        boxes.Add(new AsylumCell(x, y));
                        c = AsylumSlice.Floor;
                        break;
                }
                layout.Append(c);
            }
        }
        if (vavAzu is null || riru is null)
            throw new ArgumentException("a board needs both figures", nameof(rows));
        if (boxes.Count != AsylumSlice.BoxesPerBoard)
            throw new ArgumentException($"a board holds {AsylumSlice.BoxesPerBoard} boxes", nameof(rows));
        return new AsylumBoard(layout.ToString(), vavAzu.Value, riru.Value, [.. boxes]);
    }

    public char At(AsylumCell cell) => CellOf(Layout, cell);

    public bool IsExit(AsylumCell cell) => At(cell) == AsylumSlice.Exit;

    /// <summary>The cell of a layout string; everything off the board (or past a short layout) reads as wall.</summary>
    public static char CellOf(string layout, AsylumCell cell)
    {
        if (cell.X < 0 || cell.Y < 0 || cell.X >= AsylumSlice.Width || cell.Y >= AsylumSlice.Height)
            return AsylumSlice.Wall;
        var k = cell.Y * AsylumSlice.Width + cell.X;
        return k < layout.Length ? layout[k] : AsylumSlice.Wall;
    }
}
