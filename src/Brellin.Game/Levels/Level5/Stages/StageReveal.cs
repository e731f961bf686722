using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.State;
using Time = Brellin.Engine.Timing.Time;

namespace Brellin.Level5.Stages;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// Shows a stage only once the server has opened it: the stage slides out from behind the bomb
/// when the record opens it, and stands in place at once when it is already open on attach (a
/// reconnection, a still picture). Without a room the stage stays hidden.
/// </summary>
public sealed class StageReveal : StageBound
{
    /// <summary>What slides; it is inactive while hidden.</summary>
    public GameObject? content;

    public Vector2 shownAt;

    public Vector2 hiddenAt;

    /// <summary>Seconds for the whole slide.</summary>
    public float slideSeconds = 0.7f;

    public FeedbackPlayer? revealFeedback;

    /// <summary>Whether the stage is open.</summary>
    public Func<NetworkLevel5, bool>? opensWhen;

    private bool _open;

    public bool IsOpen => _open;

    protected override void Attach(NetworkLevel5 level)
    {
        foreach (var record in new Rooms.Schema[] { level.digits, level.puckBoard, level.bombCorners, level.gates, level.disarm })
            Room.OnChange(record, _ => Evaluate(animate: true));
        _open = false;
        Evaluate(animate: false);
        if (!_open)
            Place(hiddenAt, active: false);
    }

    protected override void Detached()
    {
        _open = false;
        Place(hiddenAt, active: false);
    }

    protected override void OnStart()
    {
        if (Level is null)
            Place(hiddenAt, active: false);
    }

    private void Evaluate(bool animate)
    {
        var open = Level is { } level && opensWhen?.Invoke(level) == true;
        if (open == _open)
            return;
        _open = open;
        if (!open)
        {
            Place(hiddenAt, active: false);
            return;
        }

        if (animate)
        {
            Place(hiddenAt, active: true);
            revealFeedback.PlayIfSet();
        }
        else
            Place(shownAt, active: true);
    }

    protected override void OnUpdate()
    {
        if (!_open || content?.RectTransform is not { } rect)
            return;
        var step = Vector2.Distance(hiddenAt, shownAt) / MathF.Max(0.01f, slideSeconds) * Time.UnscaledDeltaTime;
        var at = rect.AnchoredPosition;
        var left = shownAt - at;
        rect.AnchoredPosition = left.Length() <= step ? shownAt : at + (Vector2.Normalize(left) * step);
    }

    private void Place(Vector2 at, bool active)
    {
        if (content is null)
            return;
        if (content.RectTransform is { } rect)
            rect.AnchoredPosition = at;
        content.SetActive(active);
    }
}
