using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;

namespace Brellin.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/>: samples the current state's clip every frame, raises
/// its events once per pass, and follows transitions when their triggers, bools and exit times hold.
/// A trigger stays set until a transition uses it.
/// </summary>
public class Animator : Component
{
    // Instant transitions can chain; stop a cycle from spinning forever within one frame.
    private const int MaxTransitionsPerStep = 8;

    private HashSet<string> _triggers = new(StringComparer.Ordinal);
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorState? _state;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            StateTime = 0f;
            if (value?.DefaultState is { } initial)
            {
                Enter(initial);
            }
        }
    }

    /// <summary>Playback speed of every state (a state's own speed multiplies it). Negative counts as 0.</summary>
    public float Speed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime { get; private set; }

    /// <summary>Passes through the clip so far (1 = played once to the end).</summary>
    public float NormalizedTime
    {
        get
        {
            var length = _state?.Clip.Length ?? 0f;
            return length > 0f ? StateTime / length : 1f;
        }
    }

    /// <summary>Raised with the event's name when playback passes an animation event.</summary>
    public event Action<string>? EventRaised;

    /// <summary>Raised with the state's name on entering a state.</summary>
    public event Action<string>? StateEntered;

    public void SetTrigger(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    /// <summary>Jumps to a state at once, without a transition.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _controller?.GetState(stateName);
        if (state is null)
        {
            EngineLog.Warning($"Animator \"{Name}\": no state \"{stateName}\".");
            return;
        }

        Enter(state, normalizedTime * state.Clip.Length);
    }

    /// <summary>Advances the machine by <paramref name="deltaSeconds"/> (already scaled by the caller's clock).</summary>
    public void Step(float deltaSeconds)
    {
        if (_state is null)
        {
            return;
        }

        var advance = Math.Max(0f, deltaSeconds) * Math.Max(0f, Speed) * Math.Max(0f, _state.Speed);
        if (advance > 0f)
        {
            Advance(advance);
        }

        for (var i = 0; i < MaxTransitionsPerStep && TryTransition(); i++)
        {
        }
    }

    protected internal override void OnUpdate()
    {
        Step(UseUnscaledTime ? Timing.Time.UnscaledDeltaTime : Timing.Time.DeltaTime);
    }

    protected override void CopyFrom(Component source)
    {
        // Parameters are copied, not shared; listeners belong to the original.
        var template = (Animator)source;
        _triggers = new HashSet<string>(template._triggers, StringComparer.Ordinal);
        _bools = new Dictionary<string, bool>(template._bools, StringComparer.Ordinal);
        EventRaised = null;
        StateEntered = null;
    }

    private void Advance(float advance)
    {
        var state = _state!;
        var clip = state.Clip;
        var length = clip.Length;
        var from = StateTime;
        var to = from + advance;
        if (length <= 0f)
        {
            StateTime = to;
            clip.Sample(0f);
            return;
        }

        if (!clip.Loop)
        {
            to = Math.Min(to, length);
            StateTime = to;
            clip.Sample(to);
            RaiseEvents(state, from, to);
            return;
        }

        // Looping: raise the rest of this pass, every whole pass skipped, then the start of the last.
        while (to > length && _state == state)
        {
            RaiseEvents(state, from, length);
            RaiseEvents(state, -1f, 0f);
            from = 0f;
            to -= length;
        }

        if (_state != state)
        {
            return;
        }

        StateTime = to;
        clip.Sample(to);
        RaiseEvents(state, from, to);
    }

    // Events in (from, to]; an event handler that changes state ends the pass.
    private void RaiseEvents(AnimatorState state, float from, float to)
    {
        foreach (var ev in state.Clip.Events)
        {
            if (_state != state)
            {
                return;
            }

            if (ev.Time > from && ev.Time <= to)
            {
                Raise(ev);
            }
        }
    }

    private void Raise(AnimationEvent ev)
    {
        try
        {
            ev.Callback?.Invoke();
            EventRaised?.Invoke(ev.Name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Exception(e, $"Animation event \"{ev.Name}\" on \"{Name}\"");
        }
    }

    private bool TryTransition()
    {
        var state = _state;
        if (state is null || _controller is null)
        {
            return false;
        }

        foreach (var transition in _controller.AnyStateTransitions)
        {
            if ((transition.To != state || transition.CanTransitionToSelf) && Holds(transition))
            {
                Take(transition);
                return true;
            }
        }

        foreach (var transition in state.Transitions)
        {
            if (Holds(transition))
            {
                Take(transition);
                return true;
            }
        }

        return false;
    }

    private bool Holds(AnimatorTransition transition)
    {
        if (transition.ExitTime is { } exit && NormalizedTime < exit)
        {
            return false;
        }

        if (transition.Conditions.Count == 0 && transition.ExitTime is null)
        {
            // Without any condition a transition would fire every frame.
            return false;
        }

        foreach (var condition in transition.Conditions)
        {
            var holds = condition switch
            {
                TriggerCondition t => _triggers.Contains(t.Trigger),
                BoolCondition b => GetBool(b.Parameter) == b.Value,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(AnimatorTransition transition)
    {
        foreach (var condition in transition.Conditions)
        {
            if (condition is TriggerCondition t)
            {
                _triggers.Remove(t.Trigger);
            }
        }

        Enter(transition.To);
    }

    private void Enter(AnimatorState state, float time = 0f)
    {
        _state = state;
        StateTime = Math.Clamp(time, 0f, Math.Max(0f, state.Clip.Length));
        state.Clip.Sample(StateTime);
        StateEntered?.Invoke(state.Name);
        if (_state == state && StateTime <= 0f)
        {
            // Events at the very start fire on entry.
            RaiseEvents(state, -1f, 0f);
        }
    }
}
