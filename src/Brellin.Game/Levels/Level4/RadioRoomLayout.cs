using System.Numerics;

namespace Brellin.Level4;

/// <summary>
/// Where the radio room's furniture stands, shared by the level and the cutscenes that show the
/// room, so both show one room: Riru's side of it, with its old receivers, the periodic table,
/// the bench, the power box and the receiver on the wall.
/// </summary>
public static class RadioRoomLayout
{
    public const string Room = "Level4/room";

    public static readonly (Vector2 Centre, Vector2 Size) RadioRack = (new Vector2(560, 20), new Vector2(1000, 720));
    public static readonly (Vector2 Centre, Vector2 Size) Table = (new Vector2(-1330, 300), new Vector2(660, 264));
    public static readonly (Vector2 Centre, Vector2 Size) Bench = (new Vector2(-1200, -420), new Vector2(1200, 360));
    public static readonly (Vector2 Centre, Vector2 Size) Receiver = (new Vector2(1380, 760), new Vector2(720, 256));
    public static readonly (Vector2 Centre, Vector2 Size) PowerBox = (new Vector2(-560, 140), new Vector2(440, 594));
}
