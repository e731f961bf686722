/*
 * Lets a captive speak when clicked. A click runs Speak, which takes a line from NextLine, which
 * in turn has BuildLines put the list together afresh from the current level and the solved
 * puzzles. Just the position in the list is kept between clicks, so it carries over when progress
 * changes the list.
 */
using Brellin.Levels.Kit;
using Brellin.Engine.Core;
using Brellin.Engine.Input;

namespace Brellin.Level1.Prisoners;

/// <summary>
/// PropsBuilder prints these member names as the captives' name tags, so renaming one changes the
/// text on screen.
/// </summary>
public enum PrisonerName
{
    Christopher = 0,
    Gustav = 1,
}

/// <summary>A captive who says the next line of a list that follows the level and the puzzles' progress.</summary>
public sealed class Prisoner : Component, IPointerClickHandler
{
    public const int LineTailMilliseconds = 2000;

    public PrisonerName prisonerName;
    /// <summary>
    /// Index of the line to say next. It may equal or exceed the list's length between clicks;
    /// NextLine wraps it before reading.
    /// </summary>
    public int speechIndex;

    private static readonly SpeechBubbleKeys[] GustavGeneral =
        [SpeechBubbleKeys.G_CHAINS_HURT, SpeechBubbleKeys.G_HEART_PUNDING, SpeechBubbleKeys.G_YELLOW, SpeechBubbleKeys.G_MEAL];

    private static readonly SpeechBubbleKeys[] ChristopherGeneral =
        [SpeechBubbleKeys.C_CHILLY, SpeechBubbleKeys.C_VISIBILITY, SpeechBubbleKeys.C_UNSHACKLED];

    /// <summary>
    /// The click handler cannot wait for the speech, so the task runs in the background with a
    /// message for failures.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => BackgroundTask.Run(Speak, "Prisoner speech failed");

    /// <summary>Takes the next line of the current list; null when there is none.</summary>
    public SpeechBubbleKeys? NextLine()
    {
        var lines = BuildLines();
        // Gustav has his general lines in any level, so the list is empty only for Christopher,
        // once the digits are solved and the level matches no case.
        if (lines.Count == 0)
        {
            return null;
        }

        // Covers both the end of a list and a list that became shorter: index 9 from Gustav's ten
        // lines in level 2 is past his seven in level 3, so he starts again at 0.
        if (speechIndex >= lines.Count)
        {
            speechIndex = 0;
        }

        return lines[speechIndex++];
    }

    public async Task Speak()
    {
        if (NextLine() is { } key)
        {
            await SpeechBubble.Say(key, LineTailMilliseconds);
        }
    }

