/*
 * Drives the handheld machine's GameController through power, title, play, cleared board and final
 * screen, with every presentation set to the same short length. Build makes the machine and counts
 * how often each presentation plays. Tests call the controller directly or change the board on a
 * Level2Wire, let simulated time run past the presentation's end, and read the outcome through
 * StateOf.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Testing;
using Brellin.Game.Tests.Achievements;
using Brellin.Game.Tests.Toolkit;
using Brellin.Level2.Asylum;
using Brellin.Network;
using Brellin.Server.Game.Levels.Level2;

namespace Brellin.Game.Tests.Level2;

public sealed class GameControllerTests
{
    /// <summary>
    /// Length of a presentation in seconds. Tests usually run for this plus 0.1, so 0.6 s, to get
    /// just past the end of one.
    /// </summary>
    private const float Presentation = 0.5f;

    /// <summary>
    /// Plays is keyed by the short names given in Build, such as "on" or "cleared"; calling a value
    /// reads the count at that moment.
    /// </summary>
    private sealed record Machine(GameController Controller, Dictionary<string, Func<int>> Plays);

    /// <summary>A machine whose every presentation lasts half a second.</summary>
    private static Machine Build(ZoomHandler? closeUp = null)
    {
        var root = new GameObject("Machine");
        var plays = new Dictionary<string, Func<int>>();
        // Makes one counted feedback and files its counter under the given name.
        FeedbackPlayer Presentation(string name)
        {
            var (player, count) = Kit.CountingFeedback(root, name);
            // The wait effect keeps the feedback running for half a second. The local function
            // hides the constant of the same name, so the constant needs its class name here.
            player.AddEffect(new WaitEffect(GameControllerTests.Presentation));
            plays[name] = count;
            return player;
        }

        var controller = root.AddComponent<GameController>(g =>
        {
            g.onPowerOnFeedback = Presentation("on");
            g.onPowerOffFeedback = Presentation("off");
            g.onStartGameFeedback = Presentation("start");
            g.onLevelClearedFeedback = Presentation("cleared");
            g.onFinalAnimationFeedback = Presentation("final");
            g.closeUp = closeUp;
        });
        return new Machine(controller, plays);
    }

    /// <summary>
    /// Folds three flags into one word, the most specific first, since the power flag can be set
    /// while the title or the game is showing. "off" therefore means that all three are false.
    /// </summary>
    private static string StateOf(GameController g) =>
        g._isInTheGame ? "playing" : g._isInMainMenu ? "title" : g._power ? "on" : "off";

    [Fact]
    public void Power_title_and_start_follow_in_order_and_presses_during_a_presentation_do_nothing()
    {
        using var h = Kit.Harness();
        using var probe = new AchievementProbe();
        using var wire = new Level2Wire();
        var machine = Build();
        var g = machine.Controller;
        h.Tick();

        g.MoveDetective(AsylumMovementDirection.Up);
        Assert.Equal("off", StateOf(g));

        // The first call starts the power-on presentation; the second call and the reset fall
        // inside it and have to be dropped. Had the second one counted, "off" would have played.
        g.TogglePower();
        g.TogglePower();
        g.ResetLevel();
        h.RunFor(Presentation + 0.1);
        Assert.Equal("title", StateOf(g));
        Assert.Equal(1, machine.Plays["on"]());
        Assert.Equal(0, machine.Plays["off"]());
        Assert.Contains("PEGASUS", probe.Unlocked);

        // On the title screen a direction press starts the game. The power press after it falls
        // inside the start presentation and is dropped too.
        g.MoveDetective(AsylumMovementDirection.Left);
        g.TogglePower();
        h.RunFor(Presentation + 0.1);
        Assert.Equal("playing", StateOf(g));
        Assert.Equal(1, machine.Plays["start"]());

        g.TogglePower();
        h.RunFor(Presentation + 0.1);
        Assert.Equal("off", StateOf(g));
    }

    [Fact]
    public void Joining_on_a_later_board_plays_the_cleared_presentation_once_and_then_plays_with_power_held_off()
    {
        using var h = Kit.Harness();
        using var wire = new Level2Wire();
        // Set before Build, so board 3 is what the machine finds at its first tick, not a change
        // it sees happen.
        wire.Server.level2.asylum.level = 3;
        wire.Sync();
        var machine = Build();
        var g = machine.Controller;
        h.Tick();

        // A power press during the presentation would switch the machine off under a running game.
        g.TogglePower();
        h.RunFor(Presentation + 0.1);

        Assert.Equal(1, machine.Plays["cleared"]());
        Assert.Equal(0, machine.Plays["on"]() + machine.Plays["off"]());
        Assert.Equal("playing", StateOf(g));
        // Joining turns the power on without playing the power-on presentation, as the zero count
        // above shows.
        Assert.True(g._power);
    }

    [Fact]
    public void The_last_board_ends_on_the_final_screen_with_the_power_switch_dead()
    {
        using var h = Kit.Harness();
        using var wire = new Level2Wire();
        var machine = Build();
        var g = machine.Controller;
        var finals = 0;
        g.FinalReached += () => finals++;
        h.Tick();

        wire.Server.level2.asylum.level = (byte)GameController.FinalBoard;
        wire.Sync();
        h.RunFor(Presentation + 0.1);
        // Both presses come after the final presentation has ended, so the final screen itself has
        // to refuse them, not the block that holds during a presentation.
        g.TogglePower();
        g.MoveDetective(AsylumMovementDirection.Down);
        h.RunFor(Presentation + 0.1);

        Assert.Equal((1, 1), (machine.Plays["final"](), finals));
        Assert.True(g.IsFinal);
        // The final screen leaves all three flags read by StateOf false, so it reports "off"
        // although IsFinal is true.
        Assert.Equal("off", StateOf(g));
        Assert.Equal(0, machine.Plays["on"]() + machine.Plays["start"]());
    }

    [Fact]
    public void A_board_that_changes_during_its_presentation_plays_only_the_newest()
    {
        using var h = Kit.Harness();
        using var wire = new Level2Wire();
        var machine = Build();
        var g = machine.Controller;
        h.Tick();

        wire.Server.level2.asylum.level = 2;
        wire.Sync();
        // Stops 0.25 s into the first presentation, so the next board arrives while it is still
        // running.
        h.RunFor(Presentation / 2);
        wire.Server.level2.asylum.level = (byte)GameController.FinalBoard;
        wire.Sync();
        // These 1.5 s outlast the 0.25 s left of the first presentation plus the 0.5 s of the
        // second, so a first one that had not been stopped would have shown its effect by now.
        h.RunFor(Presentation * 3);

        // Had the first presentation run on, it would have left the machine playing over the final screen.
        Assert.Equal(1, machine.Plays["final"]());
        Assert.False(g._isInTheGame);
        Assert.True(g._powerCycle);
    }

    /// <summary>
    /// The command name before the colon decides: the asylum's move and reset give one shake, the
    /// panel's command none. The error code is the same in all three cases, so it cannot tell them
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("MoveAsylumDetectiveLevel2Command: a wall is in the way", 1)]
    [InlineData("ResetAsylumLevel2Command: the game is over: every board is cleared", 1)]
    [InlineData("ToggleTrueFalseLevel2Command: the panel has no power yet", 0)]
    public void A_refused_move_or_reset_is_shown_and_other_refusals_are_not_the_machine_s(string message, int shakes)
    {
        using var h = Kit.Harness();
        var machine = Build();
        var (refused, count) = Kit.CountingFeedback(machine.Controller.GameObject, "Refused");
        machine.Controller.onRefusedFeedback = refused;
        h.Tick();

        machine.Controller.OnRoomError(4411, message);
        h.Tick();

        Assert.Equal(shakes, count());
    }

    [Fact]
    public void The_arrow_keys_reach_the_machine_only_while_its_close_up_is_open()
    {
        using var h = Kit.Harness();
        using var wire = new Level2Wire();
        var closeUpObject = new GameObject("CloseUp");
        var zoom = closeUpObject.AddComponent<ZoomHandler>();
        var machine = Build(zoom);
        var g = machine.Controller;
        h.Tick();
        g.TogglePower();
        h.RunFor(Presentation + 0.1);

        // On the title screen any press starts the game, which shows whether a key got through.
        g.InputUp(Pressed());
        h.RunFor(Presentation + 0.1);
        Assert.Equal("title", StateOf(g));

        zoom.Show();
        h.Tick();
        g.InputUp(Pressed());
        h.RunFor(Presentation + 0.1);
        Assert.Equal("playing", StateOf(g));
    }

    /// <summary>
    /// A press in its Started phase, made by hand because the tests call InputUp directly instead
    /// of sending a key through the input system.
    /// </summary>
    private static Brellin.Input.CallbackContext Pressed() =>
        new(new Brellin.Controls().Anagram.Up, Brellin.Input.InputActionPhase.Started, 0);
}
