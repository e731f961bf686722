/*
 * Plays two-player sessions against the fixture's game server and checks when a scene's cover
 * lifts, where the switcher leads next and what happens when the partner leaves. Start opens a
 * room, joins a partner and moves the local player, and returns only when the server state shows
 * the player's own scene. From there a test steers the partner through level reports or a
 * departure and watches the switcher's animator, the modals and the active scene. The last test
 * skips Start to see a scene without a room.
 */
using Brellin.Engine.Scenes;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Game.Tests.Story;

public sealed class LevelSwitcherTests(GameServerFixture server) : IClassFixture<GameServerFixture>
{
    /// <summary>
    /// Bundles what a test needs after Start. Switcher and OwnLevel are looked up on every access,
    /// because a scene load replaces the switcher and a reconnection replaces the room.
    /// </summary>
    private sealed class Game(GameHarness h, Room<NetworkGameState> partner, string code)
    {
        public GameHarness H { get; } = h;

        public Room<NetworkGameState> Partner { get; } = partner;

        public string Code { get; } = code;

        public LevelSwitcher Switcher => Engine.Core.GameObject.FindFirstComponent<LevelSwitcher>()!;

        /// <summary>
        /// Null outside a room and also while the state has no entry for this session, so it can be
        /// polled before the first state arrives.
        /// </summary>
        public string? OwnLevel =>
            NetworkManager.Room is { } room && room.State.players.TryGetValue(room.SessionId, out var p) ? p.level : null;
    }

    /// <summary>The main menu, a game room with a partner in it, and the local player moved to <paramref name="scene"/>.</summary>
    private Game Start(GameHarness h, LoadableLevel level, string scene)
    {
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        var code = GameServerFixture.NewCode();
        h.Await(NetworkManager.Instance!.CreateRoom(server.Endpoint, code, Detective.VavAzu), "the room");
        var partner = h.Await(Partner.JoinAsync(server.Endpoint, code, Detective.Riru), "the partner");
        // Joining does not mean that the local copy of the state has caught up; moving on earlier
        // could start a level with one known player.
        h.RunUntil(() => NetworkManager.Room!.State.players.Count == 2, "both players in the room");

        Player.localPlayer!.MoveToLevel(level);
        h.RunUntil(() => SceneManager.ActiveScene.Name == scene, scene);
        var game = new Game(h, partner, code);
        // Waits for the report to come back through the room state. After this, the partner's
        // report is the only thing a cover can still be waiting for.
        h.RunUntil(() => game.OwnLevel == scene, "the own report of " + scene);
        return game;
    }

    [Fact]
    public void The_cover_lifts_only_once_both_players_report_the_scene_and_never_twice_after_a_reconnection()
    {
        using var h = new GameHarness();
        var game = Start(h, LoadableLevel.Level2, "Level2");
        var shown = 0;
        game.Switcher.OnShowLevelCompletedCallback += () => shown++;

        // The partner is still elsewhere.
        h.Await(Partner.ReportLevel(game.Partner, "Cutscene2"), "the partner's report");
        // Nothing happens that could be waited for, so time is allowed to pass before checking
        // that the cover stayed down.
        h.Settle(300);
        Assert.False(game.Switcher.IsLevelVisible);
        Assert.Equal("Covered", game.Switcher.mainAnimator!.CurrentStateName);

        h.Await(Partner.ReportLevel(game.Partner, "Level2"), "the partner's report");
        h.RunUntil(() => shown == 1, "the cover to lift");
        Assert.Equal("Shown", game.Switcher.mainAnimator!.CurrentStateName);

        // The server drops our socket; the room client reconnects and the switcher binds again.
        var oldRoom = NetworkManager.Room!;
        ServerFaults.DropSocket(server.Servers.GameHost!, game.Code, oldRoom.SessionId);
        h.RunUntil(() => NetworkManager.Room != oldRoom && NetworkManager.IsInRoom, "the reconnection");
        // Repeats the level the partner already had, to push an update through the new binding
        // while both players still report Level2. The callback count must stay at 1.
        h.Await(Partner.ReportLevel(game.Partner, "Level2"), "a state change after the reconnection");
        h.Settle(700);
        Assert.Equal(1, shown);
        Assert.Equal("Shown", game.Switcher.mainAnimator!.CurrentStateName);

        // Handlers were moved, not doubled: the partner's departure raises exactly one alert.
        h.Await(game.Partner.LeaveAsync(), "the partner leaving");
        h.RunUntil(() => TestScenes.Modals().Any(m => m.Key == LevelSwitcher.OtherPlayerLeftKey), "the alert");
        // Leaves time for a second alert, which a handler still bound to the old room would raise.
        h.Settle(300);
        Assert.Single(TestScenes.Modals(), m => m.Key == LevelSwitcher.OtherPlayerLeftKey);
    }

