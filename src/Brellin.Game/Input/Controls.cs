/*
 * Loads the embedded input actions asset and gives game code typed access to its "Draw On
 * Anything", "Common" and "Anagram" maps. A caller takes a view such as Common, registers an
 * object that implements the matching interface, and enables the map or the whole asset; the
 * action events then call that object's methods. The views are small structs holding just a
 * reference to the wrapper, so copies of a view work on the same maps and callback lists.
 * Registering and enabling are independent and may come in either order.
 */
using System.Collections;
using Brellin.Input;

namespace Brellin;

#pragma warning disable IDE1006, CA1707, CA1034, CA1815 // The wrapper keeps the asset's generated shape.

/// <summary>
/// The typed wrapper of the actions asset "Controls": its three maps with their actions and
/// callback interfaces. It owns the asset, created from the asset's text.
/// </summary>
public sealed class Controls : IEnumerable<InputAction>, IDisposable
{
    /// <summary>
    /// Must equal the manifest resource name exactly, case included; AssetText throws when no such
    /// resource is embedded.
    /// </summary>
    public const string ResourceName = "Brellin.Input.Controls.json";

    /// <summary>
    /// The three lists record which objects are wired to the events, so that AddCallbacks does not
    /// wire one twice and SetCallbacks knows which to unwire. They live here rather than in the
    /// views because each read of a view property makes a new struct.
    /// </summary>
    private readonly List<IDrawOnAnythingActions> _drawOnAnythingCallbacks = [];
    private readonly List<ICommonActions> _commonCallbacks = [];
    private readonly List<IAnagramActions> _anagramCallbacks = [];
    private readonly InputActionMap _drawOnAnything;
    private readonly InputActionMap _common;
    private readonly InputActionMap _anagram;

    public Controls()
    {
        asset = InputActionAsset.FromJson(AssetText());
        // The names must match the asset's text exactly, spaces included. A missing map throws
        // here, so a constructed wrapper holds three maps that are not null.
        _drawOnAnything = asset.FindActionMap("Draw On Anything", throwIfNotFound: true)!;
        _common = asset.FindActionMap("Common", throwIfNotFound: true)!;
        _anagram = asset.FindActionMap("Anagram", throwIfNotFound: true)!;
    }

    public interface IDrawOnAnythingActions
    {
        void OnToggle(CallbackContext context);

        void OnUndo(CallbackContext context);

        void OnReset(CallbackContext context);
    }

    public interface ICommonActions
    {
        void OnCancel(CallbackContext context);

        void OnToggleHints(CallbackContext context);
    }

    public interface IAnagramActions
    {
        void OnUp(CallbackContext context);

        void OnRight(CallbackContext context);

        void OnDown(CallbackContext context);

        void OnLeft(CallbackContext context);
    }

    public InputActionAsset asset { get; }

    public DrawOnAnythingActions DrawOnAnything => new(this);

    public CommonActions Common => new(this);

    public AnagramActions Anagram => new(this);

    /// <summary>Kept for the asset's shape; this build has one keyboard and no masks.</summary>
    public InputBinding? bindingMask { get; set; }

    public IReadOnlyList<string>? devices { get; set; }

    public IReadOnlyList<string> controlSchemes => asset.controlSchemes;

