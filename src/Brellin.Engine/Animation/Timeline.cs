using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;

namespace Brellin.Engine.Animation;

/// <summary>Keeps an object active between two times of the timeline (both ends included).</summary>
public sealed class ActivationTrack(GameObject target, float start, float end) : IAnimationTrack
{
    public GameObject Target { get; } = target ?? throw new ArgumentNullException(nameof(target));

    public float Start { get; } = start;

    public float End { get; } = end;

    public float EndTime => End;

    public void Apply(float time)
    {
        var active = time >= Start && time <= End;
        if (Target.ActiveSelf != active)
        {
            Target.SetActive(active);
        }
    }
}

/// <summary>A callback at one time, raised when playback passes it (not by a jump of <see cref="Timeline.Time"/>).</summary>
public sealed record TimelineSignal(float Time, Action Action, string Name = "");

/// <summary>
/// A fixed-length sequence of tracks evaluated at <see cref="Time"/>: activations, property curves
/// and signals. <see cref="Stopped"/> is raised when playback reaches the end by itself; calling
/// <see cref="Stop"/> or setting the time never raises it, so a skip (time = duration, evaluate,
/// stop) does not also count as a natural end. A cloned timeline starts with no tracks.
/// </summary>
public class Timeline : Component
{
    private List<IAnimationTrack> _tracks = [];
    private List<TimelineSignal> _signals = [];
    private float? _duration;
    private float _time;

    /// <summary>Seconds from the start. Setting it moves the playhead without evaluating or signalling.</summary>
    public float Time
    {
        get => _time;
        set => _time = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Set, or else the end of the latest track or signal.</summary>
    public float Duration
    {
        get => _duration ?? Math.Max(_tracks.Count == 0 ? 0f : _tracks.Max(t => t.EndTime), _signals.Count == 0 ? 0f : _signals.Max(s => s.Time));
        set => _duration = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public bool PlayOnEnable { get; set; } = true;

    public bool Loop { get; set; }

    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying { get; private set; }

    public IReadOnlyList<IAnimationTrack> Tracks => _tracks;

    public IReadOnlyList<TimelineSignal> Signals => _signals;

    /// <summary>Raised when playback reaches the end (not when stopped, and never while looping).</summary>
    public event Action? Stopped;

    public T AddTrack<T>(T track) where T : IAnimationTrack
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return track;
    }

    public ActivationTrack AddActivation(GameObject target, float start, float end) => AddTrack(new ActivationTrack(target, start, end));

    public FloatTrack AddCurve(Action<float> setter, AnimationCurve curve) => AddTrack(new FloatTrack(setter, curve));

    public TimelineSignal AddSignal(float time, Action action, string name = "")
    {
        ArgumentNullException.ThrowIfNull(action);
        var signal = new TimelineSignal(time, action, name);
        var index = _signals.FindIndex(s => s.Time > time);
        if (index < 0)
        {
            _signals.Add(signal);
        }
        else
        {
            _signals.Insert(index, signal);
        }

        return signal;
    }

    /// <summary>Plays from the current time, or from the start when it stands at the end.</summary>
    public void Play()
    {
        if (_time >= Duration)
        {
            _time = 0f;
        }

        IsPlaying = true;
        Evaluate();
        if (_time == 0f)
        {
            RaiseSignals(-1f, 0f);
        }
    }

    /// <summary>Ends playback where it is; the tracks keep their last evaluated state.</summary>
    public void Stop() => IsPlaying = false;

    public void Pause() => IsPlaying = false;

    /// <summary>Applies every track at the current time.</summary>
    public void Evaluate()
    {
        foreach (var track in _tracks)
        {
            track.Apply(_time);
        }
    }

    /// <summary>Advances playback by <paramref name="deltaSeconds"/>; the engine calls it once a frame.</summary>
    public void Step(float deltaSeconds)
    {
        if (!IsPlaying)
        {
            return;
        }

        var duration = Duration;
        var from = _time;
        var to = from + Math.Max(0f, deltaSeconds);
        if (to < duration)
        {
            _time = to;
            Evaluate();
            RaiseSignals(from, to);
            return;
        }

        if (Loop && duration > 0f)
        {
            RaiseSignals(from, duration);
            _time = to % duration;
            Evaluate();
            RaiseSignals(-1f, _time);
            return;
        }

        _time = duration;
        Evaluate();
        RaiseSignals(from, duration);
        if (!IsPlaying)
        {
            // A signal stopped it.
            return;
        }

        IsPlaying = false;
        try
        {
            Stopped?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Exception(e, $"Timeline \"{Name}\" end notice");
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => IsPlaying = false;

    protected internal override void OnUpdate()
    {
        Step(UseUnscaledTime ? Timing.Time.UnscaledDeltaTime : Timing.Time.DeltaTime);
    }

    protected override void CopyFrom(Component source)
    {
        // Tracks and signals drive the original's objects; a copy starts empty and stopped.
        _tracks = [];
        _signals = [];
        Stopped = null;
        IsPlaying = false;
    }

    private void RaiseSignals(float from, float to)
    {
        foreach (var signal in _signals.ToArray())
        {
            if (!IsPlaying)
            {
                return;
            }

            if (signal.Time > from && signal.Time <= to)
            {
                try
                {
                    signal.Action();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    EngineLog.Exception(e, $"Timeline \"{Name}\" signal {signal.Name}");
                }
            }
        }
    }
}
