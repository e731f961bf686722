using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;

namespace Brellin.Engine.Feedback;

/// <summary>
/// Plays an ordered list of effects. Each effect starts when the one before it has finished,
/// unless it is marked to run alongside the previous one; a group of such effects finishes with
/// its longest member. Time left over when a step finishes carries into the next, so a sequence
/// takes the sum of its steps whatever the frame rate.
/// <para>
/// <see cref="Stop"/> (and disabling or destroying the player) ends a run where it stands: targets
/// keep what was last applied, no <see cref="Completed"/> is raised, and waiters return.
/// <see cref="Play"/> while playing restarts from the first effect (the old run ends as by Stop).
/// A player on an inactive or disabled object does not play.
/// </para>
/// </summary>
public class FeedbackPlayer : Component
{
    private List<FeedbackEffect> _effects = [];
    private Run? _run;
    private int _runCount;
    private bool _initialized;
    private float _durationMultiplier = 1f;

    public IReadOnlyList<FeedbackEffect> Effects => _effects;

    /// <summary>Scales every duration, also of a run in progress (0.0001 makes everything finish at once).</summary>
    public float DurationMultiplier
    {
        get => _durationMultiplier;
        set => _durationMultiplier = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Play whenever the player becomes enabled and active.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Follow real time instead of the game's time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying => _run is not null;

    /// <summary>Raised once at the end of every run that was not stopped.</summary>
    public event Action? Completed;

    /// <summary>Seconds a run takes from its start with the current settings.</summary>
    public float TotalDuration
    {
        get
        {
            var total = 0f;
            foreach (var step in BuildSteps())
            {
                total += step.Max(e => e.RunDuration) * _durationMultiplier;
            }

            return total;
        }
    }

    public T AddEffect<T>(T effect) where T : FeedbackEffect
    {
        ArgumentNullException.ThrowIfNull(effect);
        _effects.Add(effect);
        if (_initialized)
        {
            effect.OnInitialize(this);
        }

        return effect;
    }

    public T AddEffect<T>() where T : FeedbackEffect, new() => AddEffect(new T());

    public bool RemoveEffect(FeedbackEffect effect) => _effects.Remove(effect);

    /// <summary>The first effect of the type, or null: <c>player.GetEffect&lt;PositionEffect&gt;()!.Destination = slot;</c></summary>
    public T? GetEffect<T>() where T : FeedbackEffect => _effects.OfType<T>().FirstOrDefault();

    public IEnumerable<T> GetEffects<T>() where T : FeedbackEffect => _effects.OfType<T>();

    /// <summary>Lets every effect capture its defaults (initial positions). Runs once; Play calls it if needed.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        foreach (var effect in _effects)
        {
            effect.OnInitialize(this);
        }
    }

