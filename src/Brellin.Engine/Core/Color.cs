/*
 * Holds a colour as four floats, blends and multiplies it, and converts it to and from hex text.
 * Construction does not clamp, so channels may leave 0..1; ToHex clamps when writing. FromHex is
 * the throwing form of TryFromHex, which does the parsing.
 */
using System.Globalization;

namespace Brellin.Engine.Core;

/// <summary>Linear RGBA colour with channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping prevents extrapolation: t = 1.5 gives b.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            a.R + ((b.R - a.R) * t),
            a.G + ((b.G - a.G) * t),
            a.B + ((b.B - a.B) * t),
            a.A + ((b.A - a.A) * t));
    }

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa" (leading '#' optional).</summary>
    public static Color FromHex(string hex)
    {
        if (!TryFromHex(hex, out var color))
        {
            throw new FormatException($"Not a hex colour: \"{hex}\"");
        }

        return color;
    }

    /// <summary>
    /// Returns false with a default colour on null, blank, wrong-length or non-hex input.
    /// </summary>
    public static bool TryFromHex(string? hex, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(hex))
        {
            return false;
        }

        var s = hex.Trim();
        if (s.StartsWith('#'))
        {
            s = s[1..];
        }

        if (s.Length == 3)
        {
            // Doubles each digit, so "f80" becomes "ff8800".
            s = string.Concat(s[0], s[0], s[1], s[1], s[2], s[2]);
        }

        if (s.Length != 6 && s.Length != 8)
        {
            return false;
        }

        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Makes room for an opaque alpha byte, so both lengths share the unpacking below:
            // 0xFF8800 becomes 0xFF8800FF.
            v = (v << 8) | 0xFF;
        }

        color = new Color(
            ((v >> 24) & 0xFF) / 255f,
            ((v >> 16) & 0xFF) / 255f,
            ((v >> 8) & 0xFF) / 255f,
            (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Writes all eight digits, alpha included, in a form TryFromHex accepts. Gray's 0.5 scales to
    /// 127.5 and rounds to 128, giving "#808080ff".
    /// </summary>
    public string ToHex()
    {
        static int ToByte(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"#{ToByte(R):x2}{ToByte(G):x2}{ToByte(B):x2}{ToByte(A):x2}");
    }

    /// <summary>
    /// Multiplies channel by channel, alpha included, so White leaves a colour unchanged.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
