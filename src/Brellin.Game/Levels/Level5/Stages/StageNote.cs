using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Network;
using Brellin.State;
using Time = Brellin.Engine.Timing.Time;

namespace Brellin.Level5.Stages;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The line under a stage that tells this player what to do now and what the partner must do. When
/// the server answers one of the stage's commands from this device with a refusal, the line says
/// why instead, on a warning plate, for a few seconds.
/// </summary>
public sealed class StageNote : StageBound
{
    /// <summary>The server's code for a well-formed command that did not count.</summary>
    public const int RefusedCode = 4411;

    public const double RefusalSeconds = 3.5;

    public TextLabel? label;

    /// <summary>Shown only while a refusal is shown: the warning plate and its mark.</summary>
    public GameObject? refusalPlate;

    public FeedbackPlayer? refusedFeedback;

    /// <summary>The commands whose refusals this line tells.</summary>
    public string[] commandTypes = [];

    /// <summary>The key of what to say, from the level's record and the local detective; null says nothing.</summary>
    public Func<NetworkLevel5, Detective, string?>? status;

    private string? _refusalKey;
    private double _refusalUntil = double.NegativeInfinity;

    public string? RefusalKey => Time.UnscaledTime < _refusalUntil ? _refusalKey : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        NetworkManager.OnRoomError += OnRoomError;
    }

    protected override void OnDisable()
    {
        NetworkManager.OnRoomError -= OnRoomError;
        base.OnDisable();
    }

    protected override void Attach(NetworkLevel5 level) => Redraw();

    public void OnRoomError(int code, string message)
    {
        if (code != RefusedCode || message is null)
            return;
        foreach (var type in commandTypes)
        {
            if (BombRefusals.ReasonOf(message, type) is { } reason)
            {
                _refusalKey = StagesContent.RefusalKey(reason);
                _refusalUntil = Time.UnscaledTime + RefusalSeconds;
                refusedFeedback.PlayIfSet();
                Redraw();
                return;
            }
        }
    }

    protected override void OnUpdate() => Redraw();

    /// <summary>The key the line shows now.</summary>
    public string? CurrentKey() => RefusalKey ?? (Level is { } level ? status?.Invoke(level, StagesContent.Local) : null);

    private void Redraw()
    {
        var key = CurrentKey();
        refusalPlate?.SetActive(RefusalKey is not null);
        if (label is not null)
            label.Text = key is null ? string.Empty : StagesContent.Text(key);
    }
}
