namespace Brellin.Server.Game.Levels.Level2;

/// <summary>
/// The cartridge's five boards. On each, neither figure can finish its part before the other has
/// moved a box for it: a test's solver proves every board clearable together and shows that no
/// plan works in which one figure does all its moves before the other starts.
/// </summary>
public static class AsylumBoards
{
    public static IReadOnlyList<AsylumBoard> All { get; } =
    [
        AsylumBoard.Parse(
            "##########",
            "#..#B##.V#",
            "#....X...#",
            "#.#B#X...#",
            "#.#.R#...#",
            "##########"),
        AsylumBoard.Parse(
            "##########",
            "#........#",
            "#B....#.##",
            "#R..X#.#.#",
            "#..X.B.V.#",
            "##########"),
        AsylumBoard.Parse(
            "##########",
            "#..VBX.#.#",
            "#..#..R#.#",
            "#..#.X..##",
            "#.###B.#.#",
            "##########"),
        AsylumBoard.Parse(
            "##########",
            "##.###.#X#",
            "#...#..#.#",
            "##RB.#.B.#",
            "#..#V...X#",
            "##########"),
        AsylumBoard.Parse(
            "##########",
            "##......X#",
            "##.##X.#.#",
            "#.B###R#.#",
            "##.V.#B..#",
            "##########"),
    ];

    /// <summary>Board n, counted from 1 as `level` counts.</summary>
    public static AsylumBoard Number(int n) => All[n - 1];
}
