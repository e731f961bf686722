/*
 * Maps scene names to the code that builds them, in one process-wide table. Every access takes the
 * same lock, so registration and lookup may come from different threads. A lookup returns the
 * definition without running its build action, which is left to the caller.
 */
namespace Brellin.Engine.Scenes;

/// <summary>Scenes are built by code and registered by name before they are loaded.</summary>
public static class SceneRegistry
{
    private static readonly Dictionary<string, SceneDefinition> Definitions = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>Registers or replaces the scene <paramref name="name"/>.</summary>
    public static void Register(string name, string path, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (Gate)
        {
            // A blank path falls back to the name: "Menu" gets "Scenes/Menu".
            Definitions[name] = new SceneDefinition(name, string.IsNullOrWhiteSpace(path) ? $"Scenes/{name}" : path, build);
        }
    }

    public static void Register(string name, Action<Scene> build) => Register(name, $"Scenes/{name}", build);

    /// <summary>Looks a scene up by name, or by path.</summary>
    public static bool TryGet(string nameOrPath, out SceneDefinition definition)
    {
        lock (Gate)
        {
            if (Definitions.TryGetValue(nameOrPath, out definition!))
            {
                return true;
            }

            // Names win over paths, and both compare case-sensitively. When nothing matches, the
            // result is false and the definition is null.
            foreach (var d in Definitions.Values)
            {
                if (d.Path == nameOrPath)
                {
                    definition = d;
                    return true;
                }
            }

            return false;
        }
    }

    public static bool Contains(string nameOrPath) => TryGet(nameOrPath, out _);

    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (Gate)
            {
                // Copied under the lock, so the caller can enumerate it while scenes are being
                // registered.
                return [.. Definitions.Keys];
            }
        }
    }

    public static bool Unregister(string name)
    {
        lock (Gate)
        {
            return Definitions.Remove(name);
        }
    }

    public static void Clear()
    {
        lock (Gate)
        {
            Definitions.Clear();
        }
    }
}

public sealed record SceneDefinition(string Name, string Path, Action<Scene> Build);
