/*
 * Exercises the in-game menu inside loaded levels: opening and closing it, its options, the trip
 * to the level 1 cell and back, and the return to the main menu. Load uncovers a level, after
 * which the tests click at the positions of objects or call GameMenuHandler directly, and let
 * engine time pass for the fades. Level1ViewTests builds on the same Load. The last test loads its
 * level by hand because it needs the cover still in place.
 */
using Brellin.Level1;
using Brellin.Engine.Animation;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Scenes;
using Brellin.Scenes;
using Brellin.UI;

namespace Brellin.Game.Tests.GameMenu;

public sealed class GameMenuTests
{
    /// <summary>A level scene with the menu, uncovered without a room.</summary>
    internal static GameMenuHandler Load(GameHarness h, string scene)
    {
        // Main goes first because the level relies on what it leaves behind, such as the
        // SoundManager that the options test expects to find.
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        SceneManager.LoadSceneNow(scene);
        h.Engine.Tick();
        // Puts the cover straight into its end state instead of firing the trigger, so there is no
        // animation to wait for. The ticks after it let the change take effect before a test
        // clicks.
        GameObject.FindFirstComponent<LevelSwitcher>()!.mainAnimator!.Play("Shown");
        h.Engine.Tick(2);
        return GameObject.FindFirstComponent<GameMenuHandler>()!;
    }

    /// <summary>Level 1 is not ours to build: the same menu, built into a plain level that keeps its own view.</summary>
    private static GameMenuHandler LoadWithoutLevel1View(GameHarness h)
    {
        // Passing false leaves out both the back button and the level 1 view, the case in which
        // the handler has to cope without them.
        SceneRegistry.Register("MenuWithoutLevel1View", scene =>
        {
            StoryScene.Build(scene, "MenuWithoutLevel1View", LoadableLevel.Level2);
            GameMenuBuilder.Add(scene, canReturnToLevel1: false);
        });
        return Load(h, "MenuWithoutLevel1View");
    }

    [Fact]
    public void The_options_in_a_level_show_and_change_the_volumes_of_the_main_menu()
    {
        using var h = new GameHarness();
        // Set before the level loads, so the slider has to pick up an existing value: 0.6 must
        // read as 60 %, while the untouched effects volume reads 100 %.
        SoundManager.SetTrackVolume(SoundTrack.Music, 0.6f);
        var menu = Load(h, "Level2");
        Assert.NotNull(SoundManager.Instance);

        menu.OpenMenu();
        menu.ShowOptions();
        h.Engine.Tick(2);
        Assert.Equal(0, h.Count(LogLevel.Error, "not found"));
        var sound = GameObject.FindFirstComponent<OptionsSound>()!;
        Assert.Equal("60 %", sound.musicVolumeSlider!.valueLabel!.Text);
        Assert.Equal("100 %", sound.sfxVolumeSlider!.valueLabel!.Text);

        // One step is a tenth: 0.6 becomes 0.5, in the SoundManager as well as on the label.
        sound.musicVolumeSlider.StepDown();
        h.Engine.Tick();
        Assert.Equal(0.5f, SoundManager.TrackVolume(SoundTrack.Music), 0.001f);
        Assert.Equal("50 %", sound.musicVolumeSlider.valueLabel.Text);

        // Back in the main menu, the same manager and the changed value.
        var kept = SoundManager.Instance;
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        Assert.Same(kept, SoundManager.Instance);
        // Inactive objects are counted too, so a second manager that was merely switched off would
        // also fail.
        Assert.Single(GameObject.FindComponents<SoundManager>(includeInactive: true));
        Assert.Equal(0.5f, SoundManager.TrackVolume(SoundTrack.Music), 0.001f);
    }

