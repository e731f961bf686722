/*
 * Copies an object subtree in passes: CloneNode builds the objects with shallow component copies,
 * Remap then redirects their reference fields, and CopyFrom lets each clone finish its own
 * copying. The passes share a map from source objects to copies and a list of source and clone
 * pairs. The map has to be complete before remapping, because a field may point to a node that is
 * copied later. Activation comes last, so lifecycle callbacks meet clones whose fields are already
 * redirected.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brellin.Engine.Core;

/// <summary>
/// Clones a subtree. Components are copied field by field; references that point into the
/// template's subtree are redirected to the matching clone, and arrays and lists are copied so
/// that the clone does not share them with the template.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection results are kept per runtime type, so the field walk in FieldsOf is paid once per
    /// type rather than once per clone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject template, Transform? parent, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot clone destroyed object \"{template.Name}\".");
        }

        var engine = Engine.RequireCurrent();
        // Compares keys by reference, so a component type that overrides Equals cannot cause two
        // sources to share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Clone)>();
        GameObject root;
        // A counter rather than a flag: a clone made inside CopyFrom raises it again, and its
        // finally leaves the outer deferral in place.
        engine._deferDepth++;
        try
        {
            root = CloneNode(template, parent, map, pairs);
            if (worldPositionStays)
            {
                root.Transform.Position = template.Transform.Position;
            }

            foreach (var (_, clone) in pairs)
            {
                Remap(clone, map);
            }

            // A second loop, so that CopyFrom sees every clone of the subtree already remapped. A
            // throwing CopyFrom is logged and the remaining pairs still run.
            foreach (var (source, clone) in pairs)
            {
                try
                {
                    clone.InvokeCopyFrom(source);
                }
                catch (Exception ex)
                {
                    Diagnostics.EngineLog.Exception(ex, $"CopyFrom of {clone}");
                }
            }
        }
        finally
        {
            engine._deferDepth--;
        }

        engine.MarkHierarchyChanged();
        if (!Lifecycle.Deferred)
        {
            Lifecycle.ActivateTree(root);
        }

        return root;
    }

    private static GameObject CloneNode(
        GameObject source,
        Transform? parent,
        Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        var clone = new GameObject(source.Name, parent, source.Transform is RectTransform)
        {
            Layer = source.Layer,
            Tag = source.Tag,
        };
        // Copies the object's own flag, not ActiveInHierarchy, so a template that is hidden only
        // by its parent does not yield a switched-off clone.
        clone.SetActive(source.ActiveSelf);
        clone.Transform.CopyTransformFrom(source.Transform);
        map[source] = clone;
        map[source.Transform] = clone.Transform;

        foreach (var component in source._components)
        {
            // The constructor already made the clone's Transform. A destroyed component can still
            // be listed while its OnDestroy runs.
            if (component is Transform || component._destroyed)
            {
                continue;
            }

            var copy = component.CloneShallow();
            // The shallow copy carries the source's owner and lifecycle flags, so they are reset
            // before attaching. The enabled flag is kept.
            copy.ResetForClone();
            clone.AttachInternal(copy);
            map[component] = copy;
            pairs.Add((component, copy));
        }

        foreach (var child in source.Transform._children)
        {
            CloneNode(child.GameObject, clone.Transform, map, pairs);
        }

        return clone;
    }

    private static void Remap(Component clone, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(clone.GetType()))
        {
            var value = field.GetValue(clone);
            if (value == null)
            {
                continue;
            }

            var replaced = RemapValue(value, map);
            if (!ReferenceEquals(replaced, value))
            {
                field.SetValue(clone, replaced);
            }
        }
    }

    /// <summary>
    /// References outside the template come back unchanged. Arrays are remapped recursively, but a
    /// List nested in a List stays shared, as do dictionaries and other classes; CopyFrom is the
    /// place to copy those.
    /// </summary>
    private static object RemapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case GameObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < copy.Length; i++)
                    {
                        var item = copy.GetValue(i);
                        if (item != null)
                        {
                            copy.SetValue(RemapValue(item, map), i);
                        }
                    }
                }

                return copy;
            }

            case IList list when value.GetType().IsGenericType
                                 && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(item is GameObject or Component ? RemapValue(item, map) : item);
                }

                return copy;
            }

            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // GetFields omits private fields of base types, so each level is read separately. Stopping
        // at Component keeps the engine's own bookkeeping out of the remapping.
        for (var current = t; current != null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Struct and delegate fields keep what the shallow copy gave them, including any
                // references inside.
                if (!f.FieldType.IsValueType && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    });
}
