namespace Brellin;

/// <summary>The two playable characters; on the wire they travel by name.</summary>
public enum Detective
{
    VavAzu = 0,
    Riru = 1,
}
