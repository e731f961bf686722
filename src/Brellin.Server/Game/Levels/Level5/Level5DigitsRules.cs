using Brellin.State;

namespace Brellin.Server.Game.Levels.Level5;

/// <summary>
/// The bomb's digit lock (`level5.digits`), stage 1. A press steps one wheel; the validate button's
/// press starts the judge, whose verdict comes <see cref="BombDigitsSlice.JudgeDelay"/> later in one
/// patch: `validating` false with either `solved` or one more `error`. Each method returns why a
/// command did not count, or null when it did.
/// </summary>
public sealed class Level5DigitsRules
{
    private int _judgeGeneration;

    public void Initialise(NetworkBombDigits digits)
    {
        digits.solved = false;
        digits.currentCombination = BombDigitsSlice.Start;
        digits.validating = false;
        digits.error = 0;
    }

    public string? Press(NetworkBombDigits digits, long wheel)
    {
        if (digits.solved)
            return "the lock is already open";
        if (digits.validating)
            return "the lock is checking the combination";
        if (wheel is < 0 or >= BombDigitsSlice.Wheels)
            return "no such wheel";
        digits.currentCombination = BombDigitsSlice.Pressed(Current(digits), (int)wheel);
        return null;
    }

    /// <summary>A release is the end of an ordinary click: it changes nothing and is no fault.</summary>
    public string? Validate(NetworkBombDigits digits, bool pressed, IGameRoomActions room)
    {
        if (!pressed)
            return null;
        if (digits.solved)
            return "the lock is already open";
        if (digits.validating)
            return "the lock is checking the combination";
        digits.validating = true;
        var generation = ++_judgeGeneration;
        room.After(BombDigitsSlice.JudgeDelay, () =>
        {
            if (generation == _judgeGeneration)
                Judge(digits);
        });
        return null;
    }

    public void Force(NetworkBombDigits digits)
    {
        if (digits.solved)
            return;
        _judgeGeneration++;
        digits.currentCombination = BombDigitsSlice.Combination;
        digits.validating = false;
        digits.solved = true;
    }

    private static void Judge(NetworkBombDigits digits)
    {
        digits.validating = false;
        if (Current(digits) == BombDigitsSlice.Combination)
            digits.solved = true;
        else
            digits.error = unchecked((byte)(digits.error + 1));
    }

    private static string Current(NetworkBombDigits digits) =>
        digits.currentCombination is { Length: BombDigitsSlice.Wheels } c && c.All(char.IsAsciiDigit) ? c : BombDigitsSlice.Start;
}
