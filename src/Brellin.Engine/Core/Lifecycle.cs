/*
 * Moves components between created, live and not live, and calls their handlers with exceptions
 * contained. Activate creates a component once, then registers it, queues its start and enables
 * it; Deactivate undoes the live part. Both rely on flags stored on the component, so repeated or
 * nested calls do not run a transition twice. ActivateTree applies Activate from parent to
 * children once deferred construction has finished.
 */
using Brellin.Engine.Diagnostics;

namespace Brellin.Engine.Core;

/// <summary>Runs component callbacks in the right order and keeps the engine's lists in step.</summary>
internal static class Lifecycle
{
    /// <summary>
    /// The depth is a counter, so nested constructions stay deferred until the outermost ends.
    /// Without a current engine this is false.
    /// </summary>
    public static bool Deferred => Engine.Current is { _deferDepth: > 0 };

    /// <summary>Brings a component to life if its object is active; safe to call repeatedly.</summary>
    public static void Activate(Component c)
    {
        if (c._destroyed || c is Transform)
        {
            return;
        }

        var go = c._gameObject!;
        if (!go._activeInHierarchy)
        {
            return;
        }

        if (!c._created)
        {
            // Set before the call, so a nested Activate cannot create again, and an OnCreate that
            // throws is not retried.
            c._created = true;
            Call(c, Callback.Create);
            // OnCreate may have switched the object off or destroyed the component.
            if (!go._activeInHierarchy || c._destroyed)
            {
                return;
            }
        }

        // A component whose object was destroyed during creation (the duplicate-singleton case)
        // must not be enabled, started or updated.
        if (!c.Enabled || c._live || c.IsDestroyRequested)
        {
            return;
        }

        var engine = Engine.RequireCurrent();
        // Set ahead of registration and callbacks so a nested Activate stops at the check above.
        c._live = true;
        engine.Register(c);
        // Start is queued once: switching off and on again finds one of the two flags set.
        if (!c._started && !c._pendingStart)
        {
            c._pendingStart = true;
            engine.QueueStart(c);
        }

        c.OnLiveChanged(true);
        if (c is Input.IRaycastTarget target)
        {
            engine.Pointer.RegisterUiTarget(target);
        }

        Call(c, Callback.Enable);
    }

    public static void Deactivate(Component c)
    {
        if (!c._live)
        {
            return;
        }

        // Cleared first so that a nested Deactivate from a handler returns at once.
        c._live = false;
        Engine.Current?.Unregister(c);
        c.StopAllRoutines();
        c.OnLiveChanged(false);
        if (c is Input.IRaycastTarget target)
        {
            Engine.Current?.Pointer.UnregisterUiTarget(target);
        }

        Call(c, Callback.Disable);
    }

    /// <summary>Activates every component in an active subtree (used after deferred construction).</summary>
    public static void ActivateTree(GameObject go)
    {
        if (!go._activeInHierarchy)
        {
            return;
        }

        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (!go._activeInHierarchy)
            {
                return;
            }

            Activate(components[i]);
        }

        var children = go.Transform._children;
        // Children come after the object's own components, so a parent's OnCreate and OnEnable run
        // before its children's.
        for (var i = 0; i < children.Count; i++)
        {
            if (!go._activeInHierarchy)
            {
                return;
            }

            ActivateTree(children[i].GameObject);
        }
    }

    /// <summary>
    /// A throwing handler is logged and swallowed, so the remaining components still get their
    /// callbacks.
    /// </summary>
    public static void Call(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Create: c.OnCreate(); break;
                case Callback.Enable: c.OnEnable(); break;
                case Callback.Start: c.OnStart(); break;
                case Callback.Update: c.OnUpdate(); break;
                case Callback.LateUpdate: c.OnLateUpdate(); break;
                case Callback.Disable: c.OnDisable(); break;
                case Callback.Destroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"{callback} of {c}");
        }
    }

    internal enum Callback
    {
        Create,
        Enable,
        Start,
        Update,
        LateUpdate,
        Disable,
        Destroy,
    }
}
