using Brellin.Engine.Core;
using Brellin.UI;

namespace Brellin;

#pragma warning disable CA1707, IDE1006, CA2211 // Keys are the service's identifiers, letter for letter.

/// <summary>The game's achievements; each name is the identifier at the platform's game service.</summary>
public enum AchievementKey
{
    COMPLETE_RIRU = 0,
    COMPLETE_BOTH = 1,
    COMPLETE_OLD_DOG = 2,
    DISCOVER_BOMB = 3,
    IN_A_SPIN = 4,
    NASI_TU_BYLI = 5,
    PEGASUS = 6,
    PURFECTION = 7,
    ROCKSTAR = 8,
    SHADY_DETECTIVE = 9,
    STICKY_SITUATION = 10,
    TICK_TOCK = 11,
    THE_BRUTE = 12,
}

/// <summary>What puzzles call: logs the request and hands it to the mobile game services.</summary>
public static class Achievements
{
    public static void UnlockAchievement(AchievementKey key)
    {
        try
        {
            Logger.Info("Unlocking achievement", new { key });
            var services = MobileGameServices.Instance
                ?? throw new InvalidOperationException("No mobile game services in this scene");
            services.UnlockAchievement(key);
        }
        catch (Exception ex)
        {
            Logger.Exception("Unlocking achievement failed", ex, ExceptionSeverity.Warn);
        }
    }

    /// <summary>The platform keeps the unlocked state; the game never knows it.</summary>
    public static bool IsAchievementUnlocked(AchievementKey key) => false;

    public static void ClearAchievement(AchievementKey key) => Logger.Info("Clearing achievement", new { key });

    public static void ClearAllAchievements() => Logger.Info("Clearing all achievements");
}

/// <summary>The platform's game service as the achievements see it; a desktop build has none.</summary>
public interface IGameServicesAchievements
{
    /// <summary>Reports progress (0 to 100) for an identifier; <paramref name="done"/> gets success and the service's error.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool, string?> done);

    /// <summary>Opens the achievements view; <paramref name="closed"/> gets its result and error.</summary>
    void ShowAchievementsView(Action<string?, string?> closed);
}

/// <summary>
/// The achievement side of <see cref="MobileGameServices"/>. Requests before sign-in are dropped
/// with a warning, not queued: nothing signs in on desktop.
/// </summary>
public static class MobileGameServicesAchievements
{
    /// <summary>The platform's service; null where the platform offers none (desktop).</summary>
    public static IGameServicesAchievements? Service;

    public static void UnlockAchievement(this MobileGameServices services, AchievementKey key)
    {
        ArgumentNullException.ThrowIfNull(services);
        Logger.Info("Unlocking achievement on mobile", new { key });
        if (!MobileGameServices.isAuthenticated || Service is not { } service)
        {
            Logger.Warn("Not authenticated, can't unlock achievement");
            return;
        }

        service.ReportProgress(GetAchievementId(key), 100, (success, error) =>
        {
            if (success)
            {
                Logger.Info("Achievement unlocked", new { key });
                return;
            }

            Logger.Error("Failed unlocking achievement", new { error });
            ModalManager.Alert("UI_MSG_FAILED_UNLOCKING_ACHIEVEMENT");
        });
    }

    public static void ClearAchievement(this MobileGameServices services, AchievementKey key)
    {
        ArgumentNullException.ThrowIfNull(services);
        Logger.Info("Clearing achievement on mobile", new { key });
        if (!MobileGameServices.isAuthenticated || Service is not { } service)
        {
            Logger.Warn("Not authenticated, can't clear achievement");
            return;
        }

        service.ReportProgress(GetAchievementId(key), 0, (success, error) =>
        {
            if (success)
            {
                Logger.Info("Achievement cleared", new { key });
            }
            else
            {
                Logger.Error("Failed clearing achievement", new { error });
            }
        });
    }

    public static string GetAchievementId(AchievementKey key) => key.ToString();

    public static void ShowAchievements(this MobileGameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (!MobileGameServices.isAuthenticated || Service is not { } service)
        {
            return;
        }

        service.ShowAchievementsView((result, error) => Logger.Info("Achievements view closed", new { result, error }));
    }
}

/// <summary>The desktop store's achievements: declared, without behaviour.</summary>
public sealed class SteamAchievements : Component
{
    public static SteamAchievements? Instance;

    // The store client's host object.
    public GameObject? steamManagerObject;

    public void InitializeAchievements()
    {
    }

    public bool IsUnlocked(AchievementKey key) => false;

    public void UnlockAchievement(AchievementKey key)
    {
    }

    public void ClearAchievement(AchievementKey key)
    {
    }

    public void ClearAllAchievements()
    {
    }

    protected override void OnCreate() => Singleton.Claim(ref Instance, this);

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);
}
