/*
 * Drives the lobby buttons and the panel switches of the main menu with a matchmaker that cannot
 * be reached. The tests get their menu from MainMenu, await a handler's task where there is one,
 * and then check which panel, modals and log entries are left.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Scenes;
using Brellin.Network;
using Brellin.UI;

namespace Brellin.Game.Tests.Menu;

public sealed class LobbyButtonTests
{
    /// <summary>
    /// Needs a live harness. The scene is loaded before the endpoint is replaced because the
    /// manager is reached through its static Instance; lobby calls must come after this.
    /// </summary>
    private static MainMenuHandler MainMenu(GameHarness h)
    {
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();

        // Nothing listens there: every attempt fails at once.
        MatchmakerManager.Instance!.ProductionMatchmakerEndpoints = ["ws://127.0.0.1:1"];
        return GameObject.FindFirstComponent<MainMenuHandler>()!;
    }

    [Fact]
    public void A_failed_join_ends_with_the_unknown_error_and_no_loading_panel_on_the_prompt()
    {
        using var h = new GameHarness();
        var menu = MainMenu(h);
        menu.GoToJoinGamePrompt();
        var join = GameObject.FindFirstComponent<JoinButtonHandler>()!;
        join.accessCodeInputField!.Text = "ab-12 c9";

        h.Await(join.JoinLobby(), "the join");
        h.Engine.Tick();

        Assert.Equal("AB12C9", join.AccessCode);
        // The whole list is compared, so a loading modal left open beside the error would fail the
        // test too.
        Assert.Equal(["UI_MSG_UNKNOWN_ERROR"], TestScenes.Modals().Select(m => m.Key));
        Assert.Same(menu.joinGamePrompt, menu.VisiblePanel);
        Assert.Equal(1, h.Count(LogLevel.Error, "Unknown error occurred while joining lobby"));
    }

    [Fact]
    public void A_failed_create_ends_with_the_unknown_error_on_the_co_operative_panel()
    {
        using var h = new GameHarness();
        var menu = MainMenu(h);
        menu.GoToPlayCoop();
        var create = GameObject.FindFirstComponent<CreateLobbyButtonHandler>()!;

        h.Await(create.CreateLobby(), "the create");
        h.Engine.Tick();

        Assert.Equal(["UI_MSG_UNKNOWN_ERROR"], TestScenes.Modals().Select(m => m.Key));
        Assert.Same(menu.playCoop, menu.VisiblePanel);
        Assert.Equal(1, h.Count(LogLevel.Error, "Failed creating lobby"));
    }

    [Fact]
    public void Leaving_a_lobby_always_ends_on_the_co_operative_panel_without_a_loading_panel()
    {
        using var h = new GameHarness();
        var menu = MainMenu(h);
        menu.GoToCreateGame();
        // The search takes inactive objects as well, so the button is found whatever the state of
        // its panel. The test itself has not created or joined a lobby before leaving.
        var back = GameObject.FindFirstComponent<LobbyBackButton>(includeInactive: true)!;

        h.Await(back.LeaveLobby(), "the leave");
        h.Engine.Tick();

        Assert.Same(menu.playCoop, menu.VisiblePanel);
        Assert.Empty(TestScenes.Modals());
    }

    [Fact]
    public void Every_panel_switch_shows_exactly_one_panel_and_the_main_menu_brings_the_background()
    {
        using var h = new GameHarness();
        // GoToMainMenu has to stay last, since the background is checked right after the loop.
        var menu = MainMenu(h);
        (Action Go, GameObject? Panel)[] switches =
        [
            (menu.GoToPlayCoop, menu.playCoop), (menu.GoToCreateGame, menu.createGame), (menu.GoToJoinGame, menu.joinGame),
            (menu.GoToJoinGamePrompt, menu.joinGamePrompt), (menu.GoToSelectServer, menu.selectServer), (menu.GoToOptions, menu.options),
            (menu.GoToCredits, menu.credits), (menu.GoToMoreGames, menu.moreGames), (menu.GoToMainMenu, menu.mainMenu),
        ];
        foreach (var (go, panel) in switches)
        {
            go();
            Assert.Same(panel, menu.VisiblePanel);
            // VisiblePanel alone would not reveal a second panel left active, so the nine panels
            // are also counted by their own flag. A new panel belongs in this list and in the
            // switches above. No tick runs in between: a switch must take effect at once.
            Assert.Single(new[] { menu.options, menu.mainMenu, menu.credits, menu.moreGames, menu.playCoop, menu.createGame, menu.joinGame, menu.joinGamePrompt, menu.selectServer }, p => p!.ActiveSelf);
        }

        Assert.True(menu.background!.ActiveSelf);
        menu.Reset();
        Assert.Null(menu.VisiblePanel);
        Assert.False(menu.background.ActiveSelf);
    }
}
