namespace Brellin.Level5.Bomb;

/// <summary>
/// What one wheel of the bomb's lock shows, worked out from the lock's record and the local clock:
/// B, O, O, M once solved (whichever field reported it); E, R, R, ! for three seconds after the
/// latest error (a second error restarts the three seconds instead of being cut short by the
/// first); "_" then "?" while the server judges; else its digit. A wheel whose digit is missing
/// shows "0".
/// </summary>
public static class BombWheelText
{
    public const double ErrorSeconds = 3;

    /// <summary>Each wheel turns from "_" to "?" this much later than the one before.</summary>
    public const double QuestionStep = 0.6;

    public static bool ShowsError(double? lastErrorAt, double now) => lastErrorAt is { } at && now - at < ErrorSeconds;

    public static char Character(int index, bool solved, string? combination, double? validatingSince, double? lastErrorAt, double now)
    {
        if (index is < 0 or > 3)
            return '0';
        if (solved)
            return "BOOM"[index];
        if (ShowsError(lastErrorAt, now))
            return "ERR!"[index];
        if (validatingSince is { } since)
            return now - since >= QuestionStep * (index + 1) ? '?' : '_';
        return combination is { } c && index < c.Length ? c[index] : '0';
    }

    public static string Label(char character) => "<mspace=2.75em>" + character + "</mspace>";
}
