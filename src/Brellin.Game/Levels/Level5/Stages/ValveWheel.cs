using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Network;
using Brellin.State;
using Time = Brellin.Engine.Timing.Time;

namespace Brellin.Level5.Stages;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// A valve: a click asks the server to turn it; the wheel turns a quarter for every count the
/// record reports, and only the valve that turned squeaks.
/// </summary>
public sealed class ValveWheel : StageBound
{
    public const float TurnSpeed = 240f;

    public int index;

    public RectTransform? wheel;

    public FeedbackPlayer? turnFeedback;

    private float _angle;
    private float _target;

    public float Angle => _angle;

    protected override void Attach(NetworkLevel5 level)
    {
        Room.OnChange(level.bombCorners.valves, (i, value) =>
        {
            if (i != index)
                return;
            _target = CornerDial.AngleOf(value);
            turnFeedback.PlayIfSet();
        });
        _target = _angle = CornerDial.AngleOf(index < level.bombCorners.valves.Count ? level.bombCorners.valves[index] : 0);
        Redraw();
    }

    public void Turn() =>
        BackgroundTask.Run(() => NetworkCommands.ToggleValveLevel5Command(index), "Failed sending a valve turn");

    protected override void OnUpdate()
    {
        _angle = Towards(_angle, _target, TurnSpeed * Time.UnscaledDeltaTime);
        Redraw();
    }

    private void Redraw()
    {
        if (wheel is not null)
            wheel.Transform.LocalRotation = _angle;
    }
}
