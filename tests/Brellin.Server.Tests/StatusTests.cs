namespace Brellin.Server.Tests;

public sealed class StatusTests
{
    [Fact]
    public async Task The_public_status_counts_game_rooms_without_naming_them()
    {
        // A game room's id is its lobby's invitation code: listing it would let anyone take the guest's seat.
        await using var servers = await RunningServers.StartAsync();
        var (host, guest) = await servers.GamePairAsync("SNIPE7");
        using var http = new HttpClient();
        var body = await http.GetStringAsync($"http://127.0.0.1:{servers.Handle.GamePort}/status");
        Assert.DoesNotContain("SNIPE7", body, StringComparison.Ordinal);
        Assert.Contains("\"rooms\":1", body, StringComparison.Ordinal);
        await guest.LeaveAsync();
        await host.LeaveAsync();
    }
}
