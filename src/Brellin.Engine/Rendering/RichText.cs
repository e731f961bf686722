using System.Globalization;
using System.Text;
using Brellin.Engine.Core;

namespace Brellin.Engine.Rendering;

/// <summary>One shown character with the style the tags around it gave it.</summary>
public struct StyledChar
{
    public int Codepoint;

    /// <summary>Colour from a <c>&lt;color&gt;</c> tag; null means the label's colour.</summary>
    public Color? Color;

    /// <summary>Fixed advance from <c>&lt;mspace&gt;</c>: in ems when <see cref="MonospaceInEm"/>, else in world units; 0 for none.</summary>
    public float Monospace;

    public bool MonospaceInEm;

    /// <summary>Index into the parsed links, or -1.</summary>
    public int Link;
}

/// <summary>
/// Reads the rich-text tags labels support: <c>&lt;color=#rrggbb[aa]&gt;</c> or a colour name,
/// <c>&lt;mspace=0.6em&gt;</c> (or a width in world units), <c>&lt;link="id"&gt;</c>, and their
/// closing tags. Anything else, including a tag with a value it cannot read, stays as text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new Color(1, 1, 1, 1),
        ["black"] = new Color(0, 0, 0, 1),
        ["red"] = new Color(1, 0, 0, 1),
        ["green"] = new Color(0, 1, 0, 1),
        ["blue"] = new Color(0, 0, 1, 1),
        ["yellow"] = new Color(1, 0.92f, 0.016f, 1),
        ["orange"] = new Color(1, 0.5f, 0, 1),
        ["purple"] = new Color(0.63f, 0.13f, 0.94f, 1),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f, 1),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f, 1),
    };

    /// <summary>
    /// Fills <paramref name="output"/> with the characters to show and <paramref name="links"/>
    /// with the link ids; returns the plain text. With <paramref name="rich"/> false every
    /// character is shown as written.
    /// </summary>
    public static string Parse(string text, bool rich, List<StyledChar> output, List<string> links)
    {
        output.Clear();
        links.Clear();
        var plain = new StringBuilder(text.Length);
        var colors = new Stack<Color>();
        var spaces = new Stack<(float Value, bool Em)>();
        var linkStack = new Stack<int>();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (rich && c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), colors, spaces, linkStack, links))
                {
                    i = close + 1;
                    continue;
                }
            }
            int cp = c;
            var width = 1;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                width = 2;
            }
            var mono = spaces.Count > 0 ? spaces.Peek() : (0f, false);
            output.Add(new StyledChar
            {
                Codepoint = cp,
                Color = colors.Count > 0 ? colors.Peek() : null,
                Monospace = mono.Item1,
                MonospaceInEm = mono.Item2,
                Link = linkStack.Count > 0 ? linkStack.Peek() : -1,
            });
            plain.Append(text, i, width);
            i += width;
        }
        return plain.ToString();
    }

    private static bool TryTag(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<(float, bool)> spaces, Stack<int> linkStack, List<string> links)
    {
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count > 0) colors.Pop();
            return true;
        }
        if (tag.Equals("/mspace", StringComparison.OrdinalIgnoreCase))
        {
            if (spaces.Count > 0) spaces.Pop();
            return true;
        }
        if (tag.Equals("/link", StringComparison.OrdinalIgnoreCase))
        {
            if (linkStack.Count > 0) linkStack.Pop();
            return true;
        }
        var eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var name = tag[..eq].Trim();
        var value = Unquote(tag[(eq + 1)..].Trim());
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(value, out var color)) return false;
            colors.Push(color);
            return true;
        }
        if (name.Equals("mspace", StringComparison.OrdinalIgnoreCase))
        {
            var em = value.EndsWith("em", StringComparison.OrdinalIgnoreCase);
            var number = em ? value[..^2] : value;
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < 0 || float.IsInfinity(v))
                return false;
            spaces.Push((v, em));
            return true;
        }
        if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
        {
            links.Add(value.ToString());
            linkStack.Push(links.Count - 1);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>"#rgb", "#rrggbb", "#rrggbbaa" or a colour name.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            switch (hex.Length)
            {
                case 3:
                    color = new Color(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f, 1);
                    return true;
                case 6:
                    color = new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1);
                    return true;
                case 8:
                    color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                    return true;
                default:
                    return false;
            }
        }
        return Names.TryGetValue(value.ToString(), out color);
    }
}
