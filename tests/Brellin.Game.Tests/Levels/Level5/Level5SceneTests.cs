/*
 * Plays the level 5 scene in the engine harness and checks what each detective's device shows.
 * Open brings up the scene for one detective and feeds it a game state through RoomBinding, in
 * place of a live room. The tests then click, feed another state or run time forward, and look
 * objects up by path. RoomBinding is static, so a test that uses Open ends by feeding null, which
 * keeps its state from reaching the next one.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Level1.Prisoners;
using Brellin.Level5;
using Brellin.Level5.Jigsaw;
using Brellin.Level5.Slider;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Game.Tests.Level5;

public sealed class Level5SceneTests
{
    /// <summary>
    /// The order matters. The main scene and a tick give a local player, whose detective is set
    /// before the level loads, because the level picks its side of the room from it. Three ticks
    /// let the scene start, and the state is fed after that. Without a state, a new one is used, in
    /// which nothing is solved. The caller disposes the harness.
    /// </summary>
    private static GameHarness Open(Detective detective, NetworkGameState? state = null)
    {
        var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        Player.localPlayer!.detective = detective;
        SceneManager.LoadSceneNow(Level5Scene.Name);
        h.Engine.Tick(3);
        RoomBinding.Feed(state ?? new NetworkGameState());
        h.Engine.Tick();
        return h;
    }

    /// <summary>
    /// Relies on FindObject passing over hidden objects: the open case is already part of the scene
    /// while the case is shut, but must come back as null.
    /// </summary>
    private static bool Shown(string path) => GameObject.FindObject(path) is not null;

    /// <summary>
    /// Looks among inactive objects as well, since a close-up that has not been opened is hidden.
    /// Single throws if the name is missing or used twice.
    /// </summary>
    private static ZoomHandler CloseUp(string name) => GameObject.FindComponents<ZoomHandler>(includeInactive: true).Single(z => z.GameObject.Name == name);

    /// <summary>Where a block's picture stands on the screen, in view units.</summary>
    private static Vector2 BlockAt(int block) =>
        GameObject.FindObject("Canvas/SliderCloseUp/Panel/Blocks/Block" + block.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Transform.Position;

    [Theory]
    [InlineData(Detective.VavAzu, "Canvas/Room/VavAzuSide/BadgeTin", "Canvas/Room/RiruSide")]
    [InlineData(Detective.Riru, "Canvas/Room/RiruSide/JigsawBox", "Canvas/Room/VavAzuSide")]
    public void Each_view_holds_its_own_clue_and_both_have_the_shut_case(Detective detective, string own, string other)
    {
        using var h = Open(detective);

        Assert.True(Shown(own), own);
        Assert.False(Shown(other), other);
        Assert.True(Shown("Canvas/NextButton/ClosedCase"));
        Assert.False(Shown("Canvas/NextButton/OpenCase"));
        RoomBinding.Feed(null);
    }

    [Fact]
    public void The_jigsaw_s_order_and_the_badges_digits_spell_the_number_the_server_judges()
    {
        using var h = Open(Detective.VavAzu);
        // The top pictures are read in column order, because that order gives the order of the
        // digits.
        var tops = Enumerable.Range(0, JigsawBuilder.Columns).Select(i => JigsawBuilder.ArtOf(i)).ToList();
        // Maps each badge's emblem to its digit, with the badge- prefix cut from the sprite name.
        // Two badges with the same emblem would make ToDictionary throw. Inactive badges are
        // included, so no close-up has to be opened first.
        var badges = GameObject.FindComponents<Brellin.Level5.Badges.Badge>(includeInactive: true)
            .ToDictionary(b => b.GetComponent<Image>()!.Sprite!.Name["badge-".Length..], b => b.GameObject.Find("Digit")!.GetComponent<TextLabel>()!.Text);

        // Cutting both ends off a name such as jigsaw-X-top leaves X, the key under which the
        // badge's digit is stored. A picture without a badge throws here.
        var number = string.Concat(tops.Select(t => badges[t["jigsaw-".Length..^"-top".Length]]));

        Assert.Equal(BombDigitsSlice.Combination, number);
        // Two badges open nothing: their emblems are not in the picture.
        Assert.Equal(2, badges.Keys.Count(k => !tops.Contains("jigsaw-" + k + "-top")));
        RoomBinding.Feed(null);
    }

    [Fact]
    public void The_slider_opens_the_case_on_this_device_alone_and_a_click_during_a_slide_counts_for_nothing()
    {
        using var h = Open(Detective.Riru);

        // Uncovered, as once both players have arrived.
        GameObject.FindObject("Cover")?.SetActive(false);
        GameObject.FindObject("Canvas/NextButton/ClosedCase")!.GetComponent<BrellinButton>()!.Click();
        h.Engine.Tick();
        Assert.True(CloseUp("SliderCloseUp").IsShown);
        var puzzle = GameObject.FindFirstComponent<SliderPuzzle>()!;

        // The first block glides; a second click meanwhile, on another block, is dropped.
        h.Engine.ClickAt(BlockAt(Level5Views.SliderSolution[0]));
        // Copied after the first click, whose move is already on the board. The list must be a
        // copy so that the comparison below is not with the board's own changing blocks.
        var before = puzzle.Board.Blocks.ToList();
        h.Engine.ClickAt(BlockAt(Level5Views.SliderSolution[1]));
        Assert.True(puzzle.IsMoving);
        Assert.Equal(before, puzzle.Board.Blocks);
        // Lets the glide finish, since a click during it is dropped.
        h.Engine.RunFor(1);

        // Goes on from the second block of the solution, because its earlier click was dropped and
        // has to be made again. BlockAt is read anew for each click, as blocks may have moved.
        foreach (var block in Level5Views.SliderSolution.Skip(1))
        {
            h.Engine.ClickAt(BlockAt(block));
            h.Engine.RunFor(1);
        }

        Assert.True(puzzle.Board.Solved);
        // The close-up shuts by itself some time after the solve, so the test waits and sends no
        // closing click.
        h.Engine.RunFor(2.5);
        Assert.False(CloseUp("SliderCloseUp").IsShown);
        // No new state has been fed since Open, so the opened case comes from this device's own
        // slider and not from the server.
        Assert.True(Shown("Canvas/NextButton/OpenCase/Bomb"));
        Assert.False(Shown("Canvas/NextButton/ClosedCase"));
        Assert.False(Shown("Canvas/Room/PartnerNote"));

        // The lock's stage shows until the server has the lock open, then the later stages' room.
        CloseUp("BombCloseUp").Show();
        h.Engine.Tick();
        Assert.True(Shown("Canvas/BombCloseUp/Panel/Stage1/ValidateButton"));
        Assert.False(Shown("Canvas/BombCloseUp/Panel/Stage2"));
        // A fresh state in which the lock alone is solved stands for the server's answer; feeding
        // it must swap the first stage for the second.
        var state = new NetworkGameState();
        state.level5.digits.solved = true;
        RoomBinding.Feed(state);
        h.Engine.Tick();
        Assert.False(Shown("Canvas/BombCloseUp/Panel/Stage1/ValidateButton"));
        Assert.True(Shown("Canvas/BombCloseUp/Panel/Stage2"));
        Assert.False(Shown("Canvas/BombCloseUp/Panel/Lock/LockLeft"));
        RoomBinding.Feed(null);
    }

    [Fact]
    public void A_device_whose_case_is_still_shut_is_told_when_the_partner_has_the_lock_open()
    {
        var state = new NetworkGameState();
        // The lock is solved in the state while this device's slider is not, which is the
        // combination that brings up the partner's note.
        state.level5.digits.solved = true;
        using var h = Open(Detective.VavAzu, state);

        Assert.True(Shown("Canvas/Room/PartnerNote"));
        Assert.True(Shown("Canvas/NextButton/ClosedCase"));
        Assert.False(Shown("Canvas/NextButton/OpenCase"));
        RoomBinding.Feed(null);
    }

    [Fact]
    public void The_disarmed_bomb_takes_both_devices_on_to_the_outro_also_when_it_was_disarmed_before_binding()
    {
        var state = new NetworkGameState();
        state.level5.digits.solved = true;
        // Both flags are set before the scene binds, so the ending has to act on the state it
        // first sees, with no change to wait for.
        state.level5.disarm.solved = true;
        using var h = Open(Detective.Riru, state);
        var ending = GameObject.FindFirstComponent<SharedSolveEnding>()!;
        Assert.True(ending.IsLeaving);

        // Leaving takes time, so frames run until the outro is active, up to 900 of them. The
        // assertion after it names the scene if that did not happen.
        h.Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Cutscene6Outro", maxFrames: 900);

        Assert.Equal("Cutscene6Outro", SceneManager.ActiveScene.Name);
        RoomBinding.Feed(null);
    }

    [Fact]
    public void In_the_cell_at_this_level_the_captives_speak_of_the_basement_and_nobody_is_free_yet()
    {
        using var h = Open(Detective.VavAzu);
        // Goes from level 5 back to the cell through the game menu, and the two seconds after it
        // let the view settle before the captives are asked for their lines.
        GameObject.FindFirstComponent<GameMenuHandler>()!.ShowLevel1View();
        h.Engine.RunFor(2);
        // The lines are built from the captives directly, including hidden ones, so the test does
        // not depend on whose bubble is showing.
        var lines = GameObject.FindComponents<Prisoner>(includeInactive: true).SelectMany(p => p.BuildLines()).ToList();

        Assert.Contains(SpeechBubbleKeys.C_L5_JIGSAW, lines);
        Assert.Contains(SpeechBubbleKeys.G_L5_TICKING, lines);
        // The two keys checked above contain _L5_, so this loop has lines to go through. The
        // search is for a part of a word in any case, so freedom would fail as well.
        foreach (var key in lines.Where(k => k.ToString().Contains("_L5_", StringComparison.Ordinal)))
        {
            var text = Brellin.Localization.StringStore.GetText(CaptiveLine.SpeechTable, key.ToString()) ?? string.Empty;
            Assert.DoesNotContain("free", text, StringComparison.OrdinalIgnoreCase);
        }

        RoomBinding.Feed(null);
    }

    [Fact]
    public void The_lobby_offers_the_basement_once_the_device_has_reached_it()
    {
        using var h = new GameHarness();

        // The argument is one below the level's number: 4 means level 5.
        Assert.True(ChooseLevelModalHandler.IsPlayable(4));
    }
}
