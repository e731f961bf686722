/*
 * Runs level 3 in its real scene to check the links between puzzles that the component tests leave
 * out. Open starts the game, picks the detective, loads the level and feeds a room state; tests
 * then trigger puzzle events and look up objects by path or type. The chain goes from the solved
 * board to the cryptex, from its paper to the cartridge, and from there to the powered console.
 * Because the fed state is static, each test clears it in a finally block, even when an assertion
 * fails.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Scenes;
using Brellin.Level1.Prisoners;
using Brellin.Level3;
using Brellin.Level3.Cryptex;
using Brellin.Level3.Discs;
using Brellin.Level3.GameBoy;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using Brellin.State;

namespace Brellin.Game.Tests.Level3;

/// <summary>The study as the scene builds it: the chain from the board to the console, the ending, and the captives' lines.</summary>
public sealed class Level3SceneTests
{
    /// <summary>
    /// The order matters: Main provides the local player, whose detective is set before the level
    /// loads so that the scene is built for that role. The state is fed once the scene exists, and
    /// the ticks let its components bind to it.
    /// </summary>
    private static GameHarness Open(Detective detective, NetworkGameState? state = null)
    {
        var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        Player.localPlayer!.detective = detective;
        SceneManager.LoadSceneNow(Level3Scene.Name);
        RoomBinding.Feed(state ?? new NetworkGameState());
        h.Engine.Tick(3);
        return h;
    }

    /// <summary>
    /// Inactive objects are included because parts of the level stay hidden until an earlier puzzle
    /// is solved.
    /// </summary>
    private static T Find<T>() where T : Component => GameObject.FindComponents<T>(includeInactive: true).First();

    [Fact]
    public void The_solved_board_opens_the_drawer_and_the_paper_from_the_cryptex_lets_the_cartridge_into_the_console()
    {
        using var h = Open(Detective.VavAzu);
        try
        {
            // The lookup by path finds nothing until the board is solved, so the same path serves
            // as the check before and after.
            var cryptexProp = GameObject.FindObject("Canvas/Room/Cryptex");
            Assert.Null(cryptexProp);

            // Raises the board's event directly, which tests the scene's wiring without turning
            // any discs.
            Find<Discs>().onSolved.Invoke();
            h.Engine.Tick();
            Assert.NotNull(GameObject.FindObject("Canvas/Room/Cryptex"));

            var slot = Find<ConsoleSlot>();
            Assert.False(slot.HasCartridge);
            var controller = Find<CryptexController>();
            // The three calls must keep this order, since the controller ignores a click that does
            // not fit its current stage.
            controller.OnCorrectCombination();
            controller.OnCoverTriggerClicked();
            controller.OnPaperTriggerClicked();
            Assert.True(slot.HasCartridge);
            // Having the cartridge is not enough: the console gets power only when it is inserted.
            Assert.False(Find<GameBoyController>().powered);
            slot.InsertCartridge();
            Assert.True(Find<GameBoyController>().powered);
        }
        finally
        {
            RoomBinding.Feed(null);
        }
    }

    [Theory]
    [InlineData(Detective.VavAzu, "RowClues", "ColumnClues")]
    [InlineData(Detective.Riru, "ColumnClues", "RowClues")]
    public void Each_notebook_prints_its_own_detective_s_clues_and_a_stain_over_the_others(Detective detective, string shown, string hidden)
    {
        using var h = Open(detective);
        try
        {
            // The close-up is opened first so that its page can be found by path. The page then
            // holds one clue block, and the partner's block cannot be found.
            GameObject.FindComponents<ZoomHandler>(includeInactive: true).Single(z => z.GameObject.Name == "NotebookCloseUp").Show();
            h.Engine.Tick(2);

            Assert.NotNull(GameObject.FindObject("Canvas/NotebookCloseUp/Panel/PageGrid/" + shown));
            Assert.Null(GameObject.FindObject("Canvas/NotebookCloseUp/Panel/PageGrid/" + hidden));
        }
        finally
        {
            RoomBinding.Feed(null);
        }
    }

    [Fact]
    public void A_console_solved_before_this_device_bound_still_leads_to_Cutscene4_with_its_save_point()
    {
        // The state is complete before the scene opens, so the solve is never seen as a live
        // change and must be picked up on binding.
        var state = new NetworkGameState();
        foreach (var step in GameBoySlice.Route)
            state.level3.gb.sequence.Add(step);
        state.level3.gb.solved = true;
        using var h = Open(Detective.Riru, state);
        try
        {
            // Clears earlier progress, so the save point read at the end comes from this run.
            SaveManager.Reset();
            // The move to the cutscene takes some time after the success, so the test runs until
            // the scene changes, with 900 frames as the limit.
            h.Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Cutscene4", maxFrames: 900);
            h.Engine.Tick(2);
            Assert.Equal(SavePoint.Cutscene4, SaveManager.GetReachedSavePoint());
        }
        finally
        {
            RoomBinding.Feed(null);
        }
    }

    [Fact]
    public void In_the_look_at_the_cell_the_captives_speak_of_the_study()
    {
        using var h = Open(Detective.VavAzu);
        try
        {
            // Single also checks that the scene holds exactly one prisoner of each name.
            var gustav = GameObject.FindComponents<Prisoner>(includeInactive: true).Single(p => p.prisonerName == PrisonerName.Gustav);
            var christopher = GameObject.FindComponents<Prisoner>(includeInactive: true).Single(p => p.prisonerName == PrisonerName.Christopher);

            // These are the first lines asked of either captive, so they show what the study scene
            // makes them say at the start.
            Assert.Equal(SpeechBubbleKeys.G_L3_WATCHES, gustav.NextLine());
            Assert.Equal(SpeechBubbleKeys.C_L3_WATCHES, christopher.NextLine());
            Assert.NotNull(GameObject.FindFirstComponent<SpeechBubble>());
        }
        finally
        {
            RoomBinding.Feed(null);
        }
    }
}
