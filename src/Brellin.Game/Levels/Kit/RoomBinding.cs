using Brellin.Engine.Core;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Levels.Kit;

/// <summary>
/// Binds one networked component to the game room's records. The component creates it with its
/// attach step, calls <see cref="Enable"/> and <see cref="Disable"/> from its own OnEnable and
/// OnDisable, and registers its change handlers through the binding inside the attach step; the
/// binding attaches when the room connects (or at once when it already is), and a detach removes
/// exactly the handlers it registered, so a reconnection never leaves an old record's handler
/// behind nor registers one twice.
/// </summary>
public sealed class RoomBinding
{
    private static readonly System.Threading.Lock s_gate = new();
    private static readonly List<RoomBinding> s_enabled = [];
    private static NetworkGameState? s_fed;

    private readonly Component _owner;
    private readonly Action<NetworkGameState> _attach;
    private readonly Action? _detached;
    private readonly RoomHandlers _handlers = new();
    private bool _enabled;

    /// <param name="owner">The component whose handlers these are.</param>
    /// <param name="attach">Registers the handlers on the state's records and draws the first state.</param>
    /// <param name="detached">Runs after the handlers are gone (stop what the records started).</param>
    public RoomBinding(Component owner, Action<NetworkGameState> attach, Action? detached = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(attach);
        _owner = owner;
        _attach = attach;
        _detached = detached;
    }

    /// <summary>The state components read: one fed by <see cref="Feed"/>, else the joined room's.</summary>
    public static NetworkGameState? State => s_fed ?? (NetworkManager.IsInRoom ? NetworkManager.Room?.State : null);

    public static bool IsInRoom => State is not null;

    /// <summary>Whether the attach step ran and no detach came since.</summary>
    public bool IsAttached { get; private set; }

    /// <summary>How many handlers the binding holds on records right now.</summary>
    public int HandlerCount => _handlers.Count;

    /// <summary>
    /// A state without a server (headless tests, still pictures): every enabled binding attaches
    /// to it at once, and those enabled later attach to it when they are. Null goes back to the
    /// room's state.
    /// </summary>
    public static void Feed(NetworkGameState? state)
    {
        RoomBinding[] enabled;
        lock (s_gate)
        {
            s_fed = state;
            enabled = [.. s_enabled];
        }

        foreach (var binding in enabled.Where(b => b._owner.IsActiveAndEnabled))
        {
            binding.Attach();
        }
    }

    public void Enable()
    {
        if (_enabled)
        {
            return;
        }

        _enabled = true;
        lock (s_gate)
        {
            s_enabled.Add(this);
        }

        NetworkManager.OnConnect += Attach;
        NetworkManager.OnDisconnect += Detach;
        if (IsInRoom)
        {
            Attach();
        }
    }

    public void Disable()
    {
        if (_enabled)
        {
            _enabled = false;
            lock (s_gate)
            {
                s_enabled.Remove(this);
            }

            NetworkManager.OnConnect -= Attach;
            NetworkManager.OnDisconnect -= Detach;
        }

        Detach();
    }

    /// <summary>
    /// Attaches to the current state if there is one, first removing the handlers of an earlier
    /// attach (the detach step does not run for that: the component goes on showing the room).
    /// </summary>
    public void Attach()
    {
        _handlers.Clear();
        if (State is not { } state)
        {
            Detach();
            return;
        }

        IsAttached = true;
        _attach(state);
    }

    /// <summary>Removes every handler of this binding and runs the detach step once.</summary>
    public void Detach()
    {
        _handlers.Clear();
        if (!IsAttached)
        {
            return;
        }

        IsAttached = false;
        _detached?.Invoke();
    }

    /// <summary>Every field change of a record, as one list per patch.</summary>
    public void OnChange(Schema record, Action<IReadOnlyList<FieldChange>> handler) => _handlers.OnChange(record, handler);

    /// <summary>
    /// Field changes of a record by field name (write them with nameof on the record's property),
    /// in the order the server made them; <paramref name="afterAll"/> runs once after each patch.
    /// </summary>
    public void OnFields(Schema record, IReadOnlyDictionary<string, Action<FieldChange>> byField, Action? afterAll = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(byField);
        foreach (var field in byField.Keys)
        {
            if (!record.SchemaType.Fields.Any(f => f.Name == field))
            {
                throw new ArgumentException($"{record.GetType().Name} has no field \"{field}\"", nameof(byField));
            }
        }

        _handlers.OnChange(record, changes => Dispatch(changes, byField, afterAll));
    }

    /// <summary>What <see cref="OnFields"/> does with one patch's changes; components call it for changes they are handed.</summary>
    public static void Dispatch(IReadOnlyList<FieldChange> changes, IReadOnlyDictionary<string, Action<FieldChange>> byField, Action? afterAll = null)
    {
        ArgumentNullException.ThrowIfNull(changes);
        ArgumentNullException.ThrowIfNull(byField);
        foreach (var change in changes)
        {
            if (byField.TryGetValue(change.Field, out var handler))
            {
                handler(change);
            }
        }

        afterAll?.Invoke();
    }

    public void OnAdd<T>(ArraySchema<T> array, Action<int, T> handler) => _handlers.OnAdd(array, handler);

    public void OnChange<T>(ArraySchema<T> array, Action<int, T> handler) => _handlers.OnChange(array, handler);

    public void OnRemove<T>(ArraySchema<T> array, Action<int, T> handler) => _handlers.OnRemove(array, handler);
}
