namespace Brellin.State.Levels.Level2;

/// <summary>
/// What the handheld grid game's two ends agree on (`level2.asylum`): the board's width, the cell
/// characters, the board numbers and the direction words.
/// </summary>
public static class Level2Asylum
{
    /// <summary>Cells per row of `levelLayout`.</summary>
    public const int Width = 10;

    /// <summary>Rows of every board the server deals.</summary>
    public const int Height = 6;

    public const char Wall = '#';
    public const char Exit = 'X';
    public const char Floor = '.';

    public const int FirstBoard = 1;

    /// <summary>Boards in the cartridge; `level` reads <see cref="Finished"/> once the last is cleared.</summary>
    public const int Boards = 5;

    public const int Finished = Boards + 1;

    /// <summary>Boxes on every board: the client makes box objects only when a board is drawn.</summary>
    public const int BoxesPerBoard = 2;

    /// <summary>The `dir` words in the order of the movement enum (Up, Right, Down, Left).</summary>
    public static IReadOnlyList<string> Directions => WireTexts.AsylumDirections;
}
