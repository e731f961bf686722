using Brellin.UI;

namespace Brellin.Game.Tests.Menu;

public sealed class JoinCodeTests
{
    [Theory]
    [InlineData(" ab-12c9", "AB12C9")]
    [InlineData("ab12c", "AB12C")]
    [InlineData("àb12cé9x", "B12C9X")]
    [InlineData("Ａ12345", "12345")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("\u0000AB\nCD12", "ABCD12")]
    public void Only_ascii_letters_and_digits_are_kept_in_order_and_upper_cased(string? input, string expected) =>
        Assert.Equal(expected, JoinButtonHandler.SanitizeCode(input));
}
