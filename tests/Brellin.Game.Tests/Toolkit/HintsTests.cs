/*
 * Exercises the hint panel: paging from an introduction through the visible hints, its captions,
 * progress pills and feedback, and the text each page shows. Build assembles a panel with one page
 * per flag, and Captions supplies the translated strings, which must exist before the panel is
 * built. Tests tick once so the panel can set itself up, then call its methods or click a pill.
 * Index -1 means the introduction, and indices from 0 count visible pages only.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Rendering;
using Brellin.Localization;

namespace Brellin.Game.Tests.Toolkit;

public sealed class HintsTests
{
    private static readonly Color Current = Color.FromHex("#c8963e");
    private static readonly Color NotCurrent = Color.FromHex("#8a8f9c");

    /// <summary>
    /// Only page 0 has hint texts here; later pages get keys without an entry, which is enough for
    /// tests that look at paging and not at text. The result can be extended with another Table
    /// call, as the French test does, and the caller disposes it.
    /// </summary>
    private static Strings Captions() => new Strings().Table(
        "UI",
        "en-US",
        ("H_BUTTON_SHOW", "Show hints"),
        ("H_BUTTON_NEXT", "Next hint"),
        ("H_BUTTON_NEXT_LAST", "Last hint"),
        ("H_R0", "Riru zero"),
        ("H_V0", "VavAzu zero"));

    /// <summary>
    /// Pages holds one entry per flag given to Build, hidden pages included, so its indices can
    /// differ from those in Hints.hints.
    /// </summary>
    private sealed record Panel(Hints Hints, TextLabel Intro, TextLabel NextCaption, GameObject Next, GameObject Previous, List<Hint> Pages);

    /// <summary>
    /// Makes one page for each flag, in order; no flags gives a panel without hints. The page
    /// objects are children of the list object before Hints is added, so the component finds them
    /// in place when it starts.
    /// </summary>
    private static Panel Build(params bool[] visible)
    {
        var canvas = Kit.Canvas();
        var root = new GameObject("Hints", canvas.Transform, isUi: true);
        var intro = Kit.Box(root, "Intro", Vector2.Zero, new Vector2(2000, 600), hitTarget: false);
        var introLabel = intro.AddComponent<TextLabel>(l => l.Text = "Stuck?");
        var list = new GameObject("List", root.Transform, isUi: true);
        var pages = new List<Hint>();
        for (var n = 0; n < visible.Length; n++)
        {
            var page = Kit.Box(list, "Hint" + n, Vector2.Zero, new Vector2(2000, 600), hitTarget: false);
            var label = page.AddComponent<TextLabel>();
            var v = visible[n];
            pages.Add(page.AddComponent<Hint>(h =>
            {
                h.visible = v;
                h._hintKeyRiru = n == 0 ? "H_R0" : "H_R" + n;
                h._hintKeyVavAzu = n == 0 ? "H_V0" : "H_V" + n;
                h.label = label;
            }));
        }

        // The label and its translator share the button's object, so the caption a test reads is
        // the one the translator writes. The authored text would show if it never did.
        var next = Kit.Box(root, "Next", new Vector2(800, -800), new Vector2(400, 150));
        var caption = next.AddComponent<TextLabel>(l => l.Text = "authored");
        var translator = next.AddComponent<TranslatedLabel>();
        var previous = Kit.Box(root, "Previous", new Vector2(-800, -800), new Vector2(400, 150));
        var container = new GameObject("Pills", root.Transform, isUi: true);
        var template = Kit.Box(root, "PillTemplate", Vector2.Zero, new Vector2(100, 100));
        template.SetActive(false);
        template.AddComponent<ProgressPill>(p =>
        {
            // The pills made from this template are later checked for different colours, so each
            // one's image must be its own and not the template's.
            p.image = template.GetComponent<Image>();
            p.colorIfIsCurrent = Current;
            p.colorIfNotCurrent = NotCurrent;
        });

        var hints = root.AddComponent<Hints>(h =>
        {
            h.hintIntro = intro;
            h.hintList = list;
            h.nextHintButton = next;
            h.previousHintButton = previous;
            h._nextHintButtonTranslator = translator;
            h.progressContainer = container;
            h.progressPillTemplate = template;
        });
        return new Panel(hints, introLabel, caption, next, previous, pages);
    }

    /// <summary>
    /// With flags true, false, true, true the second page is skipped: the pills are numbered 0, 1,
    /// 2 while the hints are pages 0, 2 and 3. Before a hint is shown, no pill has the current
    /// colour and no page is active.
    /// </summary>
    [Fact]
    public void Visible_pages_get_numbered_pills_and_the_introduction_counts_them()
    {
        using var h = Kit.Harness();
        using var strings = Captions();
        var panel = Build(true, false, true, true);
        h.Tick();

        Assert.Equal([0, 1, 2], panel.Hints.progressPills.Select(p => p.i));
        Assert.All(panel.Hints.progressPills, p => Assert.Equal(NotCurrent, p.image!.Color));
        Assert.Equal([panel.Pages[0], panel.Pages[2], panel.Pages[3]], panel.Hints.hints);
        Assert.All(panel.Pages, p => Assert.False(p.GameObject.ActiveSelf));
        // The count is appended to the authored text, so the label still starts with it. Three is
        // the number of visible pages, not the four that exist.
        Assert.EndsWith("\n\nNumber of hints available for this puzzle: 3", panel.Intro.Text, StringComparison.Ordinal);
        Assert.StartsWith("Stuck?", panel.Intro.Text, StringComparison.Ordinal);
    }

    // Expected caption after each of: the introduction, then one step, two steps, three steps (null = button hidden).
    public static TheoryData<int, string?[]> Captions_by_step => new()
    {
        { 3, ["Show hints", "Next hint", "Last hint", null] },
        { 4, ["Show hints", "Next hint", "Next hint", "Last hint"] },
        { 2, ["Show hints", "Last hint", null, null] },
        { 1, ["Last hint", null, null, null] },
        { 0, [null, null, null, null] },
    };

    /// <summary>
    /// The caption describes the hint the button leads to. With three hints it reads "Show hints"
    /// on the introduction, "Next hint" on hint 0, "Last hint" on hint 1, and the button is hidden
    /// on hint 2. "Last hint" wins over "Show hints", so a single hint reads "Last hint" from the
    /// start, and with no hints the button is hidden at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Captions_by_step))]
    public void The_next_button_reads_show_next_or_last_and_hides_on_the_last_hint(int count, string?[] expected)
    {
        using var h = Kit.Harness();
        using var strings = Captions();
        var panel = Build(Enumerable.Repeat(true, count).ToArray());
        h.Tick();

        panel.Hints.ShowHint(-1);
        for (var step = 0; step < expected.Length; step++)
        {
            if (step > 0)
            {
                // With fewer than three hints this also runs past the last one, and the button
                // must then simply stay hidden.
                panel.Hints.ShowNextHint();
            }

            h.Tick();
            if (expected[step] is { } caption)
            {
                Assert.True(panel.Next.ActiveSelf, $"step {step}");
                Assert.Equal(caption, panel.NextCaption.Text);
            }
            else
            {
                Assert.False(panel.Next.ActiveSelf, $"step {step}");
            }
        }
    }

    /// <summary>
    /// The results are read without a tick in between, so paging has to switch the objects within
    /// the call itself. The introduction and a hint page are never shown together here.
    /// </summary>
    [Fact]
    public void Going_back_from_the_first_hint_returns_to_the_introduction_and_hides_the_previous_button()
    {
        using var h = Kit.Harness();
        using var strings = Captions();
        var panel = Build(true, true, true);
        h.Tick();
        panel.Hints.ShowHint(-1);
        panel.Hints.ShowNextHint();
        Assert.True(panel.Previous.ActiveSelf);
        Assert.False(panel.Hints.hintIntro!.ActiveSelf);

        panel.Hints.ShowPreviousHint();

        Assert.Equal(-1, panel.Hints.visibleHint);
        Assert.True(panel.Hints.hintIntro.ActiveSelf);
        Assert.False(panel.Previous.ActiveSelf);
        Assert.False(panel.Pages[0].GameObject.ActiveSelf);

        // Nothing before the introduction.
        panel.Hints.ShowPreviousHint();
        Assert.Equal(-1, panel.Hints.visibleHint);
    }

    [Fact]
    public void Clicking_a_pill_jumps_to_its_hint_and_moves_the_current_colour()
    {
        using var h = Kit.Harness();
        using var strings = Captions();
        var panel = Build(true, true, true);
        h.Tick();
        // Pills come from one template, so they are spread out to x = -300, 0 and 300 to give each
        // its own place to click.
        for (var k = 0; k < 3; k++)
        {
            panel.Hints.progressPills[k].RectTransform!.AnchoredPosition = new Vector2(-300 + (k * 300), 900);
        }

        panel.Hints.ShowHint(0);
        // Hits the pill with index 2. Starting from hint 0, this skips hint 1 and has to switch
        // off the page it came from.
        h.ClickAt(new Vector2(300, 900));

        Assert.Equal(2, panel.Hints.visibleHint);
        Assert.False(panel.Pages[0].GameObject.ActiveSelf);
        Assert.True(panel.Pages[2].GameObject.ActiveSelf);
        Assert.Equal([NotCurrent, NotCurrent, Current], panel.Hints.progressPills.Select(p => p.image!.Color));
    }

    /// <summary>
    /// With three pages the valid range is -1 to 2, so 3 is just past the end and -2 just before
    /// the introduction. Hint 1 is opened first, which makes an unwanted change of page visible.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-2)]
    public void An_index_outside_the_pages_is_ignored(int index)
    {
        using var h = Kit.Harness();
        using var strings = Captions();
        var panel = Build(true, true, true);
        h.Tick();
        panel.Hints.ShowHint(1);

        panel.Hints.ShowHint(index);

        Assert.Equal(1, panel.Hints.visibleHint);
        Assert.True(panel.Pages[1].GameObject.ActiveSelf);
        Assert.True(h.Log.Contains(LogLevel.Warning, "Hint index out of range"));
    }

    /// <summary>
    /// The panel starts closed, so the first Hide does nothing, and the second Show does nothing
    /// either: one opening, no closing. The two toggles then close and reopen it, which gives two
    /// openings and one closing. Events and feedback must agree each time.
    /// </summary>
    [Fact]
    public void Opening_and_closing_happen_once_each_and_keep_the_page()
    {
        using var h = Kit.Harness();
        using var strings = Captions();
        var panel = Build(true, true);
        var (show, shows) = Kit.CountingFeedback(panel.Hints.GameObject, "ShowFx");
        var (hide, hides) = Kit.CountingFeedback(panel.Hints.GameObject, "HideFx");
        panel.Hints.showFeedback = show;
        panel.Hints.hideFeedback = hide;
        var opened = 0;
        var closed = 0;
        panel.Hints.OnShow.AddListener(() => opened++);
        panel.Hints.OnHide.AddListener(() => closed++);
        h.Tick();

        panel.Hints.Hide();
        panel.Hints.Show();
        panel.Hints.Show();
        panel.Hints.ShowHint(1);
        h.Tick();
        Assert.Equal((1, 1, 0, 0), (opened, shows(), closed, hides()));

        panel.Hints.Toggle();
        panel.Hints.Toggle();
        h.Tick();
        Assert.Equal((2, 2, 1, 1), (opened, shows(), closed, hides()));
        // Closing and reopening returns to the hint that was open and not to the introduction.
        Assert.Equal(1, panel.Hints.visibleHint);
    }

    /// <summary>
    /// Three sources decide the text: the page's key per detective, the local detective and the
    /// language. Both changes must reach the label through their notices, since no tick runs
    /// between a change and its check.
    /// </summary>
    [Fact]
    public void A_page_shows_the_local_detectives_text_and_follows_detective_and_language()
    {
        using var h = Kit.Harness();
        using var strings = Captions().Table("UI", "fr-FR", ("H_R0", "Riru zéro"), ("H_V0", "VavAzu zéro"));
        var player = Kit.LocalPlayer(Detective.Riru);
        var panel = Build(true);
        h.Tick();
        panel.Hints.ShowHint(0);
        h.Tick();
        var label = panel.Pages[0].label!;
        Assert.Equal("Riru zero", label.Text);

        Kit.SwitchDetective(player, Detective.VavAzu);
        Assert.Equal("VavAzu zero", label.Text);

        // Index 1 selects French here, and VavAzu stays the detective, so the text becomes "VavAzu
        // zéro" and not Riru's.
        LocalizationManager.ChangeLanguage(1);
        Assert.Equal("VavAzu zéro", label.Text);
    }

    /// <summary>
    /// Covers two different gaps. Without a local player there is no detective to pick a key for,
    /// so the label is left as it was. With a player but a blank key the label is emptied and a
    /// warning is logged.
    /// </summary>
    [Fact]
    public void A_visible_page_without_a_key_warns_and_a_missing_player_keeps_the_authored_text()
    {
        using var h = Kit.Harness();
        using var strings = Captions();
        var panel = Build(true);
        panel.Pages[0].label!.Text = "authored";
        h.Tick();
        panel.Hints.ShowHint(0);
        h.Tick();
        Assert.Equal("authored", panel.Pages[0].label!.Text);

        Kit.LocalPlayer(Detective.Riru);
        panel.Pages[0]._hintKeyRiru = string.Empty;
        // Called by hand because changing the key field sends no notice that would refresh the
        // label.
        panel.Pages[0].UpdateLabel();

        Assert.Equal(string.Empty, panel.Pages[0].label!.Text);
        Assert.True(h.Log.Contains(LogLevel.Warning, "Visible hint should not be empty"));
    }
}