    public void Play()
    {
        if (_gameObject is null || IsDestroyRequested || !Enabled || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        // A restart ends the old run as a stop does.
        Stop();
        Initialize();
        // Started inside a frame: this frame's time passed before the start, so the first step waits for the next frame.
        var startFrame = Engine.Current is { IsInTick: true } ? Timing.Time.FrameCount : -1;
        var run = new Run(++_runCount, BuildSteps(), startFrame);
        _run = run;
        if (run.Steps.Count > 0)
        {
            BeginStep(run);
        }

        Advance(run, 0f);
    }

    /// <summary>Ends the run where it stands; targets stay, no completion is raised.</summary>
    public void Stop()
    {
        if (_run is { } run)
        {
            foreach (var effect in run.Current)
            {
                if (!run.Finished.Contains(effect))
                {
                    Halt(effect);
                }
            }

            End(completed: false);
        }
    }

    /// <summary>A routine that plays and returns when the run ends (completed or stopped).</summary>
    public IEnumerator PlayAndWait()
    {
        Play();
        var id = _runCount;
        while (_run is { } run && run.Id == id)
        {
            yield return null;
        }
    }

    /// <summary>Plays; the task completes with true when the run completes, false when it is stopped or never starts.</summary>
    public Task<bool> PlayAsync()
    {
        Play();
        if (_run is not { } run)
        {
            return Task.FromResult(false);
        }

        run.Waiter ??= new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        return run.Waiter.Task;
    }

    protected internal override void OnCreate() => Initialize();

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnUpdate()
    {
        if (_run is { } run && run.StartFrame != Timing.Time.FrameCount)
        {
            Advance(run, UseUnscaledTime ? Timing.Time.UnscaledDeltaTime : Timing.Time.DeltaTime);
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected override void CopyFrom(Component source)
    {
        var template = (FeedbackPlayer)source;
        _run = null;
        _runCount = 0;
        _initialized = false;
        Completed = null;
        _effects = template._effects.Select(e => e.CloneFor(o => RemapIntoClone(template, o))).ToList();
    }

    private List<List<FeedbackEffect>> BuildSteps()
    {
        var steps = new List<List<FeedbackEffect>>();
        foreach (var effect in _effects)
        {
            if (!effect.Enabled)
            {
                continue;
            }

            if (effect.RunAlongsidePrevious && steps.Count > 0)
            {
                steps[^1].Add(effect);
            }
            else
            {
                steps.Add([effect]);
            }
        }

        return steps;
    }

    private void BeginStep(Run run)
    {
        run.Current = run.Steps[run.StepIndex];
        run.Finished.Clear();
        run.Elapsed = 0f;
        foreach (var effect in run.Current)
        {
            if (!Call(run, effect, e => e.OnBegin(this)) || !Call(run, effect, e => e.OnApply(0f)))
            {
                return;
            }
        }
    }

    // Moves the run on by dt seconds, finishing effects and whole steps, carrying spare time forward.
    private void Advance(Run run, float dt)
    {
        while (_run == run)
        {
            run.Elapsed += dt;
            var stepEnd = 0f;
            foreach (var effect in run.Current)
            {
                var duration = effect.RunDuration * _durationMultiplier;
                stepEnd = Math.Max(stepEnd, duration);
                if (run.Finished.Contains(effect))
                {
                    continue;
                }

                if (run.Elapsed >= duration)
                {
                    run.Finished.Add(effect);
                    if (!Call(run, effect, e => e.OnApply(1f)) || !Call(run, effect, e => e.OnEnd()))
                    {
                        return;
                    }
                }
                else if (!Call(run, effect, e => e.OnApply(duration > 0f ? run.Elapsed / duration : 1f)))
                {
                    return;
                }
            }

            if (run.Elapsed < stepEnd || run.Finished.Count < run.Current.Count)
            {
                return;
            }

            dt = run.Elapsed - stepEnd;
            run.StepIndex++;
            if (run.StepIndex >= run.Steps.Count)
            {
                End(completed: true);
                return;
            }

            BeginStep(run);
        }
    }

    // Runs one effect callback; false when the run ended inside it (the effect stopped or restarted us).
    private bool Call(Run run, FeedbackEffect effect, Action<FeedbackEffect> action)
    {
        try
        {
            action(effect);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Exception(e, $"Feedback {effect} on \"{Name}\"");
        }

        return _run == run;
    }

    private void Halt(FeedbackEffect effect)
    {
        try
        {
            effect.OnHalt();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Exception(e, $"Stopping feedback {effect} on \"{Name}\"");
        }
    }

    private void End(bool completed)
    {
        var run = _run;
        _run = null;
        if (run is null)
        {
            return;
        }

        if (completed)
        {
            try
            {
                Completed?.Invoke();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineLog.Exception(e, $"Feedback completion on \"{Name}\"");
            }
        }

        run.Waiter?.TrySetResult(completed);
    }

    // References to the template's own object or its children move to the clone's counterparts.
    private object? RemapIntoClone(FeedbackPlayer template, object? reference)
    {
        if (reference is null)
        {
            return null;
        }

        var target = reference switch
        {
            GameObject g => g,
            Component c when c._gameObject is not null => c.GameObject,
            _ => null,
        };
        if (target is null)
        {
            return reference;
        }

        var path = new Stack<int>();
        var node = target.Transform;
        while (node != template.Transform)
        {
            if (node.Parent is not { } parent)
            {
                return reference;
            }

            path.Push(node.GetSiblingIndex());
            node = parent;
        }

        var mapped = Transform;
        foreach (var index in path)
        {
            if (index >= mapped.ChildCount)
            {
                return reference;
            }

            mapped = mapped.GetChild(index);
        }

        if (reference is GameObject)
        {
            return mapped.GameObject;
        }

        var type = reference.GetType();
        var rank = Array.IndexOf(target.Components.Where(c => c.GetType() == type).ToArray(), reference);
        var candidates = mapped.GameObject.Components.Where(c => c.GetType() == type).ToArray();
        return rank >= 0 && rank < candidates.Length ? candidates[rank] : reference;
    }

    private sealed class Run(int id, List<List<FeedbackEffect>> steps, int startFrame)
    {
        public int Id { get; } = id;

        public List<List<FeedbackEffect>> Steps { get; } = steps;

        public int StartFrame { get; } = startFrame;

        public int StepIndex { get; set; }

        public List<FeedbackEffect> Current { get; set; } = [];

        public HashSet<FeedbackEffect> Finished { get; } = [];

        public float Elapsed { get; set; }

        public TaskCompletionSource<bool>? Waiter { get; set; }
    }
}
