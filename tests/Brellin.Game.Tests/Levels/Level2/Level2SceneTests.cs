/*
 * Plays the Level2 scene as one player: clicks, drags and hand-made room states go in, and scene
 * objects, speech bubbles and the save point are checked. Open brings up the engine, the local
 * detective and the state in the order the scene needs, and hands the harness to the test to
 * dispose. States are fed as whole objects through RoomBinding, with no server rules behind them.
 * The binding outlives a test, so each test clears it in a finally block.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Scenes;
using Brellin.Level2;
using Brellin.Level2.PoliceReport;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using Brellin.State;

namespace Brellin.Game.Tests.Level2;

public sealed class Level2SceneTests
{
    /// <summary>
    /// Main is loaded and ticked first because Player.localPlayer is used right after it. The state
    /// is fed before Level2 loads, so that the scene's components find it when they start.
    /// </summary>
    private static GameHarness Open(Detective detective, NetworkGameState state)
    {
        var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        Player.localPlayer!.detective = detective;
        RoomBinding.Feed(state);
        SceneManager.LoadSceneNow(Level2Scene.Name);
        h.Engine.Tick(3);

        // No partner to wait for: the cover lifts as when both have arrived.
        GameObject.FindFirstComponent<LevelSwitcher>()!.mainAnimator!.SetTrigger(LevelSwitcher.ShowLevelTrigger);
        h.Engine.RunFor(1);
        return h;
    }

    /// <summary>
    /// A state with the asylum finished and one lit entry for each lamp, which leaves the
    /// photographs as the task still to do.
    /// </summary>
    private static NetworkGameState AllLampsLit()
    {
        var state = new NetworkGameState();
        state.level2.asylum.level = AsylumSlice.Finished;
        for (var i = 0; i < TrueFalseSlice.Lamps; i++)
        {
            state.level2.trueFalse.indicators.Add(true);
        }

        return state;
    }

    /// <summary>
    /// Looks the object up on each call, so it gives the position of the moment; a path that
    /// matches nothing throws and fails the test.
    /// </summary>
    private static Vector2 Centre(string path) => GameObject.FindObject(path)!.Transform.Position;

    [Fact]
    public void Dragging_the_four_named_photographs_onto_their_exhibits_solves_the_file_and_leads_to_Cutscene3()
    {
        using var h = Open(Detective.Riru, AllLampsLit());
        try
        {
            // Clears earlier progress, so that the save point read at the end comes from this run.
            SaveManager.Reset();
            // The file's close-up has to be opened first, or the photographs and places used below
            // could not be found and dragged.
            h.Engine.ClickAt(Centre("Canvas/NextButton"));
            h.Engine.Tick(2);
            Assert.NotNull(GameObject.FindObject("Canvas/FileCloseUp/Panel/Photos"));

            foreach (var (photo, place) in new[] { (1, "I"), (3, "II"), (5, "III"), (6, "IV") })
            {
                h.Engine.DragFromTo(Centre("Canvas/FileCloseUp/Panel/Photos/Photo" + photo), Centre("Canvas/FileCloseUp/Panel/Place" + place), steps: 8);
                h.Engine.Tick(2);
            }

            Assert.True(GameObject.FindFirstComponent<DetectIfAllPicturesAreInTheCorrectDropzones>()!.IsSolved);
            Assert.NotNull(GameObject.FindObject("Canvas/FileCloseUp/Panel/Done"));
            // The change of scene takes time, so frames run until it happens, 1200 at most. Two
            // more ticks let Cutscene3 start before the save point is read.
            h.Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Cutscene3", maxFrames: 1200);
            h.Engine.Tick(2);
            Assert.Equal(SavePoint.Cutscene3, SaveManager.GetReachedSavePoint());
        }
        finally
        {
            RoomBinding.Feed(null);
        }
    }

    /// <summary>The second to finish is not told that the partner, already gone on, still has photographs to place.</summary>
    [Theory]
    [InlineData("Level2", true)]
    [InlineData("Cutscene3", false)]
    public void A_solved_file_tells_what_the_partner_still_has_to_do_only_while_they_are_in_the_ward(string partnerScene, bool told)
    {
        var state = AllLampsLit();
        // "a" matches the local player, Riru, and "b" is the partner. Only the partner's level
        // differs between the two cases.
        state.players["a"] = new NetworkPlayer { character = "Riru", level = "Level2" };
        state.players["b"] = new NetworkPlayer { character = "VavAzu", level = partnerScene };
        using var h = Open(Detective.Riru, state);
        try
        {
            var ending = GameObject.FindFirstComponent<Level2Ending>()!;
            // Leave is called directly, so no photograph has to be placed to get to the message.
            ending.Leave();
            h.Engine.Tick(2);

            Assert.Equal(told, ending.partnerMessage!.ActiveSelf);
        }
        finally
        {
            RoomBinding.Feed(null);
        }
    }

    [Fact]
    public void The_lamps_in_the_room_and_the_cabinet_follow_the_panel_while_its_close_up_is_shut()
    {
        var state = new NetworkGameState();
        for (var i = 0; i < TrueFalseSlice.Lamps; i++)
        {
            state.level2.trueFalse.indicators.Add(false);
        }

        using var h = Open(Detective.VavAzu, state);
        try
        {
            // Finding nothing here confirms that the panel's close-up is shut, so the lamps and
            // the cabinet have to follow the state without its help.
            Assert.Null(GameObject.FindObject("Canvas/PanelCloseUp/Panel"));
            var cabinet = GameObject.FindFirstComponent<FilingCabinet>()!;
            Assert.False(cabinet.IsOpen);

            // Every lamp comes on while nobody has the panel open.
            var lit = new NetworkGameState();
            for (var i = 0; i < TrueFalseSlice.Lamps; i++)
            {
                lit.level2.trueFalse.indicators.Add(true);
            }

            // This replaces the whole state object instead of changing the old one, so the cabinet
            // and the lamps have to take up the new object within one tick.
            RoomBinding.Feed(lit);
            h.Engine.Tick();

            Assert.True(cabinet.IsOpen);
            Assert.All(Enumerable.Range(0, TrueFalseSlice.Lamps), i => Assert.NotNull(GameObject.FindObject("Canvas/Room/PanelOnWall/Lamps/Lamp" + i)));
        }
        finally
        {
            RoomBinding.Feed(null);
        }
    }

    [Fact]
    public void Opening_the_handheld_after_the_partner_finished_the_last_board_shows_its_final_screen()
    {
        var state = new NetworkGameState();
        state.level2.asylum.level = 1;
        using var h = Open(Detective.Riru, state);
        try
        {
            // The last board is cleared while this player has never opened the machine.
            var finished = new NetworkGameState();
            finished.level2.asylum.level = AsylumSlice.Finished;
            RoomBinding.Feed(finished);
            // Inactive objects are searched too, and Single throws unless exactly one handler has
            // this name. The close-up is shown only after the finished state was fed, so the final
            // screen has to come from the state as it stands.
            GameObject.FindComponents<ZoomHandler>(includeInactive: true).Single(z => z.GameObject.Name == "ConsoleCloseUp").Show();
            h.Engine.RunFor(1);

            Assert.NotNull(GameObject.FindObject("Canvas/ConsoleCloseUp/Panel/Screen/ScreenFinal"));
            Assert.Null(GameObject.FindObject("Canvas/ConsoleCloseUp/Panel/Screen/ScreenOff"));
        }
        finally
        {
            RoomBinding.Feed(null);
        }
    }

    /// <summary>
    /// Both cases take the same steps and reach the title screen. Only the local detective differs,
    /// so the remark has to depend on who is playing on this device.
    /// </summary>
    [Theory]
    [InlineData(Detective.VavAzu, true)]
    [InlineData(Detective.Riru, false)]
    public void Switching_the_handheld_on_has_VavAzu_remark_on_it_only_on_VavAzu_s_device(Detective detective, bool heard)
    {
        var state = new NetworkGameState();
        state.level2.asylum.level = 1;
        using var h = Open(detective, state);
        try
        {
            GameObject.FindComponents<ZoomHandler>(includeInactive: true).Single(z => z.GameObject.Name == "ConsoleCloseUp").Show();
            h.Engine.RunFor(1);
            h.Engine.ClickAt(Centre("Canvas/ConsoleCloseUp/Panel/PowerButton"));
            // Long enough for the machine to get from the power press to its title screen.
            h.Engine.RunFor(1.5);

            Assert.NotNull(GameObject.FindObject("Canvas/ConsoleCloseUp/Panel/Screen/ScreenTitle"));
            // Bubbles already marked for destruction are left out. Comparing the whole list also
            // rules out a repeated or different remark, and any remark at all in Riru's case.
            var said = GameObject.FindComponents<SpeechBubbleHandler>(includeInactive: false)
                .Where(b => !b.IsDestroyRequested)
                .Select(b => b._textTagToDisplay);
            Assert.Equal(heard ? [nameof(SpeechBubbleKeys.O_L2_PEGASUS)] : Array.Empty<string>(), said);
        }
        finally
        {
            RoomBinding.Feed(null);
        }
    }
}
