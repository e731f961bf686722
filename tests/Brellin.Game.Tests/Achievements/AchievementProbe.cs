/*
 * Puts itself in place as the static achievement service, sets the static sign-in flag, and
 * answers each report synchronously with a preset outcome. Because that state is static, only one
 * probe can be in effect at a time, and it must be disposed before another test relies on the
 * defaults.
 */
using Brellin.Engine.Core;

namespace Brellin.Game.Tests.Achievements;

/// <summary>A signed-in game service that records every report; undone on dispose.</summary>
internal sealed class AchievementProbe : IGameServicesAchievements, IDisposable
{
    /// <param name="placeServices">False where the scenes themselves must provide the services component.</param>
    public AchievementProbe(bool signedIn = true, bool succeed = true, bool placeServices = true)
    {
        Succeed = succeed;
        if (placeServices)
        {
            new GameObject("GameServices").AddComponent<MobileGameServices>();
        }

        MobileGameServices.isAuthenticated = signedIn;
        MobileGameServicesAchievements.Service = this;
    }

    public bool Succeed { get; set; }

    public List<(string Id, double Progress)> Reports { get; } = [];

    /// <summary>
    /// Evaluated anew on each read and not deduplicated, so two reports of one achievement appear
    /// twice.
    /// </summary>
    public IEnumerable<string> Unlocked => Reports.Where(r => r.Progress >= 100).Select(r => r.Id);

    public void ReportProgress(string achievementId, double progress, Action<bool, string?> done)
    {
        // Recorded before the outcome is given, so refused reports are listed too.
        Reports.Add((achievementId, progress));
        done(Succeed, Succeed ? null : "service refused");
    }

    public void ShowAchievementsView(Action<string?, string?> closed) => closed("closed", null);

    public void Dispose()
    {
        MobileGameServices.isAuthenticated = false;
        MobileGameServicesAchievements.Service = null;
    }
}
