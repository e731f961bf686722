/*
 * Holds one node of the scene tree: its transform, its component list and its active and destroy
 * state. Construction hooks the node under a parent or among the active scene's roots, and
 * components attached afterwards are brought to life through Lifecycle unless activation is
 * deferred. Switching a node on or off walks down the subtree, activating or deactivating
 * components on the way. Destroy only marks and queues, so references stay usable until the engine
 * processes the queue. Construction, destruction requests and scene-wide searches go through the
 * current Engine.
 */
using Brellin.Engine.Scenes;

namespace Brellin.Engine.Core;

/// <summary>A node of the scene hierarchy: a transform plus components.</summary>
public sealed class GameObject
{
    /// <summary>
    /// Shared by all objects and incremented atomically, so the first object gets id 1 and objects
    /// created on different threads still get different ids.
    /// </summary>
    private static int s_nextInstanceId;

    /// <summary>
    /// The constructor puts the transform at index 0, and AddRectTransform relies on that slot when
    /// it swaps the transform. Other components follow in the order they were attached.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    private int _layer;
    /// <summary>
    /// The object's own switch, kept even while an ancestor is off, so the object returns to its
    /// previous state when the ancestor is switched on.
    /// </summary>
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's switch combined with its ancestors'. RefreshActiveInHierarchy
    /// must run after a change to either, or lookups and activation act on a stale value.
    /// </summary>
    internal bool _activeInHierarchy;
    /// <summary>
    /// Set as soon as destruction is requested, while _destroyed still reads false; lookups by
    /// component type keep working in between.
    /// </summary>
    internal bool _destroyPending;
    internal bool _destroyed;
    internal int _hierarchyOrder;
    internal int _hierarchyVersion = -1;

    public GameObject(string name = "GameObject", bool isUi = false)
        : this(name, null, isUi)
    {
    }

    /// <summary>
    /// A null parent makes the object a root of the active scene; otherwise it joins the parent's
    /// scene. No component callbacks run here.
    /// </summary>
    public GameObject(string name, Transform? parent, bool isUi = false)
    {
        var engine = Engine.RequireCurrent();
        Name = name ?? string.Empty;
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
        Transform = isUi ? new RectTransform() : new Transform();
        AttachInternal(Transform);
        _activeInHierarchy = true;
        if (parent != null)
        {
            Scene = parent.GameObject.Scene;
            parent.AttachChildRaw(Transform);
            Transform.Invalidate();
            // A child built under an inactive parent starts inactive although its own switch is
            // on, so it becomes active together with the parent.
            _activeInHierarchy = parent.GameObject._activeInHierarchy;
        }
        else
        {
            Scene = engine.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }

        engine.MarkHierarchyChanged();
    }

    public string Name { get; set; }

    public int InstanceId { get; }

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        // Setting -1 or 32 throws and leaves the previous layer in place.
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public Transform Transform { get; private set; }

    /// <summary>
    /// Null while the object has a plain transform.
    /// </summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    public Scene? Scene { get; internal set; }

    /// <summary>True once the object has been destroyed (end of the frame of the request).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>True from the moment Destroy was requested.</summary>
    public bool IsDestroyRequested => _destroyPending || _destroyed;

