/*
 * Checks the life of a RoomBinding: when it attaches handlers to the fed room state, moves them to
 * a new state and removes them. BoundProbe is the component under test; it logs each handler call
 * and counts attach and detach steps. The tests feed a state, create or toggle a probe, then raise
 * a record's change event by hand through Notify and compare the log. The fed state is shared
 * through a static method, so Dispose clears it after each test.
 */
using System.Reflection;
using Brellin.Engine.Core;
using Brellin.Engine.Testing;
using Brellin.Levels.Kit;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Game.Tests.Levels.Kit;

/// <summary>A networked component as a level writes one: its handlers go through its binding.</summary>
internal sealed class BoundProbe : Component
{
    public readonly List<string> Seen = [];
    public int Attaches;
    public int Detaches;
    public RoomBinding? Binding;

    protected override void OnEnable()
    {
        // The binding is created once and kept, so a later enable reuses it and only Enable runs
        // again. The attach step may use Binding because it runs from Enable or a later feed,
        // after the assignment.
        Binding ??= new RoomBinding(this, state =>
        {
            Attaches++;
            Binding!.OnFields(state.level1.mobile, new Dictionary<string, Action<FieldChange>>
            {
                [nameof(NetworkMobile.errorId)] = c => Seen.Add("error " + c.Value),
                [nameof(NetworkMobile.successId)] = c => Seen.Add("success " + c.Value),
            }, () => Seen.Add("redraw"));
            Binding.OnChange(state.level1.mobile.grid1, (i, v) => Seen.Add($"cell {i}={v}"));
        }, () => Detaches++);
        Binding.Enable();
    }

    protected override void OnDisable() => Binding?.Disable();
}

public sealed class RoomBindingTests : IDisposable
{
    private readonly EngineHarness _harness = Toolkit.Kit.Harness();

    public void Dispose()
    {
        // Cleared before the harness goes, so that no state is left for the next test's probe to
        // attach to.
        RoomBinding.Feed(null);
        _harness.Dispose();
    }

    /// <summary>Delivers one patch's change notice for a record, as the room client does after applying it.</summary>
    private static void Notify(Schema record, params (string Field, object? Value)[] changes)
    {
        // An event can't be raised from outside its class, so its private backing field is read by
        // reflection. The field is null while nobody subscribes, and then nothing is delivered.
        // The record's own values stay unchanged.
        var handlers = (Action<IReadOnlyList<FieldChange>>?)typeof(Schema).GetField(nameof(Schema.OnChange), BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(record);
        handlers?.Invoke([.. changes.Select(c => new FieldChange(c.Field, c.Value, null))]);
    }

    private static int HandlersOn(Schema record) =>
        ((Delegate?)typeof(Schema).GetField(nameof(Schema.OnChange), BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(record))?.GetInvocationList().Length ?? 0;

    private static BoundProbe Probe() => new GameObject("Probe").AddComponent<BoundProbe>();

    [Fact]
    public void Without_a_room_or_a_fed_state_nothing_attaches()
    {
        var probe = Probe();

        Assert.False(probe.Binding!.IsAttached);
        Assert.Equal(0, probe.Attaches);
        Assert.Equal(0, probe.Binding.HandlerCount);
    }

    [Fact]
    public void Field_changes_reach_their_handlers_in_the_order_made_then_one_redraw()
    {
        var state = new NetworkGameState();
        RoomBinding.Feed(state);
        var probe = Probe();

        // The handlers are declared with errorId first, but the log follows the patch order. The
        // probe has no handler for stage, so it is skipped.
        Notify(state.level1.mobile, ("successId", (byte)1), ("stage", (byte)1), ("errorId", (byte)4));

        Assert.Equal(["success 1", "error 4", "redraw"], probe.Seen);
    }

    [Fact]
    public void Disabling_removes_exactly_what_was_attached_and_runs_the_detach_step_once()
    {
        var state = new NetworkGameState();
        RoomBinding.Feed(state);
        var before = HandlersOn(state.level1.mobile);
        var probe = Probe();
        var other = new Action<IReadOnlyList<FieldChange>>(_ => { });
        state.level1.mobile.OnChange += other;
        // One handler is the probe's and one is the foreign one added above. The probe's grid1
        // handler sits on the grid, not on this record, though HandlerCount includes it. Counting
        // from before allows for handlers the record already has.
        Assert.Equal(before + 2, HandlersOn(state.level1.mobile));

        probe.GameObject.SetActive(false);

        Assert.Equal(before + 1, HandlersOn(state.level1.mobile));
        Assert.Equal(0, probe.Binding!.HandlerCount);
        Assert.Equal(1, probe.Detaches);
        Notify(state.level1.mobile, ("errorId", (byte)1));
        Assert.Empty(probe.Seen);
        state.level1.mobile.OnChange -= other;
    }

    [Fact]
    public void A_new_state_moves_the_handlers_over_without_doubling_or_detaching()
    {
        var first = new NetworkGameState();
        RoomBinding.Feed(first);
        var probe = Probe();
        var second = new NetworkGameState();

        RoomBinding.Feed(second);
        RoomBinding.Feed(second);

        // One attach comes from enabling with the first state and one from each feed of the
        // second: feeding the same state again attaches again, yet HandlerCount stays at 2 because
        // the old handlers are removed first.
        Assert.Equal(3, probe.Attaches);
        Assert.Equal(0, probe.Detaches);
        Assert.Equal(2, probe.Binding!.HandlerCount);
        Notify(first.level1.mobile, ("errorId", (byte)1));
        Assert.Empty(probe.Seen);
        Notify(second.level1.mobile, ("errorId", (byte)2));
        Assert.Equal(["error 2", "redraw"], probe.Seen);
    }

    [Fact]
    public void Enabling_again_attaches_again_and_disabled_bindings_ignore_a_fed_state()
    {
        var probe = Probe();
        probe.GameObject.SetActive(false);

        // Fed while the probe is disabled, the state attaches nothing, but enabling the probe
        // later picks it up without another feed.
        RoomBinding.Feed(new NetworkGameState());
        Assert.Equal(0, probe.Attaches);

        probe.GameObject.SetActive(true);
        Assert.Equal(1, probe.Attaches);
        Assert.True(probe.Binding!.IsAttached);
    }

    [Fact]
    public void A_field_the_record_does_not_have_is_refused_when_attaching()
    {
        var go = new GameObject("Typo");
        var owner = go.AddComponent<BoundProbe>();
        var binding = new RoomBinding(owner, state => { });
        var mobile = new NetworkMobile();

        // The name differs from errorId only in the case of its last letter, so the check is
        // case-sensitive. It throws at once, where a handler under a wrong name would just never
        // be called.
        var error = Assert.Throws<ArgumentException>(() => binding.OnFields(mobile, new Dictionary<string, Action<FieldChange>> { ["errorID"] = _ => { } }));
        Assert.Contains("errorID", error.Message, StringComparison.Ordinal);
    }
}
