using System.Numerics;
using Brellin.Art;

namespace Brellin.Level1;

/// <summary>
/// Where things are in the cell, shared by the level and the cutscenes that show the cell, so both
/// show the same room: the sign under its chains, the phone on its hook, the chest in the window's
/// light, the captives at their wall rings. Figures stand in the sheet's frame (see <see cref="ArtSheet"/>).
/// </summary>
public static class CellLayout
{
    public const string Room = "Level1/cell";

    public static readonly Vector2 SignCentre = new(0, 640);
    public const float SignWidth = 1900f;

    /// <summary>The phone's frame hangs from the hook in the ceiling.</summary>
    public static readonly Vector2 PhoneCentre = new(-1150, 642);
    public const float PhoneWidth = 300f;

    public static readonly Vector2 ChestCentre = new(0, -470);
    public const float ChestWidth = 640f;

    public const float GustavX = -1300f;
    public const float ChristopherX = 860f;

    /// <summary>Feet on the flagstones, clear of a cutscene's caption band.</summary>
    public const float FloorLine = -760f;

    public const float FigureFrame = 1500f;

    /// <summary>A prop's box: the drawing's own shape at the given width.</summary>
    public static Vector2 PropSize(SheetDrawing drawing, float width)
    {
        ArgumentNullException.ThrowIfNull(drawing);
        return new Vector2(width, width * drawing.Size.Y / drawing.Size.X);
    }
}
