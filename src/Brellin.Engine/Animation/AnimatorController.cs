namespace Brellin.Engine.Animation;

/// <summary>One state of an animator: a clip played at a speed, and the ways out of it.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Speed { get; set; } = 1f;

    internal List<AnimatorTransition> Transitions { get; } = [];
}

public abstract record AnimatorCondition
{
    private protected AnimatorCondition()
    {
    }
}

public sealed record TriggerCondition(string Trigger) : AnimatorCondition;

public sealed record BoolCondition(string Parameter, bool Value) : AnimatorCondition;

/// <summary>A way from one state (or from any state) to another, taken when every condition holds.</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>When set, the transition waits until the state has played this fraction of its clip (1 = to the end).</summary>
    public float? ExitTime { get; private set; }

    /// <summary>A from-any-state transition into the state already playing is skipped unless this is set.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition WhenTrigger(string trigger)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        _conditions.Add(new TriggerCondition(trigger));
        return this;
    }

    public AnimatorTransition WhenBool(string parameter, bool value)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new BoolCondition(parameter, value));
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        }

        ExitTime = normalizedTime;
        return this;
    }
}

/// <summary>The state machine an animator runs: states, transitions, and the state it starts in (the first added).</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _anyState = [];

    public AnimatorState? DefaultState { get; set; }

    public IEnumerable<AnimatorState> States => _states.Values;

    internal IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_states.ContainsKey(name))
        {
            throw new ArgumentException($"The state \"{name}\" already exists.", nameof(name));
        }

        var state = new AnimatorState(name, clip ?? new AnimationClip(name));
        _states.Add(name, state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    /// <summary>A transition from <paramref name="from"/>, or from any state when it is null.</summary>
    public AnimatorTransition AddTransition(string? from, string to)
    {
        var target = GetState(to) ?? throw new ArgumentException($"No state \"{to}\".", nameof(to));
        if (from is null)
        {
            var any = new AnimatorTransition(null, target);
            _anyState.Add(any);
            return any;
        }

        var source = GetState(from) ?? throw new ArgumentException($"No state \"{from}\".", nameof(from));
        var transition = new AnimatorTransition(source, target);
        source.Transitions.Add(transition);
        return transition;
    }
}
