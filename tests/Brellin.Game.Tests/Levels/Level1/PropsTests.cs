/*
 * Checks the room props that react to the level or to puzzle progress: the captives' lines, the
 * two stones, the folded paper and the backdrop. Tests that depend on the level call At first,
 * which loads an empty scene and makes the player report it as the wanted level. Puzzle progress
 * comes from the solved flags of _f.Mobile and _f.Welcome, which are set by plain writes. The
 * props are then driven by direct calls such as Poke, Unfold and NextLine, with a harness tick
 * only where a component must start before it is checked.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Level1.Paper;
using Brellin.Level1.Prisoners;
using Brellin.Level1.Stone;
using static Brellin.Game.Tests.Level1.Level1Fixture;

namespace Brellin.Game.Tests.Level1;

public sealed class PropsTests : IDisposable
{
    private readonly Level1Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Makes the active scene count as the given level for the local player.</summary>
    private void At(LoadableLevel level)
    {
        var name = "Props" + level;
        // The scene gets an empty builder, as only its name matters: the player works out
        // currentLevel by comparing the active scene with its level fields.
        SceneRegistry.Register(name, _ => { });
        SceneManager.LoadSceneNow(name);
        // Turns the enum name into a field name by lowering its first letter only, so Level1
        // becomes level1 and Cutscene2 becomes cutscene2. Player must have a public field of that
        // name, or this throws.
        typeof(Player).GetField(level.ToString().ToLowerInvariant()[..1] + level.ToString()[1..])!.SetValue(_f.Player, name);
        // Confirms the setup itself, so a broken level mapping fails here and not as a puzzling
        // result in the test that follows.
        Assert.Equal(level, _f.Player.currentLevel);
    }

    private static Prisoner Prisoner(PrisonerName name) =>
        new GameObject(name.ToString()).AddComponent<Prisoner>(p => p.prisonerName = name);

    /// <summary>
    /// The progress flags change only the part after the opening line: the device line gives way to
    /// the welcome line once the phone is solved, and two lines about the floor and the chest
    /// replace that once the sign is solved too. Joining the keys with spaces lets one comparison
    /// check content, order and count.
    /// </summary>
    [Theory]
    [InlineData(PrisonerName.Gustav, false, false, "G_COMBINATION G_DANGING_DEVICE G_CHAINS_HURT G_HEART_PUNDING G_YELLOW G_MEAL")]
    [InlineData(PrisonerName.Gustav, true, false, "G_COMBINATION G_WELCOME G_CHAINS_HURT G_HEART_PUNDING G_YELLOW G_MEAL")]
    [InlineData(PrisonerName.Gustav, true, true, "G_COMBINATION G_SOMETHING_ON_THE_GROUND G_OPEN_CHEST G_CHAINS_HURT G_HEART_PUNDING G_YELLOW G_MEAL")]
    [InlineData(PrisonerName.Christopher, false, false, "C_BOX C_HANGING_DEVICE C_CHILLY C_VISIBILITY")]
    [InlineData(PrisonerName.Christopher, true, false, "C_BOX C_WELCOME C_CHILLY C_VISIBILITY")]
    [InlineData(PrisonerName.Christopher, true, true, "C_BOX C_FLOOR C_OPEN_CHEST C_CHILLY C_VISIBILITY")]
    public void A_captive_in_the_cell_picks_lines_by_the_puzzles_progress(PrisonerName name, bool phone, bool sign, string lines)
    {
        At(LoadableLevel.Level1);
        _f.Mobile.solved = phone;
        _f.Welcome.solved = sign;

        Assert.Equal(lines, string.Join(" ", Prisoner(name).BuildLines()));
    }

    [Theory]
    [InlineData(LoadableLevel.Level1, false)]
    [InlineData(LoadableLevel.Level2, true)]
    [InlineData(LoadableLevel.Level4, true)]
    public void Christopher_says_he_is_unshackled_only_once_he_is_out_of_the_cell_s_chains(LoadableLevel level, bool says)
    {
        At(level);
        Assert.Equal(says, Prisoner(PrisonerName.Christopher).BuildLines().Contains(SpeechBubbleKeys.C_UNSHACKLED));
    }

    /// <summary>
    /// The index belongs to the captive and not to the list. The first call returns entry 0 and
    /// moves on to 1; solving the phone then swaps the list, so entry 1 is G_WELCOME and not the
    /// device line.
    /// </summary>
    [Fact]
    public void The_line_index_keeps_counting_when_the_list_changes_and_wraps_at_its_end()
    {
        At(LoadableLevel.Level1);
        var gustav = Prisoner(PrisonerName.Gustav);

        Assert.Equal(SpeechBubbleKeys.G_COMBINATION, gustav.NextLine());
        _f.Mobile.solved = true;
        Assert.Equal(SpeechBubbleKeys.G_WELCOME, gustav.NextLine());

        // With only the phone solved Gustav has six lines, at indexes 0 to 5, so 6 is just past
        // the end and must come back to the first.
        gustav.speechIndex = 6;
        Assert.Equal(SpeechBubbleKeys.G_COMBINATION, gustav.NextLine());
    }

    [Fact]
    public void Outside_a_room_the_captives_still_speak_as_if_nothing_were_solved()
    {
        At(LoadableLevel.Level1);
        // Leaves the captive without room state to read. He must treat both puzzles as unsolved
        // and still give his opening line.
        Brellin.Levels.Kit.RoomBinding.Feed(null);

        Assert.Equal(SpeechBubbleKeys.C_BOX, Prisoner(PrisonerName.Christopher).NextLine());
    }

    /// <summary>
    /// Poking 25 times goes five past the threshold: a single log entry shows that the request is
    /// not repeated, while timesClicked keeps rising to 25.
    /// </summary>
    [Fact]
    public void The_twentieth_poke_of_the_stone_asks_for_the_achievement_once()
    {
        At(LoadableLevel.Level1);
        var stone = new GameObject("Stone").AddComponent<StoneOnTheGround>();

        for (var i = 0; i < 25; i++)
        {
            stone.Poke();
        }

        Assert.Equal(25, stone.timesClicked);
        Assert.Single(_f.Harness.Log.Entries, e => e.Message.Contains("Unlocking achievement", StringComparison.Ordinal) && e.Message.Contains("ROCKSTAR", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stone_opens_its_close_up_in_level_4_instead_of_counting()
    {
        At(LoadableLevel.Level4);
        var closeUp = new GameObject("CloseUp");
        var zoom = closeUp.AddComponent<ZoomHandler>();
        // The close-up starts inactive so that the poke has to open it.
        closeUp.SetActive(false);
        var stone = new GameObject("Stone").AddComponent<StoneOnTheGround>(s => s.zoomHandler = zoom);

        stone.Poke();

        Assert.True(zoom.IsShown);
        Assert.Equal(0, stone.timesClicked);
    }

    /// <summary>
    /// The picture index is the click count, capped at the last picture: three pictures and five
    /// clicks stay on p2. The label appears on arriving there, so with one picture, where no click
    /// moves on, it stays hidden although p0 is also the last.
    /// </summary>
    [Theory]
    [InlineData(1, 3, false)]
    [InlineData(3, 1, false)]
    [InlineData(3, 2, true)]
    [InlineData(3, 5, true)]
    public void The_unfolding_stone_shows_its_label_only_at_its_last_picture(int pictures, int clicks, bool labelShown)
    {
        var label = new GameObject("Label");
        var stone = new GameObject("Stone");
        var renderer = stone.AddComponent<SpriteRenderer>();
        var unfold = stone.AddComponent<StoneUnfold>(s =>
        {
            s.sprites = Enumerable.Range(0, pictures).Select(i => Named("p" + i)).ToList()!;
            s.label = label;
        });
        _f.Harness.Tick();
        // The label object was created active, so the component has to hide it when it starts.
        Assert.False(label.ActiveSelf);

        for (var i = 0; i < clicks; i++)
        {
            unfold.Unfold();
        }

        Assert.Equal(labelShown, label.ActiveSelf);
        Assert.Equal("p" + Math.Min(clicks, pictures - 1), renderer.Sprite?.Name);
    }

    /// <summary>
    /// The first unfolding enlarges the rectangle that takes clicks, so the larger paper can be
    /// clicked again; the second stops it taking clicks. No tick is needed, as the changes happen
    /// within the call.
    /// </summary>
    [Fact]
    public void The_paper_opens_in_two_steps_its_hit_area_grows_then_goes()
    {
        var paper = new GameObject("Paper", isUi: true);
        var renderer = paper.AddComponent<SpriteRenderer>();
        var hit = paper.AddComponent<Image>();
        var unfold = paper.AddComponent<PaperUnfold>(p =>
        {
            p.paperRenderer = renderer;
            p.paperCollider = hit;
            p.stageTwoSprite = Named("two");
            p.stageThreeSprite = Named("three");
        });

        unfold.Unfold();
        Assert.Equal((FoldingState.Stage2, "two"), (unfold.currentFoldingState, renderer.Sprite?.Name));
        Assert.Equal(unfold.unfoldedColliderSize, paper.RectTransform!.SizeDelta);
        Assert.True(hit.RaycastTarget);

        // The third call in all checks that Stage3 is final and that unfolding further changes
        // nothing.
        unfold.Unfold();
        unfold.Unfold();
        Assert.Equal((FoldingState.Stage3, "three"), (unfold.currentFoldingState, renderer.Sprite?.Name));
        Assert.False(hit.RaycastTarget);
    }

    /// <summary>
    /// Cutscene2 has no picture of its own and falls back to the one for level 1.
    /// </summary>
    [Theory]
    [InlineData(LoadableLevel.Level1, "one")]
    [InlineData(LoadableLevel.Level3, "three")]
    [InlineData(LoadableLevel.Level5, "five")]
    [InlineData(LoadableLevel.Cutscene2, "one")]
    public void The_backdrop_shows_its_levels_picture_on_a_sprite_or_an_interface_picture(LoadableLevel level, string expected)
    {
        At(level);
        // Shared by both objects so that the world sprite and the interface image get identical
        // pictures and can be held to the same expectation.
        void Pictures(Brellin.Level1.Background.ChangeSpritePerLevel c)
        {
            c.level1Sprite = Named("one");
            c.level2Sprite = Named("two");
            c.level3Sprite = Named("three");
            c.level4Sprite = Named("four");
            c.level5Sprite = Named("five");
        }

        var world = new GameObject("Backdrop");
        var renderer = world.AddComponent<SpriteRenderer>();
        world.AddComponent<Brellin.Level1.Background.ChangeSpritePerLevel>(Pictures);
        var ui = new GameObject("BackdropUi", isUi: true);
        var image = ui.AddComponent<Image>();
        ui.AddComponent<Brellin.Level1.Background.ChangeSpritePerLevel>(Pictures);
        _f.Harness.Tick();

        Assert.Equal(expected, renderer.Sprite?.Name);
        Assert.Equal(expected, image.Sprite?.Name);
    }

    /// <summary>
    /// Without a player the level comes from sceneLevel, and a null there falls back to the level 1
    /// picture. Only the two pictures these rows can ask for are set.
    /// </summary>
    [Theory]
    [InlineData(LoadableLevel.Level4, "four")]
    [InlineData(null, "one")]
    public void With_no_player_the_backdrop_shows_the_picture_of_the_level_it_was_built_in(LoadableLevel? sceneLevel, string expected)
    {
        // localPlayer is static and outlives this test, so it is kept here and put back in the
        // finally block even when an assertion fails. Otherwise code running later would find no
        // player.
        var player = Player.localPlayer;
        Player.localPlayer = null;
        try
        {
            var ui = new GameObject("BackdropUi", isUi: true);
            var image = ui.AddComponent<Image>();
            ui.AddComponent<Brellin.Level1.Background.ChangeSpritePerLevel>(c =>
            {
                c.sceneLevel = sceneLevel;
                c.level1Sprite = Named("one");
                c.level4Sprite = Named("four");
            });
            _f.Harness.Tick();
            Assert.Equal(expected, image.Sprite?.Name);
        }
        finally
        {
            Player.localPlayer = player;
        }
    }
}
