/*
 * Turns a time into a value for the animation tracks, from sorted keyframes or from a wrapped
 * function. The factory methods express common shapes as keys with chosen tangents, or wrap an
 * ease, and the constructor passes each key through AddKey, which keeps the list ordered. Evaluate
 * relies on that order to find the segment around a time and blend its two ends. The _function
 * field decides the mode for the curve's whole life: when it is set, there are no keys and none
 * can be added.
 */
namespace Brellin.Engine.Animation;

/// <summary>One point of a keyframed curve. Tangents are slopes (value per second) on either side of the key.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A function of time: either keyframes joined by cubic Hermite segments, or a plain function.
/// Outside the keys the curve holds the first or last value, so the end values come back exactly.
/// </summary>
public sealed class AnimationCurve
{
    /// <summary>
    /// Strictly ascending by time with no two equal times, which only AddKey maintains. Evaluate
    /// divides by the gap between neighbours and depends on this.
    /// </summary>
    private readonly List<Keyframe> _keys = [];
    private readonly Func<float, float>? _function;

    /// <summary>
    /// Keys may come in any order, and the later of two with the same time wins. With no keys,
    /// Evaluate returns 0.
    /// </summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var key in keys)
        {
            AddKey(key);
        }
    }

    private AnimationCurve(Func<float, float> function)
    {
        _function = function;
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Whether the curve is a function rather than keyframes.</summary>
    public bool IsFunction => _function is not null;

    /// <summary>Time of the last key (1 for a function curve): the natural length of the curve.</summary>
    public float EndTime => _function is not null ? 1f : _keys.Count == 0 ? 0f : _keys[^1].Time;

    public static AnimationCurve Linear(float timeStart = 0f, float valueStart = 0f, float timeEnd = 1f, float valueEnd = 1f)
    {
        // Giving both ends the line's own slope makes the cubic a straight line: from (0, 0) to
        // (2, 10) the slope is 5. With equal times the slope is 0 and the second key replaces the
        // first, leaving a constant valueEnd.
        var slope = timeEnd > timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>
    /// Zero tangents flatten both ends, which gives 3s² - 2s³: with the defaults, time 0.25 yields
    /// 0.15625.
    /// </summary>
    public static AnimationCurve EaseInOut(float timeStart = 0f, float valueStart = 0f, float timeEnd = 1f, float valueEnd = 1f) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>
    /// One key is enough, since its value is held both before and after its time.
    /// </summary>
    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>Straight segments through the given points (sorted by time).</summary>
    public static AnimationCurve FromPoints(params (float Time, float Value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var sorted = points.OrderBy(p => p.Time).ToArray();
        var keys = new Keyframe[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            // Differing slopes on the two sides make a sharp corner: for (0, 0), (1, 2), (3, 2)
            // the middle key gets 2 in and 0 out. The outer slopes of the first and last keys are
            // never read, so 0 will do.
            var inSlope = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            var outSlope = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
            keys[i] = new Keyframe(sorted[i].Time, sorted[i].Value, inSlope, outSlope);
        }

        return new AnimationCurve(keys);
    }

    public static AnimationCurve FromEase(EaseType ease) => new(t => Ease.Evaluate(ease, t));

    public static AnimationCurve FromFunction(Func<float, float> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        return new AnimationCurve(function);
    }

    /// <summary>
    /// Lets an EaseType be passed wherever a curve is expected, such as to a FloatTrack.
    /// </summary>
    public static implicit operator AnimationCurve(EaseType ease) => FromEase(ease);

    public void AddKey(Keyframe key)
    {
        if (_function is not null)
        {
            throw new InvalidOperationException("A function curve has no keys.");
        }

        // A NaN time would compare false with every key and break the ordering. Tangents are not
        // checked.
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
        {
            throw new ArgumentException("A key needs a finite time and value.", nameof(key));
        }

        // Finds the first key at or after the new time; -1 means the new key is the latest and
        // goes at the end.
        var index = _keys.FindIndex(k => k.Time >= key.Time);
        if (index < 0)
        {
            _keys.Add(key);
        }
        else if (_keys[index].Time == key.Time)
        {
            // Replacing on an equal time keeps the gap between neighbours above zero.
            _keys[index] = key;
        }
        else
        {
            _keys.Insert(index, key);
        }
    }

    public float Evaluate(float time)
    {
        if (_function is not null)
        {
            // The time is passed on unclamped; holding the end values applies to keyframes only.
            return _function(time);
        }

        if (_keys.Count == 0)
        {
            return 0f;
        }

        // NaN would slip past both range checks and come out as NaN, so it is given the first
        // value.
        if (float.IsNaN(time) || time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        if (time >= _keys[^1].Time)
        {
            return _keys[^1].Value;
        }

        // The two checks above leave a time strictly between the first and last keys, so at least
        // two keys exist and the scan stops at the last one at the latest.
        var hi = 1;
        while (_keys[hi].Time < time)
        {
            hi++;
        }

        var a = _keys[hi - 1];
        var b = _keys[hi];
        // Returns the stored value exactly, free of rounding from the cubic.
        if (time == b.Time)
        {
            return b.Value;
        }

        var span = b.Time - a.Time;
        // Position within the segment, strictly between its ends: 0 would be key a and 1 key b.
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        // Hermite weights for the start value, start slope, end value and end slope. At s = 0.5
        // they are 0.5, 0.125, 0.5 and -0.125.
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        // Tangents are per second while s runs from 0 to 1, so they are scaled by span. Keys (0,
        // 0) and (2, 10) with zero tangents give 5 at time 1.
        return (h00 * a.Value) + (h10 * span * a.OutTangent) + (h01 * b.Value) + (h11 * span * b.InTangent);
    }

    /// <summary>
    /// Points sharing a time get slope 0 instead of a division by zero.
    /// </summary>
    private static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;
}
