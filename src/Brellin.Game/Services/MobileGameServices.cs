using Brellin.Engine.Core;

namespace Brellin;

#pragma warning disable CA2211, IDE1006 // The service hooks keep their documented names.

/// <summary>A signed-in player of the platform's game service.</summary>
public sealed record GameServicesPlayer(string? Alias, string? DisplayName, string? Identifier, bool IsAuthenticated);

/// <summary>
/// The mobile game services: one live instance from the first main menu on, kept across scene
/// loads, since an achievement may be asked for in any scene. A desktop build has no service:
/// nobody signs in, so <see cref="isAuthenticated"/> stays false and no display name is offered.
/// </summary>
public sealed class MobileGameServices : Component
{
    public static MobileGameServices? Instance;

    public static bool isAuthenticated;

    public static GameServicesPlayer? localplayer;

    protected override void OnCreate()
    {
        // A later main menu brings another one, which goes again at once.
        if (Singleton.Claim(ref Instance, this))
            GameObject.KeepAcrossSceneLoads();
    }

    protected override void OnStart()
    {
        if (isAuthenticated)
            Logger.Info("User already authenticated in the GameServices");
        else
            Logger.Info("GameServices not available");
    }

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    /// <summary>The signed-in player's display name, or null when nobody is signed in (a source of the player's name).</summary>
    public static string? SignedInDisplayName() => isAuthenticated ? GetDisplayName() : null;

    /// <summary>"" when not signed in; otherwise the signed-in player's display name ("" when the platform says signed out).</summary>
    public static string? GetDisplayName()
    {
        if (!isAuthenticated)
            return string.Empty;
        try
        {
            var player = localplayer;
            return player is { IsAuthenticated: true } ? player.DisplayName ?? string.Empty : string.Empty;
        }
#pragma warning disable CA1031 // A name is optional; the player goes on without one.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logger.Exception("Failed getting the player name", e, ExceptionSeverity.Warn);
            return null;
        }
    }
}
