using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;

namespace Brellin.Cutscenes;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// Narrows a wrapping caption to the least width that still needs the same number of lines, so a
/// two-line caption splits into two even lines instead of a full line and a stray word (or, in
/// Japanese and Chinese, a single character). Runs again whenever the text or its font changes.
/// </summary>
public sealed class BalancedCaption : Component
{
    public TextLabel? label;

    /// <summary>The widest the caption may be; set from the label's box when created.</summary>
    public float maxWidth;

    // Below this the search stops: a tenth of a character is too little to see.
    private const float Precision = 4f;

    private readonly TextLayout _probe = new();
    private string? _balancedText;
    private Font? _balancedFont;
    private float _balancedSize;

    /// <summary>The caption's width after the last balance.</summary>
    public float Width => label?.RectTransform?.SizeDelta.X ?? 0f;

    public void Balance()
    {
        if (label?.RectTransform is not { } rt || maxWidth <= 0f)
        {
            return;
        }

        var font = label.Font ?? Font.Default;
        _balancedText = label.Text;
        _balancedFont = label.Font;
        _balancedSize = label.FontSize;

        var lines = LineCount(font, maxWidth);
        var width = maxWidth;
        if (lines > 1)
        {
            // Fewer lines never come from a narrower box, so the least width with this count is a clean bisection.
            var low = maxWidth / lines;
            var high = maxWidth;
            while (high - low > Precision)
            {
                var mid = (low + high) / 2f;
                if (LineCount(font, mid) > lines)
                {
                    low = mid;
                }
                else
                {
                    high = mid;
                }
            }

            width = high;
        }

        rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
    }

    protected override void OnCreate()
    {
        label ??= GetComponent<TextLabel>();
        if (maxWidth <= 0f && label?.RectTransform is { } rt)
        {
            maxWidth = rt.SizeDelta.X;
        }
    }

    protected override void OnUpdate()
    {
        if (label is null)
        {
            return;
        }

        if (!ReferenceEquals(label.Text, _balancedText) || !ReferenceEquals(label.Font, _balancedFont) || label.FontSize != _balancedSize)
        {
            Balance();
        }
    }

    private int LineCount(Font font, float width)
    {
        _probe.Update(label!.Text, label.RichText, font, label.FontSize, width, float.PositiveInfinity, wrap: true, label.Alignment, label.LineSpacing);
        return _probe.PlainText.Length == 0 ? 0 : _probe.LineCount;
    }
}
