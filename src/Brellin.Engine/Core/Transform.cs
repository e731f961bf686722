/*
 * Keeps the parent and child links of the scene tree along with each node's local values, and
 * derives world values from them on demand. Setters change a local field and mark the subtree
 * stale; the matrix getters later rebuild from the parent downwards and cache the result. World
 * rotation and scale are not cached, but walk the parent chain on each read. SetParent is the full
 * reparenting path, which also updates scene root lists, hooks and active state, while the Raw
 * methods touch only the links.
 */
using System.Numerics;

namespace Brellin.Engine.Core;

/// <summary>
/// 2D position, rotation (degrees, counter-clockwise) and scale relative to the parent.
/// World values are cached and invalidated down the subtree when anything above changes.
/// </summary>
public class Transform : Component
{
    private Transform? _parent;
    internal readonly List<Transform> _children = [];
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private Matrix3x2 _worldInverse = Matrix3x2.Identity;
    /// <summary>
    /// A stale transform has no up-to-date descendant, because reading a child's WorldMatrix
    /// refreshes its parents first. Invalidate relies on this to stop early.
    /// </summary>
    private bool _worldDirty = true;
    private bool _inverseDirty = true;

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public virtual Vector2 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition != value)
            {
                _localPosition = value;
                Invalidate();
            }
        }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation != value)
            {
                _localRotation = value;
                Invalidate();
            }
        }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                Invalidate();
            }
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector2 Position
    {
        get => WorldMatrix.Translation;
        // The world value goes through the parent's inverse matrix: under an unrotated parent at
        // (10, 0) with scale 2, setting (14, 0) stores the local position (2, 0).
        set => LocalPosition = _parent == null ? value : _parent.WorldToLocal(value);
    }

    /// <summary>World rotation in degrees (sum of the chain; skew from non-uniform scale is ignored).</summary>
    public float Rotation
    {
        // Angles are summed without wrapping, so 270 under a parent at 180 reads 450.
        get
        {
            var r = _localRotation;
            for (var p = _parent; p != null; p = p._parent)
            {
                r += p._localRotation;
            }

            return r;
        }
        set => LocalRotation = value - (_parent?.Rotation ?? 0f);
    }

    /// <summary>Product of the local scales up the chain (rotation ignored).</summary>
    public Vector2 WorldScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent)
            {
                s *= p._localScale;
            }

            return s;
        }
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotation, then translation.
    /// With scale 2, rotation 90 and position (5, 0), the point (1, 0) becomes (2, 0), then (0, 2),
    /// then (5, 2). Position is read through the virtual property so that an override takes part.
    /// </summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale)
        * Matrix3x2.CreateRotation(_localRotation * MathUtil.Deg2Rad)
        * Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>Maps local points to world points (row vectors: world = local * WorldMatrix).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _worldDirty = false;
                _inverseDirty = true;
            }

            return _world;
        }
    }

    public Matrix3x2 WorldToLocalMatrix
    {
        get
        {
            // Must be read before the flag is tested, since rebuilding the world matrix is what
            // marks the inverse stale.
            var world = WorldMatrix;
            if (_inverseDirty)
            {
                if (!Matrix3x2.Invert(world, out _worldInverse))
                {
                    // A zero scale collapses the object; nothing maps back into it.
                    _worldInverse = new Matrix3x2(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
                }

                _inverseDirty = false;
            }

            return _worldInverse;
        }
    }

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 WorldToLocal(Vector2 world) => Vector2.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// The delta is added in world space and converted back by the Position setter, so a rotated
    /// parent does not turn the direction of movement.
    /// </summary>
    public void Translate(Vector2 worldDelta) => Position += worldDelta;

    public void SetParent(Transform? parent) => SetParent(parent, keepWorld: true);

    public void SetParent(Transform? parent, bool keepWorld)
    {
        if (parent == _parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting a transform to itself throws too.
        // It runs before anything is changed, so a refused call leaves the tree as it was.
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent \"{GameObject.Name}\" under its own descendant.");
            }
        }

        // World values depend on the parent chain, so they are captured before the links change.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = WorldScale;

        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent.OnChildrenChanged();
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            parent.OnChildrenChanged();
            GameObject.SetSceneRecursive(parent.GameObject.Scene);
        }
        else
        {
            // An object without a scene that ends up without a parent joins the active scene, if
            // there is one.
            var scene = GameObject.Scene ?? Engine.Current?.Scenes.ActiveScene;
            GameObject.SetSceneRecursive(scene);
            scene?.AddRoot(GameObject);
        }

        if (keepWorld)
        {
            // Solves for local values that reproduce the old world ones: world rotation 90 and
            // scale 4 under a parent at 30 with scale 2 give 60 and 2. An axis where the parent's
            // scale is zero cannot be divided, so it takes the world scale unchanged.
            var parentRot = parent?.Rotation ?? 0f;
            var parentScale = parent?.WorldScale ?? Vector2.One;
            _localRotation = worldRot - parentRot;
            _localScale = new Vector2(
                parentScale.X == 0f ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0f ? worldScale.Y : worldScale.Y / parentScale.Y);
            Invalidate();
            Position = worldPos;
        }

        OnParentChanged();
        // When keepWorld is false, no earlier step here drops the matrix built from the old
        // parent.
        Invalidate();
        Engine.Current?.MarkHierarchyChanged();
        GameObject.RefreshActiveInHierarchy();
    }

    public int GetSiblingIndex()
    {
        if (_parent != null)
        {
            return _parent._children.IndexOf(this);
        }

        return GameObject.Scene?.IndexOfRoot(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            var list = _parent._children;
            list.Remove(this);
            // The range is taken after the removal, so with four siblings int.MaxValue clamps to 3
            // and appends, while a negative index becomes 0.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            _parent.OnChildrenChanged();
        }
        else
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
        }

        Engine.Current?.MarkHierarchyChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Direct child by name, or a descendant by a slash-separated path.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path returns this
        // transform. Among equal names the first sibling wins with no backtracking: if it lacks
        // the next part, the result is null even when a later namesake has it.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p != null; p = p._parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    internal void Invalidate()
    {
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        _inverseDirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].Invalidate();
        }
    }

    /// <summary>
    /// Clearing the flag first gets past the early return in Invalidate, so the children are
    /// visited even if this transform was already stale. The walk still stops at a stale child.
    /// </summary>
    internal void ForceInvalidate()
    {
        _worldDirty = false;
        Invalidate();
    }

    /// <summary>Called on the parent after children were added, removed or reordered.</summary>
    private protected virtual void OnChildrenChanged()
    {
    }

    /// <summary>Called after the parent changed.</summary>
    private protected virtual void OnParentChanged()
    {
    }

    /// <summary>
    /// Only local values are copied; parent and children stay, so the world position can differ
    /// from the source's.
    /// </summary>
    internal virtual void CopyTransformFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        Invalidate();
    }

    /// <summary>
    /// Sets both ends of the link and nothing else: no cycle check, no removal from a former
    /// parent, no scene update, hook or invalidation. The caller must see to whichever of these it
    /// needs.
    /// </summary>
    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
    }

    /// <summary>
    /// Sets the child's end only; the parent's child list is left alone.
    /// </summary>
    internal void AttachParentRaw(Transform? parent) => _parent = parent;

    internal void DetachFromParentRaw()
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
    }
}
