/*
 * Checks the bomb's digit wheels, its check button and the lock's moving parts against network
 * state that the tests change themselves. Patch writes fields into the shared digits and tells
 * each wheel about them, and the harness clock then carries the wheels through their timed
 * displays. Requests to the server land in a list through Level5Room.SentForTests, which is static
 * and therefore set in the constructor and cleared in Dispose.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Game.Tests.Level1;
using Brellin.Level5;
using Brellin.Level5.Bomb;
using Brellin.State;

namespace Brellin.Game.Tests.Level5;

public sealed class BombLockTests : IDisposable
{
    private readonly Level1Fixture _f = new();
    private readonly List<string> _sent = [];

    public BombLockTests()
    {
        Level5Room.SentForTests = _sent;
        // Set before any wheel exists, so the wheels find these digits when they start.
        _f.State.level5.digits.currentCombination = "4071";
    }

    public void Dispose()
    {
        Level5Room.SentForTests = null;
        _f.Dispose();
    }

    private NetworkBombDigits Digits => _f.State.level5.digits;

    private (BombLockDigit[] Wheels, TextLabel[] Labels) Wheels()
    {
        var wheels = new BombLockDigit[4];
        var labels = new TextLabel[4];
        for (var i = 0; i < 4; i++)
        {
            // A for loop has one variable for all its rounds, so the lambda captures a copy to
            // keep this wheel's own number.
            var index = i;
            labels[i] = new GameObject("Digit" + i).AddComponent<TextLabel>();
            wheels[i] = new GameObject("Wheel" + i).AddComponent<BombLockDigit>(d =>
            {
                d.index = index;
                d.label = labels[index];
            });
        }

        _f.Harness.Tick();
        return (wheels, labels);
    }

    /// <summary>
    /// The labels wrap their character in a spacing tag, which is removed so that the four read as
    /// one plain word.
    /// </summary>
    private static string Shown(TextLabel[] labels) => string.Concat(labels.Select(l => l.Text.Replace("<mspace=2.75em>", "", StringComparison.Ordinal).Replace("</mspace>", "", StringComparison.Ordinal)));

    /// <summary>
    /// Writes all fields before the first wheel is told, so no wheel reacts to a half-changed
    /// state. The old value is read before the write because the change record carries both. Names
    /// must match the schema's fields.
    /// </summary>
    private void Patch(BombLockDigit[] wheels, params (string Field, object? Value)[] fields)
    {
        var changes = new List<Brellin.Rooms.FieldChange>();
        foreach (var (field, value) in fields)
        {
            var index = Digits.SchemaType.Fields.ToList().FindIndex(f => f.Name == field);
            var before = Digits.GetValue(index);
            Digits.SetValue(index, value);
            changes.Add(new(field, value, before));
        }

        foreach (var wheel in wheels)
        {
            wheel.OnChange(changes);
        }
    }

    /// <summary>
    /// The checks at 0.65, 1.85 and 2.45 seconds find one, three and four question marks, which
    /// fits a step of 0.6 seconds per wheel, from left to right.
    /// </summary>
    [Fact]
    public void While_judging_the_wheels_turn_to_question_marks_one_by_one_then_show_the_verdict()
    {
        var (wheels, labels) = Wheels();
        Assert.Equal("4071", Shown(labels));

        Patch(wheels, ("validating", true));
        _f.Harness.Tick();
        Assert.Equal("____", Shown(labels));
        _f.Harness.TickSeconds(0.65);
        Assert.Equal("?___", Shown(labels));
        _f.Harness.TickSeconds(1.2);
        Assert.Equal("???_", Shown(labels));
        _f.Harness.TickSeconds(0.6);
        Assert.Equal("????", Shown(labels));

        // A wrong number: E, R, R, ! for three seconds (errors outrank the judging), then the digits.
        Patch(wheels, ("validating", false), ("error", (byte)1));
        _f.Harness.Tick();
        Assert.Equal("ERR!", Shown(labels));
        _f.Harness.TickSeconds(2.5);
        Assert.Equal("ERR!", Shown(labels));
        // Now 3.1 seconds have passed since the error. The error field still holds 1, so it is the
        // elapsed time that brings the digits back.
        _f.Harness.TickSeconds(0.6);
        Assert.Equal("4071", Shown(labels));
    }

    /// <summary>
    /// Neither validating nor error is touched, so solved has to be enough for a wheel to show its
    /// letter.
    /// </summary>
    [Fact]
    public void A_lock_reported_open_by_its_solved_field_alone_spells_BOOM()
    {
        var (wheels, labels) = Wheels();

        Patch(wheels, ("solved", true));
        _f.Harness.Tick();

        Assert.Equal("BOOM", Shown(labels));
    }

    [Fact]
    public void A_wheel_click_asks_the_server_but_not_while_judging_showing_an_error_or_open()
    {
        var (wheels, _) = Wheels();
        wheels[2].OnPointerClick(null!);
        Assert.Equal(["wheel:2"], _sent);

        Patch(wheels, ("validating", true));
        wheels[2].OnPointerClick(null!);
        Patch(wheels, ("validating", false), ("error", (byte)1));
        // One second into the error the click is still refused. The further 2.5 seconds below end
        // the three-second display, and the wheel takes clicks again.
        _f.Harness.TickSeconds(1);
        wheels[1].OnPointerClick(null!);
        Assert.Single(_sent);

        _f.Harness.TickSeconds(2.5);
        wheels[1].OnPointerClick(null!);
        Assert.Equal(["wheel:2", "wheel:1"], _sent);

        Patch(wheels, ("solved", true));
        wheels[0].OnPointerClick(null!);
        Assert.Equal(2, _sent.Count);
    }

    /// <summary>
    /// The error code is the same in each case, so the command name at the start of the message
    /// decides who answers. Both parts hear all three messages: the wheel reacts to the first, the
    /// button to the second, and neither to the puck's.
    /// </summary>
    [Fact]
    public void A_refused_press_is_shown_on_what_was_pressed_and_other_refusals_are_not()
    {
        var (wheels, _) = Wheels();
        var button = new GameObject("Check").AddComponent<ValidateButton>();
        var seen = new List<string>();
        FeedbackPlayer Logged(string name)
        {
            var player = new GameObject(name).AddComponent<FeedbackPlayer>();
            var effect = new EventEffect();
            effect.Raised += () => seen.Add(name);
            player.AddEffect(effect);
            return player;
        }

        wheels[0].refusedFeedback = Logged("wheel");
        button.refusedFeedback = Logged("button");

        foreach (var message in new[]
        {
            "DigitButtonPressedLevel5Command: the lock is checking the combination",
            "DigitButtonValidatePressedLevel5Command: the lock is already open",
            "PuckMoveLevel5Command: the lock is not open yet",
        })
        {
            wheels[0].OnRoomError(4411, message);
            button.OnRoomError(4411, message);
        }

        _f.Harness.Tick();

        Assert.Equal(["wheel", "button"], seen);
    }

    /// <summary>
    /// All four parts are created alike, so Stage2 being off after the first tick is the lock's own
    /// doing while solved is false. The change then swaps all four at once.
    /// </summary>
    [Fact]
    public void The_lock_hides_its_clamps_and_lamp_and_shows_the_later_stages_when_it_opens_live_or_on_attach()
    {
        var parts = new[] { "Left", "Right", "Lamp", "Stage2" }.Select(n => new GameObject(n)).ToArray();
        var bombLock = new GameObject("Lock").AddComponent<BombLock>(l =>
        {
            l.leftPart = parts[0];
            l.rightPart = parts[1];
            l.light = parts[2];
            l.stage2 = parts[3];
        });
        _f.Harness.Tick();
        Assert.Equal([true, true, true, false], parts.Select(p => p.ActiveSelf));

        Toolkit.Kit.Patch(Digits, bombLock.OnChange, ("solved", true));

        Assert.Equal([false, false, false, true], parts.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void The_check_button_sends_its_press_and_release_and_a_release_when_hidden_while_held()
    {
        var canvas = Brellin.Scenes.SceneKit.Canvas();
        var go = Brellin.Scenes.SceneKit.Box(canvas, "Check", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 200));
        go.AddComponent<Image>();
        go.AddComponent<ValidateButton>();
        _f.Harness.Tick();

        _f.Harness.ClickAt(System.Numerics.Vector2.Zero);
        _f.Harness.Tick();
        // The pointer still rests where the click was, so this press lands on the button again.
        _f.Harness.Input.Press();
        _f.Harness.Tick();
        // Hiding the held button must send the release itself, or the server would go on taking it
        // as pressed. The real release afterwards adds no second "up".
        go.SetActive(false);
        _f.Harness.Input.Release();
        _f.Harness.Tick();

        Assert.Equal(["validate:down", "validate:up", "validate:down", "validate:up"], _sent);
    }
}