    [Fact]
    public void While_the_menu_is_open_the_level_under_it_takes_no_clicks()
    {
        using var h = new GameHarness();
        var menu = Load(h, Level1Scene.Name);
        var hintButton = GameObject.FindObject("Canvas/PhoneHintsButton")!;
        var hints = GameObject.FindComponents<Hints>(includeInactive: true);

        menu.OpenMenu();
        h.Engine.Tick();
        h.Engine.ClickAt(hintButton.Transform.Position);
        h.Engine.Tick();
        Assert.DoesNotContain(hints, p => p.hintsVisible);

        menu.CloseMenu();
        h.Engine.RunFor(1);
        // The same click as before, now with the menu closed. That it works here proves the
        // position does hit the button, so the earlier miss was the menu's doing.
        h.Engine.ClickAt(hintButton.Transform.Position);
        h.Engine.Tick();
        Assert.Contains(hints, p => p.hintsVisible);
    }

    [Fact]
    public void Without_the_level1_view_the_back_button_never_shows()
    {
        using var h = new GameHarness();
        var menu = LoadWithoutLevel1View(h);
        Assert.Null(menu.backToLevel1Button);
        Assert.Null(GameObject.FindObject("GameMenu/BackToLevel1Button"));

        menu.OpenMenu();
        menu.CloseMenu();
        // With no view to show, this must change nothing. The second that follows gives a wrongly
        // started fade time to finish and be noticed.
        menu.ShowLevel1View();
        h.Engine.RunFor(1);
        Assert.False(menu.isInLevel1View);
        Assert.NotNull(GameObject.FindObject("GameMenu/MenuButton"));
    }

    [Fact]
    public void Opening_hides_both_corner_buttons_and_closing_from_the_options_closes_them_too()
    {
        using var h = new GameHarness();
        var menu = Load(h, Level3Scene.Name);
        Assert.True(menu.button!.ActiveSelf);
        Assert.True(menu.backToLevel1Button!.ActiveSelf);

        h.Engine.ClickAt(menu.button.Transform.Position);
        Assert.True(menu.menu!.ActiveSelf);
        Assert.True(menu.backgroundBlur!.ActiveSelf);
        Assert.False(menu.button.ActiveSelf);
        Assert.False(menu.backToLevel1Button.ActiveSelf);

        h.Engine.ClickAt(menu.optionsButton!.Transform.Position);
        var options = menu.options!;
        Assert.True(options.ActiveSelf);
        Assert.False(menu.menu.ActiveSelf);

        // The panel's back button leads to the menu, not out of it.
        h.Engine.ClickAt(options.Find("BackButton")!.Transform.Position);
        Assert.True(menu.menu.ActiveSelf);
        Assert.False(options.ActiveSelf);
        Assert.True(menu.backgroundBlur.ActiveSelf);

        // Opens the options again, so that CloseMenu is called from the panel and not from the
        // menu page.
        menu.ShowOptions();

        menu.CloseMenu();
        Assert.False(options.ActiveSelf);
        Assert.False(menu.menu.ActiveSelf);
        Assert.False(menu.backgroundBlur.ActiveSelf);
        Assert.True(menu.button.ActiveSelf);
        Assert.True(menu.backToLevel1Button.ActiveSelf);
    }

    [Fact]
    public void The_level1_view_closes_open_close_ups_first_and_a_double_click_fades_once()
    {
        using var h = new GameHarness();
        var menu = Load(h, Level4Scene.Name);
        // A bare close-up made for this test, so the result does not hang on the level's own
        // puzzles. The tick lets it start before it is shown.
        var zoom = new GameObject("CloseUp", isUi: true).AddComponent<ZoomHandler>();
        h.Engine.Tick();
        var fades = 0;
        menu.fadeToBlackFeedback!.Completed += () => fades++;

        // A close-up takes the corner buttons away while it is open and gives them back after.
        zoom.Show();
        Assert.False(menu.button!.ActiveSelf);
        Assert.False(menu.backToLevel1Button!.ActiveSelf);
        zoom.Hide();
        Assert.True(menu.button.ActiveSelf);
        Assert.True(menu.backToLevel1Button.ActiveSelf);

        // Asked for with a close-up open (a key, a lock), the view closes it first; asked twice, it fades once.
        zoom.Show();
        menu.ShowLevel1View();
        menu.ShowLevel1View();
        Assert.False(zoom.IsShown);
        Assert.False(menu.backToLevel1Button.ActiveSelf);
        Assert.False(menu.button.ActiveSelf);

        // Covers the fade to black and the fade back at their normal length. The counter then
        // tells whether the second request started a fade of its own.
        h.Engine.RunFor(1.5);
        Assert.Equal(1, fades);
        Assert.True(menu.isInLevel1View);
        Assert.True(menu.level1View!.ActiveSelf);
        Assert.False(menu.currentLevelView!.ActiveSelf);
        Assert.False(menu.backToLevel1Button.ActiveSelf);
        // The menu button comes back in the cell, but the back button stays hidden, since the
        // player is already there.
        Assert.True(menu.button.ActiveSelf);

        // The chest's lock in the cell is the way back, as in level 1; a second call during the fade is ignored.
        h.Engine.ClickAt(menu.level1View.Find("Chest")!.Transform.Position);
        Assert.True(menu.IsFading);
        menu.ShowCurrentLevelView();
        h.Engine.Tick();
        // Checked while the fade still runs: the back button may return only when the level does.
        Assert.False(menu.backToLevel1Button.ActiveSelf);
        h.Engine.RunFor(1.5);
        // One fade for the way in and one for the way out; the call made during the fade must not
        // add a third.
        Assert.Equal(2, fades);
        Assert.False(menu.isInLevel1View);
        Assert.True(menu.currentLevelView.ActiveSelf);
        Assert.True(menu.backToLevel1Button.ActiveSelf);
    }

