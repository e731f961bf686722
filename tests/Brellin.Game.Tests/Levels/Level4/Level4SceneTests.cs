/*
 * Runs the built Level 4 scene in a game harness and checks what each detective finds there, from
 * the clues in the room to the way down. Each test starts with Open, which picks the detective and
 * loads the scene, then finds objects by path or component and drives them by direct calls, clicks
 * or network state. Tests that need room state build a NetworkGameState, hand it to
 * RoomBinding.Feed and feed null at the end, because that binding is reached statically and not
 * through the harness. Several tests compare the scene with Level4Content, so the two must keep
 * agreeing.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Scenes;
using Brellin.Level1.Prisoners;
using Brellin.Level1.Stone;
using Brellin.Level4;
using Brellin.Level4.Flashlight;
using Brellin.Levels.Kit;
using Brellin.Scenes;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Game.Tests.Level4;

public sealed class Level4SceneTests
{
    /// <summary>
    /// Main has to load and tick first, since the local player is read right after it. The
    /// detective is set before Level 4 loads because the view that the scene offers depends on it.
    /// The caller owns the harness and disposes it.
    /// </summary>
    private static GameHarness Open(Detective detective)
    {
        var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        Player.localPlayer!.detective = detective;
        SceneManager.LoadSceneNow(Level4Scene.Name);
        h.Engine.Tick(3);
        return h;
    }

    /// <summary>
    /// A null from FindObject counts as not shown. That covers parts of the other detective's view
    /// as well as parts that turn up later, such as the toy's note and the down button.
    /// </summary>
    private static bool Shown(string path) => GameObject.FindObject(path) is not null;

    /// <summary>What each view holds: what one detective acts on, the other's view explains.</summary>
    [Theory]
    [InlineData(Detective.VavAzu, new[] { "Canvas/Room/VavAzuSide/Television/ZarnChannel", "Canvas/Room/VavAzuSide/Television/TriangleRod", "Canvas/Room/VavAzuSide/FlashlightOpener", "Canvas/Room/VavAzuSide/BottlesOpener" },
        new[] { "Canvas/Room/RiruSide" })]
    [InlineData(Detective.Riru, new[] { "Canvas/Room/RiruSide/RemoteOpener", "Canvas/Room/RiruSide/GuideOpener", "Canvas/Room/RiruSide/ToyOpener", "Canvas/Room/RiruSide/BenchOpener", "Canvas/Room/RiruSide/TableOpener" },
        new[] { "Canvas/Room/VavAzuSide" })]
    public void Each_view_holds_its_own_half_of_the_clues_and_both_have_the_box_receiver_and_hatch(Detective detective, string[] own, string[] others)
    {
        using var h = Open(detective);

        Assert.All(own, p => Assert.True(Shown(p), p));
        Assert.All(others, p => Assert.False(Shown(p), p));
        Assert.All(new[] { "Canvas/Room/PowerBox", "Canvas/Room/Receiver", "Canvas/NextButton" }, p => Assert.True(Shown(p), p));
    }

    /// <summary>
    /// Long blinks become dashes, short ones dots and anything else a space, so the sequence reads
    /// as Morse: -... is B, .- is A, and so on to - for T. The trailing space in the expected text
    /// means that the last letter is followed by a gap too.
    /// </summary>
    [Fact]
    public void The_flashlight_s_code_is_the_note_s_shapes_and_it_blinks_the_word_the_stripes_spell()
    {
        using var h = Open(Detective.VavAzu);
        var light = GameObject.FindFirstComponent<FlashlightController>(includeInactive: true)!;

        Assert.Equal(Level4Content.FlashlightCode, light.correctPattern);
        var morse = string.Concat(light.solutionBlinkingSequence.Select(b => b switch { BlinkingLength.Long => "-", BlinkingLength.Short => ".", _ => " " }));
        Assert.Equal("-... .- ... . -- . -. - ", morse);
        Assert.Equal("BASEMENT", Level4Content.Word);
    }

    /// <summary>
    /// At this level a poke opens the stone's close-up and leaves timesClicked at 0, so it does not
    /// count as a click. The prisoner's lines are joined with spaces and matched as a prefix, which
    /// fixes the order of the first three but lets more text follow.
    /// </summary>
    [Fact]
    public void In_the_cell_at_this_level_the_stone_opens_its_close_up_and_the_captives_speak_level_4_lines()
    {
        using var h = Open(Detective.Riru);
        var menu = GameObject.FindFirstComponent<GameMenuHandler>()!;
        menu.ShowLevel1View();
        h.Engine.RunFor(2);
        var stone = GameObject.FindFirstComponent<StoneOnTheGround>(includeInactive: true)!;

        stone.Poke();

        Assert.True(stone.zoomHandler!.IsShown);
        Assert.Equal(0, stone.timesClicked);
        var gustav = GameObject.FindComponents<Prisoner>(includeInactive: true).Single(p => p.prisonerName == PrisonerName.Gustav);
        Assert.StartsWith("G_L4_POWER G_L4_BEAKERS G_L4_FLIGHT", string.Join(" ", gustav.BuildLines()), StringComparison.Ordinal);
    }

    /// <summary>
    /// The close-up is already open when the state changes, so this covers a toy that is solved
    /// while the player looks at it. The same state object is altered in place and must be fed
    /// again before the tick.
    /// </summary>
    [Fact]
    public void The_solved_toy_lets_the_note_out_and_only_then()
    {
        using var h = Open(Detective.Riru);
        var state = new NetworkGameState();
        RoomBinding.Feed(state);
        GameObject.FindComponents<ZoomHandler>(includeInactive: true).Single(z => z.GameObject.Name == "ToyCloseUp").Show();
        h.Engine.Tick();
        Assert.False(Shown("Canvas/ToyCloseUp/Panel/NoteRoot"));

        state.level4.audioToy.solved = true;
        RoomBinding.Feed(state);
        h.Engine.Tick();

        Assert.True(Shown("Canvas/ToyCloseUp/Panel/NoteRoot/Note"));
        RoomBinding.Feed(null);
    }

    /// <summary>
    /// Twelve looks go past the tenth on purpose: a single entry in the list shows that the
    /// eleventh and twelfth do not unlock the achievement again.
    /// </summary>
    [Fact]
    public void The_tenth_look_at_the_bottles_unlocks_their_achievement_once()
    {
        using var h = Open(Detective.VavAzu);
        using var services = new Brellin.Game.Tests.Achievements.AchievementProbe(placeServices: false);
        var bottles = GameObject.FindComponents<ZoomHandler>(includeInactive: true).Single(z => z.GameObject.Name == "BottlesCloseUp");

        for (var n = 0; n < 12; n++)
        {
            bottles.Show();
            bottles.Hide();
        }

        Assert.Equal(["NASI_TU_BYLI"], services.Unlocked);
    }

    /// <summary>
    /// The text follows the partner's level field: a partner still in Level4 has a box to open,
    /// while one in Cutscene5 has gone ahead. Both players are fed before OpenBox, so the ending
    /// can tell the partner from the local VavAzu.
    /// </summary>
    [Theory]
    [InlineData("Level4", "Riru still has to open the power box on their side.")]
    [InlineData("Cutscene5", "Riru is already down in the basement, waiting for you.")]
    public void The_one_who_opens_the_box_first_is_told_where_the_partner_stands(string partnerScene, string told)
    {
        using var h = Open(Detective.VavAzu);
        var state = new NetworkGameState();
        state.players["a"] = new NetworkPlayer { character = "VavAzu", level = "Level4" };
        state.players["b"] = new NetworkPlayer { character = "Riru", level = partnerScene };
        RoomBinding.Feed(state);
        var ending = GameObject.FindFirstComponent<Level4Ending>()!;
        Assert.False(Shown("Canvas/NextButton/DownButton"));

        ending.OpenBox();
        h.Engine.Tick(2);

        Assert.True(Shown("Canvas/NextButton/DownButton"));
        Assert.Equal(told, ending.partnerLabel!.Text);
        RoomBinding.Feed(null);
    }

    [Fact]
    public void Working_on_a_close_up_s_picture_keeps_it_open_and_a_click_beside_it_closes_it()
    {
        using var h = Open(Detective.Riru);
        // The clicks below use coordinates of this large picture. Both points, (0, -600) and
        // (-1500, 0), lie within half its width and height.
        h.Engine.Input.WindowSize = new System.Numerics.Vector2(3840, 2160);

        // No partner here to wait for: the cover goes, or it would take every click.
        GameObject.FindObject("Cover")!.SetActive(false);
        var remote = GameObject.FindComponents<ZoomHandler>(includeInactive: true).Single(z => z.GameObject.Name == "RemoteCloseUp");
        remote.Show();
        h.Engine.RunFor(1);

        // The remote's body below its keys, then the dark room beside it.
        h.Engine.ClickAt(new System.Numerics.Vector2(0, -600));
        // Time runs before each check, so a close that takes several frames to go through would be
        // noticed here as well.
        h.Engine.RunFor(0.5);
        Assert.True(remote.IsShown);
        h.Engine.ClickAt(new System.Numerics.Vector2(-1500, 0));
        h.Engine.RunFor(1);
        Assert.False(remote.IsShown);
    }

    /// <summary>
    /// Every pair of beakers poured into the scene's flask: exactly the four pairs the bottles
    /// name give a picture, each picture a different lock place, and their pieces in place order
    /// are the lock's combination.
    /// </summary>
    [Fact]
    public void Solver_only_the_bottles_pairs_colour_the_flask_and_their_places_spell_the_lock()
    {
        using var h = Open(Detective.Riru);
        var mixer = GameObject.FindFirstComponent<Brellin.Level4.Beakers.Mixer>(includeInactive: true)!;
        GameObject.FindComponents<ZoomHandler>(includeInactive: true).Single(z => z.GameObject.Name == "BenchCloseUp").Show();
        h.Engine.Tick(2);
        var types = Enum.GetValues<Brellin.Level4.Beakers.BeakerType>();
        var places = new Dictionary<string, int>();
        foreach (var a in types)
        {
            // Taking b from a upwards tries each unordered pair once, including a beaker type
            // poured twice.
            foreach (var b in types.Where(b => b >= a))
            {
                // Without the reset, the two pours of the previous pair would still count towards
                // this one.
                mixer.Reset();
                mixer.Pour(a);
                mixer.Pour(b);
                // Zero means that the mixture gives no picture, so the pair is left out of places.
                if (mixer.ShownSolution == 0)
                {
                    continue;
                }

                // The sprite's name has its parts split by dashes: the second is the place,
                // counted from 1, and the third the shape. Place 1 therefore belongs to Pieces[0],
                // hence the minus one.
                var picture = mixer.patternSpriteRenderer!.Sprite!.Name!.Split('-');
                places[Level4Content.AtomicNumber(a) + "+" + Level4Content.AtomicNumber(b)] = int.Parse(picture[1], System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(Level4Content.Pieces[int.Parse(picture[1], System.Globalization.CultureInfo.InvariantCulture) - 1].Shape, picture[2]);
            }
        }

        // Both sides are brought to one form before comparing: the numbers are parsed and sorted
        // within each pair, then the pairs are sorted as text. A label "8 + 3" and a key "3+8"
        // both become "3+8", so pouring order does not matter.
        var labels = Enumerable.Range(0, 4).Select(m => string.Join("+", Level4Content.BottleLabel(m).Split(" + ").Select(int.Parse).Order())).Order();
        Assert.Equal(labels, places.Keys.Select(k => string.Join("+", k.Split('+').Select(int.Parse).Order())).Order());
        // This rules out two pairs sharing a place, which the comparison of the pairs alone would
        // let through.
        Assert.Equal([1, 2, 3, 4], places.Values.Order());
        Assert.Equal(Level4Content.LockCombination, string.Concat(places.Values.Order().Select(p => Level4Content.Pieces[p - 1].Digit)));
    }
}
