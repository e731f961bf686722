namespace Brellin.Engine.Core;

/// <summary>
/// The static-instance pattern for scene-wide services. Call <see cref="Claim{T}"/> from OnCreate:
/// a later duplicate destroys its own object there and then, and is never enabled, started or updated.
/// </summary>
public static class Singleton
{
    /// <summary>
    /// Stores <paramref name="candidate"/> in <paramref name="instance"/> when the slot is free (or holds a
    /// destroyed instance) and returns true; otherwise destroys the candidate's object and returns false.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T candidate) where T : Component
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (instance != null && instance != candidate && !instance.IsDestroyRequested)
        {
            GameObject.Destroy(candidate.GameObject);
            return false;
        }

        instance = candidate;
        return true;
    }

    /// <summary>Clears the slot if <paramref name="candidate"/> owns it (call from OnDestroy).</summary>
    public static bool Release<T>(ref T? instance, T candidate) where T : Component
    {
        if (instance == candidate)
        {
            instance = null;
            return true;
        }

        return false;
    }
}
