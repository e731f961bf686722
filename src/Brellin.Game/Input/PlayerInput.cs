using Brellin.Engine.Core;
using Brellin.Input;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// Delivers the actions of an actions asset to handlers bound by the scene ("Map/Action" →
/// handler), for every phase, while the component is active.
/// </summary>
public sealed class PlayerInput : Component
{
    /// <summary>The asset; a fresh copy of "Controls" when none is set.</summary>
    public InputActionAsset? actions;

    private readonly List<(string Action, Action<CallbackContext> Handler)> _bindings = [];
    private readonly List<(InputAction Action, Action<CallbackContext> Handler)> _wired = [];

    public void Bind(string action, Action<CallbackContext> handler)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(handler);
        _bindings.Add((action, handler));
        if (IsActiveAndEnabled)
        {
            Wire(action, handler);
        }
    }

    protected override void OnEnable()
    {
        actions ??= new Controls().asset;
        foreach (var (action, handler) in _bindings)
        {
            Wire(action, handler);
        }

        actions.Enable();
    }

    protected override void OnDisable()
    {
        actions?.Disable();
        foreach (var (action, handler) in _wired)
        {
            action.started -= handler;
            action.performed -= handler;
            action.canceled -= handler;
        }

        _wired.Clear();
    }

    protected override void CopyFrom(Component source)
    {
        // The copy binds the same handlers to its own asset.
        actions = null;
        _wired.Clear();
    }

    private void Wire(string name, Action<CallbackContext> handler)
    {
        if (actions?.FindAction(name) is not { } action)
        {
            Logger.Warn("Player input binds an unknown action", new { action = name });
            return;
        }

        action.started += handler;
        action.performed += handler;
        action.canceled += handler;
        _wired.Add((action, handler));
    }
}

/// <summary>Relays any action's start (key down) to a scene-bound event.</summary>
public sealed class PlayerInputOnPress : Component
{
    public SceneEvent OnPress = new();

    public void InputTrigger(CallbackContext context)
    {
        if (context.started && OnPress.ListenerCount > 0)
        {
            OnPress.Invoke();
        }
    }

    protected override void CopyFrom(Component source) => OnPress = ((PlayerInputOnPress)source).OnPress.Copy();
}
