namespace Brellin.Level3.Discs;

/// <summary>
/// The board's fixed facts: the twelve touching pairs, the rim geometry and the symbols on every
/// disc. Rim positions 1 to 6 are directions, the same on every disc; position p faces position
/// <see cref="Opposite"/>(p) of the neighbour that way. Ring disc k sits towards position k of the
/// centre disc 7.
/// </summary>
public static class DiscLayout
{
    public const int DiscCount = 7;
    public const int Positions = 6;

    public static IReadOnlyList<DiscToCheck> Pairs { get; } =
    [
        new(1, 2, 3), new(2, 3, 4), new(3, 4, 5), new(4, 5, 6), new(5, 6, 1), new(6, 1, 2),
        new(7, 1, 1), new(7, 2, 2), new(7, 3, 3), new(7, 4, 4), new(7, 5, 5), new(7, 6, 6),
    ];

    /// <summary>
    /// The rim of disc k + 1, slot by slot. Chosen by search so that exactly one set of turns
    /// solves the board, no disc starts solved, and each detective's pictures alone leave several.
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<DiscSymbol>> SymbolOrders { get; } =
    [
        Rim(1, 3, 3, 4, 1, 2),
        Rim(0, 4, 1, 1, 5, 3),
        Rim(1, 4, 5, 0, 0, 0),
        Rim(0, 0, 5, 4, 1, 1),
        Rim(2, 0, 5, 4, 0, 0),
        Rim(2, 3, 1, 3, 4, 1),
        Rim(0, 0, 0, 3, 2, 4),
    ];

    /// <summary>
    /// What each detective's pictures tell apart. `VavAzu` sees a moon, a star or a sun; `Riru` a key,
    /// an eye or a feather. Each picture stands for two symbols, and no two symbols share both.
    /// </summary>
    public static IReadOnlyList<int> VavAzuPicture { get; } = [0, 0, 1, 1, 2, 2];

    public static IReadOnlyList<int> RiruPicture { get; } = [0, 1, 1, 2, 2, 0];

    /// <summary>1, 2, 3, 4, 5, 6 → 4, 5, 6, 1, 2, 3.</summary>
    public static int Opposite(int position) => ((position + 3) % 7) + (position > 3 ? 1 : 0);

    /// <summary>The slot that shows at <paramref name="position"/> after <paramref name="rotation"/> one-sixth turns.</summary>
    public static int SlotAt(int position, int rotation, int slots = Positions) =>
        (((position - 1 - rotation) % slots) + slots) % slots;

    /// <summary>
    /// Whether rim p of A and the facing rim of B show the same symbol. A disc that is turning
    /// shows none, and a missing symbol never matches: otherwise two discs turning at once would
    /// count as a match, and clicking every disc quickly would solve the board.
    /// </summary>
    public static bool Match(DiscSymbol? a, DiscSymbol? b) => a is { } x && b is { } y && x == y;

    /// <summary>True when every touching pair matches for these turns (disc k + 1 turned rotations[k] times).</summary>
    public static bool Solved(IReadOnlyList<int> rotations)
    {
        foreach (var pair in Pairs)
        {
            var a = SymbolOrders[pair.discId - 1][SlotAt(pair.position, rotations[pair.discId - 1])];
            var b = SymbolOrders[pair.otherDiscId - 1][SlotAt(Opposite(pair.position), rotations[pair.otherDiscId - 1])];
            if (a != b)
                return false;
        }
        return true;
    }

    private static DiscSymbol[] Rim(params int[] symbols) => [.. symbols.Select(s => (DiscSymbol)s)];
}
