/*
 * Turns the JSON text of an actions asset into maps, actions and key bindings, then reports key
 * presses as events. FromJson builds the whole tree; enabling a map sets its actions waiting and
 * hands the map to one shared runner object. On each update the runner steps its maps, each action
 * compares the Keyboard state with its bound keys, and Raise calls the subscribers with a
 * CallbackContext. An action's phase and in-progress flag carry its state from frame to frame. A
 * map has to be enabled while an engine is current, or the runner does not take it on.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Timing;

namespace Brellin.Input;

#pragma warning disable IDE1006, CA1051, CA1707 // Names as the actions asset spells them.

/// <summary>
/// FromJson matches these names against the asset's text with exact case, so renaming one changes
/// how assets are read.
/// </summary>
public enum InputActionType
{
    Button,
    Value,
    PassThrough,
}

/// <summary>
/// A press runs Waiting, Started, Performed, Canceled, Waiting, and stays in Performed while the
/// key is held. A tap stays in Started, then takes either Performed or Canceled. Canceled lasts
/// just while its handlers run.
/// </summary>
public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}

/// <summary>What a handler is told: which action, in which phase, when.</summary>
public readonly struct CallbackContext
{
    internal CallbackContext(InputAction action, InputActionPhase phase, double time)
    {
        this.action = action;
        this.phase = phase;
        this.time = time;
    }

    public InputAction action { get; }

    public InputActionPhase phase { get; }

    public double time { get; }

    public bool started => phase == InputActionPhase.Started;

    public bool performed => phase == InputActionPhase.Performed;

    public bool canceled => phase == InputActionPhase.Canceled;

    /// <summary>
    /// Reads the keyboard at the moment of the call, not at the time of the notice. In a cancelled
    /// notice it can still be true when another bound key is held.
    /// </summary>
    public bool ReadValueAsButton() => action.IsPressed;
}

/// <summary>One binding of an action to a control path such as "&lt;Keyboard&gt;/d".</summary>
public sealed class InputBinding
{
    /// <summary>
    /// The settable properties are filled straight from the asset's JSON by exact name, so renaming
    /// one leaves it at its default value.
    /// </summary>
    public string name { get; set; } = string.Empty;

    public string id { get; set; } = string.Empty;

    public string path { get; set; } = string.Empty;

    public string interactions { get; set; } = string.Empty;

    public string processors { get; set; } = string.Empty;

    public string groups { get; set; } = string.Empty;

    public string action { get; set; } = string.Empty;

    public bool isComposite { get; set; }

    public bool isPartOfComposite { get; set; }

    /// <summary>The keyboard key of the path, or None for a path this build cannot read.</summary>
    [JsonIgnore]
    public Key Key { get; internal set; }

    /// <summary>The key a "&lt;Keyboard&gt;/..." path names, or None.</summary>
    public static Key ParseKeyboardPath(string? path)
    {
        const string Prefix = "<Keyboard>/";
        // The prefix is compared with exact case, and paths for other devices end here as None.
        if (path is null || !path.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return Key.None;
        }

        var control = path[Prefix.Length..];
        switch (control)
        {
            case "upArrow":
                return Key.Up;
            case "downArrow":
                return Key.Down;
            case "leftArrow":
                return Key.Left;
            case "rightArrow":
                return Key.Right;
            case "escape":
                return Key.Escape;
            case "enter":
                return Key.Enter;
            case "space":
                return Key.Space;
            case "tab":
                return Key.Tab;
            case "backspace":
                return Key.Backspace;
            default:
                break;
        }

        if (control.Length == 1 && char.IsAsciiLetterLower(control[0]))
        {
            // For "<Keyboard>/d", 'd' - 'a' is 3, giving Key.A + 3. This relies on the letter keys
            // being consecutive in Key. An upper-case "D" does not match and yields None.
            return Key.A + (control[0] - 'a');
        }

        if (control.Length == 1 && char.IsAsciiDigit(control[0]))
        {
            // The same arithmetic for digits: "7" gives Key.Digit0 + 7, so the digit keys must be
            // consecutive too.
            return Key.Digit0 + (control[0] - '0');
        }

        return Key.None;
    }
}

/// <summary>
/// A named action. Handlers hear its started, performed and cancelled notices. Interactions:
/// none or "Press" start and perform on key down and cancel on release; "Tap" starts on key
/// down, performs on a release within <see cref="TapSeconds"/> and cancels otherwise. While a
/// text field has the keyboard no action starts.
/// </summary>
public sealed class InputAction
{
    public const float TapSeconds = 0.2f;

    private readonly List<InputBinding> _bindings = [];
    /// <summary>
    /// True from Enable until the first idle step, so that a key already held at that time can
    /// start the action once.
    /// </summary>
    private bool _initialCheckPending;
    private bool _inProgress;
    private double _startTime;
    /// <summary>
    /// The key that started the current run. Its release alone ends the run, even if another bound
    /// key is still down.
    /// </summary>
    private Key _activeKey;

    internal InputAction(InputActionMap map, string name, string id, InputActionType type, string interactions, bool initialStateCheck, string expectedControlType)
    {
        actionMap = map;
        this.name = name;
        this.id = id;
        this.type = type;
        this.interactions = interactions;
        this.initialStateCheck = initialStateCheck;
        this.expectedControlType = expectedControlType;
    }

    public event Action<CallbackContext>? started;

    public event Action<CallbackContext>? performed;

    public event Action<CallbackContext>? canceled;

    public InputActionMap actionMap { get; }

    public string name { get; }

    public string id { get; }

    public InputActionType type { get; }

    public string interactions { get; }

    public bool initialStateCheck { get; }

    public string expectedControlType { get; }

    public IReadOnlyList<InputBinding> bindings => _bindings;

    public InputActionPhase phase { get; private set; } = InputActionPhase.Disabled;

    /// <summary>
    /// Derived from the phase, so an action that is started, performed or being cancelled counts as
    /// enabled too.
    /// </summary>
    public bool enabled => phase != InputActionPhase.Disabled;

    /// <summary>A bound key is held right now.</summary>
    public bool IsPressed => _bindings.Any(b => b.Key != Key.None && Keyboard.IsHeld(b.Key));

    public override string ToString() => actionMap.name + "/" + name;

    internal void AddBinding(InputBinding binding) => _bindings.Add(binding);

    internal void Enable()
    {
        if (enabled)
        {
            return;
        }

        phase = InputActionPhase.Waiting;
        _inProgress = false;
        _initialCheckPending = initialStateCheck;
    }

    internal void Disable()
    {
        if (!enabled)
        {
            return;
        }

        // The notice goes out before the phase becomes Disabled, so whoever acted on the start
        // hears the end.
        if (_inProgress)
        {
            Raise(InputActionPhase.Canceled);
        }

        _inProgress = false;
        phase = InputActionPhase.Disabled;
    }

    internal void Process()
    {
        if (!enabled)
        {
            return;
        }

        var focused = Keyboard.IsTextInputFocused;
        if (!_inProgress)
        {
            var pressed = Key.None;
            foreach (var binding in _bindings)
            {
                if (binding.Key == Key.None)
                {
                    continue;
                }

                // Bindings are tried in asset order and the first match wins: if two bound keys go
                // down in the same frame, the earlier binding's key becomes the active one.
                if (Keyboard.WasPressed(binding.Key) || (_initialCheckPending && Keyboard.IsHeld(binding.Key)))
                {
                    pressed = binding.Key;
                    break;
                }
            }

            // Cleared even when nothing was held or a text field has the keyboard, so a key held
            // at Enable gets just this one chance.
            _initialCheckPending = false;

            // Typing into a field is not a shortcut.
            if (pressed != Key.None && !focused)
            {
                Begin(pressed);
            }

            return;
        }

        // From here on text focus is ignored: an action that began before a field took the
        // keyboard still ends normally.
        var interaction = InteractionFor(_activeKey);
        var released = !Keyboard.IsHeld(_activeKey);
        if (interaction == "Tap")
        {
            if (released)
            {
                _inProgress = false;
                // Started at 10.0, a release seen at 10.15 performs. A release first seen at
                // 10.25, after one long frame, cancels.
                Raise(Time.UnscaledTime - _startTime <= TapSeconds ? InputActionPhase.Performed : InputActionPhase.Canceled);
                phase = InputActionPhase.Waiting;
            }
            else if (Time.UnscaledTime - _startTime > TapSeconds)
            {
                _inProgress = false;
                Raise(InputActionPhase.Canceled);
                phase = InputActionPhase.Waiting;
                _waitForRelease = _activeKey;
            }

            return;
        }

        if (released)
        {
            _inProgress = false;
            Raise(InputActionPhase.Canceled);
            phase = InputActionPhase.Waiting;
        }
    }

    // A tap held too long is over, but the same hold must not start it again.
    private Key _waitForRelease;

    private void Begin(Key key)
    {
        // While the overlong key stays down, other bound keys are held back as well: after A was
        // held too long, pressing B starts nothing until A is released or pressed afresh. Enable
        // does not clear this, so it outlasts a disable and enable.
        if (_waitForRelease != Key.None)
        {
            if (Keyboard.IsHeld(_waitForRelease) && !Keyboard.WasPressed(_waitForRelease))
            {
                return;
            }

            _waitForRelease = Key.None;
        }

        _activeKey = key;
        _startTime = Time.UnscaledTime;
        // Set before the notices so that the Process call below takes the in-progress branch and
        // handles the release instead of looking for a new press.
        _inProgress = true;
        Raise(InputActionPhase.Started);
        if (InteractionFor(key) != "Tap")
        {
            Raise(InputActionPhase.Performed);
        }

        // A key pressed and released before this frame still completes now.
        if (!Keyboard.IsHeld(key))
        {
            // Leaving this to the next frame would time a tap by that frame's clock, and a slow
            // frame could turn it into a cancel.
            Process();
        }
    }

    /// <summary>
    /// A binding's own interaction overrides the action's. Callers compare the result with the
    /// exact text "Tap", and any other text behaves as a press.
    /// </summary>
    private string InteractionFor(Key key)
    {
        foreach (var binding in _bindings)
        {
            if (binding.Key == key && binding.interactions.Length > 0)
            {
                return binding.interactions;
            }
        }

        return interactions;
    }

    private void Raise(InputActionPhase next)
    {
        // Set before the handlers run, so action.phase and context.phase agree inside them.
        phase = next;
        var context = new CallbackContext(this, next, Time.UnscaledTime);
        var handlers = next switch
        {
            InputActionPhase.Started => started,
            InputActionPhase.Performed => performed,
            _ => canceled,
        };
        if (handlers is null)
        {
            return;
        }

        // Calls the handlers one by one so that an exception in one is logged and the others still
        // run. The list is fixed at this point: a handler that unsubscribes another does not
        // affect this round.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<CallbackContext>)handler)(context);
            }
            catch (Exception ex)
            {
                Logger.Exception("Input action handler failed", ex, ExceptionSeverity.Error);
            }
        }
    }
}

/// <summary>A named group of actions, enabled and disabled together.</summary>
public sealed class InputActionMap : IEnumerable<InputAction>
{
    private readonly List<InputAction> _actions = [];

    internal InputActionMap(InputActionAsset asset, string name, string id)
    {
        this.asset = asset;
        this.name = name;
        this.id = id;
    }

    public InputActionAsset asset { get; }

    public string name { get; }

    public string id { get; }

    public IReadOnlyList<InputAction> actions => _actions;

    public bool enabled { get; private set; }

    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        // Returns the first action whose name or id matches, with exact case; the result is null
        // unless the caller asked for a throw.
        var found = _actions.Find(a => a.name == nameOrId || a.id == nameOrId);
        if (found is null && throwIfNotFound)
        {
            throw new ArgumentException($"No action '{nameOrId}' in map '{name}'", nameOrId);
        }

        return found;
    }

    public void Enable()
    {
        if (enabled)
        {
            return;
        }

        enabled = true;
        foreach (var action in _actions)
        {
            action.Enable();
        }

        InputActionRunner.Track(this);
    }

    public void Disable()
    {
        if (!enabled)
        {
            return;
        }

        // Set before the loop, so a cancel handler that calls Disable on this map returns at once
        // instead of looping again.
        enabled = false;
        foreach (var action in _actions)
        {
            action.Disable();
        }

        InputActionRunner.Untrack(this);
    }

    public IEnumerator<InputAction> GetEnumerator() => _actions.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void Add(InputAction action) => _actions.Add(action);

    /// <summary>
    /// Handlers run inside this loop, so the action list must not change here; FromJson fills it
    /// before the map is used.
    /// </summary>
    internal void Process()
    {
        foreach (var action in _actions)
        {
            action.Process();
        }
    }
}

/// <summary>A set of action maps read from the actions asset's JSON text.</summary>
public sealed class InputActionAsset : IEnumerable<InputAction>
{
    private readonly List<InputActionMap> _maps = [];

    private InputActionAsset(string name) => this.name = name;

    public string name { get; }

    public IReadOnlyList<InputActionMap> actionMaps => _maps;

    public IReadOnlyList<string> controlSchemes { get; private set; } = [];

    /// <summary>
    /// True just when all maps are enabled, so one enabled map out of three gives false. The count
    /// test is needed because TrueForAll is true for an empty list.
    /// </summary>
    public bool enabled => _maps.Count > 0 && _maps.TrueForAll(m => m.enabled);

    public static InputActionAsset FromJson(string json)
    {
        // Deserialize returns null for the JSON text "null", while malformed or empty text throws
        // a JsonException instead.
        var file = JsonSerializer.Deserialize<AssetFile>(json, JsonOptions)
            ?? throw new FormatException("The actions asset is empty");
        var asset = new InputActionAsset(file.name ?? string.Empty);
        foreach (var mapFile in file.maps ?? [])
        {
            var map = new InputActionMap(asset, mapFile.name ?? string.Empty, mapFile.id ?? string.Empty);
            foreach (var a in mapFile.actions ?? [])
            {
                // A missing or unknown type becomes Button rather than failing the load.
                var type = Enum.TryParse<InputActionType>(a.type, ignoreCase: false, out var t) ? t : InputActionType.Button;
                map.Add(new InputAction(map, a.name ?? string.Empty, a.id ?? string.Empty, type, a.interactions ?? string.Empty, a.initialStateCheck, a.expectedControlType ?? string.Empty));
            }

            foreach (var binding in mapFile.bindings ?? [])
            {
                // Bindings refer to actions by name or id, which is why the loop above adds the
                // map's actions first. A binding without a match is logged and dropped.
                if (map.FindAction(binding.action) is not { } action)
                {
                    Logger.Warn("Input binding names no action of its map", new { map = map.name, binding.action });
                    continue;
                }

                binding.Key = InputBinding.ParseKeyboardPath(binding.path);
                if (binding.Key == Key.None)
                {
                    Logger.Warn("Input binding path not supported", new { binding.path });
                }

                // A binding with an unsupported path is kept with Key.None: it stays in the list
                // and FindBinding can find it, but stepping skips it.
                action.AddBinding(binding);
            }

            asset._maps.Add(map);
        }

        asset.controlSchemes = [.. file.controlSchemes ?? []];
        return asset;
    }

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        var found = _maps.Find(m => m.name == nameOrId || m.id == nameOrId);
        if (found is null && throwIfNotFound)
        {
            throw new ArgumentException($"No action map '{nameOrId}' in '{name}'", nameOrId);
        }

        return found;
    }

    /// <summary>An action by "Map/Action", by its name alone (first match) or by its id.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(actionNameOrId);
        InputAction? found = null;
        var slash = actionNameOrId.IndexOf('/', StringComparison.Ordinal);
        // "Common/Cancel" has its slash at 6, so it splits into map "Common" and action "Cancel".
        // A leading slash is not treated as a map prefix.
        if (slash > 0)
        {
            found = FindActionMap(actionNameOrId[..slash])?.FindAction(actionNameOrId[(slash + 1)..]);
        }

        // Falls back to the whole text, so an action whose own name contains a slash can still be
        // found.
        found ??= this.FirstOrDefault(a => a.name == actionNameOrId || a.id == actionNameOrId);
        if (found is null && throwIfNotFound)
        {
            throw new ArgumentException($"No action '{actionNameOrId}' in '{name}'", actionNameOrId);
        }

        return found;
    }

    /// <summary>The index of the first binding matching the mask's path (or id), with its action; -1 when none.</summary>
    public int FindBinding(InputBinding mask, out InputAction? action)
    {
        ArgumentNullException.ThrowIfNull(mask);
        foreach (var a in this)
        {
            for (var i = 0; i < a.bindings.Count; i++)
            {
                var b = a.bindings[i];
                if ((mask.path.Length > 0 && b.path == mask.path) || (mask.id.Length > 0 && b.id == mask.id))
                {
                    action = a;
                    // The index counts within this action's bindings, not across the asset, so it
                    // is meaningful just together with the action.
                    return i;
                }
            }
        }

        action = null;
        return -1;
    }

    public void Enable()
    {
        foreach (var map in _maps)
        {
            map.Enable();
        }
    }

    public void Disable()
    {
        foreach (var map in _maps)
        {
            map.Disable();
        }
    }

    /// <summary>
    /// Walks the maps in asset order and the actions within each, which decides what "first match"
    /// means for FindAction and FindBinding.
    /// </summary>
    public IEnumerator<InputAction> GetEnumerator() => _maps.SelectMany(m => m.actions).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = false };

    /// <summary>
    /// The shape of the JSON text. Lists are nullable because the text may leave them out, and
    /// FromJson reads a missing one as empty.
    /// </summary>
    private sealed class AssetFile
    {
        public string? name { get; set; }

        public List<MapFile>? maps { get; set; }

        public List<string>? controlSchemes { get; set; }
    }

    private sealed class MapFile
    {
        public string? name { get; set; }

        public string? id { get; set; }

        public List<ActionFile>? actions { get; set; }

        public List<InputBinding>? bindings { get; set; }
    }

    private sealed class ActionFile
    {
        public string? name { get; set; }

        public string? type { get; set; }

        public string? id { get; set; }

        public string? expectedControlType { get; set; }

        public string? processors { get; set; }

        public string? interactions { get; set; }

        public bool initialStateCheck { get; set; }
    }
}

/// <summary>Steps every enabled action map once per frame, from an object that survives scene loads.</summary>
public sealed class InputActionRunner : Component
{
    private static InputActionRunner? s_runner;
    private readonly List<InputActionMap> _maps = [];

    internal static void Track(InputActionMap map)
    {
        // Without an engine the map is enabled but not tracked. Enable returns early on an enabled
        // map, so tracking it later takes a Disable followed by an Enable.
        if (Brellin.Engine.Engine.Current is null)
        {
            return;
        }

        // The runner is created on first need, and replaced when the old one is already marked for
        // destruction.
        if (s_runner is null || s_runner.IsDestroyRequested)
        {
            var go = new GameObject("Input Actions");
            go.KeepAcrossSceneLoads();
            s_runner = go.AddComponent<InputActionRunner>();
        }

        // A map listed twice would be stepped twice in a frame.
        if (!s_runner._maps.Contains(map))
        {
            s_runner._maps.Add(map);
        }
    }

    internal static void Untrack(InputActionMap map) => s_runner?._maps.Remove(map);

    protected override void OnUpdate()
    {
        // Handlers may enable or disable maps, which changes the list, so the loop runs over a
        // copy. A map added meanwhile is first stepped on the next update.
        foreach (var map in _maps.ToArray())
        {
            map.Process();
        }
    }

    protected override void OnDestroy()
    {
        // Track may already have put a new runner in place while this one awaited destruction;
        // clearing the field then would lose the new one.
        if (s_runner == this)
        {
            s_runner = null;
        }
    }
}
