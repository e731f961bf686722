using System.Numerics;
using Brellin.Engine.Animation;
using Brellin.Engine.Core;

namespace Brellin.Engine.Feedback;

/// <summary>
/// One step of a <see cref="FeedbackPlayer"/>'s sequence. The player calls <see cref="OnBegin"/>,
/// then <see cref="OnApply"/> with the linear progress from 0 to exactly 1, then <see cref="OnEnd"/>;
/// a stop in between calls <see cref="OnHalt"/> instead, and whatever was applied stays.
/// </summary>
public abstract class FeedbackEffect
{
    private float _duration;

    public string Label { get; set; } = string.Empty;

    /// <summary>A disabled effect is skipped.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Start together with the previous effect instead of after it.</summary>
    public bool RunAlongsidePrevious { get; set; }

    /// <summary>Seconds, before the player's duration multiplier.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>How long this run takes before the multiplier; effects that time themselves override it.</summary>
    protected internal virtual float RunDuration => Duration;

    /// <summary>Once per player, before the first run: capture defaults and initial values.</summary>
    protected internal virtual void OnInitialize(FeedbackPlayer player)
    {
    }

    protected internal virtual void OnBegin(FeedbackPlayer player)
    {
    }

    protected internal virtual void OnApply(float progress)
    {
    }

    protected internal virtual void OnEnd()
    {
    }

    protected internal virtual void OnHalt()
    {
    }

    /// <summary>A copy for a cloned player; <paramref name="remap"/> turns references into the template's objects into the clone's.</summary>
    protected internal virtual FeedbackEffect CloneFor(Func<object?, object?> remap)
    {
        ArgumentNullException.ThrowIfNull(remap);
        return (FeedbackEffect)MemberwiseClone();
    }

    public override string ToString() => string.IsNullOrEmpty(Label) ? GetType().Name : $"{GetType().Name} \"{Label}\"";
}

/// <summary>An effect that blends a value along a curve over its duration.</summary>
public abstract class CurveEffect : FeedbackEffect
{
    protected CurveEffect()
    {
        Duration = 1f;
    }

    /// <summary>Maps progress 0..1 to the blend between start (0) and end (1); may overshoot.</summary>
    public AnimationCurve Curve { get; set; } = AnimationCurve.EaseInOut();

    protected float Blend(float progress) => Curve.Evaluate(progress);
}

public enum PositionSpace
{
    World,
    Local,

    /// <summary>A rectangle transform's anchored position (falls back to local on plain transforms).</summary>
    Anchored,
}

public enum MoveMode
{
    /// <summary>To <see cref="PositionEffect.Destination"/>, or to <see cref="PositionEffect.DestinationTransform"/> when set.</summary>
    ToDestination,

    /// <summary>By <see cref="PositionEffect.Offset"/> from where the move starts (or from the initial position).</summary>
    ByOffset,
}

/// <summary>Moves a transform.</summary>
public sealed class PositionEffect : CurveEffect
{
    private Transform? _bound;
    private Vector2? _initial;
    private Vector2 _from;
    private Vector2 _to;

    /// <summary>The transform to move; the player's own when null.</summary>
    public Transform? Target { get; set; }

    public PositionSpace Space { get; set; } = PositionSpace.World;

    public MoveMode Mode { get; set; } = MoveMode.ToDestination;

    public Vector2 Destination { get; set; }

    /// <summary>When set, the destination is this transform's position at the start of the move.</summary>
    public Transform? DestinationTransform { get; set; }

    public Vector2 Offset { get; set; }

    /// <summary>For <see cref="MoveMode.ByOffset"/>: offset from the position the target had when the player was initialised, so repeated plays do not add up.</summary>
    public bool OffsetFromInitial { get; set; }

    /// <summary>Start here instead of at the current position.</summary>
    public Vector2? From { get; set; }

    protected internal override void OnInitialize(FeedbackPlayer player)
    {
        var target = Target ?? player.Transform;
        _initial = Read(target);
    }

    protected internal override void OnBegin(FeedbackPlayer player)
    {
        _bound = Target ?? player.Transform;
        _from = From ?? Read(_bound);
        _to = Mode switch
        {
            MoveMode.ByOffset => (OffsetFromInitial && _initial is { } initial ? initial : _from) + Offset,
            _ => DestinationTransform is { } goal ? ToSpace(_bound, goal.Position) : Destination,
        };
    }

    protected internal override void OnApply(float progress)
    {
        if (_bound is { IsDestroyed: false })
        {
            Write(_bound, Interpolate.Lerp(_from, _to, Blend(progress)));
        }
    }

