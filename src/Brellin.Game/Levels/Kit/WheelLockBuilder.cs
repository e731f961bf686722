using System.Globalization;
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Lock;
using Brellin.Scenes;
using Brellin.UI;

namespace Brellin.Levels.Kit;

/// <summary>Where a lock's four wheels stand and how big their digits are.</summary>
public sealed record WheelLayout(Vector2 FirstWheel, float Step, Vector2 WheelSize, float DigitHeight, float DigitFontSize);

/// <summary>
/// A four-wheel combination lock: wheels of the digits 0 to 9 that a click or a drag turns, a
/// handle held to try the combination, and the handle's colour when it stays locked or opens.
/// </summary>
public static class WheelLockBuilder
{
    public const int Wheels = 4;

    /// <summary>The handle's colour once the lock opens: a pale green that belongs to no detective and keeps its caption readable.</summary>
    public static readonly Color Opened = Color.FromHex("#bfe0c4");

    /// <summary>Wheels "Wheel1".."Wheel4" under <paramref name="host"/>, each setting its digit of the lock.</summary>
    /// <param name="afterWheel">Adds what goes with a wheel (its number, say), right after it.</param>
    public static GameObject[] AddWheels(GameObject host, LockCombination lockCombination, WheelLayout layout, Action<int, GameObject>? afterWheel = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(lockCombination);
        ArgumentNullException.ThrowIfNull(layout);
        var wheels = new GameObject[Wheels];
        for (var w = 0; w < Wheels; w++)
        {
            var wheel = SceneKit.Box(host, "Wheel" + (w + 1).ToString(CultureInfo.InvariantCulture), layout.FirstWheel + new Vector2(w * layout.Step, 0), layout.WheelSize);
            wheel.AddComponent<Image>(i => i.Color = SceneKit.Paper);
            wheel.AddComponent<ClipArea>();
            var itemSize = new Vector2(layout.WheelSize.X, layout.DigitHeight);
            for (var d = 0; d < 10; d++)
            {
                var digit = d.ToString(CultureInfo.InvariantCulture);
                var item = SceneKit.Box(wheel, digit, Vector2.Zero, itemSize);
                SceneKit.Label(item, "Digit", digit, Vector2.Zero, itemSize, layout.DigitFontSize).Color = SceneKit.Ink;
            }

            // A drum: shaded at its top and bottom edge, with an arrow over it, so a wheel reads as
            // something that turns (a click turns it on, a drag either way).
            var shade = new Vector2(layout.WheelSize.X, layout.WheelSize.Y * 0.18f);
            foreach (var (part, y) in new[] { ("ShadeTop", (layout.WheelSize.Y - shade.Y) / 2), ("ShadeBottom", -(layout.WheelSize.Y - shade.Y) / 2) })
            {
                SceneKit.Box(wheel, part, new Vector2(0, y), shade).AddComponent<Image>(i =>
                {
                    i.Color = SceneKit.Ink.WithAlpha(0.28f);
                    i.RaycastTarget = false;
                });
            }

            // Above the wheel: under it, a level often marks which wheel it is.
            var arrowAt = layout.FirstWheel + new Vector2(w * layout.Step, (layout.WheelSize.Y / 2) + (layout.DigitFontSize * 0.45f));

            // A dark plate under the arrow, so it reads on any lock body.
            SceneKit.Box(host, "Wheel" + (w + 1).ToString(CultureInfo.InvariantCulture) + "TurnsPlate", arrowAt, new Vector2(layout.DigitFontSize * 0.7f, layout.DigitFontSize * 0.7f))
                .AddComponent<Image>(i =>
                {
                    i.Color = SceneKit.Ink.WithAlpha(0.85f);
                    i.RaycastTarget = false;
                });
            var arrow = SceneKit.Label(host, "Wheel" + (w + 1).ToString(CultureInfo.InvariantCulture) + "Turns", "\u25B2",
                arrowAt, new Vector2(layout.WheelSize.X, layout.DigitFontSize * 0.7f), layout.DigitFontSize * 0.5f);
            arrow.Color = SceneKit.Paper;

            afterWheel?.Invoke(w, wheel);
            var list = wheel.AddComponent<SnapScrollList>(s => s.itemSpacing = layout.DigitHeight);
            wheel.AddComponent<ClickToScrollForward>(c => c.snapScroll = list);
            wheel.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Rotate);
            Action<GameObject> set = w switch
            {
                0 => lockCombination.SetNumber1,
                1 => lockCombination.SetNumber2,
                2 => lockCombination.SetNumber3,
                _ => lockCombination.SetNumber4,
            };
            list.onItemCentered.AddListener(set);
            wheels[w] = wheel;
        }

