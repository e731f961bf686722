using System.Globalization;
using System.Numerics;
using Brellin.Art;
using Brellin.Cutscenes;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Level1.Background;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.Lock;
using Brellin.Scenes;
using Brellin.UI;

namespace Brellin.Level1;

/// <summary>
/// The chest and its close-up: the four-wheel lock (the dots under each wheel name it, as the
/// sign's clue cards do) and the handle held to try the combination; opening it ends the level.
/// </summary>
public static class ChestBuilder
{
    private static readonly WheelLayout Wheels = new(FirstWheel: new Vector2(-330, -60), Step: 220f, WheelSize: new Vector2(190, 400), DigitHeight: 160f, DigitFontSize: 120f);

    public static ZoomHandler Build(GameObject room, GameObject canvas, Level1Ending ending)
    {
        ArgumentNullException.ThrowIfNull(ending);

        // The chest is the level's way on, as every story scene's "NextButton" is: it sits with
        // the room, under the close-ups.
        var closed = ArtSheet.Prop(SheetProp.Chest, PropState.Closed);
        var chest = LevelParts.Picture(canvas, "NextButton", ArtSheet.Sprite(closed), CellLayout.ChestCentre, CellLayout.PropSize(closed, CellLayout.ChestWidth));
        chest.Transform.SetSiblingIndex(room.Transform.GetSiblingIndex() + 1);
        var zoom = CloseUpBuilder.Build("LockCloseUp", canvas, new CloseUpLook(), out var panel);
        chest.AddComponent<LockTrigger>(t => t.zoomHandler = zoom);
        chest.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Zoom);

        var body = LevelParts.Picture(panel, "LockBody", ArtSheet.Sprite(ArtSheet.Prop(SheetProp.Lock, PropState.Closed)), new Vector2(0, 100), new Vector2(1100, 900), hit: false);
        var lockCombination = body.AddComponent<LockCombination>(l =>
        {
            l.correctCombination = Level1Scene.Combination;
            l.validateOnCombinationChange = false;
        });
        WheelLockBuilder.AddWheels(body, lockCombination, Wheels, (w, _) =>
        {
            var dots = SceneKit.Label(body, "Dots" + (w + 1).ToString(CultureInfo.InvariantCulture), new string('•', w + 1), Wheels.FirstWheel + new Vector2(w * Wheels.Step, -260), new Vector2(190, 60), 60f);
            dots.Color = SceneKit.Paper;
        });

        // Two rails mark the row that counts; the wheels' neighbouring digits show above and below it.
        foreach (var y in new[] { Wheels.FirstWheel.Y + 85f, Wheels.FirstWheel.Y - 85f })
        {
            SceneKit.Box(body, "Rail", new Vector2(0, y), new Vector2(900, 8)).AddComponent<Image>(i =>
            {
                i.Color = SceneKit.Brick;
                i.RaycastTarget = false;
            });
        }

        // The handle is a paper button, as the menus' are; holding it fills it with brick from the left.
        var (handle, button, fill) = WheelLockBuilder.AddHandle(panel, lockCombination, new Vector2(0, -560), new Vector2(700, 160), Color.White, SceneKit.Brick.WithAlpha(0.55f), FillMethod.Horizontal);
        handle.GetComponent<Image>()!.Sprite = StoryArt.Sprite("Menu/button_normal");
        fill.Sprite = StoryArt.Sprite("Menu/button_pressed");
        var caption = SceneKit.Label(handle, "Caption", string.Empty, Vector2.Zero, new Vector2(680, 150), 56f);
        caption.Color = SceneKit.Ink;
        caption.GameObject.AddComponent<TranslatedLabel>(t =>
        {
            t.Table = Level1Content.Table;
            t.Key = "L1_LOCK_HOLD";
        });
        caption.GameObject.AddComponent<DynamicTranslator>();
        WheelLockBuilder.AddFeedback(panel, body, handle, button, Color.White, sounds: true);
        lockCombination.onCorrectCombination.AddListener(ending.ChestOpened);

        ending.chest = chest.GetComponent<Image>()!;
        ending.lockZoom = zoom;
        ending.lockBody = body.GetComponent<Image>()!;
        return zoom;
    }
}
