/*
 * Checks the level 5 digit lock: four wheels, a validate press, and a verdict that falls after a
 * delay. The tests act through a Level5Table whose clock moves only when Advance is called, so a
 * running judgement can be inspected midway. xUnit creates the class anew for each test case, so
 * the table always begins with the lock at its start.
 */
using Brellin.State;

namespace Brellin.Server.Tests.Level5;

public sealed class DigitsRulesTests
{
    private readonly Level5Table _table = new();

    private NetworkBombDigits Digits => _table.Level.digits;

    /// <summary>
    /// A digit wraps after 9, so 13 presses leave 3 and 10 presses return to 0. The neighbouring
    /// wheels never receive a carry.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "1000")]
    [InlineData(3, 9, "0009")]
    [InlineData(2, 10, "0000")]
    [InlineData(1, 13, "0300")]
    public void A_wheel_press_steps_its_digit_round_zero_to_nine(int wheel, int presses, string expected)
    {
        Assert.Equal((BombDigitsSlice.Start, false, false, (byte)0), (Digits.currentCombination, Digits.solved, Digits.validating, Digits.error));
        for (var k = 0; k < presses; k++)
            _table.PressWheel(k % 2 == 0 ? Detective.VavAzu : Detective.Riru, wheel);
        Assert.Equal(expected, Digits.currentCombination);
        Assert.Empty(_table.Refusals);
    }

    [Fact]
    public void The_verdict_comes_after_the_judge_delay_in_one_change_and_only_the_combination_opens_the_lock()
    {
        // Dial sets the wheels and sees the judgement through: on return the verdict is already in
        // and validating is false.
        _table.Dial("3817");
        Assert.Equal((false, false, (byte)1), (Digits.solved, Digits.validating, Digits.error));
        Assert.Equal("3817", Digits.currentCombination);

        // Nine steps forward are one step back on a ten-digit wheel, so the last digit goes from 7
        // to 6.
        for (var k = 0; k < 9; k++)
            _table.PressWheel(Detective.Riru, 3);
        Assert.Equal(BombDigitsSlice.Combination, Digits.currentCombination);
        _table.Validate(Detective.Riru, true);
        // Stops 100 ms short to show that the lock is still judging, then the remaining 100 ms
        // brings the verdict. The error stays at 1 from the first, wrong attempt.
        _table.Advance(BombDigitsSlice.JudgeDelay - TimeSpan.FromMilliseconds(100));
        Assert.Equal((false, true), (Digits.solved, Digits.validating));
        _table.Advance(TimeSpan.FromMilliseconds(100));
        Assert.Equal((true, false, (byte)1), (Digits.solved, Digits.validating, Digits.error));
        Assert.Empty(_table.Refusals);
    }

    [Fact]
    public void The_error_count_wraps_instead_of_overflowing()
    {
        Digits.error = byte.MaxValue;
        _table.Dial("1111");
        Assert.Equal(0, Digits.error);
    }

    /// <summary>
    /// The flag picks the state in which the command must be refused. The wheel numbers 4 and -1
    /// lie just outside the range 0 to 3.
    /// </summary>
    public static TheoryData<string, bool, Action<Level5Table>> Refused => new()
    {
        // what, lock already open (else a judgement is running), the command
        { "a wheel press while judging", false, t => t.PressWheel(Detective.VavAzu, 0) },
        { "a second validate while judging", false, t => t.Validate(Detective.Riru, true) },
        { "a wheel press after the lock opened", true, t => t.PressWheel(Detective.Riru, 1) },
        { "a validate after the lock opened", true, t => t.Validate(Detective.VavAzu, true) },
        { "wheel 4", true, t => t.PressWheel(Detective.VavAzu, 4) },
        { "wheel -1", true, t => t.PressWheel(Detective.VavAzu, -1) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_press_that_does_not_count_is_answered_and_changes_nothing(string what, bool open, Action<Level5Table> command)
    {
        // Dialling the combination opens the lock, while a validate without any time passing
        // leaves the judgement pending.
        if (open)
            _table.Dial(BombDigitsSlice.Combination);
        else
            _table.Validate(Detective.VavAzu, true);
        var before = (Digits.currentCombination, Digits.solved, Digits.validating, Digits.error);

        command(_table);

        Assert.True(_table.Refusals.Count == 1, what);
        Assert.Equal(before, (Digits.currentCombination, Digits.solved, Digits.validating, Digits.error));
    }

    [Fact]
    public void A_release_is_an_ordinary_end_of_click_and_does_not_cancel_the_judgement()
    {
        // A release with nothing pressed starts no judgement, and a release after a press does not
        // stop one. Neither is refused.
        _table.Validate(Detective.VavAzu, false);
        Assert.False(Digits.validating);
        _table.Validate(Detective.VavAzu, true);
        _table.Validate(Detective.VavAzu, false);
        Assert.True(Digits.validating);
        Assert.Empty(_table.Refusals);
    }

    [Fact]
    public void A_debug_solve_during_a_judgement_opens_the_lock_and_the_pending_verdict_is_dropped()
    {
        _table.Validate(Detective.VavAzu, true);
        _table.Send(BombDigitsSlice.ForceSolved.Type, Detective.VavAzu);
        Assert.Equal((true, false, BombDigitsSlice.Combination), (Digits.solved, Digits.validating, Digits.currentCombination));

        // Runs past the moment the verdict was due; the error staying at 0 shows that it no longer
        // counts.
        _table.Advance(BombDigitsSlice.JudgeDelay);
        Assert.Equal(0, Digits.error);
    }

    /// <summary>
    /// Text that is missing, too short or not all digits is read as 0000, so one press on wheel 2
    /// gives 0010 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("12")]
    [InlineData("12a4")]
    public void A_combination_that_is_not_four_digits_reads_as_the_start(string? garbled)
    {
        Digits.currentCombination = garbled;
        _table.PressWheel(Detective.VavAzu, 2);
        Assert.Equal("0010", Digits.currentCombination);
    }
}
