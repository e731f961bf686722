/*
 * Builds the cryptex close-up on the given canvas and wires its parts into one flow. A ring that
 * comes to rest hands its centred letter to Cryptex, which records it; completing the long press
 * on the handle makes Cryptex compare the record with the word. A match passes control to
 * CryptexController, which then moves through cap, paper trigger and paper, checking its own state
 * at each click. The cap's sliding comes from the animator made in CapStages, driven by a single
 * trigger that the controller sets once for each of the two cap stages.
 */
using System.Globalization;
using System.Numerics;
using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Levels.Kit;
using Brellin.Lock;
using Brellin.Scenes;
using Brellin.UI;
using static Brellin.Level3.Level3Parts;

namespace Brellin.Level3.Cryptex;

/// <summary>The cryptex close up: four letter rings, the handle to hold, the cap, and the paper around the cartridge.</summary>
internal static class CryptexBuilder
{
    /// <summary>
    /// Must be four capitals found in Letters. The rings can only record such strings and the
    /// comparison is ordinal, so any other word could never be matched.
    /// </summary>
    public const string Word = Nonogram.NotebookPicture.Word;
    public const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const float Scale = 1.25f;
    private static readonly Vector2 Centre = new(0, 200);
    /// <summary>
    /// Equals the ring's visible height, 200 * Scale = 250, so one letter fills the window at rest.
    /// It does not follow Scale by itself: change the two together.
    /// </summary>
    private const float ItemSpacing = 250f;

    public static (ZoomHandler Zoom, Cryptex Cryptex, CryptexController Controller) Build(GameObject canvas)
    {
        var zoom = CloseUp(canvas, "CryptexCloseUp", out var panel);
        var background = Picture(panel, "OpenBackground", "cryptex-open", Centre, new Vector2(1600, 800) * Scale, hit: false);
        var closed = Picture(panel, "Body", "cryptex", Centre, new Vector2(1600, 800) * Scale);

        // One parent for the rings and their caption, so the controller can hide them together
        // when the paper is taken.
        var letters = new GameObject("Rings", panel.Transform, isUi: true);
        SceneKit.Stretch(letters.RectTransform!);
        var wheels = new List<SnapScrollList>();
        for (var w = 0; w < 4; w++)
        {
            // Offsets of -390, -130, 130 and 390 grow by Scale to -487.5, -162.5, 162.5 and 487.5,
            // which keeps the four rings symmetrical about Centre.
            var centre = Centre + (new Vector2(-390 + (260 * w), 0) * Scale);
            var wheel = SceneKit.Box(letters, "Ring" + (w + 1).ToString(CultureInfo.InvariantCulture), centre, new Vector2(180, 200) * Scale);
            wheel.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
            wheel.AddComponent<ClipArea>();
            foreach (var letter in Letters)
            {
                // The object's name is data: Cryptex.SetLetter reads its first character as the
                // chosen letter, so renaming these items would change what the lock records.
                var item = SceneKit.Box(wheel, letter.ToString(), Vector2.Zero, new Vector2(180, ItemSpacing));
                SceneKit.Label(item, "Letter", letter.ToString(), Vector2.Zero, new Vector2(180, ItemSpacing), 170f).Color = SceneKit.Ink;
            }

            var list = wheel.AddComponent<SnapScrollList>(s => s.itemSpacing = ItemSpacing);
            var click = Feedback(wheel, "RingFx", WithSound("cryptex_ring"));
            wheel.AddComponent<ClickToScrollForward>(c =>
            {
                c.snapScroll = list;
                c.onActionFeedback = click;
            });
            wheel.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Rotate);
            wheels.Add(list);
        }

        // The handle, the cap to pull and the paper to take: each appears when the step before is done.
        var handle = SceneKit.Box(panel, "HoldToOpen", new Vector2(0, -480), new Vector2(900, 170));
        var handleImage = handle.AddComponent<Image>(i => i.Color = Copper);
        var fill = SceneKit.Box(handle, "Fill", Vector2.Zero, new Vector2(900, 170)).AddComponent<Image>(i =>
        {
            i.Color = CopperDark;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
            // The fill covers the whole handle, so it must let the pointer through to the handle's
            // own image for the hold to register.
            i.RaycastTarget = false;
        });
        Caption(handle, "Caption", "L3_CRYPTEX_HOLD", Vector2.Zero, new Vector2(880, 160), 60f, SceneKit.Ink);
        var press = handle.AddComponent<LongPressButton>(b => b.holdSeconds = 1f);
        handle.AddComponent<HoldFill>(h => (h.button, h.fill) = (press, fill));
        handle.AddComponent<CursorChanger>(c =>
        {
            c.changeCursorOnPress = true;
            c.changeToCursorOnPress = CursorType.Pushing;
        });
        Caption(letters, "Turn", "L3_CRYPTEX_TURN", new Vector2(0, 800), new Vector2(2400, 160), 60f);

