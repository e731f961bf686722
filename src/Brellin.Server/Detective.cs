/*
 * Converts between the two detectives and their wire texts. The enum numbers index
 * WireTexts.Detectives, so that table's order and these values must change together.
 */
using Brellin.State;

namespace Brellin.Server;

public enum Detective
{
    VavAzu = 0,
    Riru = 1,
}

public static class Detectives
{
    public static string Name(this Detective detective) => WireTexts.Detectives[(int)detective];

    public static Detective Other(this Detective detective) => detective == Detective.VavAzu ? Detective.Riru : Detective.VavAzu;

    /// <summary>Exact names only: "VavAzu" or "Riru".</summary>
    public static bool TryParse(string? text, out Detective detective)
    {
        switch (text)
        {
            case WireTexts.VavAzu:
                detective = Detective.VavAzu;
                return true;
            case WireTexts.Riru:
                detective = Detective.Riru;
                return true;
            default:
                // Same value as a successful "VavAzu", so callers must check the returned bool.
                detective = Detective.VavAzu;
                return false;
        }
    }
}
