/*
 * Covers the choices made around a lobby: starting level, server, invitation code and character
 * swap. Plain theories check the rules that turn a save point into entry points; the scene tests
 * then load Main and check that its panels follow those rules. Save point and placeholder flags
 * are set through static calls, so they must be in place before the code that reads them runs. The
 * swap test at the end uses real test servers and a proxy whose connection it can cut.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Platform;
using Brellin.Engine.Scenes;
using Brellin.Game.Tests.Net;
using Brellin.MainMenu;
using Brellin.Network;
using Brellin.UI;

namespace Brellin.Game.Tests.Menu;

public sealed class LobbyChoiceTests
{
    /// <summary>
    /// The default is the furthest entry point on offer: Cutscene3 offers 3, and EntryPoints[3 - 1]
    /// is LoadableLevel.Cutscene3. The unknown value 99 is treated like Intro and offers 1.
    /// </summary>
    [Theory]
    [InlineData(SavePoint.Intro, 1, LoadableLevel.Cutscene1Intro)]
    [InlineData(SavePoint.Cutscene2, 2, LoadableLevel.Cutscene2)]
    [InlineData(SavePoint.Cutscene3, 3, LoadableLevel.Cutscene3)]
    [InlineData(SavePoint.Cutscene4, 4, LoadableLevel.Cutscene4)]
    [InlineData(SavePoint.Cutscene5, 5, LoadableLevel.Cutscene5)]
    [InlineData((SavePoint)99, 1, LoadableLevel.Cutscene1Intro)]
    public void The_reached_save_point_decides_the_offered_entry_points_and_the_default(SavePoint reached, int offered, LoadableLevel byDefault)
    {
        Assert.Equal(offered, ChooseLevelModalHandler.OfferedCount(reached));
        Assert.Equal(byDefault, ChooseLevelModalHandler.EntryPoints[offered - 1]);
    }

    /// <summary>
    /// A digit alone does not count: "Level4" is not a cutscene name and gives 1, as do null and an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("Cutscene2", 2)]
    [InlineData("Cutscene5", 5)]
    [InlineData("Cutscene1Intro", 1)]
    [InlineData("", 1)]
    [InlineData(null, 1)]
    [InlineData("Level4", 1)]
    public void The_indicator_reads_the_lobby_s_starting_level_as_a_number(string? startingLevel, int number) =>
        Assert.Equal(number, ChooseLevelIndicatorManager.LevelNumber(startingLevel));

    [Theory]
    [InlineData(SavePoint.Cutscene5, new string[] { }, "0 1 2 3 4")]
    [InlineData(SavePoint.Cutscene5, new[] { "Level2", "Level3", "Level4", "Level5" }, "0")]
    [InlineData(SavePoint.Cutscene5, new[] { "Level2", "Level4", "Level5" }, "0 2")]
    [InlineData(SavePoint.Cutscene3, new[] { "Level3" }, "0 1")]
    [InlineData(SavePoint.Cutscene2, new[] { "Level4" }, "0 1")]
    [InlineData(SavePoint.Intro, new[] { "Level2" }, "0")]
    public void Only_starting_points_that_lead_into_built_levels_are_offered(SavePoint reached, string[] standIns, string offered)
    {
        using var h = new GameHarness();
        using var levels = new BuiltLevels(standIns);
        SaveManager.TriggerSavePoint(reached);
        Assert.Equal(offered, string.Join(" ", ChooseLevelModalHandler.Offered()));
    }

    /// <summary>Every level built but the named stand-ins, for one test; as shipped again afterwards.</summary>
    private sealed class BuiltLevels : IDisposable
    {
        /// <summary>
        /// The placeholder flag of each changed level as it was before the test, by level name. The
        /// flags are static, so they would otherwise carry over into later tests.
        /// </summary>
        private readonly Dictionary<string, bool> _shipped = [];

        public BuiltLevels(IEnumerable<string> standIns)
        {
            // The second argument of Range is a count, so this gives Level2 to Level5; Level1 is
            // left alone.
            foreach (var n in Enumerable.Range(2, 4).Select(n => "Level" + n))
            {
                // The old flag must be read before it is overwritten, or Dispose would put the
                // test's own value back.
                _shipped[n] = Brellin.Scenes.StoryScene.IsPlaceholder(n);
                // Levels not named are set to false, so they count as built even if they ship as
                // placeholders.
                Brellin.Scenes.StoryScene.SetPlaceholder(n, standIns.Contains(n));
            }
        }

        public void Dispose()
        {
            foreach (var (name, placeholder) in _shipped)
                Brellin.Scenes.StoryScene.SetPlaceholder(name, placeholder);
        }
    }

    [Fact]
    public void The_host_panel_offers_only_the_reached_points_and_the_guest_panel_has_no_server_choice()
    {
        using var h = new GameHarness();
        using var levels = new BuiltLevels([]);
        SaveManager.TriggerSavePoint(SavePoint.Cutscene3);
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        var menu = GameObject.FindFirstComponent<MainMenuHandler>()!;

        menu.GoToCreateGame();
        h.Engine.Tick();
        var handler = GameObject.FindFirstComponent<ChooseLevelModalHandler>()!;
        handler.Open();
        Assert.Equal(
            [true, true, true, false, false],
            new[] { handler.level1Button, handler.level2Button, handler.level3Button, handler.level4Button, handler.level5Button }.Select(b => b!.ActiveSelf));
        var gear = GameObject.FindObject("Canvas/CreateGame/SelectServerButton")!;

        // The open popup covers the lobby's own controls: a click on the gear behind it does not go through.
        h.Engine.ClickAt(gear.Transform.Position);
        h.Engine.Tick();
        // A panel that cannot be found counts as closed, just like an inactive one.
        Assert.False(GameObject.FindObject("Canvas/SelectServer")?.ActiveInHierarchy ?? false);

        menu.GoToJoinGame();
        h.Engine.Tick();
        Assert.Null(GameObject.FindObject("Canvas/JoinGame/SelectServerButton"));
        Assert.Null(GameObject.FindObject("Canvas/JoinGame/LevelPopup"));
    }

    [Fact]
    public void The_open_level_popup_takes_the_clicks_meant_for_the_buttons_under_it()
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        var menu = GameObject.FindFirstComponent<MainMenuHandler>()!;
        menu.GoToCreateGame();
        h.Engine.Tick();
        GameObject.FindFirstComponent<ChooseLevelModalHandler>()!.Open();
        h.Engine.Tick();
        // Listeners on the real buttons record a click that gets through, and the panel check at
        // the end catches one that navigates.
        var clicked = new List<string>();
        foreach (var name in new[] { "StartButton", "SelectServerButton" })
        {
            var button = GameObject.FindObject("Canvas/CreateGame/" + name)!.GetComponent<BrellinButton>()!;
            button.OnButtonClick.AddListener(() => clicked.Add(name));
            h.Engine.ClickAt(button.Transform.Position);
        }

        Assert.Empty(clicked);
        Assert.Same(menu.createGame, menu.VisiblePanel);
    }

    [Fact]
    public void Without_servers_the_list_shows_the_default_entry_with_the_checkmark_and_a_chosen_server_moves_it()
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        var menu = GameObject.FindFirstComponent<MainMenuHandler>()!;
        menu.GoToSelectServer();
        h.Engine.Tick();

        // Assert.Single both checks that the list has one child and returns it.
        var entry = Assert.Single(GameObject.FindObject("Canvas/SelectServer/List")!.Transform.Children);
        var item = entry.GameObject.GetComponent<ServerItem>()!;
        // The default entry carries no server, and its checkmark is on as long as none has been
        // selected.
        Assert.Null(item._server);
        Assert.True(item._checkmark!.ActiveSelf);

        // A copy of the entry for a real server, matched by id rather than by instance.
        var other = GameObject.Instantiate(entry.GameObject, entry.Parent).GetComponent<ServerItem>()!;
        other.SetSelectableServer(new AvailableServer(7, "Frankfurt", "127.0.0.1", 2567));
        // Address and port differ from the entry's server while the id is 7 in both. No tick
        // follows, so both checkmarks must change within this call.
        MatchmakerManager.Instance!.SelectServer(new AvailableServer(7, "Frankfurt", "10.0.0.1", 1));
        Assert.True(other._checkmark!.ActiveSelf);
        Assert.False(item._checkmark.ActiveSelf);
        Assert.Equal("Frankfurt", other._serverNameText!.Text);

        menu.GoToCreateGame();
        h.Engine.Tick();
        Assert.Equal("Frankfurt", GameObject.FindObject("Canvas/CreateGame/Server/ServerName")!.GetComponent<Engine.Rendering.TextLabel>()!.Text);
        Assert.Null(GameObject.FindObject("Canvas/CreateGame/Server/DefaultLabel"));
    }

    [Fact]
    public void Copying_the_code_outside_a_lobby_logs_the_error_and_leaves_the_clipboard()
    {
        using var h = new GameHarness();
        // A known text makes an overwrite visible, even one with an empty string.
        h.Engine.Platform.SetClipboardText("before");
        // The button sits on a bare object with no scene loaded and no lobby joined, which is the
        // case under test.
        var copy = new GameObject("Copy").AddComponent<CopyToClipboardButton>();

        copy.OnClick();

        Assert.Equal("before", Clipboard.GetText());
        Assert.Equal(1, h.Count(LogLevel.Error, "Failed to copy to clipboard"));
    }
}

/// <summary>
/// Needs running servers, which xUnit starts through InitializeAsync before the test and stops
/// through DisposeAsync after it. Tests that share the "Net" collection do not run in parallel with
/// each other.
/// </summary>
[Collection("Net")]
public sealed class SwapFailureTests : IAsyncLifetime
{
    private TestServers _servers = null!;

    public async Task InitializeAsync() => _servers = await TestServers.StartAsync();

    public async Task DisposeAsync() => await _servers.DisposeAsync();

    [Fact]
    public void A_swap_that_cannot_be_sent_shows_its_alert_and_no_loading_panel()
    {
        using var net = new NetHarness(engineDelays: true);
        // Real delays: the lobby stays in its reconnection wait while the swap goes out on the cut socket.
        TestScenes.AddModalManager();
        // The manager connects through the proxy, so the test can cut the line without stopping
        // the server.
        var manager = net.AddMatchmakerManager(_servers.LobbyProxy.Endpoint);
        net.Await(manager.CreateLobby(Detective.VavAzu), "the lobby");
        var choose = new GameObject("Detectives", isUi: true).AddComponent<ChooseCharacter>();

        // Refusing is set before the connections are dropped; the other way round, a quick
        // reconnect could slip in between.
        _servers.LobbyProxy.Refusing = true;
        _servers.LobbyProxy.DropAll();
        // Gives the client time to notice the cut before the swap is tried.
        net.Settle(300);
        net.Await(choose.SwitchCharacterAsync(), "the swap");
        net.Engine.Tick();

        // Other modals may be open at this point, so the list is searched for the alert and for a
        // leftover switching modal instead of being compared whole.
        Assert.Contains("UI_MSG_SWITCHING_PLAYERS_ERROR", TestScenes.Modals().Select(m => m.Key));
        Assert.DoesNotContain(TestScenes.Modals(), m => m.Key == "UI_MSG_SWITCHING_CHARACTERS");
        Assert.True(net.Engine.Log.Contains(LogLevel.Error, "An error occurred while switching characters, please try again"));
    }
}
