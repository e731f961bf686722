using Brellin.Engine.Core;
using Brellin.Engine.Scenes;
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

public sealed class JoinCodeFieldTests
{
    [Fact]
    public void The_code_field_shows_typed_letters_in_capitals_and_its_placeholder_faded()
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        GameObject.FindFirstComponent<MainMenuHandler>()!.GoToJoinGamePrompt();
        h.Engine.Tick();
        var view = GameObject.FindObject("Canvas/JoinGamePrompt/CodeField")!.GetComponent<TextFieldView>()!;
        var placeholderColor = view.label!.Color;

        view.field!.Text = "ab12c9";
        h.Engine.Tick();
        Assert.Equal("AB12C9", view.label.Text);
        Assert.NotEqual(view.placeholderColor, view.label.Color);

        view.field.Text = string.Empty;
        h.Engine.Tick();
        Assert.Equal("ABC123", view.label.Text);
        Assert.Equal(view.placeholderColor, view.label.Color);
        Assert.Equal(view.placeholderColor, placeholderColor);
    }
}
