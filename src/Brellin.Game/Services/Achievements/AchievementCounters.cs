using System.Collections;
using Brellin;
using Brellin.Engine.Core;
using Brellin.Engine.Routines;
using Brellin.Engine.Settings;

#pragma warning disable CA1050, IDE1006, CA1051 // Scene components outside any namespace, as the scenes name them.

/// <summary>
/// Placed at the end of the story: awards the completion achievements and remembers, in stored
/// settings, which detectives have finished the game.
/// </summary>
public sealed class GameCompletedAchievementTrigger : Component
{
    public const string MarkerText = "If you're reading this, stop cheating!";
    public const float Delay = 3f;

    protected override void OnStart() => Routines.StartUnblockedRoutine(Award());

    private static IEnumerator Award()
    {
        yield return new WaitSeconds(Delay);
        if (Player.localPlayer is not { } player)
        {
            yield break;
        }

        switch (player.detective)
        {
            case Detective.Riru:
                Complete(AchievementKey.COMPLETE_RIRU, nameof(Detective.Riru), nameof(Detective.VavAzu));
                break;
            case Detective.VavAzu:
                Complete(AchievementKey.COMPLETE_OLD_DOG, nameof(Detective.VavAzu), nameof(Detective.Riru));
                break;
            default:
                break;
        }
    }

    private static void Complete(AchievementKey own, string marker, string otherMarker)
    {
        Achievements.UnlockAchievement(own);
        StoredSettings.SetString(marker, MarkerText);
        if (StoredSettings.HasKey(otherMarker))
        {
            Achievements.UnlockAchievement(AchievementKey.COMPLETE_BOTH);
        }
    }
}

/// <summary>Counts nonogram cell markings; the sixtieth unlocks its achievement.</summary>
public sealed class MarkCounter : Component
{
    public const int Goal = 60;

    public int shadedSquares;

    public void CheckShadedCount()
    {
        shadedSquares++;
        if (shadedSquares == Goal)
        {
            Achievements.UnlockAchievement(AchievementKey.SHADY_DETECTIVE);
        }
    }
}

/// <summary>Counts cat sounds played in a row; the tenth unlocks its achievement.</summary>
public sealed class CatCounter : Component
{
    public const int Goal = 10;

    public int soundsPlayedInARow;

    // Once per scene life, even if the row is broken and built up again.
    private bool _unlocked;

    public void IncrementCatSoundCount()
    {
        soundsPlayedInARow++;
        if (soundsPlayedInARow == Goal && !_unlocked)
        {
            _unlocked = true;
            Achievements.UnlockAchievement(AchievementKey.PURFECTION);
        }
    }

    public void ResetCatCounter() => soundsPlayedInARow = 0;
}

/// <summary>Counts openings of the bottle close-up; the tenth unlocks its achievement.</summary>
public sealed class BottleAchievementCounter : Component
{
    public const int Goal = 10;

    public int timesBottleZoomOpened;

    public void IncrementBottleZoomCount()
    {
        timesBottleZoomOpened++;
        if (timesBottleZoomOpened == Goal)
        {
            Achievements.UnlockAchievement(AchievementKey.NASI_TU_BYLI);
        }
    }
}
