/*
 * Records per component type whether OnUpdate and OnLateUpdate are overridden, which
 * Engine.Register and Unregister read to choose the frame lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brellin.Engine.Core;

/// <summary>Per-type facts looked up once, so the frame loop only visits components that need it.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.OnLateUpdate));
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public static ComponentTypeInfo For(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must be Component's own virtual method, so a method that only hides
        // it with "new" does not count. Without an override, the declaring type is Component
        // itself.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
