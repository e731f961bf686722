namespace Brellin.Engine.Core;

public static class ObjectExtensions
{
    /// <summary>Not null and not destroyed (a reference may outlive the object it names).</summary>
    public static bool IsAlive(this GameObject? obj) => obj is { IsDestroyed: false };

    public static bool IsAlive(this Component? component) => component is { IsDestroyed: false };
}
