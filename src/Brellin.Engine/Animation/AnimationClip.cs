using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin.Engine.Animation;

/// <summary>Something a clip or a timeline drives from a time in seconds.</summary>
public interface IAnimationTrack
{
    /// <summary>The last time at which the track changes anything.</summary>
    float EndTime { get; }

    void Apply(float time);
}

/// <summary>A float property along a curve, e.g. an opacity or an x position.</summary>
public sealed class FloatTrack(Action<float> setter, AnimationCurve curve) : IAnimationTrack
{
    private readonly Action<float> _setter = setter ?? throw new ArgumentNullException(nameof(setter));

    public AnimationCurve Curve { get; } = curve ?? throw new ArgumentNullException(nameof(curve));

    public float EndTime => Curve.IsFunction ? 0f : Curve.EndTime;

    public void Apply(float time) => _setter(Curve.Evaluate(time));
}

/// <summary>A position or scale: one curve per axis.</summary>
public sealed class Vector2Track(Action<Vector2> setter, AnimationCurve x, AnimationCurve y) : IAnimationTrack
{
    private readonly Action<Vector2> _setter = setter ?? throw new ArgumentNullException(nameof(setter));

    public AnimationCurve X { get; } = x ?? throw new ArgumentNullException(nameof(x));

    public AnimationCurve Y { get; } = y ?? throw new ArgumentNullException(nameof(y));

    public float EndTime => Math.Max(X.IsFunction ? 0f : X.EndTime, Y.IsFunction ? 0f : Y.EndTime);

    public void Apply(float time) => _setter(new Vector2(X.Evaluate(time), Y.Evaluate(time)));
}

/// <summary>A colour through timed stops, blended straight between them.</summary>
public sealed class ColorTrack : IAnimationTrack
{
    private readonly Action<Color> _setter;
    private readonly (float Time, Color Color)[] _stops;

    public ColorTrack(Action<Color> setter, params (float Time, Color Color)[] stops)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(stops);
        if (stops.Length == 0)
        {
            throw new ArgumentException("A colour track needs at least one stop.", nameof(stops));
        }

        _setter = setter;
        _stops = stops.OrderBy(s => s.Time).ToArray();
    }

    public float EndTime => _stops[^1].Time;

    public void Apply(float time) => _setter(Evaluate(time));

    public Color Evaluate(float time)
    {
        if (time <= _stops[0].Time)
        {
            return _stops[0].Color;
        }

        for (var i = 1; i < _stops.Length; i++)
        {
            if (time <= _stops[i].Time)
            {
                var (t0, c0) = _stops[i - 1];
                var (t1, c1) = _stops[i];
                return Interpolate.Lerp(c0, c1, t1 > t0 ? (time - t0) / (t1 - t0) : 1f);
            }
        }

        return _stops[^1].Color;
    }
}

/// <summary>Anything else: the callback receives the time in seconds.</summary>
public sealed class CallbackTrack(Action<float> callback, float endTime = 0f) : IAnimationTrack
{
    private readonly Action<float> _callback = callback ?? throw new ArgumentNullException(nameof(callback));

    public float EndTime { get; } = endTime;

    public void Apply(float time) => _callback(time);
}

/// <summary>A named moment in a clip; the animator raises it once each time playback passes it.</summary>
public sealed record AnimationEvent(float Time, string Name, Action? Callback = null);

/// <summary>What one animator state plays: tracks evaluated at the state's time, and events.</summary>
public sealed class AnimationClip
{
    private readonly List<IAnimationTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];
    private float? _length;

    public AnimationClip(string name = "")
    {
        Name = name ?? string.Empty;
    }

    public string Name { get; }

    /// <summary>Set, or else the end of the latest track or event.</summary>
    public float Length
    {
        get => _length ?? Math.Max(_tracks.Count == 0 ? 0f : _tracks.Max(t => t.EndTime), _events.Count == 0 ? 0f : _events.Max(e => e.Time));
        set => _length = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public bool Loop { get; set; }

    public IReadOnlyList<IAnimationTrack> Tracks => _tracks;

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddTrack(IAnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return this;
    }

    public AnimationClip AddEvent(float time, string name, Action? callback = null)
    {
        var index = _events.FindIndex(e => e.Time > time);
        var ev = new AnimationEvent(time, name, callback);
        if (index < 0)
        {
            _events.Add(ev);
        }
        else
        {
            _events.Insert(index, ev);
        }

        return this;
    }

    public void Sample(float time)
    {
        foreach (var track in _tracks)
        {
            track.Apply(time);
        }
    }
}
