using System.Numerics;
using Brellin.Art;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Level2.PoliceReport;
using Brellin.Level2.TrueFalse;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using static Brellin.Level2.Level2Content;

namespace Brellin.Level2;

/// <summary>
/// The ward's own things: the clues each detective sees (and the other does not), the handheld on
/// the bed and the filing cabinet.
/// </summary>
internal static class WardBuilder
{
    // Where the ward's things are, shared by the level and the cutscenes that show the ward.
    public static readonly Vector2 ConsolePosition = new(-280, -470);
    public static readonly Vector2 ConsoleSize = new(300, 200);
    public static readonly Vector2 CabinetPosition = new(1620, -300);
    public static readonly Vector2 CabinetSize = new(420, 800);
    public static readonly (Vector2 Centre, Vector2 Size) Window = (new Vector2(-550, 550), new Vector2(700, 600));
    public static readonly (Vector2 Centre, Vector2 Size) MedicineCabinet = (new Vector2(1700, 640), new Vector2(380, 420));

    /// <summary>
    /// What each view shows. VavAzu sees what Riru's statements ask about (the window bars, the
    /// night chart, the door sign, the coats); Riru sees what VavAzu's ask about (the clock, the
    /// bed tags, the calendar, the bottles).
    /// </summary>
    public static void Clues(GameObject room)
    {
        var vavAzu = ForDetective(SceneKit.Box(room, "CluesVavAzu", Vector2.Zero, SceneKit.ScreenSize), Detective.VavAzu);
        Picture(vavAzu, "WindowBars", "bars", Window.Centre, Window.Size, hit: false);
        var sign = Picture(vavAzu, "DoorSign", "door-sign", new Vector2(-1600, 330), new Vector2(320, 130), hit: false);
        Text(sign, "Text", "L2_CLUE_DOOR", Vector2.Zero, new Vector2(290, 100), 44f, SceneKit.Ink);
        var chart = Picture(vavAzu, "NightChart", "chart", new Vector2(1000, -420), new Vector2(260, 340), hit: false);
        Text(chart, "Title", "L2_CLUE_CHART", new Vector2(0, 90), new Vector2(200, 60), 30f, SceneKit.Ink);
        Text(chart, "Signed", "L2_CLUE_SIGNED", new Vector2(0, -110), new Vector2(200, 50), 26f, SceneKit.Ink);
        Picture(vavAzu, "Coats", "coats", new Vector2(-1120, 250), new Vector2(320, 560), hit: false);

        // Where a clue of the other's lies, each sees something there but cannot read it.
        Picture(vavAzu, "FrostedGlass", "frosted", MedicineCabinet.Centre, new Vector2(312, 352), hit: false);

        var riru = ForDetective(SceneKit.Box(room, "CluesRiru", Vector2.Zero, SceneKit.ScreenSize), Detective.Riru);
        Picture(riru, "Curtain", "window-curtain", Window.Centre, Window.Size, hit: false);
        Picture(riru, "FadedSign", "door-sign-faded", new Vector2(-1600, 330), new Vector2(320, 130), hit: false);
        Picture(riru, "Clock", "clock", new Vector2(150, 780), new Vector2(240, 240), hit: false);
        var calendar = Picture(riru, "Calendar", "calendar", new Vector2(600, 620), new Vector2(300, 380), hit: false);
        Text(calendar, "Month", "L2_CLUE_MONTH", new Vector2(0, 105), new Vector2(270, 80), 48f, Color.White);
        LevelParts.Picture(riru, "Bottles", ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Bottles)), MedicineCabinet.Centre, MedicineCabinet.Size, hit: false);
        foreach (var (bed, x, name) in new[] { (1, -920f, "H. Marlow"), (3, 230f, "") })
        {
            var tag = Picture(riru, "BedTag" + bed, "bed-tag", new Vector2(x, -300), new Vector2(260, 90), hit: false);
            Text(tag, "Bed", "L2_CLUE_BED", new Vector2(0, 18), new Vector2(240, 40), 30f, SceneKit.Ink, bed);
            // A patient's name reads the same in every language.
            var nameLabel = SceneKit.Label(tag, "Name", name, new Vector2(0, -20), new Vector2(240, 36), 26f);
            nameLabel.Color = SceneKit.Ink;
            nameLabel.GameObject.AddComponent<Brellin.LanguageUtils.LanguageNeutralText>();
        }

        // The medicine cabinet hangs in both views; only Riru can see through its glass.
        Picture(room, "MedicineCabinet", "med-cabinet", MedicineCabinet.Centre, MedicineCabinet.Size, hit: false).Transform.SetAsFirstSibling();
    }

    /// <summary>
    /// The filing cabinet is the level's way on, as every story scene's "NextButton" is: it sits
    /// with the room, under the close-ups.
    /// </summary>
    public static void Cabinet(GameObject canvas, GameObject room, TrueFalseController panel, ZoomHandler fileZoom)
    {
        var cabinet = Picture(canvas, "NextButton", "filing-cabinet", CabinetPosition, CabinetSize);
        cabinet.Transform.SetSiblingIndex(room.Transform.GetSiblingIndex() + 1);
        var locked = SceneKit.Box(cabinet, "Locked", new Vector2(-700, 520), new Vector2(1200, 200));
        locked.AddComponent<Image>(i => i.Color = SceneKit.Ink.WithAlpha(0.88f));
        Text(locked, "Text", "L2_CABINET_LOCKED", Vector2.Zero, new Vector2(1150, 180), 52f, SceneKit.Paper);
        var open = Feedback(cabinet, "OpenFx", WithSound("cabinet_open"));
        cabinet.AddComponent<FilingCabinet>(c =>
        {
            c.panel = panel;
            c.fileZoom = fileZoom;
            c.picture = cabinet.GetComponent<Image>();
            c.openSprite = LevelArt("filing-cabinet-open");
            c.lockedMessage = locked;
            c.onOpenFeedback = open;
        });
        cabinet.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);
    }
}
