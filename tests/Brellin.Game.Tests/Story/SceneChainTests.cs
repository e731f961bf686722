/*
 * Walks the story by loading each scene and following its switcher's nextLevel from the intro
 * until the main menu comes up, checking on the way that each scene has its switcher, cover, modal
 * manager and next button.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Scenes;
using Brellin.UI;

namespace Brellin.Game.Tests.Story;

public sealed class SceneChainTests
{
    [Fact]
    public void The_story_scenes_lead_from_the_intro_through_every_level_to_the_main_menu()
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        var player = Player.localPlayer!;

        var visited = new List<string>();
        var level = LoadableLevel.Cutscene1Intro;
        // The cap ends the walk if scenes lead in a circle; the comparison of the visited list
        // then fails instead of the test hanging.
        while (level != LoadableLevel.MainMenu && visited.Count < 20)
        {
            var scene = player.GetScenePathForLevel(level);
            visited.Add(scene);
            SceneManager.LoadSceneNow(scene);
            h.Engine.Tick();

            var switcher = GameObject.FindFirstComponent<LevelSwitcher>();
            Assert.NotNull(switcher);
            Assert.NotNull(switcher!.mainAnimator);
            Assert.Equal("Covered", switcher.mainAnimator!.CurrentStateName);
            Assert.NotNull(ModalManager.instance);
            Assert.NotNull(GameObject.FindObject("Canvas/NextButton"));
            level = switcher.nextLevel;
        }

        Assert.Equal(
            ["Cutscene1Intro", "Level1", "Cutscene2", "Level2", "Cutscene3", "Level3", "Cutscene4", "Level4", "Cutscene5", "Level5", "Cutscene6Outro"],
            visited);
        // Keeps GameSetup's list in step with the links between the scenes.
        Assert.Equal(GameSetup.StoryScenes, visited);
    }
}
