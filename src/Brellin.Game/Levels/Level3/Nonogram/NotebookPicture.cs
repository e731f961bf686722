namespace Brellin.Level3.Nonogram;

/// <summary>
/// The picture hidden in the notebook's grid: five rows of fifteen cells that spell the cryptex's
/// word. `VavAzu`'s notebook prints the row clues, `Riru`'s the column clues; the picture follows
/// only from both, and from both it follows in one way (a test searches every picture).
/// </summary>
public static class NotebookPicture
{
    public const string Word = "PLAY";

    /// <summary>"#" shaded, "." blank; top row first.</summary>
    public static readonly string[] Rows =
    [
        "###.#...###.#.#",
        "#.#.#...#.#.#.#",
        "###.#...###..#.",
        "#...#...#.#..#.",
        "#...###.#.#..#.",
    ];

    public static int Width => Rows[0].Length;

    public static int Height => Rows.Length;

    /// <summary>The runs of shaded cells along each row, left to right.</summary>
    public static IReadOnlyList<IReadOnlyList<int>> RowClues { get; } =
        [.. Rows.Select(r => Runs(r))];

    /// <summary>The runs of shaded cells down each column, top to bottom.</summary>
    public static IReadOnlyList<IReadOnlyList<int>> ColumnClues { get; } =
        [.. Enumerable.Range(0, Rows[0].Length).Select(x => Runs(string.Concat(Rows.Select(r => r[x]))))];

    /// <summary>The runs of "#" in a line; an empty line has none.</summary>
    public static IReadOnlyList<int> Runs(string line) =>
        [.. line.Split('.', StringSplitOptions.RemoveEmptyEntries).Select(run => run.Length)];

    /// <summary>A clue as printed: "3 1 3 1 1", or "0" for an empty line.</summary>
    public static string Printed(IReadOnlyList<int> clue) => clue.Count == 0 ? "0" : string.Join(' ', clue);
}
