/*
 * Drives the combination lock, its digit wheels, its long-press button and its feedback manager
 * through a running engine harness. The tests open the harness before creating objects, because
 * components start and input is handled as it advances. NewLock ties the lock's three events to a
 * counter object, Assembled puts a button and manager around such a lock, and Wheel builds a
 * scroll list of digits. Tests then act through a direct call, a click, a drag or a press, advance
 * time where the behaviour needs frames, and compare the combination, event totals and log.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Feedback;
using Brellin.Game.Tests.Achievements;
using Brellin.Lock;

namespace Brellin.Game.Tests.Toolkit;

public sealed class LockTests
{
    /// <summary>
    /// A class rather than a struct, because the listeners keep incrementing this instance after
    /// NewLock has returned it; a copied value would stay at zero.
    /// </summary>
    private sealed class Counts
    {
        public int Changes;
        public int Correct;
        public int Invalid;
        public List<string> SeenOnChange { get; } = [];
    }

    private static (LockCombination Lock, Counts Counts) NewLock(string current = "0000", bool validate = true)
    {
        var lockCombination = new GameObject("Lock").AddComponent<LockCombination>(l =>
        {
            l.currentCombination = current;
            l.validateOnCombinationChange = validate;
        });
        var counts = new Counts();
        // Reads the combination inside the event, so SeenOnChange shows whether the new digits
        // were stored before listeners ran.
        lockCombination.onCombinationChange.AddListener(() =>
        {
            counts.Changes++;
            counts.SeenOnChange.Add(lockCombination.currentCombination);
        });
        lockCombination.onCorrectCombination.AddListener(() => counts.Correct++);
        lockCombination.onInvalidCombination.AddListener(() => counts.Invalid++);
        return (lockCombination, counts);
    }

    /// <summary>
    /// The lock takes its digit from the object's name, so an item named "3" stands for the digit
    /// 3.
    /// </summary>
    private static GameObject Item(string name) => new(name);

    /// <summary>
    /// Row two sets a digit that is already there: no change is raised, yet validation still runs
    /// and counts one invalid attempt. In the last row the short "00" is filled up to four digits
    /// before wheel 4 is set, giving "0005".
    /// </summary>
    [Theory]
    [InlineData("0000", 2, "3", "0300", 1, 0, 1)]
    [InlineData("0300", 2, "3", "0300", 0, 0, 1)]
    [InlineData("2909", 3, "7", "2979", 1, 1, 0)]
    [InlineData("2979", 1, "2", "2979", 0, 1, 0)]
    [InlineData("00", 4, "5", "0005", 1, 0, 1)]
    public void Turning_a_wheel_sets_its_digit_and_validates(string start, int wheel, string item, string expected, int changes, int correct, int invalid)
    {
        using var h = Kit.Harness();
        var (lockCombination, counts) = NewLock(start);
        Action<GameObject?> set = wheel switch
        {
            1 => lockCombination.SetNumber1,
            2 => lockCombination.SetNumber2,
            3 => lockCombination.SetNumber3,
            _ => lockCombination.SetNumber4,
        };

        set(Item(item));

        Assert.Equal(expected, lockCombination.currentCombination);
        Assert.Equal(changes, counts.Changes);
        Assert.Equal(correct, counts.Correct);
        Assert.Equal(invalid, counts.Invalid);
        // The lock is new, so its own attempt counter must equal the number of invalid events.
        Assert.Equal(invalid, lockCombination.invalidLockAttempts);
    }

    [Fact]
    public void Change_listeners_read_the_new_combination()
    {
        using var h = Kit.Harness();
        var (lockCombination, counts) = NewLock();

        lockCombination.SetNumber1(Item("7"));

        // One entry of "7000" proves both that the event fired once and that the digit was written
        // first.
        Assert.Equal(["7000"], counts.SeenOnChange);
    }

    /// <summary>
    /// "Item3" contains a digit but is not one, so the whole name has to be the digit. The null row
    /// passes no object at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Item3")]
    [InlineData(null)]
    public void An_item_not_named_by_a_digit_is_ignored_with_a_warning(string? name)
    {
        using var h = Kit.Harness();
        var (lockCombination, counts) = NewLock();

        lockCombination.SetNumber2(name is null ? null : Item(name));

        Assert.Equal("0000", lockCombination.currentCombination);
        // Validation on change is enabled here, so a wrongly accepted item would raise the sum by
        // validating "0000".
        Assert.Equal(0, counts.Changes + counts.Invalid);
        Assert.True(h.Log.Contains(LogLevel.Warning, "Lock wheel item is not named by a digit"));
    }

    [Fact]
    public void The_fifteenth_wrong_validation_unlocks_the_brute_once()
    {
        using var h = Kit.Harness();
        using var probe = new AchievementProbe();
        var (lockCombination, _) = NewLock(validate: false);

        // Fourteen failures must report nothing. Call 15 unlocks, and call 16 still raises the
        // counter but adds no second report.
        for (var i = 0; i < 14; i++)
        {
            lockCombination.ValidateCombination();
        }

        Assert.Empty(probe.Reports);
        lockCombination.ValidateCombination();
        Assert.Equal(["THE_BRUTE"], probe.Unlocked);

        lockCombination.ValidateCombination();
        Assert.Single(probe.Reports);
        Assert.Equal(16, lockCombination.invalidLockAttempts);
    }

    /// <summary>
    /// The first effect records the name as playback starts, and the ten-second wait keeps the
    /// player busy so that IsPlaying can be observed. The presses in these tests are much shorter
    /// than that wait.
    /// </summary>
    private static FeedbackPlayer LongFeedback(string name, List<string> played)
    {
        var player = new GameObject(name).AddComponent<FeedbackPlayer>();
        player.AddEffect(new EventEffect(() => played.Add(name)));
        player.AddEffect(new WaitEffect(10f));
        return player;
    }

    private static (LockCombination Lock, LongPressButton Button, LockFeedbackManager Manager, List<string> Played) Assembled()
    {
        var canvas = Kit.Canvas();
        var (lockCombination, _) = NewLock(validate: false);
        var button = Kit.Box(canvas, "Handle", Vector2.Zero, new Vector2(400, 400)).AddComponent<LongPressButton>();
        // Automatic validation is off in this setup, so this binding is what makes a finished
        // press check the combination.
        button.onLongPressCompleted.AddListener(lockCombination.ValidateCombination);
        var played = new List<string>();
        var manager = new GameObject("LockFeedback").AddComponent<LockFeedbackManager>(m =>
        {
            // The manager is given the object, not the component, and has to find the lock on it;
            // an object without one leads to the logged error tested below.
            m.lockCombination = lockCombination.GameObject;
            m.buttonLongPress = button;
            m.unlockingFeedback = LongFeedback("unlocking", played);
            m.lockedFeedback = LongFeedback("locked", played);
            m.unlockedFeedback = LongFeedback("unlocked", played);
        });
        return (lockCombination, button, manager, played);
    }

    [Fact]
    public void A_long_press_released_early_stops_the_unlocking_effect_and_validates_nothing()
    {
        using var h = Kit.Harness();
        var (lockCombination, _, manager, played) = Assembled();
        h.Tick();

        h.MovePointerTo(Vector2.Zero);
        h.Tick();
        h.Input.Press();
        h.Tick();
        Assert.True(manager.unlockingFeedback!.IsPlaying);
        // A hold of about 0.4 s must fall short and the 1.2 s hold in the next test must complete,
        // so the button's required time has to lie between them.
        h.RunFor(0.4);
        h.Input.Release();
        h.Tick();

        Assert.False(manager.unlockingFeedback.IsPlaying);
        Assert.Equal(["unlocking"], played);
        Assert.Equal(0, lockCombination.invalidLockAttempts);
    }

    [Fact]
    public void A_completed_long_press_validates_through_its_binding_and_plays_the_matching_effect()
    {
        using var h = Kit.Harness();
        var (lockCombination, _, _, played) = Assembled();
        h.Tick();

        h.MovePointerTo(Vector2.Zero);
        h.Tick();
        h.Input.Press();
        h.RunFor(1.2);
        h.Input.Release();
        h.Tick();
        Assert.Equal(["unlocking", "locked"], played);

        // Assigning the combination directly bypasses the wheel setters, so the next check comes
        // from the button. The second press must also replay "unlocking", although the ten-second
        // wait begun by the first press could not have run out yet.
        lockCombination.currentCombination = "2979";
        h.Input.Press();
        h.RunFor(1.2);
        h.Input.Release();
        h.Tick();
        Assert.Equal(["unlocking", "locked", "unlocking", "unlocked"], played);
    }

    [Fact]
    public void A_feedback_manager_without_a_lock_logs_and_stays_inert()
    {
        using var h = Kit.Harness();
        var manager = new GameObject("LockFeedback").AddComponent<LockFeedbackManager>(m => m.lockCombination = new GameObject("NotALock"));
        h.Tick();
        // Destroying the manager also runs its teardown without a lock.
        GameObject.Destroy(manager.GameObject);
        h.Tick();

        Assert.True(h.Log.Contains(LogLevel.Error, "Lock feedback manager has no lock"));
    }

    private static SnapScrollList Wheel(GameObject canvas, string name, float x, int startIndex = 0)
    {
        var wheel = Kit.Box(canvas, name, new Vector2(x, 0), new Vector2(200, 600));
        // Children are added in the order 0 to 9, so an item's index equals the digit in its name,
        // which is what the lock reads.
        for (var d = 0; d < 10; d++)
        {
            Kit.Box(wheel, d.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(200, 200), hitTarget: false);
        }

        // The list has to exist before the click component, which needs a reference to it.
        var list = wheel.AddComponent<SnapScrollList>(s => s.startIndex = startIndex);
        wheel.AddComponent<ClickToScrollForward>(c => c.snapScroll = list);
        return list;
    }

    [Fact]
    public void Clicking_a_wheel_turns_it_one_digit_and_wraps_from_nine_to_zero()
    {
        using var h = Kit.Harness();
        var canvas = Kit.Canvas();
        var (lockCombination, counts) = NewLock("0090");
        var third = Wheel(canvas, "Wheel3", 0, startIndex: 9);
        third.onItemCentered.AddListener(lockCombination.SetNumber3);
        h.Tick(3);
        // The wheel starts on 9, matching the 9 in "0090". With validation on, even reporting that
        // same digit would count an invalid attempt, so zero shows that start-up sends nothing to
        // the lock.
        Assert.Equal(0, counts.Changes + counts.Invalid);

        h.ClickAt(Vector2.Zero);
        h.RunFor(0.5);

        Assert.Equal("0000", lockCombination.currentCombination);
        // From index 9 one step forward lands on 0, and that child must rest at height zero, the
        // centred position.
        Assert.Equal(0, third.CenteredIndex);
        Assert.Equal(0f, third.Transform.GetChild(0).LocalPosition.Y, 3);
        Assert.Equal(1, counts.Changes);
    }

    [Fact]
    public void Dragging_a_wheel_up_by_one_item_centres_the_next_digit_once()
    {
        using var h = Kit.Harness();
        h.Input.WindowSize = new Vector2(3840, 2160);
        var canvas = Kit.Canvas();
        var wheel = Wheel(canvas, "Wheel1", 0);
        var centred = new List<string>();
        wheel.onItemCentered.AddListener(item => centred.Add(item.Name));
        h.Tick();

        // The drag of 230 goes 30 beyond one 200-high item, and must still settle on digit 1 and
        // report it a single time.
        h.DragFromTo(new Vector2(0, 0), new Vector2(0, 230), steps: 4);
        h.RunFor(0.5);

        Assert.Equal(["1"], centred);
        Assert.False(wheel.IsSnapping);
    }
}