    /// <summary>The asset's text, embedded in the assembly.</summary>
    public static string AssetText()
    {
        using var stream = typeof(Controls).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The input actions asset is missing from the build");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Enables each map of the asset. To run one map alone, enable it through its view, as in
    /// Common.Enable().
    /// </summary>
    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public bool Contains(InputAction action) => asset.Contains(action);

    /// <summary>
    /// A bare name gives the first match in the asset's map order; "Anagram/Up" pins the map as
    /// well.
    /// </summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);

    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// An action in progress is cancelled and its handlers hear of it. Registered objects stay
    /// wired until RemoveCallbacks or SetCallbacks takes them off.
    /// </summary>
    public void Dispose() => asset.Disable();

    /// <summary>
    /// Attaches one handler to three events, so a plain key press calls it three times: started and
    /// performed on key down, cancelled on release. A handler that should act once per press has to
    /// test context.performed.
    /// </summary>
    private static void Subscribe(InputAction action, Action<CallbackContext> handler, bool add)
    {
        if (add)
        {
            action.started += handler;
            action.performed += handler;
            action.canceled += handler;
        }
        else
        {
            // The caller passes a newly made delegate, yet removal finds the old one, because
            // delegates with the same target and method are equal.
            action.started -= handler;
            action.performed -= handler;
            action.canceled -= handler;
        }
    }

    /// <summary>
    /// Obtain it from the DrawOnAnything property: a default value has no wrapper, and its members
    /// throw.
    /// </summary>
    public readonly struct DrawOnAnythingActions
    {
        private readonly Controls _wrapper;

        public DrawOnAnythingActions(Controls wrapper) => _wrapper = wrapper;

        /// <summary>
        /// Looked up by name on each read. The constructor checks just the maps, so a name here
        /// that the asset lacks gives null, and wiring callbacks then throws.
        /// </summary>
        public InputAction Toggle => _wrapper._drawOnAnything.FindAction("Toggle")!;

        public InputAction Undo => _wrapper._drawOnAnything.FindAction("Undo")!;

        public InputAction Reset => _wrapper._drawOnAnything.FindAction("Reset")!;

        public bool enabled => _wrapper._drawOnAnything.enabled;

        public InputActionMap Get() => _wrapper._drawOnAnything;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public void AddCallbacks(IDrawOnAnythingActions instance)
        {
            // Wiring the same object twice would deliver each notice twice, and one
            // RemoveCallbacks would not undo both.
            if (instance is null || _wrapper._drawOnAnythingCallbacks.Contains(instance))
            {
                return;
            }

            _wrapper._drawOnAnythingCallbacks.Add(instance);
            Wire(instance, add: true);
        }

        public void RemoveCallbacks(IDrawOnAnythingActions instance)
        {
            // Remove returns false for an object that was not registered, so nothing is unwired
            // for it.
            if (instance is not null && _wrapper._drawOnAnythingCallbacks.Remove(instance))
            {
                Wire(instance, add: false);
            }
        }

        public void SetCallbacks(IDrawOnAnythingActions instance)
        {
            // Loops over a copy because RemoveCallbacks shortens the list, and changing a list
            // during its own foreach throws.
            foreach (var item in _wrapper._drawOnAnythingCallbacks.ToArray())
            {
                RemoveCallbacks(item);
            }

            AddCallbacks(instance);
        }

        /// <summary>
        /// Adding and removing share this one list of pairs, so a new action needs one line here to
        /// be both wired and unwired.
        /// </summary>
        private void Wire(IDrawOnAnythingActions instance, bool add)
        {
            Subscribe(Toggle, instance.OnToggle, add);
            Subscribe(Undo, instance.OnUndo, add);
            Subscribe(Reset, instance.OnReset, add);
        }
    }

    public readonly struct CommonActions
    {
        private readonly Controls _wrapper;

        public CommonActions(Controls wrapper) => _wrapper = wrapper;

        public InputAction Cancel => _wrapper._common.FindAction("Cancel")!;

        /// <summary>
        /// The asset's name has a space that the property and OnToggleHints do not.
        /// </summary>
        public InputAction ToggleHints => _wrapper._common.FindAction("Toggle Hints")!;

        public bool enabled => _wrapper._common.enabled;

        public InputActionMap Get() => _wrapper._common;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public void AddCallbacks(ICommonActions instance)
        {
            if (instance is null || _wrapper._commonCallbacks.Contains(instance))
            {
                return;
            }

            _wrapper._commonCallbacks.Add(instance);
            Wire(instance, add: true);
        }

        public void RemoveCallbacks(ICommonActions instance)
        {
            if (instance is not null && _wrapper._commonCallbacks.Remove(instance))
            {
                Wire(instance, add: false);
            }
        }

        /// <summary>
        /// Leaves at most one registered object: with A and B registered, passing C leaves C alone,
        /// and passing null leaves none.
        /// </summary>
        public void SetCallbacks(ICommonActions instance)
        {
            foreach (var item in _wrapper._commonCallbacks.ToArray())
            {
                RemoveCallbacks(item);
            }

            AddCallbacks(instance);
        }

        private void Wire(ICommonActions instance, bool add)
        {
            Subscribe(Cancel, instance.OnCancel, add);
            Subscribe(ToggleHints, instance.OnToggleHints, add);
        }
    }

    public readonly struct AnagramActions
    {
        private readonly Controls _wrapper;

        public AnagramActions(Controls wrapper) => _wrapper = wrapper;

        public InputAction Up => _wrapper._anagram.FindAction("Up")!;

        public InputAction Right => _wrapper._anagram.FindAction("Right")!;

        public InputAction Down => _wrapper._anagram.FindAction("Down")!;

        public InputAction Left => _wrapper._anagram.FindAction("Left")!;

        public bool enabled => _wrapper._anagram.enabled;

        public InputActionMap Get() => _wrapper._anagram;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public void AddCallbacks(IAnagramActions instance)
        {
            if (instance is null || _wrapper._anagramCallbacks.Contains(instance))
            {
                return;
            }

            _wrapper._anagramCallbacks.Add(instance);
            Wire(instance, add: true);
        }

        public void RemoveCallbacks(IAnagramActions instance)
        {
            if (instance is not null && _wrapper._anagramCallbacks.Remove(instance))
            {
                Wire(instance, add: false);
            }
        }

        public void SetCallbacks(IAnagramActions instance)
        {
            foreach (var item in _wrapper._anagramCallbacks.ToArray())
            {
                RemoveCallbacks(item);
            }

            AddCallbacks(instance);
        }

        /// <summary>
        /// Each direction has its own action and method, so two arrows held together arrive as
        /// separate notices.
        /// </summary>
        private void Wire(IAnagramActions instance, bool add)
        {
            Subscribe(Up, instance.OnUp, add);
            Subscribe(Right, instance.OnRight, add);
            Subscribe(Down, instance.OnDown, add);
            Subscribe(Left, instance.OnLeft, add);
        }
    }
}
