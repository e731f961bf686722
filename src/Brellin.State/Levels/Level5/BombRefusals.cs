namespace Brellin.State;

/// <summary>
/// Why the bomb's later stages did not take a command: the rules answer the sender with
/// "command type: reason", and the game shows the reason in the player's language, so both ends
/// read these texts from here.
/// </summary>
public static class BombRefusals
{
    public const string LockClosed = "the bomb's lock is still closed";
    public const string PucksHome = "the pucks are already home";
    public const string ArrowsAreRirus = "the arrows are Riru's";
    public const string NotADirection = "not a direction";
    public const string PucksNotHome = "the pucks are not home yet";
    public const string ValvesSet = "the valves are already set";
    public const string NoSuchValve = "no such valve";
    public const string GatesLocked = "the gates are still locked behind the valves";
    public const string GatesSolved = "the gates are already solved";
    public const string NoSuchGate = "no such gate";
    public const string GateClosed = "the gate is closed: the partner must hold it open";
    public const string Disarmed = "the bomb is already disarmed";
    public const string UnderCover = "the disarm button is still under its cover";

    /// <summary>Every reason above, for the tables that translate them.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        LockClosed, PucksHome, ArrowsAreRirus, NotADirection, PucksNotHome, ValvesSet, NoSuchValve,
        GatesLocked, GatesSolved, NoSuchGate, GateClosed, Disarmed, UnderCover,
    ];

    /// <summary>The reason of a refusal message ("type: reason"), or null when it is not about <paramref name="type"/>.</summary>
    public static string? ReasonOf(string message, string type)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(type);
        var prefix = type + ": ";
        return message.StartsWith(prefix, StringComparison.Ordinal) ? message[prefix.Length..] : null;
    }
}
