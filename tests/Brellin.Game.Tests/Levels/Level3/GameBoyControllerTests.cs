/*
 * Tests the console's controller at its two ends: the keys it sends and the way it shows the room
 * state. Console builds one with counting feedbacks, and the fixture supplies the shared sequence
 * and records sent keys. A key press only sends; the path is drawn from the room's sequence, which
 * the tests fill themselves. Attach binds the handlers and catches up with state that already
 * exists, so a test that needs a late join fills the state before calling it. Success and the
 * solved event must occur once, however often binding or updates repeat.
 */
using System.Numerics;
using System.Reflection;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Game.Tests.Level1;
using Brellin.Level3.GameBoy;
using Brellin.State;
using static Brellin.Game.Tests.Toolkit.Kit;

namespace Brellin.Game.Tests.Level3;

public sealed class GameBoyControllerTests : IDisposable
{
    private readonly Level3Fixture _f = new();
    /// <summary>
    /// These counters read 0 until Console replaces them with the ones belonging to its own
    /// feedbacks.
    /// </summary>
    private Func<int> _steps = () => 0;
    private Func<int> _errors = () => 0;
    private Func<int> _successes = () => 0;
    private Func<int> _notYours = () => 0;
    private Func<int> _unpowered = () => 0;
    private int _solvedRaised;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns an unbound controller. Tests call Attach themselves, because whether state exists
    /// before or after binding is part of what they check.
    /// </summary>
    private GameBoyController Console(bool powered = true)
    {
        var root = new GameObject("Console");
        var line = new GameObject("Line", root.Transform).AddComponent<LineRenderer>();
        var start = new GameObject("Start", root.Transform);
        start.Transform.LocalPosition = new Vector2(-220, -165);
        var (steps, stepCount) = CountingFeedback(root, "steps");
        var (errors, errorCount) = CountingFeedback(root, "errors");
        var (success, successCount) = CountingFeedback(root, "success");
        var (notYours, notYoursCount) = CountingFeedback(root, "notYours");
        var (unpowered, unpoweredCount) = CountingFeedback(root, "unpowered");
        (_steps, _errors, _successes, _notYours, _unpowered) = (stepCount, errorCount, successCount, notYoursCount, unpoweredCount);
        var console = root.AddComponent<GameBoyController>(c =>
        {
            c.lineRenderer = line;
            c.startPosition = start.Transform;
            c.sequenceChangedFeedback = steps;
            c.errorFeedback = errors;
            c.successFeedback = success;
            c.notYourKeyFeedback = notYours;
            c.unpoweredFeedback = unpowered;
            c.powered = powered;
            c.onSolved.AddListener(() => _solvedRaised++);
        });
        return console;
    }

    [Fact]
    public void The_line_starts_at_the_start_and_takes_one_step_per_entry_with_unknown_steps_staying_put()
    {
        var start = new Vector2(-220, -165);

        // A path has one point more than the sequence has entries, so an empty sequence still
        // gives the start.
        Assert.Equal([start], GameBoyController.PathPoints(start, [], 110, 110));
        Assert.Equal(
            [start, start + new Vector2(110, 0), start + new Vector2(220, 0), start + new Vector2(220, 110), start + new Vector2(220, 110)],
            GameBoyController.PathPoints(start, ["right", "right", "up", "jump"], 110, 110));
        // The horizontal and vertical step sizes are separate: left moves 50 along x and down
        // moves 70 along y.
        Assert.Equal([start, start + new Vector2(-50, 0), start + new Vector2(-50, -70)], GameBoyController.PathPoints(start, ["left", "down"], 50, 70));
    }

    /// <summary>
    /// VavAzu owns the horizontal axis and Riru the vertical one. An unknown key such as "fire" is
    /// treated like the partner's key: nothing is sent and the same feedback plays.
    /// </summary>
    [Theory]
    [InlineData(Detective.VavAzu, "left", true)]
    [InlineData(Detective.VavAzu, "right", true)]
    [InlineData(Detective.VavAzu, "up", false)]
    [InlineData(Detective.VavAzu, "down", false)]
    [InlineData(Detective.Riru, "up", true)]
    [InlineData(Detective.Riru, "down", true)]
    [InlineData(Detective.Riru, "left", false)]
    [InlineData(Detective.Riru, "fire", false)]
    public void Each_detective_sends_only_their_own_axis_and_hears_why_the_others_do_nothing(Detective local, string key, bool sent)
    {
        _f.Player.detective = local;
        var console = Console();

        console.ButtonPressed(key);

        Assert.Equal(sent ? [key] : [], _f.Sent);
        Assert.Equal(sent ? 0 : 1, _notYours());
    }

