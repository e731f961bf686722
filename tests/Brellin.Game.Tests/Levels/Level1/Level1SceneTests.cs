/*
 * Runs the level 1 scene without a server and checks its chest lock, the controls each detective
 * gets, the prisoners' lines and the hint panels. Each test starts from Open, which loads the
 * scene for one detective, then finds objects by path or component and drives them directly. Where
 * a test needs solved puzzles it feeds a room state of its own. That state and the chosen language
 * outlive a test, so the tests that change them restore them in a finally block.
 */
using System.Globalization;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Level1;
using Brellin.Level1.Background;
using Brellin.Level1.Mobile;
using Brellin.Level1.Prisoners;
using Brellin.Level1.Welcome;
using Brellin.Lock;
using Brellin.Localization;
using Brellin.Scenes;
using Brellin.State;

namespace Brellin.Game.Tests.Level1;

public sealed class Level1SceneTests
{
    private static GameHarness Open(Detective detective)
    {
        // The order matters: Player.localPlayer is there to use once Main has loaded and ticked,
        // and the detective must be set before the level loads, since what the level shows depends
        // on it.
        var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        Player.localPlayer!.detective = detective;
        SceneManager.LoadSceneNow(Level1Scene.Name);
        h.Engine.Tick(3);
        return h;
    }

    [Fact]
    public void Opening_the_chest_lock_leads_to_Cutscene2_which_becomes_the_reached_save_point()
    {
        using var h = Open(Detective.VavAzu);
        // Clears the progress first, so that the save point read at the end comes from this run.
        SaveManager.Reset();
        GameObject.FindFirstComponent<LockTrigger>()!.Open();
        h.Engine.Tick();
        var lockCombination = GameObject.FindFirstComponent<LockCombination>()!;

        // The wheels start at 0: each turns forward by its digit.
        for (var w = 0; w < 4; w++)
        {
            var wheel = lockCombination.GameObject.Find("Wheel" + (w + 1).ToString(CultureInfo.InvariantCulture))!.GetComponent<SnapScrollList>()!;
            // Subtracting '0' turns the digit's character into a number of steps: '3' gives three
            // scrolls and '0' gives none. Wheel names count from 1, the combination from 0.
            for (var i = 0; i < Level1Scene.Combination[w] - '0'; i++)
            {
                wheel.ScrollForward();
            }
        }

        // The combination is read only after the wheels have had a second to come to rest.
        h.Engine.RunFor(1);
        Assert.Equal(Level1Scene.Combination, lockCombination.currentCombination);
        lockCombination.ValidateCombination();
        // The second call stands for a repeated press: the level must still end in Cutscene2.
        lockCombination.ValidateCombination();

        h.Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Cutscene2", maxFrames: 600);
        h.Engine.Tick(2);
        Assert.Equal(SavePoint.Cutscene2, SaveManager.GetReachedSavePoint());
    }

    [Fact]
    public void A_wrong_combination_keeps_the_level()
    {
        using var h = Open(Detective.Riru);
        var lockCombination = GameObject.FindFirstComponent<LockCombination>(includeInactive: true)!;
        // Set directly, without turning wheels, and so the lock may stay closed and is looked up
        // among inactive objects too. The value must differ from Level1Scene.Combination, or the
        // test means nothing.
        lockCombination.currentCombination = "7350";

        lockCombination.ValidateCombination();
        // Leaves time for a delayed scene change to show itself before the level is checked.
        h.Engine.RunFor(4);

        Assert.Equal(Level1Scene.Name, SceneManager.ActiveScene.Name);
        Assert.False(GameObject.FindFirstComponent<Level1Ending>()!.IsOpened);
    }

    [Theory]
    [InlineData(Detective.VavAzu, "SignControlsVavAzu", "SignControlsRiru")]
    [InlineData(Detective.Riru, "SignControlsRiru", "SignControlsVavAzu")]
    public void Each_detective_sees_only_their_own_sign_moves_and_one_phone_screen(Detective detective, string own, string other)
    {
        using var h = Open(detective);

        Assert.NotNull(GameObject.FindObject("Canvas/Room/" + own));
        // FindObject passes over inactive objects, so null here means that the other detective's
        // controls are not showing.
        Assert.Null(GameObject.FindObject("Canvas/Room/" + other));
        var phones = GameObject.FindComponents<MobileController>(includeInactive: true);
        Assert.Equal(2, phones.Length);
        Assert.Equal([Detective.VavAzu, Detective.Riru], phones.Select(p => p.controlledBy));
        Assert.Equal(7, GameObject.FindComponents<Letter>().Length);
        // The equality works both ways: a letter that drops for either detective has exactly one
        // object to enable, and a letter that drops for neither must not have exactly one.
        Assert.All(GameObject.FindComponents<Letter>(), l => Assert.Equal(l.droppedForVavAzu || l.droppedForRiru, l.objectsToEnableAfterDrop.Length == 1));
    }

