using Brellin.State;

namespace Brellin.Server.Game.Levels.Level2;

/// <summary>
/// The true/false panel (`level2.trueFalse`): eight switches, one per statement, four on each
/// detective's device, and a row of eight lamps. The panel has power once the grid game's last
/// board is cleared. A half's four lamps light together when all four of its switches give the
/// right answers, and stay dark otherwise.
/// </summary>
/// <remarks>
/// Lighting whole halves, not single statements, keeps the answer from falling out of eight flips
/// (a half is one of sixteen settings), while each pair of players still learns when its own half
/// is right. The switches are remembered even without power, so a switch on a device and the
/// panel never disagree: a command carries the switch's absolute position.
/// </remarks>
public sealed class TrueFalseRules
{
    /// <summary>The right answer of each statement, by switch number.</summary>
    public static readonly bool[] Answer = [true, false, false, true, false, true, true, false];

    private readonly bool[] _switches = new bool[TrueFalseSlice.Switches];

    public bool Powered { get; private set; }

    public void Initialise(NetworkTrueFalse panel)
    {
        Array.Clear(_switches);
        Powered = false;
        panel.indicators.Clear();
        for (var i = 0; i < TrueFalseSlice.Lamps; i++)
            panel.indicators.Add(false);
    }

    /// <summary>The lamps a set of switch positions lights, by the rule above. Shared with the solver.</summary>
    public static void Light(ReadOnlySpan<bool> switches, Span<bool> lamps)
    {
        for (var half = 0; half < 2; half++)
        {
            var first = TrueFalseSlice.FirstSwitchOf(half);
            var right = true;
            for (var i = first; i < first + TrueFalseSlice.SwitchesPerDetective; i++)
                right &= switches[i] == Answer[i];
            for (var i = first; i < first + TrueFalseSlice.SwitchesPerDetective; i++)
                lamps[i] = right;
        }
    }

    public static bool IsSolved(NetworkTrueFalse panel) =>
        panel.indicators.Count == TrueFalseSlice.Lamps && panel.indicators.All(lit => lit);

    /// <summary>One switch set to a position; returns why it did not count, or null when it did.</summary>
    public string? Toggle(NetworkTrueFalse panel, Detective sender, long button, bool state)
    {
        if (button is < 0 or >= TrueFalseSlice.Switches)
            return $"there is no switch {button}";
        if (TrueFalseSlice.OwnerOf((int)button) != (int)sender)
            return $"switch {button} is on your partner's panel";
        // Once every lamp is lit the panel is done; a switch already where it stands is no change.
        if (IsSolved(panel))
            return _switches[button] == state ? null : "the panel is solved";
        _switches[button] = state;
        if (!Powered)
            return "the panel has no power yet";
        Redraw(panel);
        return null;
    }

    /// <summary>Power arrives: the lamps show the switches as they stand.</summary>
    public void PowerOn(NetworkTrueFalse panel)
    {
        Powered = true;
        Redraw(panel);
    }

    public bool SwitchPosition(int button) => _switches[button];

    private void Redraw(NetworkTrueFalse panel)
    {
        Span<bool> lamps = stackalloc bool[TrueFalseSlice.Lamps];
        Light(_switches, lamps);
        if (panel.indicators.Count != TrueFalseSlice.Lamps)
        {
            panel.indicators.Clear();
            for (var i = 0; i < TrueFalseSlice.Lamps; i++)
                panel.indicators.Add(false);
        }
        // Entries change in place and only when they differ: the clients redraw per entry.
        for (var i = 0; i < lamps.Length; i++)
        {
            if (panel.indicators[i] != lamps[i])
                panel.indicators[i] = lamps[i];
        }
    }
}
