namespace Brellin.State.Levels.Level2;

/// <summary>
/// What the true/false panel's two ends agree on (`level2.trueFalse`): eight switches, eight lamps
/// in a row, and which detective's device holds which switches.
/// </summary>
public static class Level2TrueFalse
{
    public const int Switches = 8;

    /// <summary>`indicators` never holds more entries than a lamp row has lamps.</summary>
    public const int Lamps = Switches;

    /// <summary>Switches 0..3 sit on VavAzu's device, 4..7 on Riru's; a switch exists on one device only.</summary>
    public const int SwitchesPerDetective = 4;

    /// <summary>The detective (0 VavAzu, 1 Riru) whose device holds a switch.</summary>
    public static int OwnerOf(int button) => button / SwitchesPerDetective;

    /// <summary>The first switch on a detective's device (0 VavAzu, 1 Riru).</summary>
    public static int FirstSwitchOf(int detective) => detective * SwitchesPerDetective;
}
