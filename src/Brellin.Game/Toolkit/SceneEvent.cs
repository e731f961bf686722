namespace Brellin;

/// <summary>
/// An event a scene builder binds, like an editor-set callback list. One failing listener is logged
/// and does not keep the later ones from running.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>A separate event with the same listeners (a cloned component must not share its lists).</summary>
    public SceneEvent Copy()
    {
        var copy = new SceneEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }

    public void Invoke()
    {
        // A listener may add or remove listeners while we run.
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Logger.Exception("Scene event listener failed", ex, ExceptionSeverity.Error);
            }
        }
    }
}

/// <summary>A <see cref="SceneEvent"/> with one argument.</summary>
public sealed class SceneEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public SceneEvent<T> Copy()
    {
        var copy = new SceneEvent<T>();
        copy._listeners.AddRange(_listeners);
        return copy;
    }

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                Logger.Exception("Scene event listener failed", ex, ExceptionSeverity.Error);
            }
        }
    }
}