    /// <summary>Position in the global depth-first order: active scene, then objects kept across loads.</summary>
    public int HierarchyOrder => Engine.RequireCurrent().GetHierarchyOrder(this);

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Under an inactive parent only the flag changes: the refresh computes false again and returns
    /// without running callbacks.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || _destroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Turns the plain transform into a rectangle transform, keeping its local values.</summary>
    public RectTransform AddRectTransform()
    {
        // Calling this on an object that already has a rectangle transform changes nothing and
        // returns the existing one.
        if (Transform is RectTransform existing)
        {
            return existing;
        }

        var old = Transform;
        var rect = new RectTransform();
        rect._gameObject = this;
        rect._typeInfo = ComponentTypeInfo.For(typeof(RectTransform));
        var parent = old.Parent;
        // The sibling index is taken before any links change, so the new transform lands in the
        // same slot and sibling order is kept.
        var index = parent?._children.IndexOf(old) ?? -1;
        foreach (var child in old._children)
        {
            rect._children.Add(child);
        }

        // Both sides of each link are rewritten by hand: the child lists here and the parent
        // references through AttachParentRaw. Missing one side would leave a child pointing at the
        // replaced transform.
        old._children.Clear();
        if (parent != null)
        {
            parent._children[index] = rect;
        }

        rect.AttachParentRaw(parent);
        foreach (var child in rect._children)
        {
            child.AttachParentRaw(rect);
        }

        rect.CopyTransformFrom(old);
        // Under a parent that is not a rectangle the anchor points are zero, so the anchored
        // position is the local position: an old (30, 5) stays (30, 5).
        rect.AnchoredPosition = old.LocalPosition;
        _components[0] = rect;
        Transform = rect;
        rect.ForceInvalidate();
        return rect;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> runs before OnCreate so it sees its fields set.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        // A second transform would break the rule of one transform per object, held in slot 0.
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
        {
            throw new InvalidOperationException("Transforms are created with the object.");
        }

        if (_destroyed)
        {
            throw new InvalidOperationException($"\"{Name}\" has been destroyed.");
        }

        var component = new T();
        AttachInternal(component);
        // The component is already attached, so the callback can reach its owning object as well
        // as set fields.
        configure?.Invoke(component);
        // If the object is inactive, activation waits for RefreshActiveInHierarchy; if
        // construction is deferred, it waits for a later ActivateTree.
        if (_activeInHierarchy && !Lifecycle.Deferred)
        {
            Lifecycle.Activate(component);
        }

        return component;
    }

    /// <summary>
    /// Run-time counterpart of the generic overload, for a type known only as a value. The type
    /// needs a public parameterless constructor, and there is no chance to configure it before
    /// OnCreate.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AttachInternal(component);
        if (_activeInHierarchy && !Lifecycle.Deferred)
        {
            Lifecycle.Activate(component);
        }

