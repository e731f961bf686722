namespace Brellin.Level3.Discs;

/// <summary>The six symbols of the disc board; a value indexes the symbol picture lists.</summary>
public enum DiscSymbol
{
    Symbol1 = 0,
    Symbol2 = 1,
    Symbol3 = 2,
    Symbol4 = 3,
    Symbol5 = 4,
    Symbol6 = 5,
}
