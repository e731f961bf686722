/*
 * Checks how a join code is cleaned, shown and typed. The first class calls SanitizeCode directly;
 * the second loads the Main scene, opens the join prompt and reads the code field through its
 * TextFieldView, with engine ticks between a change and the check of its effect.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Scenes;
using Brellin.UI;

namespace Brellin.Game.Tests.Menu;

public sealed class JoinCodeTests
{
    /// <summary>
    /// Accented and full-width letters are dropped, not converted: "àb12cé9x" loses à and é and
    /// gives "B12C9X". Null gives an empty string, and a short code stays short.
    /// </summary>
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
        // Read while the field is still empty, so the last assertion can check the colour the
        // prompt opened with.
        var placeholderColor = view.label!.Color;

        view.field!.Text = "ab12c9";
        h.Engine.Tick();
        Assert.Equal("AB12C9", view.label.Text);
        Assert.NotEqual(view.placeholderColor, view.label.Color);

        view.field.Text = string.Empty;
        h.Engine.Tick();
        Assert.Equal(JoinButtonHandler.CodePlaceholder, view.label.Text);
        Assert.Equal(view.placeholderColor, view.label.Color);
        Assert.Equal(view.placeholderColor, placeholderColor);
    }

    [Fact]
    public void The_placeholder_uses_only_characters_that_codes_are_made_of()
    {
        Assert.Equal(JoinButtonHandler.CodeLength, JoinButtonHandler.CodePlaceholder.Length);
        Assert.All(JoinButtonHandler.CodePlaceholder, c => Assert.Contains(c, Brellin.Server.Matchmaker.InvitationCode.Alphabet));
    }

    /// <summary>
    /// Dropped characters do not use up the limit of six: "ab 12-c9" is eight keystrokes, yet the
    /// whole of AB12C9 is kept.
    /// </summary>
    [Theory]
    [InlineData("ab12c9xy", "AB12C9")]
    [InlineData("ab 12-c9", "AB12C9")]
    [InlineData("k7-p", "K7P")]
    public void Typing_keeps_the_first_six_letters_and_digits_and_a_new_visit_starts_empty(string typed, string shown)
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        var menu = GameObject.FindFirstComponent<MainMenuHandler>()!;
        menu.GoToJoinGamePrompt();
        h.Engine.Tick();
        var view = GameObject.FindObject("Canvas/JoinGamePrompt/CodeField")!.GetComponent<TextFieldView>()!;
        view.field!.Focus();
        h.Engine.Input.Type(typed);
        h.Engine.Tick(2);
        // Case is folded here because the field may hold the letters as typed; the test above
        // checks the capitals in the label.
        Assert.Equal(shown, view.field.Text.ToUpperInvariant());

        menu.GoToPlayCoop();
        h.Engine.Tick();
        menu.GoToJoinGamePrompt();
        h.Engine.Tick();
        Assert.Equal(string.Empty, view.field.Text);
    }
}
