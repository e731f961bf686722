using Brellin.State;

namespace Brellin.Level5.Stages;

/// <summary>The pieces a gate's glyph is drawn from, one per display place.</summary>
public enum PatternPieces
{
    TOP = 0,
    BOTTOM = 1,
    LEFT = 2,
    RIGHT = 3,
    SLANT_TL = 4,
    SLANT_TR = 5,
    CHEVRON_UP = 6,
    CHEVRON_DOWN = 7,
}

/// <summary>
/// A gate's glyph: places 1 and 2 from a row of the square table (VavAzu's half), places 3 and 4
/// from a row of the slant table (Riru's half).
/// </summary>
public static class Glyphs
{
    private static readonly (PatternPieces, PatternPieces)[] SquareRows =
    [
        (PatternPieces.TOP, PatternPieces.BOTTOM),
        (PatternPieces.LEFT, PatternPieces.RIGHT),
        (PatternPieces.BOTTOM, PatternPieces.RIGHT),
        (PatternPieces.BOTTOM, PatternPieces.LEFT),
        (PatternPieces.TOP, PatternPieces.RIGHT),
        (PatternPieces.TOP, PatternPieces.LEFT),
    ];

    private static readonly (PatternPieces, PatternPieces)[] SlantRows =
    [
        (PatternPieces.SLANT_TL, PatternPieces.SLANT_TR),
        (PatternPieces.SLANT_TL, PatternPieces.SLANT_TL),
        (PatternPieces.SLANT_TR, PatternPieces.SLANT_TR),
        (PatternPieces.CHEVRON_UP, PatternPieces.CHEVRON_UP),
        (PatternPieces.CHEVRON_DOWN, PatternPieces.CHEVRON_DOWN),
    ];

    public static int SquareRowCount => SquareRows.Length;

    public static int SlantRowCount => SlantRows.Length;

    /// <summary>The four pieces of a glyph, or null for a row outside its table (the display keeps what it shows).</summary>
    public static PatternPieces[]? Pieces(GateGlyph glyph) =>
        glyph.Square >= 0 && glyph.Square < SquareRows.Length && glyph.Slant >= 0 && glyph.Slant < SlantRows.Length
            ? [SquareRows[glyph.Square].Item1, SquareRows[glyph.Square].Item2, SlantRows[glyph.Slant].Item1, SlantRows[glyph.Slant].Item2]
            : null;

    /// <summary>Whether place 1-4 belongs to the half <paramref name="detective"/> turns and sees.</summary>
    public static bool IsHalfOf(int place, Detective detective) => (place < 2) == (detective == Detective.VavAzu);

    /// <summary>The picture of a piece.</summary>
    public static string ArtName(PatternPieces piece) => "piece-" + piece.ToString().ToLowerInvariant().Replace('_', '-');

    /// <summary>What gate g's line says to <paramref name="local"/>, who holds its doors (<paramref name="holdingHere"/>) or not.</summary>
    public static string StatusKey(int holders, bool holdingHere, bool solved, Detective local)
    {
        if (solved)
            return "L5S_GATE_SET";
        var suffix = StagesContent.Suffix(local);
        return holders switch
        {
            <= 0 or > 2 => "L5S_GATE_CLOSED" + suffix,
            1 when holdingHere => "L5S_GATE_YOU_HOLD" + suffix,
            1 => "L5S_GATE_PARTNER_HOLDS" + suffix,
            _ => "L5S_GATE_BOTH_HOLD",
        };
    }
}
