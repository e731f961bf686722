using Brellin.Rooms.Server;
using Brellin.State;

namespace Brellin.Rooms.Tests;

public sealed class LoopbackTests : IAsyncLifetime
{
    private readonly RoomHost _host = new(new RoomHostOptions { Log = (m, e) => Console.WriteLine($"HOST {m} {e}") });
    private string _endpoint = "";

    public async Task InitializeAsync()
    {
        _host.Define<TestGameRoom>("game").WithReconnectionWindow(TimeSpan.FromSeconds(30));
        await _host.StartAsync();
        _endpoint = _host.Endpoint;
    }

    public async Task DisposeAsync() => await _host.StopAsync();

    private RoomClient Client() => new(_endpoint, null);

    [Fact]
    public async Task Create_and_join_by_id_share_the_state()
    {
        var a = await Client().CreateAsync<NetworkGameState>("game", new Dictionary<string, object?> { ["roomId"] = "ABC123", ["character"] = "Riru" });
        Assert.Equal("ABC123", a.Id);
        a.OnError += (c, m) => Console.WriteLine($"A error {c} {m}");
        a.OnLeave += c => Console.WriteLine($"A leave {c}");
        a.HandlerFailed += e => Console.WriteLine($"A handler {e}");
        var b = await Client().JoinByIdAsync<NetworkGameState>("ABC123", new Dictionary<string, object?> { ["character"] = "VavAzu" });
        Assert.Equal(2, b.State.players.Count);
        Assert.Equal("Riru", b.State.players[a.SessionId].character);
        await Eventually(() => a.State.players.Count == 2);
        await a.Send(Messages.MobileButtonPressedLevel1Command, new Dictionary<string, object?> { ["button"] = "2" });
        await Eventually(() => b.State.level1.mobile.errorId == 1);
        Assert.Equal("2", b.State.level1.mobile.grid1[0]);
    }

    private static async Task Eventually(Func<bool> condition)
    {
        for (var i = 0; i < 200 && !condition(); i++)
            await Task.Delay(10);
        Assert.True(condition());
    }
}