    [Fact]
    public void Without_its_cartridge_the_console_sends_nothing_and_draws_no_path()
    {
        var console = Console(powered: false);
        _f.GameBoy.sequence.Add("right");
        // The sequence already holds one step, but without power the line keeps just its starting
        // point.
        console.UpdateState();

        console.ButtonPressed("right");

        Assert.Empty(_f.Sent);
        Assert.Equal(1, _unpowered());
        Assert.Equal(1, console.lineRenderer!.PositionCount);

        // Powering on draws the waiting step, giving 2 points. The press that follows is sent but
        // adds no point, since the line follows the room's sequence and not the local key.
        console.PowerOn();
        console.ButtonPressed("right");
        Assert.Equal(["right"], _f.Sent);
        Assert.Equal(2, console.lineRenderer.PositionCount);
    }

    [Fact]
    public void An_update_with_an_error_and_two_changed_steps_plays_the_error_once_and_the_step_twice()
    {
        var console = Console();
        _f.GameBoy.sequence.Add("right");
        _f.GameBoy.sequence.Add("right");
        console.Attach();

        // The entry is changed before its handler is called, so the controller finds the new value
        // in the sequence when it redraws.
        _f.GameBoy.sequence[0] = "up";
        console.SequenceChange(0, "up");
        _f.GameBoy.sequence[1] = "up";
        console.SequenceChange(1, "up");
        Toolkit.Kit.Patch(_f.GameBoy, console.StateChange, ("errorId", (byte)1));

        Assert.Equal((1, 2, 0), (_errors(), _steps(), _successes()));
        var start = console.lineRenderer!.GetPosition(0);
        // Two steps up of 110 each put the third point 220 above the start. Had either change been
        // missed, the point would be shifted sideways.
        Assert.Equal(start + new Vector2(0, 220), console.lineRenderer.GetPosition(2));
    }

    [Fact]
    public void A_live_solve_plays_the_success_and_ends_the_level_once_even_when_repeated()
    {
        var console = Console();
        console.Attach();

        // Neither a repeated solved update nor a later Attach may play the success or raise the
        // event again.
        Toolkit.Kit.Patch(_f.GameBoy, console.StateChange, ("solved", true));
        Toolkit.Kit.Patch(_f.GameBoy, console.StateChange, ("solved", true));
        console.Attach();

        Assert.Equal((1, 1), (_successes(), _solvedRaised));
        // "left" belongs to the fixture's default detective, so it is the solved state that blocks
        // the key and not the axis rule.
        console.ButtonPressed("left");
        Assert.Empty(_f.Sent);
    }

    [Fact]
    public void A_device_that_binds_to_an_already_solved_console_still_plays_its_success_and_moves_on()
    {
        // The whole route and the solved flag are set before the controller exists, so no change
        // event announces the solve. Attach has to notice it from the state.
        foreach (var step in Route())
            _f.GameBoy.sequence.Add(step);
        _f.GameBoy.solved = true;

        var console = Console();
        console.Attach();
        console.Attach();

        Assert.Equal((1, 1), (_successes(), _solvedRaised));
        Assert.Equal(Route().Count + 1, console.lineRenderer!.PositionCount);
    }

    [Fact]
    public void Binding_twice_leaves_one_set_of_handlers_and_detaching_removes_them_all()
    {
        var console = Console();
        console.Attach();
        console.Attach();

        Assert.Equal((1, 1, 1, 1), Handlers());

        console.Detach();
        // A second Detach must be harmless and leave the counts at zero.
        console.Detach();
        Assert.Equal((0, 0, 0, 0), Handlers());
    }

    /// <summary>
    /// Reads the private delegate fields behind the events by name. A null field means no
    /// subscribers and counts as 0, but so does a name that is not found, so the check for (1, 1,
    /// 1, 1) also proves that the names are right.
    /// </summary>
    private (int Record, int Added, int Changed, int Removed) Handlers()
    {
        static int Count(object owner, string name) =>
            (owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(owner) as Delegate)?.GetInvocationList().Length ?? 0;
        var sequence = _f.GameBoy.sequence;
        return (CountInBase(_f.GameBoy), Count(sequence, "OnAdd"), Count(sequence, "OnChange"), Count(sequence, "OnRemove"));
    }

    /// <summary>
    /// Reflection on a derived type does not return private fields of its base class, so the field
    /// is looked up on Schema itself.
    /// </summary>
    private static int CountInBase(object owner) =>
        (typeof(Brellin.Rooms.Schema).GetField("OnChange", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(owner) as Delegate)?.GetInvocationList().Length ?? 0;

    private static IReadOnlyList<string> Route() => GameBoySlice.Route;
}
