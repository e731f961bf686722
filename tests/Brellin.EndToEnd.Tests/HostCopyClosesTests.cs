using System.Net;
using System.Net.Sockets;

namespace Brellin.EndToEnd.Tests;

/// <summary>
/// Two copies run as a player's copies run: the first starts the embedded servers, the second uses
/// them. When the first copy closes, the second serves itself.
/// </summary>
public sealed class HostCopyClosesTests
{
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static async Task Until(GameClient client, string logText, int seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        // The console output, from the very start: the check for a matchmaker runs before the
        // control channel collects log lines.
        while (!client.LogTail(2000).Contains(logText, StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > deadline)
                throw new ControlException($"{client.Name}: no log line \"{logText}\"");
            await Task.Delay(50);
        }
    }

    private static async Task WithTwoCopies(Func<GameClient, GameClient, Task> flow)
    {
        var environment = new Dictionary<string, string>
        {
            ["BRELLIN_MATCHMAKER_ENDPOINTS"] = $"ws://127.0.0.1:{FreePort()}",
            ["BRELLIN_EMBEDDED_SERVERS"] = "1",
        };
        await using var first = await GameClient.StartAsync("first", environment);
        await Scenario.Run([first], () => Until(first, "Started the embedded servers"));
        await using var second = await GameClient.StartAsync("second", environment);
        await Scenario.Run([first, second], async () =>
        {
            await Until(second, "A matchmaker already answers");
            await flow(first, second);
        });
    }

    [Fact]
    public Task After_the_copy_with_the_servers_closes_the_other_still_creates_a_game() => WithTwoCopies(async (first, second) =>
    {
        first.Kill();

        var code = await Lobby.Create(second);
        Assert.Matches("^[A-Z0-9]{6}$", code);
        await Until(second, "Started the embedded servers");
        Assert.DoesNotContain("UI_MSG_UNKNOWN_ERROR", await second.ModalHistory());
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public Task A_lobby_lost_with_the_closed_copy_s_servers_is_said_plainly_and_a_new_game_can_be_made(bool closedCopyHosted) => WithTwoCopies(async (first, second) =>
    {
        if (closedCopyHosted)
            await Lobby.Meet(first, second);
        else
            await Lobby.Meet(second, first);

        first.Kill();

        // Not a hundred silent retries ten seconds apart: the lobby is reported gone at once.
        await second.WaitModal("UI_MSG_LOBBY_LOST", 20000);
        await second.WaitState("isInLobby", "false");
        await second.Click("Alert/Panel/ConfirmButton");
        await second.WaitActive("Canvas/MainMenu");

        var code = await Lobby.Create(second);
        Assert.Matches("^[A-Z0-9]{6}$", code);
    });
}
