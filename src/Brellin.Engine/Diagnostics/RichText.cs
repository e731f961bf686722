using System.Text.RegularExpressions;

namespace Brellin.Engine.Diagnostics;

/// <summary>The engine's rich-text tags, as log messages carry them.</summary>
public static partial class RichText
{
    /// <summary>The text without its colour, bold, italic and size tags.</summary>
    public static string Plain(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Contains('<', StringComparison.Ordinal) ? Tag().Replace(text, string.Empty) : text;
    }

    [GeneratedRegex(@"</?(color|b|i|size)(=[^<>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex Tag();
}
