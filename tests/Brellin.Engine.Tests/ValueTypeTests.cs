/*
 * Pins down the edge rules of the colour and rectangle value types with fixed cases; no engine is
 * needed.
 */
using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin.Engine.Tests;

public class ValueTypeTests
{
    /// <summary>
    /// Six digits imply alpha 255, eight carry it last (80 is 128), and three are doubled, so f
    /// becomes ff.
    /// </summary>
    [Theory]
    [InlineData("#c8963e", 200, 150, 62, 255)]
    [InlineData("c8963e80", 200, 150, 62, 128)]
    [InlineData("#fff", 255, 255, 255, 255)]
    public void Hex_colours_parse_to_channels(string hex, int r, int g, int b, int a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), c);
        Assert.Equal(c, Color.FromHex(c.ToHex()));
    }

    /// <summary>
    /// Covers an empty string, wrong lengths and non-hex digits; both the Try form and the throwing
    /// form must refuse each.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12")]
    [InlineData("#zzzzzz")]
    [InlineData("#1234567")]
    public void Malformed_hex_colours_are_rejected(string hex)
    {
        Assert.False(Color.TryFromHex(hex, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Fact]
    public void Colour_lerp_clamps_and_with_alpha_keeps_rgb()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // A factor of 2 stops at the end colour instead of overshooting.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 2f));
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), Color.Red.WithAlpha(0.25f));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(10f, 5f, true)]
    [InlineData(10.01f, 5f, false)]
    [InlineData(-0.01f, 0f, false)]
    public void Rect_contains_its_edges(float x, float y, bool inside)
    {
        Assert.Equal(inside, new Rect(0, 0, 10, 5).Contains(new Vector2(x, y)));
    }

    /// <summary>
    /// Touching is not overlapping: a rect starting at x = 10 only meets the edge, while one at
    /// (-3, -3) with size 4 reaches (1, 1) and shares area.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(-3f, -3f, true)]
    [InlineData(0f, 6f, false)]
    public void Rects_overlap_only_with_shared_area(float x, float y, bool overlaps)
    {
        Assert.Equal(overlaps, new Rect(0, 0, 10, 5).Overlaps(new Rect(x, y, 4, 4)));
    }
}