    /// <summary>
    /// Returns a new list on each call, level lines first and general lines after them. It is more
    /// than a query: for Christopher in level 5 with the digits solved it also unlocks an
    /// achievement.
    /// </summary>
    public List<SpeechBubbleKeys> BuildLines()
    {
        var level = Player.localPlayer?.currentLevel ?? LoadableLevel.Unknown;

        // Outside a room nothing is solved: the lists still work.
        var phone = Level1Room.MobileSolved;
        var sign = Level1Room.WelcomeSolved;
        var lines = new List<SpeechBubbleKeys>();
        if (prisonerName == PrisonerName.Gustav)
        {
            // The order of the arms carries the logic. The phone is tested first, so while it is
            // unsolved its hints are given even if the sign is already solved; the third arm is
            // left with phone solved and sign not.
            lines.AddRange(level switch
            {
                LoadableLevel.Level1 when !phone => [SpeechBubbleKeys.G_COMBINATION, SpeechBubbleKeys.G_DANGING_DEVICE],
                LoadableLevel.Level1 when sign => [SpeechBubbleKeys.G_COMBINATION, SpeechBubbleKeys.G_SOMETHING_ON_THE_GROUND, SpeechBubbleKeys.G_OPEN_CHEST],
                LoadableLevel.Level1 => [SpeechBubbleKeys.G_COMBINATION, SpeechBubbleKeys.G_WELCOME],
                LoadableLevel.Level2 => [SpeechBubbleKeys.G_L2_BOMB, SpeechBubbleKeys.G_L2_TRUTH, SpeechBubbleKeys.G_L2_PLAY_THE_GAME, SpeechBubbleKeys.G_L2_KEYHOLE, SpeechBubbleKeys.G_L2_READING, SpeechBubbleKeys.G_L2_LOCK],
                LoadableLevel.Level3 => [SpeechBubbleKeys.G_L3_WATCHES, SpeechBubbleKeys.G_L3_GAMES_ERROR, SpeechBubbleKeys.G_L3_LOCK],
                LoadableLevel.Level4 => [SpeechBubbleKeys.G_L4_POWER, SpeechBubbleKeys.G_L4_BEAKERS, SpeechBubbleKeys.G_L4_FLIGHT],
                LoadableLevel.Level5 => [SpeechBubbleKeys.G_L5_TICKING, SpeechBubbleKeys.G_L5_TICK_TOCK, SpeechBubbleKeys.G_L5_MADNESS],
                _ => Array.Empty<SpeechBubbleKeys>(),
            });
            lines.AddRange(GustavGeneral);
            return lines;
        }

        var digits = RoomBinding.State?.level5.digits.solved ?? false;
        switch (level)
        {
            case LoadableLevel.Level1 when !phone:
                lines.AddRange([SpeechBubbleKeys.C_BOX, SpeechBubbleKeys.C_HANGING_DEVICE]);
                break;
            case LoadableLevel.Level1 when sign:
                lines.AddRange([SpeechBubbleKeys.C_BOX, SpeechBubbleKeys.C_FLOOR, SpeechBubbleKeys.C_OPEN_CHEST]);
                break;
            case LoadableLevel.Level1:
                lines.AddRange([SpeechBubbleKeys.C_BOX, SpeechBubbleKeys.C_WELCOME]);
                break;
            case LoadableLevel.Level2:
                lines.AddRange([SpeechBubbleKeys.C_L2_TRUTH, SpeechBubbleKeys.C_L2_GAME, SpeechBubbleKeys.C_L2_KEYS, SpeechBubbleKeys.C_L2_PICTURES, SpeechBubbleKeys.C_L2_LOCK]);
                break;
            case LoadableLevel.Level3:
                lines.AddRange([SpeechBubbleKeys.C_L3_WATCHES, SpeechBubbleKeys.C_L3_TRIAL_ERROR, SpeechBubbleKeys.C_L3_LOCK]);
                break;
            case LoadableLevel.Level4:
                lines.AddRange([SpeechBubbleKeys.C_L4_ELECTRONICS_POWER, SpeechBubbleKeys.C_L4_BEAKERS, SpeechBubbleKeys.C_L4_MAP]);
                break;
            // Must stand before the plain Level5 case. Since the general lines are dropped too,
            // this single line is the whole list and repeats at each click.
            case LoadableLevel.Level5 when digits:
                lines.Add(SpeechBubbleKeys.C_L5_TICK);
                Achievements.UnlockAchievement(AchievementKey.TICK_TOCK);
                break;
            case LoadableLevel.Level5:
                lines.AddRange([SpeechBubbleKeys.C_L5_JIGSAW, SpeechBubbleKeys.C_L5_BADGE, SpeechBubbleKeys.C_L5_JIPPIE]);
                break;
        }

        // In level 1 with the phone unsolved this makes 2 + 2 = 4 lines; in level 2 it makes 5 + 3
        // = 8.
        if (!digits)
        {
            // "Unshackled" only once he is: in the cell he is still in chains.
            lines.AddRange(level == LoadableLevel.Level1 ? ChristopherGeneral.Where(k => k != SpeechBubbleKeys.C_UNSHACKLED) : ChristopherGeneral);
        }

        return lines;
    }
}
