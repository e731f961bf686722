using System.Text.Json.Nodes;

namespace Brellin.EndToEnd.Tests;

/// <summary>
/// The game from end to end: two players who have never played meet in the lobby, read the
/// intro, play the five levels with the cutscenes between them, and are back in the main menu
/// after the outro, each device remembering that its detective finished the story.
/// </summary>
public sealed class WholeStoryTests
{
    private const string CompletionMarker = "If you're reading this, stop cheating!";

    [Fact]
    public async Task Two_new_players_play_the_whole_story_from_the_lobby_to_the_main_menu()
    {
        await using var servers = await TestServers.StartAsync();
        await using var host = await GameClient.StartAsync("host", servers.ClientEnvironment);
        await using var guest = await GameClient.StartAsync("guest", servers.ClientEnvironment);
        await Scenario.Run([host, guest], async () =>
        {
            await Lobby.StartTogether(host, guest);
            await ReadTogether(host, guest, "Cutscene1Intro", "Level1");
            await Level1Flow.PlayAsync(host, guest);
            await ReadTogether(host, guest, "Cutscene2", "Level2");
            await Level2Flow.PlayAsync(host, guest);
            await ReadTogether(host, guest, "Cutscene3", "Level3");
            await Level3Flow.PlayAsync(host, guest);
            await ReadTogether(host, guest, "Cutscene4", "Level4");
            await Level4Flow.PlayAsync(host, guest);
            await ReadTogether(host, guest, "Cutscene5", "Level5");

            await Level5Flow.PlayAsync(host, guest);

            await Task.WhenAll(StoryFlowTests.SkipThrough(host, "Cutscene6Outro"), StoryFlowTests.SkipThrough(guest, "Cutscene6Outro"));
            await Task.WhenAll(host.WaitScene("Main", 20000), guest.WaitScene("Main", 20000));
            await Task.WhenAll(host.WaitState("isInRoom", "false"), guest.WaitState("isInRoom", "false"));
            Assert.DoesNotContain("UI_MSG_OTHER_PLAYER_LEFT", await host.ModalHistory());
            Assert.DoesNotContain("UI_MSG_OTHER_PLAYER_LEFT", await guest.ModalHistory());

            await Task.WhenAll(Completed(host), Completed(guest));
        });
    }

    /// <summary>Both read a cutscene picture by picture, each at their own pace, and meet in the uncovered next scene.</summary>
    private static async Task ReadTogether(GameClient host, GameClient guest, string cutscene, string next)
    {
        await Task.WhenAll(host.WaitScene(cutscene, 30000), guest.WaitScene(cutscene, 30000));
        await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));
        await Task.WhenAll(StoryFlowTests.SkipThrough(host, cutscene), StoryFlowTests.SkipThrough(guest, cutscene));
        await Task.WhenAll(host.WaitScene(next, 20000), guest.WaitScene(next, 20000));
        await Task.WhenAll(host.WaitState("cover", "Shown", 15000), guest.WaitState("cover", "Shown", 15000));
    }

    /// <summary>
    /// The device's own detective finished the story: its completion achievement was asked for
    /// once, its marker is stored, and, the other detective never having finished here, nothing
    /// more.
    /// </summary>
    private static async Task Completed(GameClient client)
    {
        var detective = (await client.State())["detective"]?.GetValue<string>();
        Assert.True(detective is "VavAzu" or "Riru", $"{client.Name} plays {detective}");
        var (own, other) = detective == "VavAzu" ? ("COMPLETE_OLD_DOG", "Riru") : ("COMPLETE_RIRU", "VavAzu");

        var settingsFile = Path.Combine(client.ConfigDirectory, "settings.json");
        var requests = new List<string>();
        var deadline = DateTime.UtcNow.AddSeconds(15);
        JsonObject? settings = null;
        while (true)
        {
            requests.AddRange((await client.Logs()).Where(l => l.Contains("Unlocking achievement on mobile", StringComparison.Ordinal)));
            settings = File.Exists(settingsFile) ? JsonNode.Parse(await File.ReadAllTextAsync(settingsFile)) as JsonObject : null;
            if (settings?[detective] is not null || DateTime.UtcNow > deadline)
            {
                break;
            }

            await Task.Delay(250);
        }

        Assert.Equal(CompletionMarker, settings?[detective]?.GetValue<string>());
        Assert.Null(settings?[other]);

        // A moment more, for a second request that should not come.
        await Task.Delay(1000);
        requests.AddRange((await client.Logs()).Where(l => l.Contains("Unlocking achievement on mobile", StringComparison.Ordinal)));
        Assert.Single(requests, l => l.Contains(own, StringComparison.Ordinal));
        Assert.DoesNotContain(requests, l => l.Contains("COMPLETE_", StringComparison.Ordinal) && !l.Contains(own, StringComparison.Ordinal));
    }
}
