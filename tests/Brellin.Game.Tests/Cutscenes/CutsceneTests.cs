/*
 * Plays cutscene scenes in a GameHarness and checks how pictures start, end, are skipped and hand
 * over to the next scene. Load leaves the scene covered and Uncover lifts the cover, which starts
 * the first picture; handlers for start events must therefore be attached between the two.
 * Progress is then read from ActivePicture, the arrow and the timelines. Two tests register short
 * scripts of their own, and the last one checks the story's files and captions without loading a
 * scene.
 */
using Brellin.Level1;
using System.Numerics;
using Brellin.Cutscenes;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Engine.Settings;
using Brellin.Scenes;

namespace Brellin.Game.Tests.Cutscenes;

public sealed class CutsceneTests
{
    /// <summary>
    /// Must stay clear of the arrow: a click here asks to skip the playing picture.
    /// </summary>
    private static readonly Vector2 SkipPoint = new(0, 200);
    /// <summary>
    /// Must lie on the arrow, because the hand-over test moves from picture to picture by clicking
    /// here. If the arrow moves in the layout, this point has to follow.
    /// </summary>
    private static readonly Vector2 ArrowPoint = new(1660, -920);

    /// <summary>The main menu's player, then the cutscene loaded outside a room: covered until the test lifts the cover.</summary>
    private static ClickToAdvance Load(GameHarness h, string scene)
    {
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        SceneManager.LoadSceneNow(scene);
        h.Engine.Tick(2);
        return GameObject.FindFirstComponent<ClickToAdvance>()!;
    }

    /// <summary>
    /// Looked up at each use, because the outro test loads one scene after another and has to read
    /// the switcher of the current one.
    /// </summary>
    private static LevelSwitcher Switcher => GameObject.FindFirstComponent<LevelSwitcher>()!;

    private static void Uncover(GameHarness h)
    {
        Switcher.mainAnimator!.SetTrigger(LevelSwitcher.ShowLevelTrigger);
        // Long enough for the cover to lift and the first picture to become active, which the
        // tests expect as soon as this returns. Part of that picture's guard time may already be
        // used up by then.
        h.Engine.RunFor(0.6);
    }

    /// <summary>
    /// Gives an index only when exactly one picture is active; none or several give -1. Expecting 1
    /// thus also proves that picture 0 has been switched off.
    /// </summary>
    private static int ActivePicture(ClickToAdvance c)
    {
        var active = c.scenes.Select((s, i) => (s, i)).Where(p => p.s.GameObject.ActiveSelf).Select(p => p.i).ToList();
        return active.Count == 1 ? active[0] : -1;
    }

