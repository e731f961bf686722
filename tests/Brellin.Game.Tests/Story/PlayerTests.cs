/*
 * Checks the local player: the mapping between levels and scene names, moving through the loading
 * scene, surviving scene loads as a single instance, and the source of its name. Tests that need
 * only the object add a player directly, while the others load the main menu, which brings
 * Player.localPlayer with it. Scene loads take effect over engine ticks, so the tests tick before
 * they look at the result.
 */
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Scenes;

namespace Brellin.Game.Tests.Story;

public sealed class PlayerTests
{
    [Theory]
    [InlineData(LoadableLevel.MainMenu, "Main")]
    [InlineData(LoadableLevel.Level1, "Level1")]
    [InlineData(LoadableLevel.Level5, "Level5")]
    [InlineData(LoadableLevel.Cutscene1Intro, "Cutscene1Intro")]
    [InlineData(LoadableLevel.Cutscene4, "Cutscene4")]
    [InlineData(LoadableLevel.Cutscene6Outro, "Cutscene6Outro")]
    [InlineData(LoadableLevel.Unknown, "")]
    [InlineData((LoadableLevel)13, "")]
    [InlineData((LoadableLevel)(-1), "")]
    public void Every_level_maps_to_its_registered_scene_and_anything_else_to_nothing(LoadableLevel level, string scene)
    {
        using var h = new GameHarness();
        var player = TestScenes.AddPlayer();

        Assert.Equal(scene, player.GetScenePathForLevel(level));
        // A mapped name must also be registered, or the player would ask for a scene that cannot
        // load. The empty result has nothing to look up.
        if (scene.Length > 0)
        {
            Assert.True(SceneRegistry.Contains(scene));
        }
    }

    [Theory]
    [InlineData("Main", LoadableLevel.MainMenu)]
    [InlineData("Level3", LoadableLevel.Level3)]
    [InlineData("Cutscene2", LoadableLevel.Cutscene2)]
    [InlineData("Loading", LoadableLevel.Unknown)]
    public void The_current_level_is_recognised_from_the_active_scene_name(string scene, LoadableLevel expected)
    {
        using var h = new GameHarness();
        // The main menu creates the local player, which then has to live on into the scene under
        // test.
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        SceneManager.LoadSceneNow(scene);
        h.Engine.Tick();

        Assert.NotNull(Player.localPlayer);
        Assert.Equal(expected, Player.localPlayer!.currentLevel);
    }

    [Fact]
    public void Moving_to_a_level_goes_through_the_loading_scene_and_the_player_survives_it()
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        var player = Player.localPlayer!;

        player.MoveToLevel(LoadableLevel.Cutscene1Intro);
        // The move takes two stages: one tick reaches the loading scene and three more reach the
        // target.
        h.Engine.Tick();
        Assert.Equal("Loading", SceneManager.ActiveScene.Name);
        h.Engine.Tick(3);

        Assert.Equal("Cutscene1Intro", SceneManager.ActiveScene.Name);
        // The same instance must come through both loads, or subscriptions and the chosen
        // detective would be lost with it.
        Assert.Same(player, Player.localPlayer);
        Assert.False(player.IsDestroyed);
        Assert.Equal(LoadableLevel.Cutscene1Intro, player.currentLevel);
    }

    [Theory]
    [InlineData(LoadableLevel.Unknown, "Level not found")]
    [InlineData((LoadableLevel)42, "Level not found")]
    [InlineData(LoadableLevel.MainMenu, "Level already loaded")]
    public void A_level_that_cannot_or_need_not_load_changes_nothing(LoadableLevel level, string warning)
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();

        Player.localPlayer!.MoveToLevel(level);
        // As many ticks as a real move needs after its loading scene, so a load started by mistake
        // would show.
        h.Engine.Tick(3);

        Assert.Equal("Main", SceneManager.ActiveScene.Name);
        Assert.Equal(1, h.Count(LogLevel.Warning, warning));
    }

    [Fact]
    public void A_second_player_from_a_reloaded_main_menu_destroys_itself_and_the_first_keeps_its_detective()
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        var first = Player.localPlayer!;
        first.detective = Detective.Riru;
        // Counts over both the reload and the detection call at the end; neither may announce a
        // change while no room is joined.
        var changes = 0;
        first.OnDetectiveChange += () => changes++;

        // Loads the scene again while the first player is alive, so its own player arrives as a
        // duplicate. The ticks let that duplicate remove itself.
        SceneManager.LoadScene("Main");
        h.Engine.Tick(2);

        Assert.Same(first, Player.localPlayer);
        Assert.False(first.IsDestroyed);
        Assert.Equal(Detective.Riru, first.detective);
        Assert.Single(Engine.Core.GameObject.FindComponents<Player>());

        // The duplicate's destruction left the live player's subscriptions alone.
        first.DetectWhichDetectivePlayerIsControlling();
        Assert.Equal(0, changes);
    }

    [Fact]
    public void The_name_comes_from_the_store_client_then_the_game_services_and_is_null_without_either()
    {
        using var h = new GameHarness();
        var player = TestScenes.AddPlayer();
        Assert.Null(player.name);

        MobileGameServices.isAuthenticated = true;
        MobileGameServices.localplayer = new GameServicesPlayer("alias", "Mobile name", "id", IsAuthenticated: true);
        Assert.Equal("Mobile name", player.name);

        // The mobile services stay signed in, so getting the store name here shows that the store
        // wins, not merely that it works alone.
        var store = new Engine.Core.GameObject("Store").AddComponent<SteamManager>();
        store.isSteamLoaded = true;
        store.username = "Store name";
        Assert.Equal("Store name", player.name);
    }
}