    [Fact]
    public void Every_line_said_in_the_cell_has_its_recorded_voice_and_a_text_in_every_language()
    {
        using var h = Open(Detective.VavAzu);
        var clips = SpeechBubble.instance!.speechClipsEn;
        // A set, because prisoners may repeat a line from one state to the next. These two keys
        // are put in by hand and count towards the 18 expected below.
        var lines = new HashSet<SpeechBubbleKeys> { SpeechBubbleKeys.O_L1_NOT_WORKING, SpeechBubbleKeys.A_L1_NOT_WORKING };
        var state = new NetworkGameState();
        Brellin.Levels.Kit.RoomBinding.Feed(state);
        try
        {
            // The stages in playing order: nothing solved, the phone solved, then the sign as
            // well. BuildLines is called anew for each, since the lines depend on these flags.
            foreach (var (phone, sign) in new[] { (false, false), (true, false), (true, true) })
            {
                state.level1.mobile.solved = phone;
                state.level1.welcome.solved = sign;
                foreach (var prisoner in GameObject.FindComponents<Prisoner>())
                {
                    lines.UnionWith(prisoner.BuildLines());
                }
            }
        }
        finally
        {
            Brellin.Levels.Kit.RoomBinding.Feed(null);
        }

        Assert.Equal(18, lines.Count);
        foreach (var line in lines)
        {
            // A line without a recording would get a silent stand-in, with no file behind it.
            Assert.NotNull(clips.Single(c => c.key == line).clip.Path);
            foreach (var language in StringStore.Languages)
            {
                // A key missing from the table yields null, so it fails in the same way as a blank
                // text.
                Assert.False(string.IsNullOrWhiteSpace(StringStore.GetTable(Level1Content.SpeechTable, language.CultureCode).GetValueOrDefault(line.ToString())), $"{line} in {language.CultureCode}");
            }
        }
    }

    [Fact]
    public void Each_hint_panel_counts_its_hints_under_an_introduction_that_follows_the_language()
    {
        using var h = Open(Detective.VavAzu);
        var panels = GameObject.FindComponents<Hints>(includeInactive: true);
        Assert.Equal(3, panels.Length);
        // Taken before the language changes, to compare with later; the panels need not be open
        // for this.
        var english = panels.Select(p => Texts(p)).ToList();
        var japanese = StringStore.Languages.ToList().FindIndex(l => l.CultureCode == "ja-JP");
        try
        {
            LocalizationManager.ChangeLanguage(japanese);
            h.Engine.Tick(2);
            for (var i = 0; i < panels.Length; i++)
            {
                panels[i].Show();
                h.Engine.Tick(2);
                var texts = Texts(panels[i]);
                panels[i].Hide();
                // The counting sentence is expected in the same form in both languages, so the
                // inequality below must come from another label of the introduction.
                Assert.Contains(Hints.AvailableHintsSentence + "3", texts);
                Assert.Contains(Hints.AvailableHintsSentence + "3", english[i]);
                Assert.NotEqual(english[i], texts);
            }
        }
        finally
        {
            // The language is shared by all tests, so it is put back even when an assertion fails.
            LocalizationManager.ChangeLanguage(StringStore.Languages.ToList().FindIndex(l => l.CultureCode == "en-US"));
        }

        static List<string> Texts(Hints panel) =>
            [.. panel.hintIntro!.GetComponentsInChildren<TextLabel>(includeInactive: true).Select(l => l.Text)];
    }

    [Fact]
    public void A_hint_panel_steps_back_to_its_introduction_closes_with_its_own_button_and_steps_aside_for_a_close_up()
    {
        using var h = Open(Detective.VavAzu);
        GameObject.FindFirstComponent<LevelSwitcher>()!.mainAnimator!.Play("Shown");
        h.Engine.Tick(2);
        GameObject.FindObject("Canvas/PhoneHintsButton")!.GetComponent<Brellin.UI.BrellinButton>()!.Click();
        h.Engine.Tick(2);
        var hints = GameObject.FindObject("Canvas/PhoneHints")!.GetComponent<Hints>()!;
        Assert.True(hints.hintsVisible);

        // The introduction offers no way back; the first hint offers one, and it leads back.
        Assert.False(hints.previousHintButton!.ActiveSelf);
        hints.ShowNextHint();
        Assert.True(hints.previousHintButton.ActiveSelf);
        hints.previousHintButton.GetComponent<Brellin.UI.BrellinButton>()!.Click();
        h.Engine.Tick();
        // An index of -1 means that the introduction is showing instead of a hint.
        Assert.Equal(-1, hints.visibleHint);
        Assert.True(hints.hintIntro!.ActiveSelf);

        // An open close-up pushes the panel to the corner, clear of the close-up's picture.
        var panel = hints.GameObject.RectTransform!;
        var home = panel.AnchoredPosition;
        GameObject.FindObject("Canvas/Room/HangingPhone")!.GetComponent<Brellin.UI.BrellinButton>()!.Click();
        h.Engine.Tick(3);
        Assert.NotEqual(home, panel.AnchoredPosition);
        var phone = GameObject.FindObject("Canvas/PhoneCloseUp/Panel/PhoneBody")!.RectTransform!;
        // Right edge = centre + half the scaled width: a panel centred at -700, 400 wide at scale
        // 0.5, ends at -600. Without the scale, a shrunken panel would be measured too wide.
        var panelRight = panel.AnchoredPosition.X + (panel.SizeDelta.X * hints.GameObject.Transform.LocalScale.X / 2);
        var phoneLeft = phone.Transform.Position.X - (phone.SizeDelta.X / 2);
        Assert.True(panelRight < phoneLeft, $"the panel ends at {panelRight}, the phone starts at {phoneLeft}");
        // First throws if no close-up is shown, so this also proves that the click above opened
        // one. The second that follows gives the panel time to return exactly to its starting
        // place.
        GameObject.FindComponents<ZoomHandler>().First(z => z.IsShown).Hide();
        h.Engine.TickSeconds(1);
        Assert.Equal(home, panel.AnchoredPosition);

        // Its own close button shuts it.
        GameObject.FindObject("Canvas/PhoneHints/CloseButton")!.GetComponent<Brellin.UI.BrellinButton>()!.Click();
        h.Engine.Tick();
        Assert.False(hints.hintsVisible);
        Assert.False(hints.GameObject.ActiveSelf);
    }
}
