/*
 * Checks the level 1 cell as levels 2 to 5 open it from their menu: what it shows for each level
 * and how the player gets back. Load takes the uncovered level from GameMenuTests.Load, shortens
 * both fades and enters the view, so each test begins inside the cell. With the fades shortened,
 * one second is enough for every switch between the views.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Level1.Background;
using Brellin.Level1.Prisoners;
using Brellin.Level1.Stone;
using Brellin.Scenes;
using Brellin.UI;

namespace Brellin.Game.Tests.GameMenu;

/// <summary>The cell as the later levels show it from their in-game menu.</summary>
public sealed class Level1ViewTests
{
    private static GameMenuHandler Load(GameHarness h, string scene)
    {
        var menu = GameMenuTests.Load(h, scene);
        // Both multipliers are set before the view is asked for, so that the first switch already
        // runs with the short fades.
        menu.fadeToBlackFeedback!.DurationMultiplier = Brellin.Cutscenes.Cutscene.SkipDurationMultiplier;
        menu.fadeFromBlackFeedback!.DurationMultiplier = Brellin.Cutscenes.Cutscene.SkipDurationMultiplier;
        menu.ShowLevel1View();
        h.Engine.RunFor(1);
        return menu;
    }

    /// <summary>
    /// Each row holds a scene, the level it stands for, and the line with which Gustav and then
    /// Christopher must begin there.
    /// </summary>
    public static TheoryData<string, LoadableLevel, SpeechBubbleKeys, SpeechBubbleKeys> Levels => new()
    {
        { Level2Scene.Name, LoadableLevel.Level2, SpeechBubbleKeys.G_L2_BOMB, SpeechBubbleKeys.C_L2_TRUTH },
        { Level3Scene.Name, LoadableLevel.Level3, SpeechBubbleKeys.G_L3_WATCHES, SpeechBubbleKeys.C_L3_WATCHES },
        { Level4Scene.Name, LoadableLevel.Level4, SpeechBubbleKeys.G_L4_POWER, SpeechBubbleKeys.C_L4_ELECTRONICS_POWER },
        { Level5Scene.Name, LoadableLevel.Level5, SpeechBubbleKeys.G_L5_TICKING, SpeechBubbleKeys.C_L5_JIGSAW },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_later_level_shows_the_cell_with_its_captives_talking_of_that_level_and_the_stone(string scene, LoadableLevel level, SpeechBubbleKeys gustavFirst, SpeechBubbleKeys christopherFirst)
    {
        using var h = new GameHarness();
        var menu = Load(h, scene);
        Assert.True(menu.isInLevel1View);
        // Visiting the cell must not change the player's level; the captives' lines and the cell's
        // picture are checked against that later level.
        Assert.Equal(level, Player.localPlayer!.currentLevel);
        var view = menu.level1View!;

        // ToDictionary throws on a repeated key, so a captive placed twice fails here, and one
        // that is missing fails at the lookup below.
        var prisoners = view.GetComponentsInChildren<Prisoner>().ToDictionary(p => p.prisonerName);
        Assert.Equal(gustavFirst, prisoners[PrisonerName.Gustav].BuildLines()[0]);
        Assert.Equal(christopherFirst, prisoners[PrisonerName.Christopher].BuildLines()[0]);

        // A click on a captive says the next line of that list, through the scene's one bubble.
        Assert.NotNull(SpeechBubble.instance);
        h.Engine.ClickAt(prisoners[PrisonerName.Gustav].Transform.Position);
        h.Engine.Tick();
        Assert.Equal(1, prisoners[PrisonerName.Gustav].speechIndex);

        Assert.NotNull(view.GetComponentInChildren<StoneOnTheGround>());
        var cell = view.GetComponentInChildren<ChangeSpritePerLevel>()!;
        // Compares references, so CellFor has to hand out the same sprite object on each call and
        // not an equal copy.
        Assert.Same(GameMenuBuilder.CellFor(level), cell.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_return_button_and_the_chests_lock_lead_back_to_the_level()
    {
        using var h = new GameHarness();
        var menu = Load(h, Level3Scene.Name);

        // Clicked through the component, without the pointer; the chest below is clicked at its
        // position and so also has to be reachable on screen.
        menu.level1View!.Find("ReturnButton")!.GetComponent<BrellinButton>()!.Click();
        h.Engine.RunFor(1);
        Assert.False(menu.isInLevel1View);

        // Enters the cell again, because the first way back has already left it.
        menu.ShowLevel1View();
        h.Engine.RunFor(1);
        h.Engine.ClickAt(menu.level1View.Find("Chest")!.Transform.Position);
        h.Engine.RunFor(1);
        Assert.False(menu.isInLevel1View);
        Assert.True(menu.currentLevelView!.ActiveSelf);
    }
}