    [Fact]
    public void The_return_blocks_input_at_once_and_leaves_once_two_seconds_later()
    {
        using var h = new GameHarness();
        var menu = Load(h, Level2Scene.Name);
        menu.OpenMenu();
        h.Engine.ClickAt(GameObject.FindObject("GameMenu/Menu/MainMenuButton")!.Transform.Position);
        // A second request straight after the click on the menu's own button; only one of the two
        // may lead to a move.
        menu.ReturnToMainMenu();

        Assert.True(menu.returnCanvas!.ActiveSelf);
        Assert.True(menu.returnImage!.RaycastTarget);
        Assert.True(menu.IsReturning);
        // A hit test at the menu button's place must find the return image, which shows that the
        // overlay takes the input from the first moment.
        Assert.Same(menu.returnImage.GameObject, h.Engine.Engine.Pointer.HitTest(menu.button!.Transform.Position).GameObject);

        // Stops 0.2 seconds short of the delay, when the level must still be the active scene.
        h.Engine.RunFor(GameMenuHandler.ReturnSeconds - 0.2);
        Assert.Equal(Level2Scene.Name, SceneManager.ActiveScene.Name);
        h.Engine.RunUntil(() => SceneManager.ActiveScene.Name == MainScene.Name && !SceneManager.IsLoadPending, 120);
        // Longer than the two-second delay, so a second return, had one been started, would have
        // left its line in the log before the count.
        h.Engine.RunFor(2.5);
        Assert.Equal(1, h.Log.Entries.Count(e => e.Level == LogLevel.Info && e.Message.Contains("Move player to level", StringComparison.Ordinal)
            && e.Message.Contains("MainMenu", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_menu_button_follows_hover_and_sits_under_the_cover()
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        SceneManager.LoadSceneNow(Level5Scene.Name);
        h.Engine.Tick(2);
        var menu = GameObject.FindFirstComponent<GameMenuHandler>()!;
        var roots = SceneManager.ActiveScene.RootObjects.Select(r => r.Name).ToList();
        // The order of the root objects decides what lies on top, so the menu has to come before
        // the cover.
        Assert.True(roots.IndexOf(GameMenuBuilder.RootName) < roots.IndexOf("Cover"));

        // Covered: the click lands on the cover.
        h.Engine.ClickAt(menu.button!.Transform.Position);
        Assert.False(menu.menu!.ActiveSelf);

        // The test supplies its own animator so that it can read the hover flag back.
        var animator = menu.button.AddComponent<Animator>();
        var button = menu.button.GetComponent<GameMenuButton>()!;
        button.animator = animator;
        // Called without event data, so neither hover handler may read its argument.
        button.OnPointerEnter(null!);
        Assert.True(animator.GetBool(GameMenuButton.HOVERED));
        button.OnPointerExit(null!);
        Assert.False(animator.GetBool(GameMenuButton.HOVERED));
    }
}
