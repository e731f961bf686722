/*
 * Checks the bomb's countdown screen in two ways. The first two tests call the text functions
 * directly, with moments in seconds or with each language's translation, under cultures that write
 * numbers differently. The last two put a BombScreen on a TextLabel, change the level 5 state and
 * let simulated time pass, then read the label, StartedAt and the log. The culture is ambient
 * state shared with other tests, so the tests that change it put it back in a finally block.
 */
using System.Globalization;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Game.Tests.Level1;
using Brellin.Level5.Bomb;
using Brellin.Localization;
using Brellin.State;

namespace Brellin.Game.Tests.Level5;

public sealed class BombScreenTests
{
    private const string Armed = "ARMED";
    private const string Disarmed = "<mspace=0.6em>DISARMED</mspace>";

    /// <summary>
    /// Elapsed time is cut to whole seconds before it is taken from 300. Opened at 0 and read at
    /// 150.5, 150 seconds have gone and 02:30 is left; at 300.7 the screen still reads 00:00. From
    /// 301 on, odd seconds end in a question mark and even ones in an exclamation mark. Less than
    /// one whole second, or a negative elapsed time such as 5 - 20, reads as armed, and the
    /// disarmed flag wins over the time.
    /// </summary>
    public static TheoryData<string, double?, double, bool, string> Moments => new()
    {
        // what, lock opened at, now, disarmed, screen
        { "lock closed", null, 50, false, Armed },
        { "the first second", 10, 10.99, false, Armed },
        { "one second in", 10, 11, false, "<mspace=0.6em>04:59</mspace>" },
        { "half way", 0, 150.5, false, "<mspace=0.6em>02:30</mspace>" },
        { "the last second", 0, 300.7, false, "<mspace=0.6em>00:00</mspace>" },
        { "time up, odd second", 0, 301, false, "<mspace=0.6em>KABOOM?</mspace>" },
        { "time up, even second", 0, 302.2, false, "<mspace=0.6em>KABOOM!</mspace>" },
        { "disarmed in time", 0, 100, true, Disarmed },
        { "disarmed after time was up", 0, 900, true, Disarmed },
        { "a clock that went back", 20, 5, false, Armed },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_screen_counts_five_minutes_down_then_blinks_and_reads_the_same_in_every_culture(
        string what, double? startedAt, double now, bool disarmed, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in new[] { "en-US", "de-DE", "fr-FR", "tr-TR", "ru-RU", "pl-PL" })
            {
                // The width tag needs a decimal point and the clock a plain colon, so text
                // formatted with the current culture would differ between these and fail for the
                // culture named in the message.
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                Assert.True(expected == BombCountdown.Text(startedAt, now, disarmed, Armed, Disarmed), $"{what} in {culture}");
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Every_language_s_disarmed_text_gets_a_width_the_rich_text_tag_can_read()
    {
        var before = CultureInfo.CurrentCulture;
        using var strings = new Toolkit.Strings();
        try
        {
            // German writes 0.6 as 0,6. A width formatted with the current culture would therefore
            // break the tag, which the StartsWith check below catches.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            foreach (var language in StringStore.Languages)
            {
                StringStore.ChosenCode = language.Code;
                var text = LocalizationManager.TranslateFrom(BombScreen.Table, BombScreen.DisarmedKey, BombCountdown.Width);
                Assert.StartsWith("<mspace=0.6em>", text, StringComparison.Ordinal);
                // Closed; CJK words stand after the tag, at their own width, not squeezed into its cells.
                Assert.Contains("</mspace>", text, StringComparison.Ordinal);
                Assert.NotEqual("", LocalizationManager.TranslateFrom(BombScreen.Table, BombScreen.ArmedKey));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_screen_that_binds_to_a_bomb_disarmed_while_it_was_away_shows_disarmed_and_never_counts()
    {
        // English, whatever language an earlier test left chosen.
        using var strings = new Toolkit.Strings();
        using var f = new Level1Fixture();
        // Both flags are set before the screen exists, so it meets the solved state when it binds
        // and no change from unsolved to solved is reported to it.
        f.State.level5.digits.solved = true;
        f.State.level5.disarm.solved = true;
        var label = new GameObject("Screen").AddComponent<TextLabel>();
        var screen = label.GameObject.AddComponent<BombScreen>(s => s.label = label);

        // 400 seconds is past the five minutes, so a clock started by mistake would show the
        // blinking text by now.
        f.Harness.TickSeconds(400);

        Assert.True(screen.Disarmed);
        Assert.Null(screen.StartedAt);
        Assert.Contains("DISARMED", label.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(f.Harness.Log.Entries, e => e.Message.Contains("DISCOVER_BOMB", StringComparison.Ordinal));
    }

    [Fact]
    public void The_clock_starts_once_from_the_lock_s_solve_and_stops_at_the_disarm()
    {
        // English, whatever language an earlier test left chosen.
        using var strings = new Toolkit.Strings();
        using var f = new Level1Fixture();
        var label = new GameObject("Screen").AddComponent<TextLabel>();
        var screen = label.GameObject.AddComponent<BombScreen>(s => s.label = label);
        f.Harness.TickSeconds(5);
        Assert.Equal("ARMED", label.Text);

        // Patch passes the change through DigitsChanged, which is what starts the clock here; the
        // five seconds ticked before it must not count.
        Toolkit.Kit.Patch(f.State.level5.digits, screen.DigitsChanged, ("solved", true));
        var started = screen.StartedAt;
        Assert.NotNull(started);
        // 61.5 seconds after the solve, 61 whole seconds are gone and 239 remain, which is 03:59.
        f.Harness.TickSeconds(61.5);
        Assert.Equal("<mspace=0.6em>03:59</mspace>", label.Text);
        // The same solve reported again must leave the start time alone, or the countdown would
        // jump back to five minutes.
        Toolkit.Kit.Patch(f.State.level5.digits, screen.DigitsChanged, ("solved", true));
        Assert.Equal(started, screen.StartedAt);

        Toolkit.Kit.Patch(f.State.level5.disarm, screen.DisarmChanged, ("solved", true));
        // With the 61.5 seconds from before, this passes 301, so a clock that ran on after the
        // disarm would have replaced the disarmed text.
        f.Harness.TickSeconds(300);
        Assert.Equal(Disarmed, label.Text);
        // The solve was reported twice, yet the achievement may be logged once.
        Assert.Single(f.Harness.Log.Entries, e => e.Message.Contains("Unlocking achievement", StringComparison.Ordinal) && e.Message.Contains("DISCOVER_BOMB", StringComparison.Ordinal));
    }
}