        return wheels;
    }

    /// <summary>
    /// The handle: held for a second it tries the combination, its bar filling meanwhile
    /// (<paramref name="fillMethod"/> says which way).
    /// </summary>
    public static (GameObject Handle, LongPressButton Button, Image Fill) AddHandle(
        GameObject parent, LockCombination lockCombination, Vector2 position, Vector2 size, Color colour, Color fillColour, FillMethod fillMethod)
    {
        ArgumentNullException.ThrowIfNull(lockCombination);
        var handle = SceneKit.Box(parent, "Handle", position, size);
        handle.AddComponent<Image>(i => i.Color = colour);
        var fill = SceneKit.Box(handle, "Fill", Vector2.Zero, size).AddComponent<Image>(i =>
        {
            i.Color = fillColour;
            i.FillMethod = fillMethod;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        var button = handle.AddComponent<LongPressButton>(b => b.holdSeconds = 1f);
        button.onLongPressCompleted.AddListener(lockCombination.ValidateCombination);
        handle.AddComponent<HoldFill>(h =>
        {
            h.button = button;
            h.fill = fill;
        });
        handle.AddComponent<CursorChanger>(c =>
        {
            c.changeCursorOnPress = true;
            c.changeToCursorOnPress = CursorType.Pushing;
        });
        return (handle, button, fill);
    }

    /// <summary>
    /// The handle flashes brick red back to its colour when the lock stays shut and turns pale green
    /// when it opens, with the error and success sounds when <paramref name="sounds"/> is set.
    /// </summary>
    public static void AddFeedback(GameObject feedbackParent, GameObject lockHost, GameObject handle, LongPressButton button, Color handleColour, bool sounds)
    {
        ArgumentNullException.ThrowIfNull(handle);
        var image = handle.GetComponent<Image>();
        FeedbackEffect[] Maybe(string sound, FeedbackEffect effect) => sounds ? LevelFeedback.WithSound(sound, effect) : [effect];
        var locked = LevelFeedback.Player(feedbackParent, "LockedFx", Maybe("ui_error", new ColorEffect { Target = image, From = SceneKit.Brick, To = handleColour, Duration = 0.6f }));
        var unlocked = LevelFeedback.Player(feedbackParent, "UnlockedFx", Maybe("ui_success", new ColorEffect { Target = image, To = Opened, Duration = 0.3f }));
        lockHost.AddComponent<LockFeedbackManager>(m =>
        {
            m.lockCombination = lockHost;
            m.buttonLongPress = button;
            m.lockedFeedback = locked;
            m.unlockedFeedback = unlocked;
        });
    }

    /// <summary>Turns each wheel of the lock on <paramref name="lockHost"/> forward by the given number of digits.</summary>
    public static void Turn(GameObject? lockHost, params int[] steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        for (var w = 0; w < steps.Length; w++)
        {
            var wheel = lockHost?.Find("Wheel" + (w + 1).ToString(CultureInfo.InvariantCulture))?.GetComponent<SnapScrollList>();
            for (var i = 0; i < steps[w]; i++)
            {
                wheel?.ScrollForward();
            }
        }
    }
}
