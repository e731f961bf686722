/*
 * Tests the flashlight's button lock, the blinking that follows once it is solved, and the remark
 * about the bottles that depends on both the light and the language. The constructor sets a
 * three-button pattern and a four-step sequence whose feedbacks write to a log and last a known
 * time. The tests then press buttons or force the solution, run the clock for a chosen span, and
 * read from the log which flashes began.
 */
using Brellin.Engine.Core;
using Brellin.Level4.Bottles;
using Brellin.Level4.Flashlight;
using Brellin.Localization;
using static Brellin.Level4.Flashlight.ButtonPattern;

namespace Brellin.Game.Tests.Level4;

public sealed class FlashlightTests : IDisposable
{
    private readonly Level4Fixture _f = new();
    private readonly List<string> _log = [];
    private readonly FlashlightController _light;

    public FlashlightTests()
    {
        _light = new GameObject("Flashlight", _f.Root.Transform).AddComponent<FlashlightController>(l =>
        {
            l.correctPattern = [Circle, Square, Triangle];
            l.solutionBlinkingSequence = [BlinkingLength.Long, BlinkingLength.Short, BlinkingLength.Pause, BlinkingLength.Short];
            l.buttonClickedFeedback = _f.Logged(_log, "click");
            // The lengths matter: the tests work out from 0.6 and 0.2 seconds which flash should
            // be under way at a given moment.
            l.longFeedback = _f.Logged(_log, "long", 0.6f);
            l.shortFeedback = _f.Logged(_log, "short", 0.2f);
        });
        _f.Harness.Tick();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_latest_presses_slide_through_the_window_and_solve_at_the_fourth()
    {
        // The window holds as many presses as the pattern is long. The fourth press pushes Castle
        // out and leaves exactly the three wanted.
        foreach (var (press, solved) in new[] { (Castle, false), (Circle, false), (Square, false), (Triangle, true) })
        {
            _light.ButtonPressed(press);
            Assert.Equal(solved, _light.Solved);
        }

        Assert.Equal([Circle, Square, Triangle], _light.currentPattern);
    }

    [Fact]
    public void Once_solved_presses_make_no_sound_and_the_light_blinks_its_sequence_over_and_over()
    {
        foreach (var press in new[] { Circle, Square, Triangle })
        {
            _light.ButtonPressed(press);
        }

        _light.ButtonPressed(Castle);

        // long 0.6 + 0.2, short 0.2 + 0.2, pause 0.6 + 0.2, short 0.2 + 0.2, then 1.2 before the next round.
        _f.Harness.RunFor(3.6 + 0.1);

        Assert.Equal(3, _log.Count(e => e == "click"));
        Assert.Equal(["long", "short", "short", "long"], _log.Where(e => e != "click"));
    }

    [Fact]
    public void An_empty_pattern_solves_at_the_first_press()
    {
        // An empty window equals an empty pattern, but the comparison is made on a press, so one
        // is still needed.
        _light.correctPattern = [];

        _light.ButtonPressed(Castle);

        Assert.True(_light.Solved);
    }

    [Fact]
    public void Deactivating_mid_flash_and_reactivating_starts_the_sequence_again()
    {
        _light.ForceSolved();
        // The long flash and its gap end at 0.8, so at 1.0 the sequence has moved on to its second
        // step and a restart can be told from a continuation.
        _f.Harness.RunFor(1.0);
        Assert.Equal(["long", "short"], _log);

        _light.GameObject.SetActive(false);
        _light.GameObject.SetActive(true);
        _f.Harness.Tick();

        Assert.Equal(["long", "short", "long"], _log);
        Assert.Equal(0, _light.blinkingPatternI);
    }

    [Fact]
    public void A_second_start_while_blinking_runs_one_sequence_and_an_empty_sequence_does_not_hang()
    {
        _light.ForceSolved();
        _light.ForceSolved();
        _light.StartBlinking();
        // Stops short of 0.8, when the short flash would begin. A single sequence has logged one
        // "long" by then; several running together would have logged more.
        _f.Harness.RunFor(0.7);
        Assert.Equal(["long"], _log);

        // The running sequence is stopped before its steps are taken away, so the next start meets
        // the empty list from the beginning.
        _light.StopBlinking();
        _light.solutionBlinkingSequence = [];
        _light.longFeedback = null;
        _light.StartBlinking();
        _f.Harness.Tick(10);
        // A cleared routine shows that the empty sequence ended by itself instead of looping on
        // with nothing to wait for.
        Assert.Null(_light.playSequenceRoutine);
    }

    /// <summary>
    /// While the light is unsolved the language makes no difference. Once it is solved, Polish has
    /// a line of its own and the other two languages tested share another.
    /// </summary>
    [Theory]
    [InlineData("en-US", false, SpeechBubbleKeys.O_L4_BOTTLES_DARK)]
    [InlineData("pl-PL", false, SpeechBubbleKeys.O_L4_BOTTLES_DARK)]
    [InlineData("en-US", true, SpeechBubbleKeys.O_L3_EMPTY)]
    [InlineData("ja-JP", true, SpeechBubbleKeys.O_L3_EMPTY)]
    [InlineData("pl-PL", true, SpeechBubbleKeys.O_L3_NASI_TU_BYLI)]
    public void The_bottle_remark_follows_the_flashlight_and_the_language(string language, bool solved, SpeechBubbleKeys line)
    {
        // Languages are switched by index, so the culture code is looked up first. An unknown code
        // gives -1, and the assertion then fails naming that code.
        var index = StringStore.Languages.ToList().FindIndex(l => l.CultureCode == language);
        Assert.True(index >= 0, language);
        LocalizationManager.ChangeLanguage(index);
        if (solved)
        {
            _light.ForceSolved();
        }

        var bottles = new GameObject("Bottles", _f.Root.Transform).AddComponent<BottlesOneLiners>(b => b._flashlightController = _light);

        Assert.Equal(line, bottles.Choose());
    }
}
