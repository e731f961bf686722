using System.Collections;
using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin.Engine.Animation;

/// <summary>
/// Drives a value from 0 to 1 through a curve over a duration. Step it by hand, or run it as a
/// routine (<see cref="Run"/>). The last step applies the curve's value at exactly 1.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private bool _started;

    public Tween(float duration, Action<float> apply, AnimationCurve? curve = null)
    {
        ArgumentNullException.ThrowIfNull(apply);
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration is a finite, non-negative number of seconds.");
        }

        Duration = duration;
        _apply = apply;
        Curve = curve ?? AnimationCurve.FromEase(EaseType.Linear);
    }

    public float Duration { get; }

    public AnimationCurve Curve { get; }

    /// <summary>Follow real time rather than the game's time scale (pause menus).</summary>
    public bool UseUnscaledTime { get; set; }

    public float Elapsed { get; private set; }

    public float Progress => Duration <= 0f ? (IsDone ? 1f : 0f) : Math.Clamp(Elapsed / Duration, 0f, 1f);

    public bool IsDone { get; private set; }

    public event Action? Completed;

    public static Tween Float(float from, float to, float duration, Action<float> setter, AnimationCurve? curve = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return new Tween(duration, k => setter(Interpolate.Lerp(from, to, k)), curve);
    }

    public static Tween Vector(Vector2 from, Vector2 to, float duration, Action<Vector2> setter, AnimationCurve? curve = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return new Tween(duration, k => setter(Interpolate.Lerp(from, to, k)), curve);
    }

    public static Tween Color(Color from, Color to, float duration, Action<Color> setter, AnimationCurve? curve = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return new Tween(duration, k => setter(Interpolate.Lerp(from, to, k)), curve);
    }

    /// <summary>Advances by <paramref name="deltaSeconds"/> and applies; true once finished.</summary>
    public bool Step(float deltaSeconds)
    {
        if (IsDone)
        {
            return true;
        }

        if (!_started)
        {
            _started = true;
            _apply(Curve.Evaluate(0f));
        }

        Elapsed += Math.Max(0f, deltaSeconds);
        if (Elapsed >= Duration)
        {
            Elapsed = Duration;
            IsDone = true;
            _apply(Curve.Evaluate(1f));
            Completed?.Invoke();
            return true;
        }

        _apply(Curve.Evaluate(Elapsed / Duration));
        return false;
    }

    /// <summary>A routine: applies the start now, then steps once a frame with the engine's frame time.</summary>
    public IEnumerator Run()
    {
        Step(0f);
        while (!IsDone)
        {
            yield return null;
            Step(UseUnscaledTime ? Timing.Time.UnscaledDeltaTime : Timing.Time.DeltaTime);
        }
    }
}
