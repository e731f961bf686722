/*
 * Drives the join prompt on one client started without any servers, so what is checked here
 * happens on the device itself: a malformed code raises an alert, and pasted text is tidied into
 * the code field. Both flows walk the same menu path to the prompt and run through Scenario.Run
 * for its failure report.
 */
namespace Brellin.EndToEnd.Tests;

/// <summary>Flows a single client can play without any server.</summary>
public sealed class MenuFlowTests
{
    /// <summary>
    /// "ab-1 2" holds four letters and digits once the hyphen and blank are left out; "ABCDÉ1" is
    /// six characters long, but its É must not pass as a valid one.
    /// </summary>
    [Theory]
    [InlineData("ab-1 2")]
    [InlineData("ABCDÉ1")]
    public async Task A_code_that_is_not_six_letters_and_digits_is_refused_before_any_connection(string typed)
    {
        await using var client = await GameClient.StartAsync("solo");
        await Scenario.Run([client], async () =>
        {
            await client.Click("Canvas/MainMenu/PlayCoopButton");
            await client.Click("Canvas/PlayCoop/JoinButton");
            await client.Click("Canvas/JoinGamePrompt/CodeField");
            await client.Type(typed);
            await client.Click("Canvas/JoinGamePrompt/JoinButton");
            await client.WaitModal("UI_MSG_INVITATION_CODE_LIMIT");

            // The prompt stays, and confirming the alert only closes it.
            await client.Click("Alert/Panel/ConfirmButton");
            await client.WaitInactive("Alert");
            await client.WaitActive("Canvas/JoinGamePrompt");
        });
    }

    [Fact]
    public async Task Pasting_fills_the_code_field_from_the_clipboard()
    {
        await using var client = await GameClient.StartAsync("paste");
        await Scenario.Run([client], async () =>
        {
            await client.SetClipboard("xy 7-8");
            await client.Click("Canvas/MainMenu/PlayCoopButton");
            await client.Click("Canvas/PlayCoop/JoinButton");
            await client.Click("Canvas/JoinGamePrompt/PasteButton");
            // The field keeps the code's letters and digits only, in capitals.
            await client.WaitText("Canvas/JoinGamePrompt/CodeField/Text", "XY78");
        });
    }
}