        return component;
    }

    /// <summary>
    /// Bookkeeping only: it sets the owner and type info and appends to the list. Activation is
    /// left to the caller.
    /// </summary>
    internal void AttachInternal(Component component)
    {
        component._gameObject = this;
        component._typeInfo = ComponentTypeInfo.For(component.GetType());
        _components.Add(component);
    }

    /// <summary>
    /// Returns the first match in attach order. T may be an interface, since the test is a plain
    /// type check; components awaiting destruction still match, destroyed ones do not.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i]._destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return [.. result];
    }

    /// <summary>
    /// Appends without clearing the list, which lets the subtree search collect into one list
    /// across many objects.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i]._destroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Depth-first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, because its descendants are
        // inactive too.
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        var children = Transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return [.. result];
    }

    /// <summary>
    /// Appends in depth-first order, each object's own components before those of its children.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = Transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>This object or the nearest ancestor carrying a <typeparamref name="T"/>.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Inactive objects are not filtered out on the way up.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A descendant by slash-separated path relative to this object ("Panel/Button/Label").</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    /// <summary>Keeps this object's hierarchy root alive through scene loads.</summary>
    public void KeepAcrossSceneLoads() => Engine.RequireCurrent().Scenes.KeepAcrossLoads(Transform.Root.GameObject);

    /// <summary>
    /// Finds an active object by name, or by path from a root ("Canvas/Panel/Button"), in the loaded scenes.
    /// </summary>
    public static GameObject? FindObject(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        return Engine.RequireCurrent().Scenes.FindObject(nameOrPath);
    }

    /// <summary>First component of the type in the loaded scenes, in hierarchy order.</summary>
    public static T? FindFirstComponent<T>(bool includeInactive = false) where T : class =>
        Engine.RequireCurrent().Scenes.FindFirstComponent<T>(includeInactive);

    public static T[] FindComponents<T>(bool includeInactive = false) where T : class =>
        Engine.RequireCurrent().Scenes.FindComponents<T>(includeInactive);

    /// <summary>Clones <paramref name="template"/> with its subtree and components under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        Cloner.Clone(template, parent, worldPositionStays: false);

    /// <summary>Clones <paramref name="template"/> under <paramref name="parent"/> and places the clone at a world position.</summary>
    public static GameObject Instantiate(GameObject template, System.Numerics.Vector2 worldPosition, Transform? parent = null)
    {
        var engine = Engine.RequireCurrent();
        // Raising the depth makes Lifecycle.Deferred true, so components added while cloning are
        // not activated before the position is set. The finally block restores it even if cloning
        // throws; otherwise activation would stay deferred.
        engine._deferDepth++;
        GameObject clone;
        try
        {
            clone = Cloner.Clone(template, parent, worldPositionStays: false);
            clone.Transform.Position = worldPosition;
        }
        finally
        {
            engine._deferDepth--;
        }

        // Inside an outer deferred construction the depth is still above zero, so activation is
        // left to that outer caller.
        if (!Lifecycle.Deferred)
        {
            Lifecycle.ActivateTree(clone);
        }

        return clone;
    }

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(templateComponent);
        // The clone's component is found by position, so this depends on the clone listing its
        // components in the template's order. With the template component at index 2, the result
        // is the clone's index 2.
        var index = templateComponent.GameObject._components.IndexOf(templateComponent);
        var clone = Instantiate(templateComponent.GameObject, parent);
        return (T)clone._components[index];
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj._destroyed || obj._destroyPending)
        {
            return;
        }

        // The whole subtree is marked at once, but only the top object is queued. A later Destroy
        // on a descendant therefore returns early.
        obj.MarkDestroyPending();
        Engine.RequireCurrent().QueueDestroy(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component._destroyed || component._destroyPending)
        {
            return;
        }

        if (component is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy the object.");
        }

        // Marking before queueing makes a repeated request in the same frame a no-op.
        component._destroyPending = true;
        Engine.RequireCurrent().QueueDestroy(component);
    }

    private void MarkDestroyPending()
    {
        _destroyPending = true;
        var children = Transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.MarkDestroyPending();
        }
    }

    /// <summary>
    /// Recomputes the cached state from the parent's cached state, so parents must be refreshed
    /// before children. An unchanged result stops the walk, which skips branches that are switched
    /// off themselves.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var should = _activeSelf && !_destroyed && (parent == null || parent.GameObject._activeInHierarchy);
        if (should == _activeInHierarchy)
        {
            return;
        }

        // Stored before any callback runs, so handlers see the new state and a nested SetActive
        // compares against it.
        _activeInHierarchy = should;
        if (should)
        {
            // While deferred, only the flags are updated; the components wait for ActivateTree.
            if (!Lifecycle.Deferred)
            {
                for (var i = 0; i < _components.Count; i++)
                {
                    if (!_activeInHierarchy)
                    {
                        // A handler switched this object off again; the nested call already cleaned up.
                        return;
                    }

                    Lifecycle.Activate(_components[i]);
                }
            }
        }
        else
        {
            // The count is read on each pass, so a component added by a handler is visited too;
            // Deactivate ignores it if it is not live.
            for (var i = 0; i < _components.Count; i++)
            {
                if (_activeInHierarchy)
                {
                    return;
                }

                Lifecycle.Deactivate(_components[i]);
            }
        }

        var children = Transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            // A component handler or a child's refresh may have flipped this object again; the
            // nested call has already handled the children, so continuing would apply an outdated
            // state.
            if (_activeInHierarchy != should)
            {
                return;
            }

            children[i].GameObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>
    /// Moves the subtree as a unit so descendants report the same scene as their root. It does not
    /// touch scene root lists.
    /// </summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var children = Transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.SetSceneRecursive(scene);
        }
    }

    public override string ToString() => $"{Name} (#{InstanceId})";
}
