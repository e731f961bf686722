/*
 * Tests the parts of the menu around the game itself: the co-op guide, the version label, links
 * and store captions, and the background blur. Rules that are static methods are checked with
 * plain values, the rest in a loaded Main scene. Guide steps and blur change over time, so those
 * tests advance the engine by seconds before reading the result. Link tests read the addresses the
 * harness platform records.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Scenes;
using Brellin.MainMenu;
using Brellin.UI;

namespace Brellin.Game.Tests.Menu;

// The shipped pages and the build's commit are read from the resources folder.
[Collection(nameof(LanguageUtils.ResourcesRootCollection))]
public sealed class MenuExtrasTests
{
    /// <summary>
    /// Loads Main and opens the co-op panel before looking for the guide. The menu is handed out
    /// for tests that check where the guide leads back to.
    /// </summary>
    private static PlayCoopController Guide(GameHarness h, out MainMenuHandler menu)
    {
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        menu = GameObject.FindFirstComponent<MainMenuHandler>()!;
        menu.GoToPlayCoop();
        h.Engine.Tick();
        return GameObject.FindFirstComponent<PlayCoopController>()!;
    }

    [Fact]
    public void The_guide_moves_one_step_per_next_even_when_pressed_twice_and_hides_next_on_the_last_step()
    {
        using var h = new GameHarness();
        var guide = Guide(h, out _);
        Assert.Equal(4, guide.steps.Count);
        Assert.True(guide.steps[0].GameObject.ActiveSelf);

        // The second call comes while the first move is still running and must be ignored: the
        // step ends at 1, not 2.
        guide.Next();
        guide.Next();
        // After 0.2 seconds the move is still under way and the next button is hidden; a further
        // 0.5 seconds lets it finish.
        h.Engine.TickSeconds(0.2);
        Assert.False(guide.nextButton!.ActiveSelf);
        h.Engine.TickSeconds(0.5);
        Assert.Equal(1, guide.step);
        Assert.False(guide.steps[0].GameObject.ActiveSelf);
        Assert.True(guide.steps[1].GameObject.ActiveSelf);

        // These presses are 0.7 seconds apart, so both count and the step goes from 1 to 3, the
        // last index of four steps.
        guide.Next();
        h.Engine.TickSeconds(0.7);
        guide.Next();
        h.Engine.TickSeconds(0.7);
        Assert.Equal(3, guide.step);
        Assert.False(guide.nextButton.ActiveSelf);
        Assert.True(guide.backButton!.ActiveSelf);
    }

    [Fact]
    public void Back_goes_one_step_back_and_from_the_first_step_to_the_main_menu_and_the_first_step_shows_no_back_arrow()
    {
        using var h = new GameHarness();
        var guide = Guide(h, out var menu);
        Assert.False(guide.backButton!.ActiveSelf);
        guide.Next();
        h.Engine.TickSeconds(0.7);
        Assert.True(guide.backButton.ActiveSelf);

        guide.Back();
        h.Engine.TickSeconds(0.7);
        Assert.Equal(0, guide.step);
        Assert.False(guide.backButton.ActiveSelf);
        Assert.True(guide.steps[0].GameObject.ActiveSelf);
        Assert.False(guide.steps[1].GameObject.ActiveSelf);

        // The arrow is hidden on step 0, but Back can still be called there, and it then leaves
        // the guide for the main menu.
        guide.Back();
        h.Engine.Tick();
        Assert.Same(menu.mainMenu, menu.VisiblePanel);
    }

    /// <summary>
    /// The line break after the hash is trimmed. An empty hash keeps its empty brackets, while null
    /// leaves the brackets out.
    /// </summary>
    [Theory]
    [InlineData("0.1.0", "3f2a9c1\n", "Brellin v0.1.0 [3f2a9c1]")]
    [InlineData("0.1.0", "", "Brellin v0.1.0 []")]
    [InlineData("0.1.0", null, "Brellin v0.1.0")]
    public void The_version_label_shows_the_title_the_version_and_the_build_hash(string version, string? hash, string expected) =>
        Assert.Equal(expected, BuildVersionIndicator.Compose("Brellin", version, hash));

    [Fact]
    public void The_main_menu_s_version_label_carries_the_commit_the_game_was_built_from()
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        h.Engine.Tick();
        var label = GameObject.FindFirstComponent<BuildVersionIndicator>()!.GetComponent<Engine.Rendering.TextLabel>()!;
        // Accepts a lower-case hex hash of 7 to 40 digits or the word unknown; empty brackets do
        // not match.
        Assert.Matches(@"^Brellin v\S+ \[([0-9a-f]{7,40}|unknown)\]$", label.Text);
    }

    /// <summary>
    /// A loaded store leads to the desktop store page on Linux and Windows and to the mobile one on
    /// Android. Without it, or on iOS, the web page is used, and an unknown game goes to the home
    /// link whatever the store state.
    /// </summary>
    [Theory]
    [InlineData(GameCover.Game.Lumeris, "Android", false, "Links.Lumeris.Web")]
    [InlineData(GameCover.Game.Lumeris, "Linux", true, "Links.Lumeris.DesktopStore")]
    [InlineData(GameCover.Game.Corvane, "Android", true, "Links.Corvane.MobileStore")]
    [InlineData(GameCover.Game.Corvane, "iOS", true, "Links.Corvane.Web")]
    [InlineData(GameCover.Game.Marrowgate, "Windows", false, "Links.Marrowgate.Web")]
    [InlineData(GameCover.Game.Marrowgate, "Windows", true, "Links.Marrowgate.DesktopStore")]
    [InlineData(GameCover.Game.Unknown, "Linux", true, "Links.Home")]
    public void A_cover_opens_the_page_for_its_platform(GameCover.Game game, string platform, bool storeLoaded, string linkKey)
    {
        using var h = new GameHarness();
        // Giving each key an address that contains the key itself shows which link was picked.
        foreach (var key in GameCover.DefaultPages.Keys)
        {
            Engine.Settings.StoredSettings.SetString(key, "https://pages.test/" + key);
        }

        Assert.Equal("https://pages.test/" + linkKey, GameCover.AddressFor(game, platform, storeLoaded));
    }

    [Fact]
    public void Without_settings_every_link_opens_a_page_that_ships_with_the_game()
    {
        // No link is stored here, so Link has to fall back to the default pages, and those must
        // exist as files on disk.
        using var h = new GameHarness();
        foreach (var key in GameCover.DefaultPages.Keys)
        {
            var address = new Uri(GameCover.Link(key));
            Assert.True(address.IsFile && File.Exists(address.LocalPath), key + " opens " + address);
        }

        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        foreach (var social in GameObject.FindComponents<SocialMediaButton>(includeInactive: true))
        {
            social.Open();
        }

        // The exact count matters because Assert.All passes on an empty list. Adding or removing a
        // social button in the scene means changing it.
        Assert.Equal(2, h.Engine.Platform.OpenedUrls.Count);
        Assert.All(h.Engine.Platform.OpenedUrls, url => Assert.StartsWith("file://", url, StringComparison.Ordinal));
    }

    [Fact]
    public void A_cover_link_is_a_setting_and_a_click_opens_it()
    {
        using var h = new GameHarness();
        Engine.Settings.StoredSettings.SetString("Links.Home", "https://example.net/us");
        // No game is set on this cover, and it opens the home link.
        var cover = new GameObject("Cover").AddComponent<GameCover>();

        cover.OpenWebsite();

        Assert.Equal(["https://example.net/us"], h.Engine.Platform.OpenedUrls);
    }

    /// <summary>
    /// forceWebsite wins over the platform's own store, as the second Android case shows. On
    /// desktop the loaded store decides: Linux with it gets the store caption, Windows without it
    /// the website.
    /// </summary>
    [Theory]
    [InlineData("Android", false, false, "UI_STORE_GOOGLE_PLAY")]
    [InlineData("Android", true, false, "UI_STORE_WEBSITE")]
    [InlineData("iOS", false, false, "UI_STORE_APP_STORE")]
    [InlineData("Linux", false, true, "UI_STORE_STEAM")]
    [InlineData("Windows", false, false, "UI_STORE_WEBSITE")]
    public void The_store_button_caption_follows_the_platform_and_the_store(string platform, bool forceWebsite, bool storeLoaded, string key)
    {
        using var h = new GameHarness();
        // The four captions are all different, so the returned key shows which field was chosen.
        var labels = new GameObject("Store").AddComponent<ChangeButtonLabel>(c =>
        {
            c.labelSteam = "UI_STORE_STEAM";
            c.labelAppStore = "UI_STORE_APP_STORE";
            c.labelGooglePlay = "UI_STORE_GOOGLE_PLAY";
            c.labelDefault = "UI_STORE_WEBSITE";
        });
        Assert.Equal(key, ChangeButtonLabel.KeyFor(platform, forceWebsite, storeLoaded, labels));
    }

    [Fact]
    public void Panels_that_need_it_blur_the_background_and_the_main_menu_and_credits_do_not()
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        // The order mixes changes with repeats: going from co-op to options must keep the blur on,
        // and credits must then clear it.
        var menu = GameObject.FindFirstComponent<MainMenuHandler>()!;
        (Action Go, bool Blurred)[] cases =
        [
            (menu.GoToPlayCoop, true), (menu.GoToOptions, true), (menu.GoToCredits, false), (menu.GoToMoreGames, true),
            (menu.GoToJoinGamePrompt, true), (menu.GoToMainMenu, false), (menu.GoToSelectServer, true),
        ];
        foreach (var (go, blurred) in cases)
        {
            go();
            // IsOn tells which state is wanted and Shown how far the fade has come; half a second
            // is enough for it to reach exactly 1 or 0.
            h.Engine.TickSeconds(0.5);
            Assert.Equal(blurred, menu.blur!.IsOn);
            Assert.Equal(blurred ? 1f : 0f, menu.blur.Shown);
        }
    }
}
