/*
 * Tests the animal toy against a room state that the tests alter themselves. The constructor lays
 * out six dark lamps and a cat counter, Toy connects the controller to them, and Press patches the
 * button state and ticks so that the controller reacts. Sounds are observed through one shared log
 * of feedback names, and lamps through their active flags. Toy has to run before Press, which uses
 * the controller it stores.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Level4.AudioToy;
using Brellin.Game.Tests.Toolkit;
using static Brellin.Game.Tests.Level4.Level4Fixture;

namespace Brellin.Game.Tests.Level4;

public sealed class AudioToyTests : IDisposable
{
    private readonly Level4Fixture _f = new();
    private readonly List<string> _heard = [];
    private readonly GameObject _lamps;
    private readonly CatCounter _cats;
    private AudioToyController _toy = null!;

    public AudioToyTests()
    {
        _lamps = new GameObject("Lamps", _f.Root.Transform);
        for (var k = 0; k < 6; k++)
        {
            // Lamps start inactive, so any that Lit reports were switched on by the controller.
            new GameObject("Lamp" + k, _lamps.Transform).SetActive(false);
        }

        _cats = new GameObject("Cats", _f.Root.Transform).AddComponent<CatCounter>();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Called by each test rather than by the constructor, so that a test can change the state
    /// first, as the one that joins an already solved toy does.
    /// </summary>
    private AudioToyController Toy()
    {
        _toy = new GameObject("Toy", _f.Root.Transform).AddComponent<AudioToyController>(t =>
        {
            t.lightsParent = _lamps;
            t.playCatFeedback = _f.Logged(_heard, "cat");
            t.playHorseFeedback = _f.Logged(_heard, "horse");
            t.playSheepFeedback = _f.Logged(_heard, "sheep");
            t.playRoosterFeedback = _f.Logged(_heard, "rooster");
            t.errorFeedback = _f.Logged(_heard, "error");
            t.successFeedback = _f.Logged(_heard, "success");
            t.catCounter = _cats;
        });
        _f.Harness.Tick();
        return _toy;
    }

    /// <summary>
    /// Gives the positions of the lit lamps among their siblings, so a test sees which lamps are on
    /// and not just how many.
    /// </summary>
    private int[] Lit() => [.. _lamps.Transform.Children.Select((c, i) => (c, i)).Where(p => p.c.GameObject.ActiveSelf).Select(p => p.i)];

    private void Press(string value, params (string, object?)[] more)
    {
        // The button comes first and the extra changes follow in the order given, which the batch
        // test depends on.
        Toolkit.Kit.Patch(_f.Toy, _toy.OnDataChange, [("lastPressedButton", value), .. more]);
        _f.Harness.Tick();
    }

    [Fact]
    public void One_lamp_per_entry_and_every_lamp_once_solved()
    {
        Toy();
        foreach (var animal in new[] { "horse", "cat", "rooster" })
        {
            _f.Toy.sequence.Add(animal);
        }

        // The entries were added straight to the list without going through Patch, so the update
        // is asked for by hand.
        _toy.UpdateState();
        Assert.Equal([0, 1, 2], Lit());

        _f.Toy.solved = true;
        _toy.UpdateState();
        Assert.Equal([0, 1, 2, 3, 4, 5], Lit());
    }

    /// <summary>
    /// "sheep-17" is cut at the dash to "sheep", and a value with no dash is taken whole. "Cat-3"
    /// stays silent because the match is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("sheep-17", "sheep")]
    [InlineData("rooster", "rooster")]
    [InlineData("", null)]
    [InlineData("Cat-3", null)]
    [InlineData("dog-1", null)]
    public void The_animal_before_the_first_dash_sounds_and_anything_else_is_silent(string value, string? sound)
    {
        Toy();

        Press(value);

        Assert.Equal(sound is null ? [] : [sound], _heard);
    }

    [Fact]
    public void A_batch_plays_its_changes_in_the_batch_order()
    {
        Toy();

        Press("cat-1", ("errorId", (byte)5));

        Assert.Equal(["cat", "error"], _heard);
    }

    [Fact]
    public void Joining_a_solved_toy_plays_the_success_once_and_never_again_on_reconnect_or_replay()
    {
        _f.Toy.solved = true;
        Toy();
        Assert.Equal(["success"], _heard);

        // Acts out a reconnect by calling the two hooks directly, then repeats the solved change;
        // neither may add a second success to the log.
        _toy.OnDisableOrDisconnect();
        _toy.OnEnableOrConnect();
        Toolkit.Kit.Patch(_f.Toy, _toy.OnDataChange, ("solved", true));
        _f.Harness.Tick();

        Assert.Equal(["success"], _heard);
    }

    [Fact]
    public void Too_few_lamps_warn_once_per_missing_lamp_and_the_rest_still_light()
    {
        Toy();
        // Eight lights are wanted but six lamps exist, so positions 6 and 7 are missing and give
        // the two warnings.
        _toy.totalLights = 8;
        _f.Toy.solved = true;

        _toy.UpdateState();

        Assert.Equal(2, _f.Harness.Log.Count(LogLevel.Warning, AudioToyController.ExceededLightsLog));
        Assert.Equal(6, Lit().Length);
    }

    [Fact]
    public void Ten_cat_sounds_in_a_row_count_for_the_achievement_and_another_animal_breaks_the_row()
    {
        Toy();
        for (var n = 1; n <= 9; n++)
        {
            Press("cat-" + n);
        }

        // One short of ten, the horse sets the row back to 0. Without that, the next cat would
        // have been the tenth and the final count 19.
        Press("horse-10");
        Assert.Equal(0, _cats.soundsPlayedInARow);
        for (var n = 11; n <= 20; n++)
        {
            Press("cat-" + n);
        }

        Assert.Equal(10, _cats.soundsPlayedInARow);
        Assert.Equal(1, _f.Harness.Log.Count(LogLevel.Info, "Unlocking achievement"));
    }
}
