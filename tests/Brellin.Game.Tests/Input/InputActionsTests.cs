/*
 * Checks the Controls input asset first as data and then as behaviour. The table theory and the
 * asset test compare maps, actions, keys and ids; the other tests press simulated keys in an
 * engine harness and tick frames. Enabled wires a Recorder to the named actions, and the tests
 * compare its ordered "name:phase" list with the phases they expect. The later tests cover
 * callback receivers, the path from PlayerInput through a relay to the hint panel, and the
 * warnings for a faulty JSON asset.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Input;
using Brellin.Game.Tests.Toolkit;
using Brellin.Input;

namespace Brellin.Game.Tests.Input;

public sealed class InputActionsTests
{
    /// <summary>
    /// Columns are path, type, interaction, initial state check and key. An empty interaction means
    /// that neither the binding nor the action names one. Toggle Hints is the one row with an
    /// initial check, which the test about keys already held down relies on.
    /// </summary>
    public static TheoryData<string, InputActionType, string, bool, Key> Table => new()
    {
        { "Draw On Anything/Toggle", InputActionType.Button, "Tap", false, Key.D },
        { "Draw On Anything/Undo", InputActionType.Button, "Tap", false, Key.U },
        { "Draw On Anything/Reset", InputActionType.Button, "Tap", false, Key.R },
        { "Common/Cancel", InputActionType.Button, "Tap", false, Key.Escape },
        { "Common/Toggle Hints", InputActionType.Value, "Press", true, Key.I },
        { "Anagram/Up", InputActionType.Button, "", false, Key.Up },
        { "Anagram/Right", InputActionType.Button, "", false, Key.Right },
        { "Anagram/Down", InputActionType.Button, "", false, Key.Down },
        { "Anagram/Left", InputActionType.Button, "", false, Key.Left },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_asset_holds_each_action_with_its_type_interaction_initial_check_and_key(string path, InputActionType type, string interaction, bool initialCheck, Key key)
    {
        var controls = new Controls();
        var action = controls.FindAction(path, throwIfNotFound: true)!;

        // One binding per action is a precondition for the checks below, which read the key and
        // interaction from that single binding.
        var binding = Assert.Single(action.bindings);
        Assert.Equal(type, action.type);
        // The interaction may sit on the binding or on the action. The binding's own wins when it
        // has one, so a row passes wherever the asset stores it; for the Anagram rows both must be
        // empty.
        Assert.Equal(interaction, binding.interactions.Length > 0 ? binding.interactions : action.interactions);
        Assert.Equal(initialCheck, action.initialStateCheck);
        Assert.Equal(key, binding.Key);
        Assert.Equal("Button", action.expectedControlType);
        Assert.Empty(binding.groups);
        Assert.Same(action, controls.FindAction(action.id));
        // The search mask carries just a path. The result 0 is the binding's index within its
        // action, and the owner comes back separately. If two actions shared a key path, one of
        // their two rows would get the wrong owner and fail.
        Assert.Equal(0, controls.FindBinding(new InputBinding { path = binding.path }, out var owner));
        Assert.Same(action, owner);
    }

    [Fact]
    public void The_asset_has_three_maps_nine_actions_unique_ids_and_no_control_schemes()
    {
        var controls = new Controls();

        Assert.Equal(["Draw On Anything", "Common", "Anagram"], controls.asset.actionMaps.Select(m => m.name));
        Assert.Equal(9, controls.Count());
        // Ids of maps, actions and bindings go into one pool, so an id used for both a map and an
        // action fails too. With three maps, nine actions and one binding each, that is 3 + 9 + 9
        // = 21 ids.
        var ids = controls.asset.actionMaps.Select(m => m.id)
            .Concat(controls.Select(a => a.id))
            .Concat(controls.SelectMany(a => a.bindings).Select(b => b.id))
            .ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Empty(controls.controlSchemes);
        // A bare action name, without its map in front, is enough for the lookup.
        Assert.Same(controls.Common.ToggleHints, controls.FindAction("Toggle Hints"));
    }

    /// <summary>
    /// Turns each callback into text as it arrives, so one list keeps the order of phases across
    /// several actions.
    /// </summary>
    private sealed class Recorder
    {
        public List<string> Seen { get; } = [];

        public void On(CallbackContext context) => Seen.Add(context.action.name + ":" + context.phase);
    }

    /// <summary>
    /// Subscribes to all three phases before enabling, so a phase raised by the enabling itself is
    /// not lost. Enable switches on the whole asset, not just the named actions; the others run
    /// unrecorded. The caller disposes the controls.
    /// </summary>
    private static (Controls Controls, Recorder Recorder) Enabled(params string[] actions)
    {
        var controls = new Controls();
        var recorder = new Recorder();
        foreach (var name in actions)
        {
            var action = controls.FindAction(name, throwIfNotFound: true)!;
            action.started += recorder.On;
            action.performed += recorder.On;
            action.canceled += recorder.On;
        }

        controls.Enable();
        return (controls, recorder);
    }

    [Fact]
    public void Holding_a_tap_key_starts_once_and_a_second_press_starts_again()
    {
        using var h = Kit.Harness();
        var (controls, recorder) = Enabled("Toggle");
        h.Tick();

        h.Input.KeyDown(Key.D);
        // A full second outlasts the tap, so the press ends in Canceled rather than Performed. The
        // key is still down at that point, and the exact list shows that holding it starts nothing
        // new.
        h.RunFor(1.0);
        Assert.Equal(["Toggle:Started", "Toggle:Canceled"], recorder.Seen);

        // The release gets its own tick and must add no entry. The quick tap after it then adds
        // Started and Performed, with no Canceled behind them.
        h.Input.KeyUp(Key.D);
        h.Tick();
        h.Input.TapKey(Key.D);
        h.Tick();
        Assert.Equal(["Toggle:Started", "Toggle:Canceled", "Toggle:Started", "Toggle:Performed"], recorder.Seen);
        controls.Dispose();
    }

    [Fact]
    public void Plain_button_actions_start_and_perform_on_key_down_once_per_press_and_cancel_on_release()
    {
        using var h = Kit.Harness();
        var (controls, recorder) = Enabled("Up", "Left");
        h.Tick();

        h.Input.KeyDown(Key.Up);
        // Ten frames with the key held must still give one Started and one Performed; Canceled
        // waits for the release. The tap on Left shows that a press and release before a single
        // tick still yield all three phases in order.
        h.Tick(10);
        h.Input.KeyUp(Key.Up);
        h.Tick();
        h.Input.TapKey(Key.Left);
        h.Tick();

        Assert.Equal(["Up:Started", "Up:Performed", "Up:Canceled", "Left:Started", "Left:Performed", "Left:Canceled"], recorder.Seen);
        controls.Dispose();
    }

    [Fact]
    public void A_key_already_down_counts_as_a_press_only_for_the_action_that_checks_its_initial_state()
    {
        using var h = Kit.Harness();
        h.Input.KeyDown(Key.I);
        h.Input.KeyDown(Key.D);
        // This tick passes before the actions exist, so both keys are already held, not freshly
        // pressed, when Enabled runs.
        h.Tick();

        var (controls, recorder) = Enabled("Toggle Hints", "Toggle");
        h.Tick(3);

        Assert.Equal(["Toggle Hints:Started", "Toggle Hints:Performed"], recorder.Seen);
        controls.Dispose();
    }

    [Fact]
    public void No_action_starts_while_a_text_field_has_the_keyboard()
    {
        using var h = Kit.Harness();
        var field = new GameObject("Code", isUi: true).AddComponent<TextInputField>();
        var (controls, recorder) = Enabled("Toggle", "Toggle Hints", "Up");
        h.Tick();
        field.Focus();

        // One key for each kind of action: a tap, a press with an initial state check, and a plain
        // button.
        foreach (var key in new[] { Key.D, Key.I, Key.Up })
        {
            h.Input.TapKey(key);
            h.Tick();
        }

        Assert.Empty(recorder.Seen);

        // The same D key works once focus is gone, which shows that the empty record came from the
        // text field and not from missing wiring.
        field.Blur();
        h.Input.TapKey(Key.D);
        h.Tick();
        Assert.Equal(["Toggle:Started", "Toggle:Performed"], recorder.Seen);
        controls.Dispose();
    }

    [Fact]
    public void Disabled_maps_are_silent_and_disabling_mid_press_cancels()
    {
        using var h = Kit.Harness();
        var (controls, recorder) = Enabled("Up");
        // Enabled has switched on every map, so the one under test is switched off again before
        // the tap.
        controls.Anagram.Disable();
        h.Input.TapKey(Key.Up);
        h.Tick();
        Assert.Empty(recorder.Seen);
        Assert.False(controls.Anagram.enabled);

        controls.Anagram.Enable();
        h.Input.KeyDown(Key.Up);
        h.Tick();
        // No tick follows, so Canceled has to be raised inside Disable itself, while Up is still
        // held.
        controls.Anagram.Disable();

        Assert.Equal(["Up:Started", "Up:Performed", "Up:Canceled"], recorder.Seen);
        controls.Dispose();
    }

    /// <summary>
    /// Each method writes its own lower-case prefix, so the record tells which interface method was
    /// called and not merely which action fired.
    /// </summary>
    private sealed class DrawReceiver : Controls.IDrawOnAnythingActions
    {
        public List<string> Seen { get; } = [];

        public void OnToggle(CallbackContext context) => Seen.Add("toggle:" + context.phase);

        public void OnUndo(CallbackContext context) => Seen.Add("undo:" + context.phase);

        public void OnReset(CallbackContext context) => Seen.Add("reset:" + context.phase);
    }

    [Fact]
    public void Callback_receivers_are_added_once_removed_and_replaced()
    {
        using var h = Kit.Harness();
        var controls = new Controls();
        var first = new DrawReceiver();
        var second = new DrawReceiver();
        controls.DrawOnAnything.AddCallbacks(first);
        // The second add of the same receiver must change nothing: a doubled subscription would
        // give four entries for the tap below instead of two.
        controls.DrawOnAnything.AddCallbacks(first);
        controls.DrawOnAnything.Enable();
        h.Tick();

        h.Input.TapKey(Key.U);
        h.Tick();
        Assert.Equal(["undo:Started", "undo:Performed"], first.Seen);

        // SetCallbacks replaces the earlier receiver, so the R tap leaves the first at its two
        // undo entries and reaches just the second.
        controls.DrawOnAnything.SetCallbacks(second);
        h.Input.TapKey(Key.R);
        h.Tick();
        Assert.Equal(2, first.Seen.Count);
        Assert.Equal(["reset:Started", "reset:Performed"], second.Seen);

        controls.DrawOnAnything.RemoveCallbacks(second);
        h.Input.TapKey(Key.D);
        h.Tick();
        Assert.Equal(2, second.Seen.Count);
        controls.Dispose();
    }

    [Fact]
    public void Pressing_i_opens_the_hint_panel_through_the_relay_and_pressing_it_again_closes_it()
    {
        using var h = Kit.Harness();
        var hints = new GameObject("Hints").AddComponent<Hints>();
        var input = new GameObject("Input");
        var relay = input.AddComponent<PlayerInputOnPress>();
        // The chain is key, PlayerInput, relay.InputTrigger, OnPress, Hints.Toggle; each link has
        // to be wired before the first tap.
        relay.OnPress.AddListener(hints.Toggle);
        var player = input.AddComponent<PlayerInput>();
        player.Bind("Common/Toggle Hints", relay.InputTrigger);
        h.Tick();

        h.Input.TapKey(Key.I);
        h.Tick();
        Assert.True(hints.hintsVisible);

        // Toggle Hints goes through both Started and Performed for one press. Relaying both would
        // toggle twice and leave the panel open, so the closed panel shows that a press counts
        // once, even when held for 30 frames.
        h.Input.KeyDown(Key.I);
        h.Tick(30);
        Assert.False(hints.hintsVisible);
        h.Input.KeyUp(Key.I);
        h.Tick();
        Assert.False(hints.hintsVisible);

        // Off with its object: no more relays.
        input.SetActive(false);
        // The panel is closed at this point, so a press that still got through would open it and
        // fail the last check.
        h.Input.TapKey(Key.I);
        h.Tick();
        Assert.False(hints.hintsVisible);
    }

    [Fact]
    public void A_broken_asset_logs_its_unreadable_bindings()
    {
        using var h = Kit.Harness();
        // Holds two separate faults: b1 uses a gamepad path, and b2 has a keyboard path but names
        // an action that the map lacks. Each must log its own warning without stopping the load.
        const string Json = """
            {"name":"Test","maps":[{"name":"M","id":"m","actions":[{"name":"A","type":"Button","id":"a"}],
             "bindings":[{"id":"b1","path":"<Gamepad>/buttonSouth","action":"A"},{"id":"b2","path":"<Keyboard>/q","action":"Missing"}]}]}
            """;

        var asset = InputActionAsset.FromJson(Json);

        // The binding with the unsupported path stays in its action, with Key.None as its key,
        // instead of being dropped.
        Assert.Equal(Key.None, asset.FindAction("M/A")!.bindings[0].Key);
        Assert.True(h.Log.Contains(LogLevel.Warning, "Input binding path not supported"));
        Assert.True(h.Log.Contains(LogLevel.Warning, "Input binding names no action of its map"));
        Assert.Null(asset.FindAction("Nope"));
        Assert.Throws<ArgumentException>(() => asset.FindAction("Nope", throwIfNotFound: true));
    }
}
