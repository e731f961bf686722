using System.Globalization;

namespace Brellin.Level5.Bomb;

/// <summary>
/// What the bomb's screen reads at a moment: the armed text until the first whole second after the
/// lock opened, then the minutes and seconds left (04:59 to 00:00), then "KABOOM?" and "KABOOM!"
/// blinking; the disarmed text once disarmed, whatever the time. Numbers are written the same in
/// every culture: a comma in a rich-text width would break the tag.
/// </summary>
public static class BombCountdown
{
    public const int Seconds = 300;

    /// <summary>The width of each character on the screen, in ems.</summary>
    public const float MonospaceWidth = 0.6f;

    public static string Width => MonospaceWidth.ToString(CultureInfo.InvariantCulture);

    /// <param name="startedAt">game time at which this device saw the lock open, or null while it is closed</param>
    /// <param name="armedText">the translated armed text</param>
    /// <param name="disarmedText">the translated disarmed text, its width already filled in</param>
    public static string Text(double? startedAt, double now, bool disarmed, string armedText, string disarmedText)
    {
        if (disarmed)
            return disarmedText;
        if (startedAt is not { } start)
            return armedText;
        var elapsed = (long)Math.Floor(Math.Max(0, now - start));
        if (elapsed == 0)
            return armedText;
        if (elapsed > Seconds)
            return Monospaced(elapsed % 2 == 0 ? "KABOOM!" : "KABOOM?");
        var remaining = Seconds - elapsed;
        return Monospaced(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", remaining / 60, remaining % 60));
    }

    private static string Monospaced(string text) => string.Format(CultureInfo.InvariantCulture, "<mspace={0}em>{1}</mspace>", Width, text);
}
