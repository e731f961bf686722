/*
 * Checks what the four wheels of the bomb's lock show for a given state and time. The rows go
 * through BombWheelText.Character one wheel at a time, and the second test fixes the limits of the
 * error display and the label's markup. Times are plain arguments in seconds, so no engine or
 * clock is needed.
 */
using Brellin.Level5.Bomb;

namespace Brellin.Game.Tests.Level5;

public sealed class BombWheelTextTests
{
    /// <summary>
    /// Solved comes first, then a recent error, then a running judgement, then the digits. Missing
    /// digits are filled with 0 on the right. Judging since 10, no wheel is asked at 10.1, two at
    /// 11.3 and four at 12.4.
    /// </summary>
    public static TheoryData<string, bool, string?, double?, double?, double, string> Moments => new()
    {
        // what, solved, combination, judging since, last error at, now, the four wheels
        { "digits", false, "3816", null, null, 10, "3816" },
        { "a missing combination", false, null, null, null, 10, "0000" },
        { "a short combination", false, "38", null, null, 10, "3800" },
        { "judging, just pressed", false, "3816", 10, null, 10.1, "____" },
        { "judging, two wheels asked", false, "3816", 10, null, 11.3, "??__" },
        { "judging, all asked", false, "3816", 10, null, 12.4, "????" },
        { "an error just now", false, "3817", null, 20, 20.5, "ERR!" },
        { "an error three seconds ago", false, "3817", null, 20, 23, "3817" },
        { "an error while a new judgement runs", false, "3817", 21, 20, 22, "ERR!" },
        { "solved, reported by the solve alone", true, "0000", null, null, 5, "BOOM" },
        { "solved during an error display", true, "3816", null, 20, 21, "BOOM" },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_wheel_shows_the_lock_s_state_at_the_moment(string what, bool solved, string? combination, double? judging, double? error, double now, string expected)
    {
        var shown = new string([.. Enumerable.Range(0, 4).Select(i => BombWheelText.Character(i, solved, combination, judging, error, now))]);
        Assert.True(expected == shown, $"{what}: {shown}");
    }

    [Fact]
    public void The_error_display_runs_three_seconds_from_the_latest_error()
    {
        double first = 10, second = 12;
        // With three seconds of display this asks at 14, two seconds after the second error.
        // Counted from the first error at 10, it would have ended at 13.
        Assert.True(BombWheelText.ShowsError(second, first + BombWheelText.ErrorSeconds + 1));
        // The end is exclusive: at exactly ErrorSeconds after the error the digits are back.
        Assert.False(BombWheelText.ShowsError(second, second + BombWheelText.ErrorSeconds));
        Assert.False(BombWheelText.ShowsError(null, 0));
        Assert.Equal("<mspace=2.75em>?</mspace>", BombWheelText.Label('?'));
    }
}
