namespace Brellin.EndToEnd.Tests;

/// <summary>Two real clients through the picture stories: each reads at its own pace, and they meet again after.</summary>
public sealed class StoryFlowTests
{
    private const string Arrow = "Canvas/Arrow";
    private const string ClickArea = "Canvas/ClickArea";

    private static async Task With(Func<TestServers, GameClient, GameClient, Task> flow)
    {
        await using var servers = await TestServers.StartAsync();
        await using var host = await GameClient.StartAsync("host", servers.ClientEnvironment);
        await using var guest = await GameClient.StartAsync("guest", servers.ClientEnvironment);
        await Scenario.Run([host, guest], () => flow(servers, host, guest));
    }

    private static async Task<string> Scene(GameClient client) => (await client.State())["scene"]?.GetValue<string>() ?? string.Empty;

    /// <summary>Cuts every picture short (once its first seconds have passed) and clicks on, until the cutscene is left.</summary>
    internal static async Task SkipThrough(GameClient client, string cutscene, int timeoutMs = 90000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (await Scene(client) == cutscene)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"{client.Name} never left {cutscene}");
            }

            // The arrow takes the click only when it is shown; otherwise the click area is on top.
            try
            {
                await client.Click(Arrow);
            }
            catch (ControlException)
            {
                try
                {
                    await client.Click(ClickArea);
                }
                catch (ControlException)
                {
                    // Between two pictures nothing takes the click; the next round tries again.
                }
            }

            await Task.Delay(250);
        }
    }

    /// <summary>Reads without touching anything until the arrow appears after the last picture, then clicks it.</summary>
    private static async Task ReadToTheEnd(GameClient client, int timeoutMs = 120000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            try
            {
                await client.Click(Arrow);
                return;
            }
            catch (ControlException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(500);
            }
        }
    }

    [Fact]
    public Task Both_read_the_intro_at_their_own_pace_and_the_cell_uncovers_when_both_have_arrived() => With(async (servers, host, guest) =>
    {
        await Lobby.StartTogether(host, guest);

        await SkipThrough(host, "Cutscene1Intro");
        await host.WaitScene("Level1");
        await host.WaitState("cover", "Covered");
        await host.WaitState("levelVisible", "false", 0);

        // The guest has not skipped anything: it is still reading, and the host waits behind the cover.
        Assert.Equal("Cutscene1Intro", await Scene(guest));
        await ReadToTheEnd(guest);
        await guest.WaitScene("Level1");
        await Task.WhenAll(host.WaitState("cover", "Shown"), guest.WaitState("cover", "Shown"));
    });

    [Fact]
    public Task The_outro_returns_both_to_the_main_menu_and_out_of_the_room() => With(async (servers, host, guest) =>
    {
        var code = await Lobby.Meet(host, guest);
        await servers.SetStartingLevel(code, "Cutscene5");
        await Task.Delay(300);
        await host.Click(Lobby.HostPanel + "/StartButton");
        await Task.WhenAll(host.WaitScene("Cutscene5", 30000), guest.WaitScene("Cutscene5", 30000));
        await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));

        await Task.WhenAll(SkipThrough(host, "Cutscene5"), SkipThrough(guest, "Cutscene5"));
        await Task.WhenAll(host.WaitScene("Level5"), guest.WaitScene("Level5"));
        await Task.WhenAll(host.WaitState("cover", "Shown"), guest.WaitState("cover", "Shown"));

        // The basement itself is played by the level-5 flow; here the server has the bomb
        // disarmed as its rules would, and both devices leave for the outro.
        await servers.ChangeGameState(code, state => state.level5.disarm.solved = true);
        await Task.WhenAll(host.WaitScene("Cutscene6Outro", 20000), guest.WaitScene("Cutscene6Outro", 20000));
        await Task.WhenAll(host.WaitState("cover", "Shown"), guest.WaitState("cover", "Shown"));

        await Task.WhenAll(SkipThrough(host, "Cutscene6Outro"), SkipThrough(guest, "Cutscene6Outro"));
        await Task.WhenAll(host.WaitScene("Main", 20000), guest.WaitScene("Main", 20000));
        await Task.WhenAll(host.WaitState("isInRoom", "false"), guest.WaitState("isInRoom", "false"));
        Assert.DoesNotContain("UI_MSG_OTHER_PLAYER_LEFT", await host.ModalHistory());
        Assert.DoesNotContain("UI_MSG_OTHER_PLAYER_LEFT", await guest.ModalHistory());
    });
}
