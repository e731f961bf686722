using System.Globalization;
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.LanguageUtils;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using Brellin.UI;
using static Brellin.Level5.Level5Parts;

namespace Brellin.Level5.Bomb;

/// <summary>What the bomb's close-up is made of, for the scene to wire and the later stages to build into.</summary>
public sealed record BombCloseUp(ZoomHandler Zoom, GameObject Panel, GameObject Stage1, GameObject Stage2, BombLock Lock, BombScreen Screen);

/// <summary>
/// The bomb's close-up: the bomb drawn over the whole view, its timer in the middle with the
/// countdown screen above the lock's four wheels and the validate button. The room around the
/// timer is left for the later stages: the puck board and the valves slide out to its left and
/// right, the gates and the disarm cover sit below it.
/// </summary>
public static class BombCloseUpBuilder
{
    /// <summary>
    /// The timer box in the middle of the bomb, in the panel's units (origin at the view's centre):
    /// its corners are where the corner dials go; the puck board and the valves take the charges'
    /// places left (x &lt; -1000) and right (x &gt; 1000) of it, the gates and the disarm cover the
    /// bomb's base below it (y &lt; -560).
    /// </summary>
    public static readonly Vector2 TimerCentre = Vector2.Zero;

    public static readonly Vector2 TimerSize = new(1920, 1080);

    public static readonly Vector2 ScreenCentre = new(0, 320);

    public const float WheelsY = 20f;

    public static readonly float[] WheelsX = [-330f, -110f, 110f, 330f];

    public static readonly Vector2 ValidateCentre = new(0, -310);

    /// <summary>The digits' colour on the wheels: ink on the wheels' paper-white drums.</summary>
    public static readonly Color WheelInk = SceneKit.Ink;

    /// <summary>The screen's segments: the sheet bomb's red, bright on the dark glass.</summary>
    public static readonly Color ScreenRed = Color.FromHex("#ff6a50");

    public static BombCloseUp Build(GameObject canvas)
    {
        var zoom = CloseUp(canvas, "BombCloseUp", out var panel, closeOnClickBeside: false);
        Picture(panel, "Body", "bomb-closeup", Vector2.Zero, SceneKit.ScreenSize, hit: false);

        var screenObject = SceneKit.Box(panel, "Screen", ScreenCentre, new Vector2(960, 200));
        var screenLabel = screenObject.AddComponent<TextLabel>(l =>
        {
            l.Font = BombScreen.ScreenFont;
            l.FontSize = 150f;
            l.Color = ScreenRed;
            l.Alignment = TextAlignment.Center;
            l.Wrap = false;
        });
        var screen = screenObject.AddComponent<BombScreen>(s => s.label = screenLabel);

        var lockObject = SceneKit.Box(panel, "Lock", new Vector2(0, WheelsY), new Vector2(1200, 400));
        var left = Picture(lockObject, "LockLeft", "lock-clamp-left", new Vector2(-555, 0), new Vector2(150, 380), hit: false);
        var right = Picture(lockObject, "LockRight", "lock-clamp-right", new Vector2(555, 0), new Vector2(150, 380), hit: false);
        var light = Picture(panel, "LockLight", "lock-lamp", ScreenCentre + new Vector2(-650, 0), new Vector2(100, 100), hit: false);

        var wheels = SceneKit.Box(panel, "Wheels", new Vector2(0, WheelsY), new Vector2(900, 300));
        var beep = Level5Content.Sound("beep");
        for (var i = 0; i < WheelsX.Length; i++)
        {
            Wheel(wheels, i, beep);
        }

        var stage1 = SceneKit.Panel(panel, "Stage1");
        var validate = Picture(stage1, "ValidateButton", "validate-button", ValidateCentre, new Vector2(560, 170));
        var caption = Caption(validate, "Label", "L5_LOCK_VALIDATE", new Vector2(0, 6), new Vector2(480, 120), 60f, SceneKit.Ink);
        caption.Wrap = false;
        validate.AddComponent<ValidateButton>(b =>
        {
            b.pressFeedback = Feedback(validate, "PressFx", WithSound("validate",
                new ScaleEffect { Target = validate.Transform, From = new Vector2(0.94f, 0.94f), Destination = Vector2.One, Mode = ScaleMode.ToDestination, Duration = 0.2f }));
            b.refusedFeedback = Feedback(validate, "RefusedFx", WithSound("bump",
                new ColorEffect { Target = validate.GetComponent<Image>(), From = SceneKit.Brick, To = Color.White, Duration = 0.5f }));
        });
        validate.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);

        var stage2 = SceneKit.Panel(panel, "Stage2");
        var bombLock = lockObject.AddComponent<BombLock>(l =>
        {
            l.leftPart = left;
            l.rightPart = right;
            l.light = light;
            l.stage2 = stage2;
            l.beepFeedback = SoundOnly(lockObject, "BeepFx", "tick");
            l.onSolvedFeedback = SoundOnly(lockObject, "OpenFx", "lock-open");
        });

        // The close button over everything the stages add.
        zoom.zoomButtons?.Transform.SetAsLastSibling();
        return new BombCloseUp(zoom, panel, stage1, stage2, bombLock, screen);
    }

    private static void Wheel(GameObject wheels, int index, Engine.Audio.AudioClip? beep)
    {
        var go = Picture(wheels, "Wheel" + index.ToString(CultureInfo.InvariantCulture), "lock-wheel", new Vector2(WheelsX[index], 0), new Vector2(190, 290));
        var digit = SceneKit.Label(go, "Digit", BombWheelText.Label(BombWheelText.Character(index, false, null, null, null, 0)), Vector2.Zero, new Vector2(190, 200), 150f);
        digit.Color = WheelInk;
        digit.Wrap = false;
        digit.GameObject.AddComponent<LanguageNeutralText>();
        go.AddComponent<BombLockDigit>(d =>
        {
            d.index = index;
            d.label = digit;
            d.beepSoundFeedback = beep is null ? null : Feedback(go, "BeepFx", new SoundEffect { Clip = beep });
            d.pressFeedback = Feedback(go, "TurnFx", WithSound("wheel",
                new ScaleEffect { Target = go.Transform, From = new Vector2(1f, 0.9f), Destination = Vector2.One, Mode = ScaleMode.ToDestination, Duration = 0.15f }));
            d.refusedFeedback = Feedback(go, "RefusedFx", WithSound("bump",
                new ColorEffect { Target = go.GetComponent<Image>(), From = SceneKit.Brick, To = Color.White, Duration = 0.5f }));
        });
        go.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Push);
    }
}
