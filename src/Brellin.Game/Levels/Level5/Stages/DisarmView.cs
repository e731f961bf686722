using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Network;
using Brellin.State;
using Brellin.UI;
using Time = Brellin.Engine.Timing.Time;

namespace Brellin.Level5.Stages;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The disarm button under the gates' cover. The cover lifts once the gates are solved. A hold here
/// reports press and release (and a release when the view goes away); the cap sinks a little under
/// this hand alone and all the way once the server reports both hands, with a rising sound. Two hand
/// plates show whose hand is on it, and a bar fills over the hold time while both are.
/// </summary>
public sealed class DisarmView : StageBound
{
    public const float SinglePressShare = 0.2f;
    public const float CapTravelY = 60f;
    public const float CapTravelX = 18f;

    /// <summary>Seconds for the cap's whole travel.</summary>
    public const float CapTravelSeconds = 2f;

    public RectTransform? cap;

    public Image? cover;
    public Sprite? coverClosed;
    public Sprite? coverOpen;

    /// <summary>What takes the pointer: hidden under the closed cover.</summary>
    public GameObject? button;

    public Image? handVavAzu;
    public Image? handRiru;
    public Sprite? handVavAzuOn;
    public Sprite? handVavAzuOff;
    public Sprite? handRiruOn;
    public Sprite? handRiruOff;

    public Image? fill;

    public AudioSource? riser;

    public FeedbackPlayer? coverFeedback;
    public FeedbackPlayer? disarmedFeedback;

    /// <summary>Raised once, when this view first sees the bomb disarmed.</summary>
    public SceneEvent onSolved = new();

    private Vector2 _capRest;
    private bool _capRestTaken;
    private bool _both;
    private double? _bothSince;
    private bool _sawSolved;
    private bool _coverOpen;

    public bool IsPressed { get; private set; }

    public Vector2 CapOffset => cap is null ? Vector2.Zero : cap.AnchoredPosition - _capRest;

    /// <summary>How much of the hold time both hands have been on the button, as this device has seen it.</summary>
    public float HoldShare => Level?.disarm.solved == true ? 1f
        : _bothSince is { } since ? Math.Clamp((float)((Time.UnscaledTime - since) / DisarmSlice.HoldTime.TotalSeconds), 0f, 1f) : 0f;

    /// <summary>What the line under the button says to <paramref name="local"/>.</summary>
    public static string StatusKey(NetworkLevel5 level, Detective local)
    {
        ArgumentNullException.ThrowIfNull(level);
        var disarm = level.disarm;
        if (disarm.solved)
            return "L5S_DISARM_DONE";
        if (!level.gates.solved)
            return "L5S_DISARM_COVERED";
        var mine = local == Detective.VavAzu ? disarm.buttonPressed1 : disarm.buttonPressed2;
        var theirs = local == Detective.VavAzu ? disarm.buttonPressed2 : disarm.buttonPressed1;
        return (mine, theirs) switch
        {
            (true, true) => "L5S_DISARM_BOTH",
            (true, false) => "L5S_DISARM_YOU" + StagesContent.Suffix(local),
            (false, true) => "L5S_DISARM_PARTNER" + StagesContent.Suffix(local),
            _ => "L5S_DISARM_IDLE",
        };
    }

    protected override void OnStart() => TakeCapRest();

    private void TakeCapRest()
    {
        if (_capRestTaken || cap is null)
            return;
        _capRestTaken = true;
        _capRest = cap.AnchoredPosition;
    }

    protected override void Attach(NetworkLevel5 level)
    {
        TakeCapRest();
        Room.OnChange(level.disarm, _ => DisarmChanged());
        Room.OnChange(level.gates, changes =>
        {
            if (changes.Any(c => c.Field == nameof(NetworkGate.solved)))
                CoverChanged(animate: true);
        });
        _both = false;
        _bothSince = null;
        CoverChanged(animate: false);
        DisarmChanged();
    }

    protected override void Detached()
    {
        riser?.Stop();
        _both = false;
        _bothSince = null;
    }

    public void Press(bool pressed)
    {
        if (IsPressed == pressed)
            return;
        IsPressed = pressed;
        BackgroundTask.Run(() => NetworkCommands.DisarmButtonLevel5Command(pressed), "Failed sending a disarm hold");
    }

    protected override void OnDisable()
    {
        // A hold never outlives the view.
        Press(false);
        base.OnDisable();
    }

    private void CoverChanged(bool animate)
    {
        var open = Level?.gates.solved == true;
        if (open && !_coverOpen && animate)
            coverFeedback.PlayIfSet();
        _coverOpen = open;
        if (cover is not null)
        {
            // The lifted cover lets the pointer through to the button under it.
            cover.Sprite = open ? coverOpen : coverClosed;
            cover.RaycastTarget = !open;
        }

        button?.SetActive(open);
    }

    private void DisarmChanged()
    {
        if (Level is not { } level)
            return;
        var disarm = level.disarm;
        if (disarm.solved)
        {
            riser?.Stop();
            if (!_sawSolved)
            {
                _sawSolved = true;
                disarmedFeedback.PlayIfSet();
                onSolved.Invoke();
            }

            return;
        }

        var both = disarm.buttonPressed1 && disarm.buttonPressed2;
        if (both && !_both)
        {
            _bothSince = Time.UnscaledTime;
            riser?.Rewind();
            riser?.Play();
        }
        else if (!both)
        {
            _bothSince = null;
            riser?.Stop();
            riser?.Rewind();
        }

        _both = both;
    }

    protected override void OnUpdate()
    {
        MoveCap();
        if (Level is not { } level)
            return;
        var disarm = level.disarm;
        SetHand(handVavAzu, disarm.buttonPressed1 || disarm.solved, handVavAzuOn, handVavAzuOff);
        SetHand(handRiru, disarm.buttonPressed2 || disarm.solved, handRiruOn, handRiruOff);
        if (fill is not null)
            fill.FillAmount = HoldShare;
    }

    private static void SetHand(Image? image, bool on, Sprite? onSprite, Sprite? offSprite)
    {
        if (image is not null)
            image.Sprite = on ? onSprite : offSprite;
    }

    private void MoveCap()
    {
        if (cap is null)
            return;
        var solved = Level?.disarm.solved == true;
        if (!IsPressed && !solved)
        {
            cap.AnchoredPosition = _capRest;
            return;
        }

        // The cap sinks (and slides a little left) only while this hand holds it, and a bomb that is
        // disarmed keeps it down.
        var all = _both || solved;
        var limitY = all ? CapTravelY : SinglePressShare * CapTravelY;
        var limitX = all ? CapTravelX : SinglePressShare * CapTravelX;
        var dt = Time.UnscaledDeltaTime;
        var at = cap.AnchoredPosition;
        var y = Math.Clamp(at.Y - (CapTravelY / CapTravelSeconds * dt), _capRest.Y - limitY, _capRest.Y);
        var x = Math.Clamp(at.X - (CapTravelX / CapTravelSeconds * dt), _capRest.X - limitX, _capRest.X);
        cap.AnchoredPosition = new Vector2(x, y);
    }
}
