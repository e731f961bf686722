/*
 * Plays the co-op lobby from two real clients against servers started for each test, checking
 * through on-screen labels that a change made on one device shows up on the other. With starts the
 * servers, then the host and the guest, and hands them to Scenario.Run, which adds a report of
 * both screens to a failure. The flows rely on Lobby for the menu paths and on Seat for the name
 * labels. Steps within a flow build on one another: the swap, the level pick and the server pick
 * all happen in the same lobby before the start.
 */
namespace Brellin.EndToEnd.Tests;

/// <summary>The lobby panels with two real clients: names, detectives, swap, starting level, server, start.</summary>
public sealed class LobbyChoiceTests
{
    private const string HostName = "Ada";
    private const string GuestName = "Bo";

    private static async Task With(Func<TestServers, GameClient, GameClient, Task> flow, IReadOnlyDictionary<string, string>? hostSettings = null)
    {
        // Disposal runs in reverse order, so both clients are gone before the servers they are
        // connected to. Scenario.Run finishes inside this scope, which keeps the clients alive
        // while it gathers their screens and logs.
        await using var servers = await TestServers.StartAsync();
        await using var host = await GameClient.StartAsync("host", Named(servers, HostName), hostSettings);
        await using var guest = await GameClient.StartAsync("guest", Named(servers, GuestName));
        await Scenario.Run([host, guest], () => flow(servers, host, guest));
    }

    /// <summary>
    /// Copies the shared environment before adding the name, so host and guest can carry different
    /// names without changing the dictionary that servers holds.
    /// </summary>
    private static Dictionary<string, string> Named(TestServers servers, string name) =>
        new(servers.ClientEnvironment) { ["BRELLIN_PLAYER_NAME"] = name };

    private static string Seat(string panel, string detective) => $"{panel}/Detectives/{detective}Name";

    [Fact]
    public Task Both_see_the_names_and_detectives_a_swap_a_level_choice_and_the_host_s_server_then_start_together() => With(async (servers, host, guest) =>
    {
        await Lobby.Meet(host, guest);

        // Each sees both names under the detectives; only the own one says "(you)".
        await host.WaitText(Seat(Lobby.HostPanel, "VavAzu"), HostName + "\n (you)");
        // The other player's label keeps the line break but lacks the "(you)" part, so the same
        // seat reads differently on the two devices.
        await host.WaitText(Seat(Lobby.HostPanel, "Riru"), GuestName + "\n");
        await guest.WaitText(Seat(Lobby.GuestPanel, "VavAzu"), HostName + "\n");
        await guest.WaitText(Seat(Lobby.GuestPanel, "Riru"), GuestName + "\n (you)");

        // A swap, asked for by the guest, shows on both.
        await guest.Click(Lobby.GuestPanel + "/Detectives/SwapButton");
        await host.WaitText(Seat(Lobby.HostPanel, "Riru"), HostName + "\n (you)");
        await guest.WaitText(Seat(Lobby.GuestPanel, "VavAzu"), GuestName + "\n (you)");
        await guest.WaitText(Seat(Lobby.GuestPanel, "Riru"), HostName + "\n");

        // The host's device has reached the study: that is the default, and the choice shows on both.
        await host.WaitText(Lobby.HostPanel + "/StartingLevel/LevelNumber", "Level 3");
        await guest.WaitText(Lobby.GuestPanel + "/StartingLevel/LevelNumber", "Level 3");
        await guest.WaitText(Lobby.GuestPanel + "/StartingLevel/LevelName", "The Study");
        await host.Click(Lobby.HostPanel + "/StartingLevel/ChooseLevelButton");
        await host.WaitActive(Lobby.HostPanel + "/LevelPopup");
        // The host's saved progress is Cutscene3, which makes level 3 the highest on offer; the
        // button for level 4 has to stay hidden.
        await host.WaitInactive(Lobby.HostPanel + "/LevelPopup/Level4Button");
        await host.Click(Lobby.HostPanel + "/LevelPopup/Level2Button");
        await host.WaitInactive(Lobby.HostPanel + "/LevelPopup");
        await Task.WhenAll(
            host.WaitText(Lobby.HostPanel + "/StartingLevel/LevelNumber", "Level 2"),
            guest.WaitText(Lobby.GuestPanel + "/StartingLevel/LevelNumber", "Level 2"),
            guest.WaitText(Lobby.GuestPanel + "/StartingLevel/LevelName", "The Ward"));

        // Only the host has the server choice; the pick shows on the host's panel.
        await guest.WaitInactive(Lobby.GuestPanel + "/SelectServerButton");
        await host.Click(Lobby.HostPanel + "/SelectServerButton");
        await host.WaitActive("Canvas/SelectServer");
        await host.WaitActive("Canvas/SelectServer/List/Default/Button/Checkmark");
        await host.Click("Canvas/SelectServer/List/Server1/Button");
        await host.WaitActive("Canvas/SelectServer/List/Server1/Button/Checkmark");
        await host.WaitInactive("Canvas/SelectServer/List/Default/Button/Checkmark");
        // The name is read from the list while it is open, because the test does not know it
        // beforehand; the lobby panel must show the same text after going back.
        var serverName = GameClient.LabelIn(await host.Dump(), "Canvas/SelectServer/List/Server1/Button/ServerName");
        await host.Click("Canvas/SelectServer/BackButton");
        await host.WaitActive(Lobby.HostPanel);
        await host.WaitText(Lobby.HostPanel + "/Server/ServerName", serverName ?? string.Empty);

        await host.Click(Lobby.HostPanel + "/StartButton");
        // Level 2 was picked over the default 3, so the game opens with Cutscene2 on both devices.
        await Task.WhenAll(host.WaitScene("Cutscene2", 30000), guest.WaitScene("Cutscene2", 30000));
        // The host began as VavAzu and the guest as Riru; the swapped detectives must carry over
        // into the started game.
        Assert.Equal("Riru", (await host.State())["detective"]?.GetValue<string>());
        Assert.Equal("VavAzu", (await guest.State())["detective"]?.GetValue<string>());
    }, new Dictionary<string, string> { ["ReachedSavePoint"] = "Cutscene3" });

    [Fact]
    public Task The_host_copies_the_invitation_code_and_pasting_it_gives_the_code_back() => With(async (servers, host, guest) =>
    {
        var code = await Lobby.Create(host);
        await host.Click(Lobby.HostPanel + "/CopyButton");
        await host.WaitActive(Lobby.HostPanel + "/CopiedLabel");

        // Going back leads to the co-op menu, whose join prompt has the paste button, so the
        // copied code can be read back on the same device.
        await host.Click(Lobby.HostPanel + "/BackButton");
        await host.WaitActive("Canvas/PlayCoop");
        await host.Click("Canvas/PlayCoop/JoinButton");
        await host.Click("Canvas/JoinGamePrompt/PasteButton");
        await host.WaitText("Canvas/JoinGamePrompt/CodeField/Text", code);
    });
}