    [Fact]
    public void Nothing_plays_or_skips_before_the_cover_lifts_and_the_first_picture_cannot_be_skipped_in_its_first_two_seconds()
    {
        using var h = new GameHarness();
        var c = Load(h, Cutscene1IntroScene.Name);
        Assert.All(c.scenes, s => Assert.False(s.GameObject.ActiveSelf));

        // The cover is down: a click reaches nothing, and a skip called anyway finds no picture.
        h.Engine.ClickAt(SkipPoint);
        c.SkipAnimation();
        // Longer than the two-second guard, so it is the cover and not the guard that keeps the
        // pictures from starting here.
        h.Engine.RunFor(3);
        Assert.All(c.scenes, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.False(c.IsArrowShown);

        Uncover(h);
        Assert.Equal(0, ActivePicture(c));
        // This click falls within the guard, so the picture has to play on and the arrow has to
        // stay hidden.
        h.Engine.ClickAt(SkipPoint);
        Assert.True(c.sceneAnimationPlaying);
        Assert.False(c.IsArrowShown);
        Assert.True(c.scenes[0].timeline!.IsPlaying);

        // A full guard on top of the time spent in Uncover puts the next click past it, whenever
        // in Uncover the picture began.
        h.Engine.RunFor(ClickToAdvance.SkipGuardSeconds);
        h.Engine.ClickAt(SkipPoint);
        var timeline = c.scenes[0].timeline!;
        Assert.False(c.sceneAnimationPlaying);
        Assert.True(c.IsArrowShown);
        Assert.False(timeline.IsPlaying);
        // A skip takes the timeline to its end instead of halting it midway, so the picture is
        // left in its finished state.
        Assert.Equal(timeline.Duration, timeline.Time);

        // A skipped picture waits for the arrow instead of moving on by itself.
        h.Engine.RunFor(15);
        Assert.Equal(0, c.currentScene);
        Assert.Equal(0, ActivePicture(c));
    }

    [Fact]
    public void A_picture_that_ends_moves_on_by_itself_and_the_new_one_has_its_own_guard()
    {
        using var h = new GameHarness();
        var c = Load(h, Cutscene2Scene.Name);
        var started = new List<int>();
        c.PictureStarted += started.Add;
        Uncover(h);

        h.Engine.RunFor(c.scenes[0].timeline!.Duration + 0.2);
        // How long the change between pictures takes is not fixed here, so the test polls for the
        // second picture, up to a limit.
        h.Engine.RunUntil(() => ActivePicture(c) == 1, 200);
        // The whole list is compared, so a picture that started twice or out of order would fail
        // too.
        Assert.Equal([0, 1], started);
        Assert.True(c.sceneAnimationPlaying);
        Assert.False(c.IsArrowShown);

        // Within its first two seconds the new picture is safe from a skip.
        h.Engine.RunFor(1);
        h.Engine.ClickAt(SkipPoint);
        Assert.True(c.sceneAnimationPlaying);
    }

    [Fact]
    public void The_arrow_does_nothing_while_a_picture_plays_and_a_double_click_moves_on_only_once()
    {
        using var h = new GameHarness();
        var c = Load(h, Cutscene3Scene.Name);
        Uncover(h);

        // Called while the first picture still plays: the task has to complete, but the index must
        // stay at 0.
        h.Engine.RunUntilComplete(c.Forward());
        Assert.Equal(0, c.currentScene);

        // Just past the two-second guard, so the skip is accepted and the arrow appears.
        h.Engine.RunFor(2.1);
        c.SkipAnimation();
        Assert.True(c.IsArrowShown);

        // No frame runs between the two calls, as with a fast double click. The index has to end
        // at 1; if both counted, it would be 2 and a picture would be lost.
        var first = c.Forward();
        var second = c.Forward();
        h.Engine.RunUntilComplete(Task.WhenAll(first, second));
        h.Engine.RunFor(0.6);
        Assert.Equal(1, c.currentScene);
        Assert.Equal(1, ActivePicture(c));
    }

    [Fact]
    public void A_reactivated_sequence_or_a_second_uncovering_does_not_start_the_story_again()
    {
        using var h = new GameHarness();
        var c = Load(h, Cutscene4Scene.Name);
        var started = 0;
        c.onScene1StartEvent += () => started++;
        Uncover(h);
        Assert.Equal(1, started);

        // Switching the object off and on, then reporting the cover as lifted twice more, gives
        // the story several chances to restart. The counter must stay at 1, and the timeline must
        // still be playing.
        c.GameObject.SetActive(false);
        c.GameObject.SetActive(true);
        Switcher.OnShowLevelCompleted();
        Switcher.OnShowLevelCompleted();
        h.Engine.Tick();

        Assert.Equal(1, started);
        Assert.Equal(0, ActivePicture(c));
        Assert.True(c.scenes[0].timeline!.IsPlaying);
    }

    /// <summary>
    /// Each row pairs a cutscene with the scene that must follow it: a level for the first five,
    /// the main menu for the outro.
    /// </summary>
    public static TheoryData<string, string> HandOvers => new()
    {
        { Cutscene1IntroScene.Name, Level1Scene.Name },
        { Cutscene2Scene.Name, Level2Scene.Name },
        { Cutscene3Scene.Name, Level3Scene.Name },
        { Cutscene4Scene.Name, Level4Scene.Name },
        { Cutscene5Scene.Name, Level5Scene.Name },
        { Cutscene6OutroScene.Name, MainScene.Name },
    };

    [Theory]
    [MemberData(nameof(HandOvers))]
    public void Reading_to_the_end_and_clicking_the_arrow_hands_over_to_the_next_scene(string cutscene, string next)
    {
        using var h = new GameHarness();
        var c = Load(h, cutscene);
        Uncover(h);
        var count = c.scenes.Length;
        // The upper bound keeps each story within the number of pictures that have a start
        // presentation; a picture beyond it would play without one, as the test with eight
        // pictures shows.
        Assert.InRange(count, 3, ClickToAdvance.PresentedScenes);

        // Skip every picture but the last, which is left to end by itself.
        for (var i = 0; i < count - 1; i++)
        {
            // Waits for both the picture and the end of its guard, since a click during the guard
            // would be ignored and the arrow would not appear.
            h.Engine.RunUntil(() => ActivePicture(c) == i && c.CanSkipAnimation, 600);
            h.Engine.ClickAt(SkipPoint);
            Assert.True(c.IsArrowShown);
            h.Engine.ClickAt(ArrowPoint);
        }

        h.Engine.RunUntil(() => ActivePicture(c) == count - 1, 200);
        // The last picture ends by itself, yet it only shows the arrow. The scene must still be
        // the cutscene afterwards, because the reader's click is what hands over.
        h.Engine.RunUntil(() => c.IsArrowShown, 1200);
        Assert.Equal(cutscene, SceneManager.ActiveScene.Name);

        h.Engine.RunFor(1);
        h.Engine.ClickAt(ArrowPoint);
        // The name alone does not prove that the switch is done, so the wait also lasts until no
        // load is pending.
        h.Engine.RunUntil(() => SceneManager.ActiveScene.Name == next && !SceneManager.IsLoadPending, 600);
    }

    [Fact]
    public void Seven_pictures_get_a_start_presentation_and_an_eighth_is_shown_without_one()
    {
        using var h = new GameHarness();
        var picture = new Picture("CS1_P1", 3f, new Layer("bg_hall", Vector2.Zero, new Vector2(3840, 2160))) { Sound = "paper" };
        var script = new CutsceneScript("EightPictures", LoadableLevel.Level1, "music_story", [.. Enumerable.Repeat(picture, 8)]);
        // Registered under the script's own scene name, so Load can open it just like a story
        // cutscene.
        SceneRegistry.Register(script.Scene, scene => CutsceneBuilder.Build(scene, script));
        var c = Load(h, script.Scene);
        var events = new List<int>();
        var starts = new List<int>();
        c.onScene1StartEvent += () => events.Add(1);
        c.onScene2StartEvent += () => events.Add(2);
        c.onScene3StartEvent += () => events.Add(3);
        c.onScene4StartEvent += () => events.Add(4);
        c.onScene5StartEvent += () => events.Add(5);
        c.onScene6StartEvent += () => events.Add(6);
        c.onScene7StartEvent += () => events.Add(7);
        c.PictureStarted += starts.Add;
        Assert.NotNull(c.onScene7StartFeedback);

        Uncover(h);
        h.Engine.RunUntil(() => starts.Count == 8, 3000);
        // The numbered events count from 1 and stop at 7, while PictureStarted counts from 0 and
        // reports all eight pictures, ending with 7.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], events);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], starts);
        h.Engine.RunUntil(() => c.IsArrowShown, 600);
        Assert.Equal(7, ActivePicture(c));
    }

    [Fact]
    public void A_picture_fades_in_and_pushes_in_through_its_own_effects_and_a_skip_finishes_them_at_once()
    {
        using var h = new GameHarness();
        var picture = new Picture("CS1_P1", 10f, new Layer("bg_hall", Vector2.Zero, new Vector2(3840, 2160))) { Zoom = 1.2f };
        var script = new CutsceneScript("OnePushIn", LoadableLevel.Level1, "music_story", picture, picture, picture);
        SceneRegistry.Register(script.Scene, scene => CutsceneBuilder.Build(scene, script));
        var c = Load(h, script.Scene);
        var layer = c.scenes[0].images!.Transform.Children[0].GameObject;
        var image = layer.GetComponent<Image>()!;

        Uncover(h);
        // At most 0.9 of the picture's 10 seconds have passed, counting Uncover. The fade is still
        // under way and the push-in has barely begun: at an even pace from 1 to 1.2 the scale
        // would be 1.018 at most, well inside the range.
        h.Engine.RunFor(0.3);
        Assert.InRange(image.Color.A, 0.05f, 0.95f);
        Assert.InRange(layer.Transform.LocalScale.X, 1.0001f, 1.05f);

        h.Engine.RunFor(ClickToAdvance.SkipGuardSeconds);
        // The skip must carry the effects to their end values, not freeze them: full opacity and
        // the picture's zoom of 1.2, compared to three decimals.
        c.SkipAnimation();
        h.Engine.Tick(2);
        Assert.Equal(1f, image.Color.A, 3);
        Assert.Equal(1.2f, layer.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData("Cutscene2", "Cutscene2")]
    [InlineData("Cutscene3", "Cutscene3")]
    [InlineData("Cutscene4", "Cutscene4")]
    [InlineData("Cutscene5", "Cutscene5")]
    [InlineData("Cutscene1Intro", null)]
    [InlineData("Cutscene6Outro", null)]
    public void The_middle_cutscenes_are_the_save_points(string scene, string? stored)
    {
        using var h = new GameHarness();
        Load(h, scene);
        // A missing key is turned into null, which is what the intro and outro rows expect. The
        // scene is never uncovered here, so loading alone has to store the save point.
        Assert.Equal(stored, StoredSettings.HasKey(SaveManager.ReachedSavePointKey) ? StoredSettings.GetString(SaveManager.ReachedSavePointKey, "") : null);
    }

    [Fact]
    public void Only_the_outro_awards_the_completion_and_lets_a_partner_who_finished_first_go()
    {
        // One harness serves the whole loop, and the part after it goes on in the scene loaded
        // last. The award can only come if the outro is the last entry of StoryCutscenes.All.
        using var h = new GameHarness();
        var placed = new List<string>();
        var staying = new List<string>();
        foreach (var script in StoryCutscenes.All)
        {
            Load(h, script.Scene);
            if (GameObject.FindFirstComponent<GameCompletedAchievementTrigger>() != null)
            {
                placed.Add(script.Scene);
            }

            if (!Switcher.shouldReturnToMainMenuIfOtherPlayerLeft)
            {
                staying.Add(script.Scene);
            }
        }

        Assert.Equal([Cutscene6OutroScene.Name], placed);
        Assert.Equal([Cutscene6OutroScene.Name], staying);

        // The award comes while the outro is still covered, so skipping the story cannot lose it;
        // it reaches the game services the main menu left in place.
        using var services = new Brellin.Game.Tests.Achievements.AchievementProbe(placeServices: false);
        // Set before the delay runs out, because the award depends on the detective: Riru's key
        // and achievement must appear, and VavAzu's key must not.
        Player.localPlayer!.detective = Detective.Riru;
        h.Engine.RunFor(GameCompletedAchievementTrigger.Delay + 0.5);
        Assert.True(StoredSettings.HasKey(nameof(Detective.Riru)));
        Assert.False(StoredSettings.HasKey(nameof(Detective.VavAzu)));
        Assert.Equal(["COMPLETE_RIRU"], services.Unlocked);
    }

    [Fact]
    public void Every_picture_and_sound_of_the_story_is_shipped_and_every_caption_is_written()
    {
        using var h = new GameHarness();
        // Looks beside the test binaries, so a file that exists in the source tree but is not
        // copied by the build still fails.
        var root = Path.Combine(AppContext.BaseDirectory, "Assets");
        var english = Brellin.Localization.StringStore.GetTable(CutsceneBuilder.Table, "en-US");
        foreach (var script in StoryCutscenes.All)
        {
            Assert.True(File.Exists(Path.Combine(root, "Sounds", "Story", script.Music + ".ogg")), script.Music);
            foreach (var picture in script.Pictures)
            {
                // GetValueOrDefault gives null for an unknown key, so this one check catches both
                // a missing caption and a blank one. The key is passed as the message to name the
                // culprit.
                Assert.False(string.IsNullOrWhiteSpace(english.GetValueOrDefault(picture.Caption)), picture.Caption);
                if (picture.Sound is { } sound)
                {
                    Assert.True(File.Exists(Path.Combine(root, "Sounds", "Story", sound + ".wav")), sound);
                }

                foreach (var layer in picture.Layers)
                {
                    Assert.True(File.Exists(StoryArt.SpritePath(layer.Sprite)), layer.Sprite);
                }
            }
        }

        Assert.False(string.IsNullOrWhiteSpace(english.GetValueOrDefault(CutsceneBuilder.SkipKey)));
    }
}
