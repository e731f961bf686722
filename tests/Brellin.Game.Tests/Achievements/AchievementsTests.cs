/*
 * Follows achievement unlocks from game code down to a recording probe that takes the place of the
 * mobile service. The tests cover the direct unlock call, the delayed trigger at the end of the
 * story and the counters that unlock at a goal. Each test makes its harness first and its probe
 * second, so the probe is disposed first and resets the static service state. Expected results
 * come from the probe's reports, the harness log and the stored settings.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Settings;
using Brellin.Game.Tests.Toolkit;

namespace Brellin.Game.Tests.Achievements;

public sealed class AchievementsTests
{
    [Fact]
    public void Without_the_game_services_the_request_is_logged_and_swallowed()
    {
        using var h = Kit.Harness();
        // The instance is static and could be left over from another test, so it is cleared to get
        // the case without services.
        MobileGameServices.Instance = null;

        Brellin.Achievements.UnlockAchievement(AchievementKey.ROCKSTAR);

        Assert.True(h.Log.Contains(LogLevel.Info, "Unlocking achievement"));
        Assert.True(h.Log.Contains(LogLevel.Warning, "Unlocking achievement failed"));
    }

    [Fact]
    public void On_desktop_nobody_is_signed_in_so_unlocks_are_dropped_with_a_warning()
    {
        using var h = Kit.Harness();
        using var probe = new AchievementProbe(signedIn: false);

        Brellin.Achievements.UnlockAchievement(AchievementKey.PEGASUS);

        // The services exist here but nobody is signed in, so the request stops before the service
        // and leaves only log lines.
        Assert.Empty(probe.Reports);
        Assert.True(h.Log.Contains(LogLevel.Info, "Unlocking achievement on mobile"));
        Assert.True(h.Log.Contains(LogLevel.Warning, "Not authenticated, can't unlock achievement"));
        Assert.False(Brellin.Achievements.IsAchievementUnlocked(AchievementKey.PEGASUS));
    }

    [Fact]
    public void A_signed_in_unlock_reports_the_key_name_with_full_progress_every_time()
    {
        using var h = Kit.Harness();
        using var probe = new AchievementProbe();

        Brellin.Achievements.UnlockAchievement(AchievementKey.THE_BRUTE);
        Brellin.Achievements.UnlockAchievement(AchievementKey.THE_BRUTE);

        // Nothing filters out repeats at this level: two calls give two reports. Even after
        // success the unlocked query stays false, so callers can't use it to avoid a second
        // report.
        Assert.Equal([("THE_BRUTE", 100d), ("THE_BRUTE", 100d)], probe.Reports);
        Assert.True(h.Log.Contains(LogLevel.Info, "Achievement unlocked"));
        Assert.False(Brellin.Achievements.IsAchievementUnlocked(AchievementKey.THE_BRUTE));
    }

    [Fact]
    public void A_refused_report_is_an_error_and_asks_for_the_alert()
    {
        using var h = Kit.Harness();
        using var probe = new AchievementProbe(succeed: false);

        Brellin.Achievements.UnlockAchievement(AchievementKey.IN_A_SPIN);

        Assert.True(h.Log.Contains(LogLevel.Error, "Failed unlocking achievement"));

        // No modal manager in this scene: the alert request itself is what we can see.
        Assert.True(h.Log.Contains(LogLevel.Warning, "UI_MSG_FAILED_UNLOCKING_ACHIEVEMENT"));
    }

    [Fact]
    public void Clearing_only_logs()
    {
        using var h = Kit.Harness();
        using var probe = new AchievementProbe();

        Brellin.Achievements.ClearAchievement(AchievementKey.ROCKSTAR);
        Brellin.Achievements.ClearAllAchievements();

        Assert.Empty(probe.Reports);
        Assert.True(h.Log.Contains(LogLevel.Info, "Clearing achievement"));
        Assert.True(h.Log.Contains(LogLevel.Info, "Clearing all achievements"));
    }

    /// <summary>
    /// Plays one ending: a new trigger runs for 3.1 seconds in all, just past its three-second
    /// wait, and is then removed so that the next call starts with a fresh one. The player must
    /// already be the local player.
    /// </summary>
    private static void FinishStory(Brellin.Engine.Testing.EngineHarness h, Player player, Detective detective)
    {
        player.detective = detective;
        var trigger = new GameObject("Outro End").AddComponent<GameCompletedAchievementTrigger>();
        h.RunFor(2.9);
        h.RunFor(0.2);
        GameObject.Destroy(trigger.GameObject);
        // Lets the destruction take effect before the caller starts another ending.
        h.Tick();
    }

    [Fact]
    public void Finishing_as_each_detective_in_turn_unlocks_both_and_leaves_the_two_markers()
    {
        using var h = Kit.Harness();
        using var probe = new AchievementProbe();
        var player = Kit.LocalPlayer(Detective.VavAzu);

        FinishStory(h, player, Detective.VavAzu);
        Assert.Equal(["COMPLETE_OLD_DOG"], probe.Unlocked);

        FinishStory(h, player, Detective.Riru);
        // The list is cumulative. The second ending reports its own achievement first and then the
        // one for both, since the first ending has already left its marker in the settings.
        Assert.Equal(["COMPLETE_OLD_DOG", "COMPLETE_RIRU", "COMPLETE_BOTH"], probe.Unlocked);
        Assert.Equal(GameCompletedAchievementTrigger.MarkerText, StoredSettings.GetString("VavAzu"));
        Assert.Equal(GameCompletedAchievementTrigger.MarkerText, StoredSettings.GetString("Riru"));
    }

    [Fact]
    public void Finishing_twice_as_one_detective_never_unlocks_both()
    {
        using var h = Kit.Harness();
        using var probe = new AchievementProbe();
        var player = Kit.LocalPlayer(Detective.Riru);

        FinishStory(h, player, Detective.Riru);
        FinishStory(h, player, Detective.Riru);

        // The same ending is reported again, but the other detective's marker is never stored, so
        // the achievement for both stays out of reach.
        Assert.Equal(["COMPLETE_RIRU", "COMPLETE_RIRU"], probe.Unlocked);
        Assert.False(StoredSettings.HasKey("VavAzu"));
    }

    [Fact]
    public void The_completion_waits_three_seconds_and_needs_a_local_player()
    {
        using var h = Kit.Harness();
        using var probe = new AchievementProbe();
        new GameObject("Outro End").AddComponent<GameCompletedAchievementTrigger>();
        // Five seconds is well past the wait, so the empty list is due to the missing player and
        // not to the delay.
        h.RunFor(5);
        Assert.Empty(probe.Reports);

        var player = Kit.LocalPlayer(Detective.VavAzu);
        new GameObject("Outro End 2").AddComponent<GameCompletedAchievementTrigger>();
        h.RunFor(2.9);
        Assert.Empty(probe.Reports);
        h.RunFor(0.2);
        // Exactly one unlock also shows that the first trigger, still present, did not fire late
        // once a player appeared.
        Assert.Equal(["COMPLETE_OLD_DOG"], probe.Unlocked);
    }

    /// <summary>
    /// Each counter is tried one call below its goal, at it and beyond it: 60 for marks, 10 for cat
    /// sounds and 10 for bottle zooms. Calls past the goal must leave the total at one.
    /// </summary>
    [Theory]
    [InlineData("mark", 59, 0)]
    [InlineData("mark", 60, 1)]
    [InlineData("mark", 90, 1)]
    [InlineData("cat", 9, 0)]
    [InlineData("cat", 10, 1)]
    [InlineData("cat", 25, 1)]
    [InlineData("bottle", 9, 0)]
    [InlineData("bottle", 10, 1)]
    [InlineData("bottle", 11, 1)]
    public void Counters_unlock_once_when_they_reach_their_goal(string counter, int calls, int expectedUnlocks)
    {
        using var h = Kit.Harness();
        using var probe = new AchievementProbe();
        var go = new GameObject("Counter");
        // Adds only the counter under test and binds its method, so the loop below is the same for
        // all three.
        Action count = counter switch
        {
            "mark" => go.AddComponent<MarkCounter>().CheckShadedCount,
            "cat" => go.AddComponent<CatCounter>().IncrementCatSoundCount,
            _ => go.AddComponent<BottleAchievementCounter>().IncrementBottleZoomCount,
        };

        for (var i = 0; i < calls; i++)
        {
            count();
        }

        Assert.Equal(expectedUnlocks, probe.Unlocked.Count());
    }

    [Fact]
    public void Cat_sounds_must_come_ten_in_a_row_and_a_second_row_unlocks_nothing_more()
    {
        using var h = Kit.Harness();
        using var probe = new AchievementProbe();
        var cat = new GameObject("Cat").AddComponent<CatCounter>();

        for (var i = 0; i < 9; i++)
        {
            cat.IncrementCatSoundCount();
        }

        // Breaks the row at nine. The nine calls that follow make 18 in total without an unlock,
        // so only an unbroken run counts, and the next call completes it.
        cat.ResetCatCounter();
        for (var i = 0; i < 9; i++)
        {
            cat.IncrementCatSoundCount();
        }

        Assert.Empty(probe.Reports);
        cat.IncrementCatSoundCount();
        Assert.Equal(["PURFECTION"], probe.Unlocked);

        // The reset restarts the count but must not forget that the unlock was already given, so
        // ten more calls add nothing.
        cat.ResetCatCounter();
        for (var i = 0; i < 10; i++)
        {
            cat.IncrementCatSoundCount();
        }

        Assert.Single(probe.Unlocked);
    }
}
