/*
 * Exercises small toolkit components: a delayed tutorial, hyperlink text, two reparenting helpers,
 * a localized text setter, a frame counter, an object finder, a code generator, a press logger and
 * a background blur. Tests that build GameObjects open a harness first, then create objects,
 * configure components in the AddComponent callback, advance time and read the state. The Tutorial
 * and Linked helpers rely on that harness already being open. Effects are observed through string
 * lists filled by event effects, or through the harness's log and opened addresses.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Localization;

namespace Brellin.Game.Tests.Toolkit;

public sealed class UtilityTests
{
    /// <summary>
    /// Builds a tutorial with a 3 second delay and a log that receives "show" or "dismiss" whenever
    /// the matching feedback plays, so one list gives both the count and the order of the effects.
    /// </summary>
    private static (DismissibleTutorial Tutorial, List<string> Log) Tutorial()
    {
        var log = new List<string>();
        var go = new GameObject("Tutorial");
        var sprite = go.AddComponent<SpriteRenderer>();
        var tutorial = go.AddComponent<DismissibleTutorial>(t =>
        {
            t.delay = 3f;
            t.spriteRenderer = sprite;
            t.showTutorialFeedback = new GameObject("In", go.Transform).AddComponent<FeedbackPlayer>();
            t.showTutorialFeedback.AddEffect(new EventEffect(() => log.Add("show")));
            t.dismissTutorialFeedback = new GameObject("Out", go.Transform).AddComponent<FeedbackPlayer>();
            t.dismissTutorialFeedback.AddEffect(new EventEffect(() => log.Add("dismiss")));
        });
        return (tutorial, log);
    }

    [Fact]
    public void A_tutorial_appears_after_its_delay_hidden_until_then_and_dismissing_it_plays_the_dismiss_effect_once()
    {
        using var h = Kit.Harness();
        var (tutorial, log) = Tutorial();
        h.Tick();
        // Before the delay the sprite is hidden by a zero alpha, which is why the colour is
        // checked as well as the visible flag.
        Assert.Equal(0f, tutorial.spriteRenderer!.Color.A);

        // 2.5 seconds falls short of the 3 second delay; one more second makes 3.5 and passes it.
        h.RunFor(2.5);
        Assert.False(tutorial.visible);
        h.RunFor(1);
        Assert.True(tutorial.visible);

        tutorial.DismissTutorial();
        // Neither a second dismissal nor a show request after dismissal may add to the log, so it
        // ends with exactly one entry of each kind.
        tutorial.DismissTutorial();
        tutorial.ShowTutorial();
        h.Tick();
        Assert.Equal(["show", "dismiss"], log);
    }

    [Fact]
    public void A_tutorial_dismissed_before_its_delay_never_shows_and_one_reactivated_restarts_its_delay()
    {
        using var h = Kit.Harness();
        var (early, earlyLog) = Tutorial();
        var (paused, _) = Tutorial();
        h.Tick();

        // Dismissed before its delay has run out, this tutorial plays neither effect, so its log
        // stays empty to the end.
        early.DismissTutorial();
        h.RunFor(2);
        // By the first check this tutorial has been active for 2 + 2 seconds, more than its 3
        // second delay, yet it is still hidden because reactivation started the count again. The
        // last 1.5 seconds bring the time since reactivation to 3.5.
        paused.GameObject.SetActive(false);
        h.RunFor(2);
        paused.GameObject.SetActive(true);
        h.RunFor(2);
        Assert.False(paused.visible);
        h.RunFor(1.5);

        Assert.True(paused.visible);
        Assert.False(early.visible);
        Assert.Empty(earlyLog);
    }

    /// <summary>A wide rich label: a link on its left, plain words on its right, and points found over each.</summary>
    private static (OpenHyperlinksText Text, Vector2 OnLink, Vector2 OffLink) Linked(string address)
    {
        var go = Kit.Box(Kit.Canvas(), "Credits", Vector2.Zero, new Vector2(3000, 200), hitTarget: false);
        var label = go.AddComponent<TextLabel>(l =>
        {
            l.Text = $"<link=\"{address}\">the studio's page</link> and some plain words after it";
            l.FontSize = 80f;
            l.Alignment = TextAlignment.Left;
        });
        var links = go.AddComponent<OpenHyperlinksText>();
        // Probes the middle of the 3000 unit box every 50 units, from x = -1490 to 1460. Asking
        // the label where its link lies keeps the tests independent of glyph widths; First and
        // Last throw if no point qualifies.
        var row = Enumerable.Range(0, 60).Select(i => new Vector2(-1490 + (i * 50), 0)).ToArray();
        var on = row.First(p => label.LinkAt(p) is not null);
        var off = row.Last(p => label.LinkAt(p) is null);
        return (links, on, off);
    }

    [Fact]
    public void Clicking_a_link_opens_its_address_and_clicking_beside_it_opens_nothing()
    {
        using var h = Kit.Harness();
        h.Input.WindowSize = new Vector2(3840, 2160);
        var (_, on, off) = Linked("https://example.com/studio");
        h.Tick();

        // The miss is clicked first because OpenedUrls accumulates: an empty list here can be
        // blamed on this click alone.
        h.ClickAt(off);
        Assert.Empty(h.Platform.OpenedUrls);
        h.ClickAt(on);
        Assert.Equal(["https://example.com/studio"], h.Platform.OpenedUrls);
    }

    [Fact]
    public void A_link_to_anything_but_a_web_address_is_refused()
    {
        using var h = Kit.Harness();
        h.Input.WindowSize = new Vector2(3840, 2160);
        var (_, on, _) = Linked("file:///etc/passwd");
        h.Tick();

        // This point was found by LinkAt, so the click does land on a link, and the empty list
        // comes from the address being refused rather than from a miss.
        h.ClickAt(on);

        Assert.Empty(h.Platform.OpenedUrls);
    }

    /// <summary>
    /// The first flag is read straight after AddComponent, the second after one tick. Creation and
    /// activation both happen inside AddComponent, while the start moment waits for the tick.
    /// </summary>
    [Theory]
    [InlineData(ChangeParentEventFunction.WhenCreated, true, true)]
    [InlineData(ChangeParentEventFunction.WhenStarted, false, true)]
    [InlineData(ChangeParentEventFunction.WhenActivated, true, true)]
    public void Change_parent_moves_its_object_at_the_chosen_moment_keeping_its_place_in_the_world(ChangeParentEventFunction moment, bool movedBeforeStart, bool movedAfterStart)
    {
        using var h = Kit.Harness();
        var from = new GameObject("From");
        from.Transform.Position = new Vector2(100, 0);
        var to = new GameObject("To");
        to.Transform.Position = new Vector2(-50, 20);
        var item = new GameObject("Item", from.Transform);
        // The item sits 30, 40 away from its first parent. To stay at 130, 40 under a parent at
        // -50, 20, that offset has to become 180, 20.
        item.Transform.Position = new Vector2(130, 40);

        // The fields are set in the callback because the component may act before AddComponent
        // returns, as it does for WhenCreated; assigning them afterwards would be too late.
        item.AddComponent<ChangeParent>(c =>
        {
            c.eventFunction = moment;
            c.newParent = to.Transform;
        });
        Assert.Equal(movedBeforeStart, item.Transform.Parent == to.Transform);
        h.Tick();

        Assert.Equal(movedAfterStart, item.Transform.Parent == to.Transform);
        Assert.Equal(new Vector2(130, 40), item.Transform.Position);
    }

    [Fact]
    public void Remove_parent_on_enable_lifts_its_object_to_the_top_each_time_it_is_activated()
    {
        using var h = Kit.Harness();
        var holder = new GameObject("Holder");
        var item = new GameObject("Item", holder.Transform);
        // Deactivating the item before adding the component keeps its enable step from running, so
        // the tick leaves the parent in place.
        item.SetActive(false);
        item.AddComponent<RemoveParentOnEnable>();
        h.Tick();
        Assert.Same(holder.Transform, item.Transform.Parent);

        item.SetActive(true);
        Assert.Null(item.Transform.Parent);

        // Putting the item back under the holder and toggling it again shows that the detaching
        // happens on a later activation too, not just the first.
        item.Transform.SetParent(holder.Transform);
        item.SetActive(false);
        item.SetActive(true);
        Assert.Null(item.Transform.Parent);
    }

    [Fact]
    public void The_reveal_text_is_the_keys_translation_again_after_a_language_change_and_a_missing_effect_is_logged()
    {
        using var h = new GameHarness();
        var languages = StringStore.Languages;
        // ChangeLanguage takes an index into the language list, so the position is looked up by
        // culture code instead of being assumed.
        var english = languages.Select((l, i) => (l, i)).First(p => p.l.CultureCode == "en-US").i;
        var german = languages.Select((l, i) => (l, i)).First(p => p.l.CultureCode == "de-DE").i;
        LocalizationManager.ChangeLanguage(english);
        var player = new GameObject("Reveal").AddComponent<FeedbackPlayer>();
        var reveal = player.AddEffect(new TextRevealEffect());
        new GameObject("Setter").AddComponent<SetFeedbackTextReveal>(s =>
        {
            s._textKey = "UI_BUTTON_CLOSE";
            s._feedbackPlayer = player;
        });
        // The text is already there without a tick, and the next step expects it to follow a
        // language change without one as well.
        Assert.Equal("Close", reveal.Text);

        LocalizationManager.ChangeLanguage(german);
        Assert.Equal("Schließen", reveal.Text);
        // The language is chosen through a static manager, so it is put back to English rather
        // than left on German.
        LocalizationManager.ChangeLanguage(english);

        // This player has no text reveal effect; the setter reports that in the log instead of
        // throwing.
        new GameObject("Broken").AddComponent<SetFeedbackTextReveal>(s => s._feedbackPlayer = new GameObject("Empty").AddComponent<FeedbackPlayer>());
        Assert.Contains(h.Engine.Log.Entries, e => e.Message.Contains("Text reveal feedback not found", StringComparison.Ordinal));
    }

    [Fact]
    public void The_frame_counter_averages_over_its_interval_and_shows_two_decimals_and_fps()
    {
        using var h = Kit.Harness();
        var label = new GameObject("Fps").AddComponent<TextLabel>();
        var counter = label.GameObject.AddComponent<FPSCounter>(c =>
        {
            c.label = label;
            c.updateInterval = 0.5f;
        });
        // At 0.02 seconds a frame, the 0.5 second interval covers 25 frames, and 25 / 0.5 gives
        // 50. Running for 0.55 seconds passes the end of one interval with some room for rounding.
        h.FrameSeconds = 1.0 / 50.0;

        h.RunFor(0.55);

        Assert.Equal(50f, counter.fps, 1);
        Assert.Equal("50.00FPS", label.Text);
        Assert.Equal("59.87FPS", FPSCounter.Format(59.871f));
    }

    [Fact]
    public void The_object_finder_finds_inactive_and_nested_objects_by_exact_name_first_in_order()
    {
        using var h = Kit.Harness();
        var root = new GameObject("Root");
        var hidden = new GameObject("Hidden", root.Transform);
        hidden.SetActive(false);
        // Nested under an inactive parent but created before the top-level object of the same
        // name, this is the one the finder has to return.
        var first = new GameObject("Target", hidden.Transform);
        new GameObject("Target");
        new GameObject("target");

        Assert.Same(first, ObjectFinder.Find("Target"));
        // "Targ" is just the beginning of an existing name, so null shows that whole names are
        // compared.
        Assert.Null(ObjectFinder.Find("Targ"));
    }

    [Fact]
    public void Random_codes_have_the_asked_length_draw_only_capitals_and_digits_and_differ()
    {
        Assert.Equal(string.Empty, RandomString.Generate(0));
        var codes = Enumerable.Range(0, 20).Select(_ => RandomString.Generate(12)).ToList();
        Assert.All(codes, c => Assert.Matches("^[A-Z0-9]{12}$", c));
        // Asking for two different codes among twenty catches a generator that repeats itself,
        // without failing on a chance duplicate.
        Assert.True(codes.Distinct().Count() > 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomString.Generate(-1));
    }

    [Fact]
    public void The_press_tester_logs_down_and_up_with_its_objects_name()
    {
        using var h = Kit.Harness();
        h.Input.WindowSize = new Vector2(3840, 2160);
        var button = Kit.Box(Kit.Canvas(), "Lever", Vector2.Zero, new Vector2(400, 400));
        button.AddComponent<OnPressTester>();
        h.Tick();

        h.ClickAt(Vector2.Zero);

        // Other messages may share the log, so lines are picked by the object's name in brackets;
        // comparing the whole list also fixes the order, down before up.
        var lines = h.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("[Lever]", StringComparison.Ordinal)).ToList();
        Assert.Equal(["[Lever] OnPointerDown()", "[Lever] OnPointerUp()"], lines);
    }

    [Fact]
    public void Enabling_the_scenes_blur_twice_plays_its_show_effect_once_and_without_a_blur_nothing_happens()
    {
        using var h = Kit.Harness();
        // With no blur in the scene both static calls have to return quietly; an exception here
        // would fail the test.
        Brellin.UI.BackgroundBlur.Enable();
        Brellin.UI.BackgroundBlur.Disable();

        var log = new List<string>();
        var go = new GameObject("Blur");
        var blur = go.AddComponent<Brellin.UI.BackgroundBlur>(b =>
        {
            b.showFeedback = new GameObject("In", go.Transform).AddComponent<FeedbackPlayer>();
            b.showFeedback.AddEffect(new EventEffect(() => log.Add("show")));
            b.hideFeedback = new GameObject("Out", go.Transform).AddComponent<FeedbackPlayer>();
            b.hideFeedback.AddEffect(new EventEffect(() => log.Add("hide")));
        });
        h.Tick();

        // The static calls reach the blur in the scene without a reference to it. The repeats come
        // before the next tick, so the state has to change at once for the second call to be
        // ignored.
        Brellin.UI.BackgroundBlur.Enable();
        Brellin.UI.BackgroundBlur.Enable();
        h.Tick();
        Assert.True(blur.blurActive);
        Brellin.UI.BackgroundBlur.Disable();
        Brellin.UI.BackgroundBlur.Disable();
        h.Tick();

        Assert.False(blur.blurActive);
        Assert.Equal(["show", "hide"], log);
    }
}