    [Fact]
    public void When_the_partner_leaves_the_alert_leads_back_to_the_main_menu_and_out_of_the_room()
    {
        using var h = new GameHarness();
        var game = Start(h, LoadableLevel.Level1, "Level1");

        h.Await(game.Partner.LeaveAsync(), "the partner leaving");
        h.RunUntil(() => TestScenes.Modals().Any(m => m.Key == LevelSwitcher.OtherPlayerLeftKey), "the alert");
        // The alert alone does not change the scene; that takes the button click below.
        Assert.Equal("Level1", SceneManager.ActiveScene.Name);

        Engine.Core.GameObject.FindObject("Alert")!.GetComponent<AlertHandler>()!.OnButtonClick();
        // The scene name alone is not enough, since another load could still be pending.
        h.RunUntil(() => SceneManager.ActiveScene.Name == "Main" && !SceneManager.IsLoadPending, "the main menu");
        h.RunUntil(() => !NetworkManager.IsInRoom, "leaving the room");
    }

    [Fact]
    public void A_scene_that_stays_when_the_partner_leaves_shows_nothing()
    {
        using var h = new GameHarness();
        var game = Start(h, LoadableLevel.Level4, "Level4");
        game.Switcher.shouldReturnToMainMenuIfOtherPlayerLeft = false;

        h.Await(game.Partner.LeaveAsync(), "the partner leaving");
        // Proves that the departure has reached the client; otherwise the absence of an alert
        // could just mean it had not arrived yet.
        h.RunUntil(() => NetworkManager.Room!.State.players.Count == 1, "the partner gone from the state");
        h.Settle(300);

        Assert.Empty(TestScenes.Modals());
        Assert.Equal("Level4", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Moving_on_covers_the_scene_then_loads_the_next_and_the_last_scene_leads_out_of_the_room()
    {
        using var h = new GameHarness();
        var game = Start(h, LoadableLevel.Cutscene6Outro, "Cutscene6Outro");
        Assert.Equal(LoadableLevel.MainMenu, game.Switcher.nextLevel);

        game.Switcher.MoveToNextLevel();
        // A second call before any tick, like a double click, must not disturb the move that has
        // begun.
        game.Switcher.MoveToNextLevel();
        h.Engine.Tick();
        // After one tick the cover is still closing and the next scene is not up yet, which shows
        // that covering comes before loading.
        Assert.Equal("Hiding", game.Switcher.mainAnimator!.CurrentStateName);

        h.RunUntil(() => SceneManager.ActiveScene.Name == "Main" && !SceneManager.IsLoadPending, "the main menu");
        h.RunUntil(() => !NetworkManager.IsInRoom, "leaving the room");
    }

    [Fact]
    public void A_scene_loaded_outside_a_room_stays_covered_until_a_connection_comes()
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        // No room was created, so no player state exists that could lift the cover.
        Player.localPlayer!.MoveToLevel(LoadableLevel.Level3);
        h.RunUntil(() => SceneManager.ActiveScene.Name == "Level3", "Level3");
        h.Settle(200);

        var switcher = Engine.Core.GameObject.FindFirstComponent<LevelSwitcher>()!;
        Assert.False(switcher.IsLevelVisible);
        Assert.Equal("Covered", switcher.mainAnimator!.CurrentStateName);
    }
}
