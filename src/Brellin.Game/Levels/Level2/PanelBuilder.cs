/*
 * Builds the panel twice, as a close-up on the canvas and as a small plate in the room, and ties
 * both to one TrueFalseController. A click on the plate opens the close-up, whose switches are
 * each given the controller. The controller in turn holds both rows of lit lamps. Its Solved event
 * plays the sound here, and the scene hands the returned controller to the filing cabinet, which
 * opens on the same event.
 */
using Brellin.State;
using System.Globalization;
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Level2.TrueFalse;
using Brellin.Scenes;
using static Brellin.Level2.Level2Content;

namespace Brellin.Level2;

/// <summary>
/// The true/false panel: a small plate on the wall with its lamp row, and its close-up with the
/// lamps, the four statements and switches of this device's detective, and the power notice.
/// </summary>
internal static class PanelBuilder
{
    /// <summary>
    /// Eight lamps span 7 x 290 = 2030 between the outer centres, or 2170 with their width, which
    /// fits the 2400 wide row.
    /// </summary>
    public const float LampSpacing = 290f;
    public static readonly Vector2 WallPanelPosition = new(1150, 560);

    /// <summary>
    /// The close-up goes under the canvas and the plate under the room. The plate's opener needs
    /// the zoom handler, so the close-up is made first.
    /// </summary>
    public static (ZoomHandler Zoom, TrueFalseController Controller) Build(GameObject canvas, GameObject room)
    {
        var zoom = Level2Scene.CloseUp(canvas, "PanelCloseUp", out var panel);
        // The plate takes the pointer, so only a click beside it closes the close-up.
        Picture(panel, "Plate", "panel-closeup", new Vector2(0, 60), new Vector2(2600, 1700));

        // The lamp row, numbered: lamps 1-4 answer VavAzu's statements, 5-8 Riru's.
        var lampsY = 670f;
        // Unlit lamps and numbers have a box of their own, so the row given to the controller
        // holds nothing but lit lamps.
        var darkLamps = SceneKit.Box(panel, "DarkLamps", new Vector2(0, lampsY), new Vector2(2400, 200));
        var closeRow = SceneKit.Box(panel, "Lamps", new Vector2(0, lampsY), new Vector2(2400, 200));
        for (var i = 0; i < TrueFalseSlice.Lamps; i++)
        {
            // Centres eight lamps on the panel: the first is at -1015 and the last at 1015. The
            // 3.5 is half of eight less one and has to change with the lamp count.
            var x = (i - 3.5f) * LampSpacing;
            Sprite(darkLamps, "Dark" + i, new Vector2(x, 20), new Vector2(140, 140), LevelArt("lamp-off"));
            var lit = Sprite(closeRow, "Lamp" + i, new Vector2(x, 20), new Vector2(140, 140), LevelArt("lamp-on"), order: 1);
            // A lit lamp lies over its dark one at a higher sorting order and starts hidden, so
            // the dark one shows until it is switched on.
            lit.GameObject.SetActive(false);
            SceneKit.Label(darkLamps, "Number" + i, (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(x, -80), new Vector2(120, 60), 48f).Color = SceneKit.Paper;
        }

        // The wall's small plate repeats the lamps, so the room shows the panel's state too.
        var wall = Picture(room, "PanelOnWall", "panel-wall", WallPanelPosition, new Vector2(600, 420));
        var wallRow = SceneKit.Box(wall, "Lamps", new Vector2(0, -75), new Vector2(520, 100));
        for (var i = 0; i < TrueFalseSlice.Lamps; i++)
        {
            // The same centring at the plate's scale, from -224 to 224, with a gap of 8 between
            // lamps 56 wide.
            var lit = Sprite(wallRow, "Lamp" + i, new Vector2(-224 + (i * 64), 0), new Vector2(56, 56), LevelArt("lamp-on"), order: 1);
            lit.GameObject.SetActive(false);
        }

        wall.AddComponent<CloseUpOpener>(o => o.zoom = zoom);
        wall.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);

        // On the wall, which is always there: the lamps in the room and the cabinet follow the
        // panel while its close-up is shut.
        var controller = wall.AddComponent<TrueFalseController>(c => c.indicatorsParents = [closeRow, wallRow]);
        var hum = Feedback(wall, "LampsFx", WithSound("lamps_on"));
        controller.Solved += hum.Play;

        // Lies across the lamp row, 20 above its centre, so the dark strip and its text cover the
        // lamps while PanelPower shows it.
        var noPower = SceneKit.Box(panel, "NoPower", new Vector2(0, lampsY + 20), new Vector2(2360, 240));
        noPower.AddComponent<Image>(i => i.Color = SceneKit.Ink.WithAlpha(0.85f));
        Text(noPower, "Text", "L2_PANEL_NO_POWER", Vector2.Zero, new Vector2(2300, 200), 64f, SceneKit.Paper);
        panel.AddComponent<PanelPower>(p => p.showWithoutPower = [noPower]);

        // One pair of sound players serves the switches of both detectives.
        var on = Feedback(panel, "SwitchOnFx", WithSound("switch_on"));
        var off = Feedback(panel, "SwitchOffFx", WithSound("switch_off"));
        // Both sets of statements are built on each device, in the same spot; ForDetective ties
        // each set to its detective.
        foreach (var detective in new[] { Detective.VavAzu, Detective.Riru })
        {
            var rows = ForDetective(SceneKit.Box(panel, "Statements" + detective, Vector2.Zero, new Vector2(2400, 1300)), detective);
            var first = TrueFalseSlice.FirstSwitchOf((int)detective);
            for (var k = 0; k < TrueFalseSlice.SwitchesPerDetective; k++)
            {
                // Switches are numbered from zero across both detectives. If Riru's begin at 4, k
                // = 2 gives button 6, labelled 7, with the text key L2_PANEL_S6.
                var button = first + k;
                // Rows run downwards from 320 in steps of 290, so rows 240 high keep a gap of 50.
                var y = 320f - (k * 290f);
                var row = SceneKit.Box(rows, "Statement" + button, new Vector2(0, y), new Vector2(2320, 240));
                SceneKit.Label(row, "Number", (button + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-1060, 0), new Vector2(120, 120), 80f).Color = SceneKit.Paper;
                var knob = SceneKit.Box(row, "Switch", new Vector2(-820, 0), new Vector2(180, 240));
                // Fully transparent, as the sprite below draws the switch; the image gives the
                // pointer an area to hit.
                knob.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
                var picture = Sprite(knob, "Picture", Vector2.Zero, new Vector2(180, 240), LevelArt("switch-down"), order: 1);
                knob.AddComponent<ToggleButton>(t =>
                {
                    t.buttonNumber = button;
                    t.spriteRenderer = picture;
                    t.spriteOn = LevelArt("switch-up");
                    t.spriteOff = LevelArt("switch-down");
                    t.onTurnOnFeedback = on;
                    t.onTurnOffFeedback = off;
                    // Set from outside because the controller sits on the wall plate, not above
                    // the switch in the hierarchy.
                    t._trueFalseController = controller;
                });
                knob.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
                Text(row, "True", "L2_PANEL_TRUE", new Vector2(-620, 70), new Vector2(240, 60), 48f, SceneKit.Paper);
                Text(row, "False", "L2_PANEL_FALSE", new Vector2(-620, -70), new Vector2(240, 60), 48f, SceneKit.Paper);
                var statement = Text(row, "Text", "L2_PANEL_S" + button.ToString(CultureInfo.InvariantCulture), new Vector2(340, 0), new Vector2(1560, 200), 64f, SceneKit.Paper);
                statement.Alignment = TextAlignment.Left;
            }
        }

        return (zoom, controller);
    }
}
