using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.State;
using Time = Brellin.Engine.Timing.Time;

namespace Brellin.Level5.Stages;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>What a corner's eyes show: the number of quarter turns the corner wants.</summary>
public enum CornerSolutionState
{
    None = 0,
    LeftEye = 1,
    RightEye = 2,
    BothEyes = 3,
}

/// <summary>
/// One of the bomb's four corners: a dial that turns a quarter for every count the server reports
/// (each count animated in turn), and above it a mask that drops when the pucks are home. Under the
/// mask are the corner's eyes, lit a moment later on the bomb of the detective who reads them; the
/// partner's bomb keeps that corner masked, marked with the reader's name, so a dark mask never
/// reads as "no eyes".
/// </summary>
public sealed class CornerDial : StageBound
{
    /// <summary>Degrees the dial turns per second.</summary>
    public const float TurnSpeed = 300f;

    public int index;

    public RectTransform? dial;

    public Image? eyes;
    public Sprite? eyesDark;
    public Sprite? eyesLeft;
    public Sprite? eyesRight;
    public Sprite? eyesBoth;

    /// <summary>Shown until the pucks are home, and for good on the bomb that does not read this corner.</summary>
    public GameObject? mask;

    /// <summary>On the mask of a corner the partner reads: the partner's name.</summary>
    public GameObject? partnerMark;

    public FeedbackPlayer? turnFeedback;
    public FeedbackPlayer? lightFeedback;

    /// <summary>The eyes light this long after the pucks come home, each corner its own share of it.</summary>
    public float lightDelay = 2f;

    private readonly Queue<int> _queue = new();
    private int _shown;
    private float _angle;
    private double? _lightAt;

    public bool EyesOpen { get; private set; }

    public int ShownTurns => _shown;

    public float Angle => _angle;

    /// <summary>The eyes corner <paramref name="corner"/> shows to <paramref name="detective"/>, or null when that detective does not read it.</summary>
    public static CornerSolutionState? EyesFor(int corner, Detective detective) =>
        BombCornersSlice.EyesShownTo(corner) == detective.ToString() ? (CornerSolutionState)BombCornersSlice.Targets[corner] : null;

    /// <summary>The dial's angle for a count of quarter turns: clockwise, as the ring's marks 0 to 3 run.</summary>
    public static float AngleOf(int turns) => -90f * turns;

    protected override void Attach(NetworkLevel5 level)
    {
        Room.OnChange(level.bombCorners.corners, (i, value) =>
        {
            if (i == index && (_queue.Count == 0 ? value != _shown : _queue.Last() != value))
                _queue.Enqueue(value);
        });
        Room.OnChange(level.puckBoard, _ => ScheduleEyes());

        // Attaching stands the dial and the eyes as the record is, without animation.
        _queue.Clear();
        _shown = index < level.bombCorners.corners.Count ? level.bombCorners.corners[index] : 0;
        _angle = AngleOf(_shown);
        EyesOpen = level.puckBoard.solved;
        _lightAt = null;
        Redraw();
    }

    private void ScheduleEyes()
    {
        // One pending light only: later reports while it waits do not light the eyes twice.
        if (Level?.puckBoard.solved == true && !EyesOpen && _lightAt is null)
            _lightAt = Time.UnscaledTime + lightDelay;
    }

    protected override void OnUpdate()
    {
        if (_lightAt is { } at && Time.UnscaledTime >= at)
        {
            _lightAt = null;
            EyesOpen = true;
            if (EyesFor(index, StagesContent.Local) is not null and not CornerSolutionState.None)
                lightFeedback.PlayIfSet();
        }

        var target = AngleOf(_queue.Count > 0 ? _queue.Peek() : _shown);
        if (_angle != target)
        {
            if (!turnFeedback.IsPlayingIfSet())
                turnFeedback.PlayIfSet();
            _angle = Towards(_angle, target, TurnSpeed * Time.UnscaledDeltaTime);
        }
        else if (_queue.Count > 0)
            _shown = _queue.Dequeue();

        Redraw();
    }

    private void Redraw()
    {
        if (dial is not null)
            dial.Transform.LocalRotation = _angle;
        var reads = EyesFor(index, StagesContent.Local);
        var unmasked = Level?.puckBoard.solved == true && reads is not null;
        mask?.SetActive(!unmasked);
        partnerMark?.SetActive(Level?.puckBoard.solved == true && reads is null);
        if (eyes is not null)
        {
            eyes.GameObject.SetActive(unmasked);
            eyes.Sprite = !EyesOpen ? eyesDark : reads switch
            {
                CornerSolutionState.LeftEye => eyesLeft,
                CornerSolutionState.RightEye => eyesRight,
                CornerSolutionState.BothEyes => eyesBoth,
                _ => eyesDark,
            };
        }
    }
}