    protected internal override FeedbackEffect CloneFor(Func<object?, object?> remap)
    {
        var copy = (PositionEffect)base.CloneFor(remap);
        copy.Target = remap(Target) as Transform;
        copy.DestinationTransform = remap(DestinationTransform) as Transform;
        copy._bound = null;
        copy._initial = null;
        return copy;
    }

    private Vector2 Read(Transform t) => Space switch
    {
        PositionSpace.Local => t.LocalPosition,
        PositionSpace.Anchored => t is RectTransform r ? r.AnchoredPosition : t.LocalPosition,
        _ => t.Position,
    };

    private void Write(Transform t, Vector2 value)
    {
        switch (Space)
        {
            case PositionSpace.Local:
                t.LocalPosition = value;
                break;
            case PositionSpace.Anchored when t is RectTransform r:
                r.AnchoredPosition = value;
                break;
            case PositionSpace.Anchored:
                t.LocalPosition = value;
                break;
            default:
                t.Position = value;
                break;
        }
    }

    private Vector2 ToSpace(Transform t, Vector2 world)
    {
        if (Space == PositionSpace.World)
        {
            return world;
        }

        var local = t.Parent is { } parent ? parent.WorldToLocal(world) : world;
        if (Space == PositionSpace.Anchored && t is RectTransform r)
        {
            // Anchored and local positions differ by a constant for a given layout.
            return local + (r.AnchoredPosition - r.LocalPosition);
        }

        return local;
    }
}

public enum RotateMode
{
    /// <summary>To <see cref="RotationEffect.DestinationAngle"/>.</summary>
    ToAngle,

    /// <summary>By <see cref="RotationEffect.Offset"/> degrees from the angle at the start: plays add up.</summary>
    ByAngle,
}

/// <summary>Turns a transform (degrees, counter-clockwise).</summary>
public sealed class RotationEffect : CurveEffect
{
    private Transform? _bound;
    private float _from;
    private float _to;

    public Transform? Target { get; set; }

    /// <summary>Local rotation when true (the default), world rotation otherwise.</summary>
    public bool LocalSpace { get; set; } = true;

    public RotateMode Mode { get; set; } = RotateMode.ToAngle;

    public float DestinationAngle { get; set; }

    public float Offset { get; set; }

    protected internal override void OnBegin(FeedbackPlayer player)
    {
        _bound = Target ?? player.Transform;
        _from = LocalSpace ? _bound.LocalRotation : _bound.Rotation;
        _to = Mode == RotateMode.ByAngle ? _from + Offset : DestinationAngle;
    }

    protected internal override void OnApply(float progress)
    {
        if (_bound is not { IsDestroyed: false })
        {
            return;
        }

        var angle = Interpolate.Lerp(_from, _to, Blend(progress));
        if (LocalSpace)
        {
            _bound.LocalRotation = angle;
        }
        else
        {
            _bound.Rotation = angle;
        }
    }

    protected internal override FeedbackEffect CloneFor(Func<object?, object?> remap)
    {
        var copy = (RotationEffect)base.CloneFor(remap);
        copy.Target = remap(Target) as Transform;
        copy._bound = null;
        return copy;
    }
}

public enum ScaleMode
{
    ToDestination,

    /// <summary>Multiply the scale at the start by <see cref="ScaleEffect.Factor"/>.</summary>
    ByFactor,
}

/// <summary>Scales a transform's local scale.</summary>
public sealed class ScaleEffect : CurveEffect
{
    private Transform? _bound;
    private Vector2 _from;
    private Vector2 _to;

    public Transform? Target { get; set; }

    public ScaleMode Mode { get; set; } = ScaleMode.ToDestination;

    public Vector2 Destination { get; set; } = Vector2.One;

    public Vector2 Factor { get; set; } = Vector2.One;

    public Vector2? From { get; set; }

    protected internal override void OnBegin(FeedbackPlayer player)
    {
        _bound = Target ?? player.Transform;
        _from = From ?? _bound.LocalScale;
        _to = Mode == ScaleMode.ByFactor ? _from * Factor : Destination;
    }

    protected internal override void OnApply(float progress)
    {
        if (_bound is { IsDestroyed: false })
        {
            _bound.LocalScale = Interpolate.Lerp(_from, _to, Blend(progress));
        }
    }

    protected internal override FeedbackEffect CloneFor(Func<object?, object?> remap)
    {
        var copy = (ScaleEffect)base.CloneFor(remap);
        copy.Target = remap(Target) as Transform;
        copy._bound = null;
        return copy;
    }
}
