using System.Collections;
using Brellin.Engine.Routines;

namespace Brellin.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle, in order: OnCreate (once, when the
/// object is first active in the hierarchy), OnEnable, OnStart (once, before the first OnUpdate),
/// OnUpdate / OnLateUpdate (every frame while enabled and active), OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal GameObject? _gameObject;
    internal ComponentTypeInfo _typeInfo = null!;
    internal bool _created;
    internal bool _live;
    internal bool _started;
    internal bool _pendingStart;
    internal bool _destroyed;
    internal bool _destroyPending;
    internal int _routineCount;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    /// <summary>The transform as a rectangle transform, or null for non-UI objects.</summary>
    public RectTransform? RectTransform => GameObject.Transform as RectTransform;

    public string Name => _gameObject?.Name ?? GetType().Name;

    /// <summary>Whether this component wants callbacks; takes effect only while the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_gameObject == null || _destroyed)
            {
                return;
            }

            if (value)
            {
                if (_gameObject.ActiveInHierarchy && !Lifecycle.Deferred)
                {
                    Lifecycle.Activate(this);
                }
            }
            else
            {
                Lifecycle.Deactivate(this);
            }
        }
    }

    /// <summary>OnEnable has run and OnDisable has not (enabled and active in hierarchy).</summary>
    public bool IsActiveAndEnabled => _live;

    /// <summary>True once the component has been destroyed (at end of frame) or its object was.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>True from the moment Destroy was requested for this component or its object.</summary>
    public bool IsDestroyRequested => _destroyPending || _destroyed || (_gameObject?.IsDestroyRequested ?? true);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Called on the clone after its fields were copied from <paramref name="source"/> and references
    /// into the cloned subtree were remapped. Override to deep-copy state that must not be shared.
    /// </summary>
    protected virtual void CopyFrom(Component source)
    {
    }

    internal void InvokeCopyFrom(Component source) => CopyFrom(source);

    /// <summary>Engine-internal hook for registries (colliders, cameras, raycast targets).</summary>
    internal virtual void OnLiveChanged(bool live)
    {
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Runs <paramref name="routine"/> until its first yield now, then once per frame.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var engine = Engine.RequireCurrent();
        if (!_live)
        {
            Diagnostics.EngineLog.Warning(
                $"Routine not started: \"{Name}\" ({GetType().Name}) is inactive or disabled.");
            return RoutineHandle.Finished;
        }

        return engine.Routines.Start(this, routine);
    }

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle != null && handle.Owner == this)
        {
            handle.Stop();
        }
    }

    public void StopAllRoutines()
    {
        if (_routineCount > 0)
        {
            Engine.Current?.Routines.StopAll(this);
        }
    }

    /// <summary>Creates a shallow copy; the engine resets lifecycle state afterwards.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        _gameObject = null;
        _created = false;
        _live = false;
        _started = false;
        _pendingStart = false;
        _destroyed = false;
        _destroyPending = false;
        _routineCount = 0;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
