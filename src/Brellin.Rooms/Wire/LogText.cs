using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Brellin.Rooms;

/// <summary>Text from the network made fit for a log line, and secrets kept out of it.</summary>
public static class LogText
{
    public const int MaxLength = 200;

    // Per process: the same code reads the same in every line of one run, and cannot be looked up from the log.
    private static readonly byte[] s_tagKey = RandomNumberGenerator.GetBytes(32);

    /// <summary>
    /// Control characters (a carriage return, a terminal escape), bidirectional overrides and line separators
    /// written as \uXXXX, so a peer cannot forge or hide log lines; long text is cut.
    /// </summary>
    public static string Safe(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        var cut = text.Length > MaxLength;
        var span = cut ? text.AsSpan(0, MaxLength) : text.AsSpan();
        var clean = true;
        foreach (var c in span)
            clean &= !NeedsEscape(c);
        if (clean)
            return cut ? string.Concat(span, "…") : text;
        var builder = new StringBuilder(span.Length + 16);
        foreach (var c in span)
        {
            if (NeedsEscape(c))
                builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else
                builder.Append(c);
        }

        if (cut)
            builder.Append('…');
        return builder.ToString();
    }

    /// <summary>An invitation code or room id as a log shows it: its first two characters and a tag that tells codes apart.</summary>
    public static string Code(string? code)
    {
        if (string.IsNullOrEmpty(code))
            return "(none)";
        var hash = HMACSHA256.HashData(s_tagKey, Encoding.UTF8.GetBytes(code));
        return $"{Safe(code[..Math.Min(2, code.Length)])}…#{Convert.ToHexStringLower(hash.AsSpan(0, 3))}";
    }

    private static bool NeedsEscape(char c) =>
        c < 0x20 || c is (>= '\u007F' and <= '\u009F') or (>= '\u200E' and <= '\u200F') or (>= '\u2028' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
