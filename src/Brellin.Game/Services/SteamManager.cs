using Brellin.Engine.Core;

namespace Brellin;

#pragma warning disable CA2211, IDE1006 // The store hooks keep their documented names.

/// <summary>
/// The desktop store client's hook. This build ships without a store client, so it never loads:
/// <see cref="isSteamLoaded"/> stays false and <see cref="username"/> stays unset.
/// </summary>
public sealed class SteamManager : Component
{
    public static SteamManager? instance;

    public bool isSteamLoaded;

    public string? username;

    protected override void OnCreate() => Singleton.Claim(ref instance, this);

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    /// <summary>The store client's start-up notice; it has no effect.</summary>
    public void OnSteamInitialized()
    {
    }

    /// <summary>The store user's name when the store client runs, else null (a source of the player's name).</summary>
    public static string? LoadedUsername() => instance is { isSteamLoaded: true } live ? live.username : null;
}