        var capPosition = Centre + (new Vector2(670, 0) * Scale);
        var cap = Picture(panel, "Cap", "cryptex-cover", capPosition, new Vector2(240, 420) * Scale);
        // Places the cap just after the rings and before the handle, which was created earlier.
        // The paper, added later, still comes after it.
        cap.Transform.SetSiblingIndex(letters.Transform.GetSiblingIndex() + 1);
        var capRect = cap.RectTransform!;
        // Shares the handle's spot. The two never show together in play, because the right word
        // hides the handle and shows this hint.
        var capHint = Caption(panel, "CapHint", "L3_CRYPTEX_PULL_CAP", new Vector2(0, -480), new Vector2(1400, 170), 60f);
        // The controller only shows and hides this hint as its cover trigger; the click itself is
        // taken by the cap.
        var coverTrigger = capHint.GameObject;
        cap.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Grab);

        var paperTrigger = SceneKit.Box(panel, "PaperTrigger", Centre + new Vector2(300, 0), new Vector2(900, 360));
        paperTrigger.AddComponent<Image>(i => i.Color = SceneKit.Paper.WithAlpha(0.9f));
        Caption(paperTrigger, "Caption", "L3_CRYPTEX_TAKE_PAPER", Vector2.Zero, new Vector2(860, 330), 58f, SceneKit.Ink);
        paperTrigger.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Grab);

        var paper = SceneKit.Box(panel, "Paper", new Vector2(0, 100), new Vector2(1800, 1200));
        Picture(paper, "Roll", "paper-roll", new Vector2(0, 60), new Vector2(1500, 1000));
        Picture(paper, "Cartridge", "cartridge", new Vector2(0, 60), new Vector2(430, 500), hit: false);
        Caption(paper, "Caption", "L3_CARTRIDGE_TAKEN", new Vector2(0, -560), new Vector2(2000, 200), 62f);

        var animator = cap.AddComponent<Animator>(a => a.Controller = CapStages(capRect, capPosition));
        var opened = Feedback(panel, "OpenFx", WithSound("cryptex_open"));
        // The flash ends on Copper, the handle's resting colour. If the handle is recoloured,
        // change this too, or a wrong word leaves it in the old colour.
        var error = Feedback(panel, "ErrorFx", WithSound("cryptex_wrong", new ColorEffect { Target = handleImage, From = Brick, To = Copper, Duration = 0.6f }));
        var capFx = Feedback(panel, "CapFx", WithSound("cryptex_cap"));
        var paperFx = Feedback(panel, "PaperFx", WithSound("paper"));

        // OnCreate hides the cover trigger, paper trigger, paper and open background through these
        // references, so one left unset would stay visible from the start.
        var controller = panel.AddComponent<CryptexController>(c =>
        {
            c.coverAnimator = animator;
            c.holdToOpenObject = handle;
            c.coverTrigger = coverTrigger;
            c.paperTrigger = paperTrigger;
            c.paper = paper;
            c.cryptexLetters = letters;
            c.cryptexOpenBackground = background;
            c.onCoverClickedFeedback = capFx;
            c.onPaperClickedFeedback = paperFx;
        });
        // The cap can be clicked from the start, but the controller ignores it until the right
        // word has moved its state to CoverMoved.
        LevelButtons.On(cap, controller.OnCoverTriggerClicked);
        LevelButtons.On(paperTrigger, controller.OnPaperTriggerClicked);
        // The controller has no reference to the closed body or the cap, so they are hidden here,
        // leaving the open background behind the paper.
        controller.onPaperTaken.AddListener(() =>
        {
            closed.SetActive(false);
            cap.SetActive(false);
        });

        var cryptex = panel.AddComponent<Cryptex>(c =>
        {
            c.correctCombination = Word;
            // The rings start on their first letter; the record starts where they stand.
            c.currentCombination = new string(Letters[0], 4);
            c.cryptexController = controller;
            c.onSolvedFeedback = opened;
            c.onErrorFeedback = error;
        });
        // Ring order is letter order. With the record at AAAA, the third ring stopping on C makes
        // it AACA; swapping two listeners would swap those letters in the word.
        wheels[0].onItemCentered.AddListener(cryptex.SetNumber1);
        wheels[1].onItemCentered.AddListener(cryptex.SetNumber2);
        wheels[2].onItemCentered.AddListener(cryptex.SetNumber3);
        wheels[3].onItemCentered.AddListener(cryptex.SetNumber4);
        press.onLongPressCompleted.AddListener(cryptex.ValidateCombination);
        var holding = Feedback(panel, "HoldFx", WithSound("cryptex_hold"));
        panel.AddComponent<LockFeedbackManager>(m =>
        {
            // Takes the panel object rather than the component; the panel carries Cryptex, which
            // implements ILockCombination.
            m.lockCombination = panel;
            m.buttonLongPress = press;
            m.unlockingFeedback = holding;
        });
        return (zoom, cryptex, controller);
    }

    /// <summary>The cap's stages: on, slid a little loose, pulled away.</summary>
    private static AnimatorController CapStages(RectTransform cap, Vector2 home)
    {
        // Offsets are measured from home, not from the cap's current place, so replaying a clip
        // cannot make it drift.
        void Place(float x) => cap.AnchoredPosition = home + new Vector2(x, 0);
        var controller = new AnimatorController();
        controller.AddState("Closed", new AnimationClip("Closed").AddTrack(new FloatTrack(Place, AnimationCurve.Constant(0f))));
        controller.AddState("CoverMoved", new AnimationClip("CoverMoved").AddTrack(new FloatTrack(Place, AnimationCurve.EaseInOut(0f, 0f, 0.4f, 90f))));
        // Starts at 90, where CoverMoved ends, so the cap does not jump between stages. From a
        // home x of 837.5 it rests at 927.5, then at 1257.5.
        controller.AddState("CoverOpened", new AnimationClip("CoverOpened").AddTrack(new FloatTrack(Place, AnimationCurve.EaseInOut(0f, 90f, 0.5f, 420f))));
        controller.DefaultState = controller.GetState("Closed");
        controller.AddTransition("Closed", "CoverMoved").WhenTrigger(CryptexController.NextStageTrigger);
        controller.AddTransition("CoverMoved", "CoverOpened").WhenTrigger(CryptexController.NextStageTrigger);
        return controller;
    }
}
