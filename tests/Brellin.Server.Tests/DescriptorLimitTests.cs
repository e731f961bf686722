using System.Net;
using System.Net.Sockets;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Server.Tests;

/// <summary>The game server program under a low open-file limit, flooded with idle connections from many addresses.</summary>
public sealed class DescriptorLimitTests
{
    private const int FileLimit = 512;
    private const int FloodConnections = 900;

    [Fact]
    public async Task An_idle_flood_past_the_open_file_limit_is_refused_and_the_next_player_is_served()
    {
        // The open-file limit is set with prlimit, which only Linux has.
        if (!OperatingSystem.IsLinux())
            return;
        await using var server = ChildServer.Start(["--role", "game", "--game-port", "0"], FileLimit);
        var port = await server.GamePortAsync();
        var flood = new List<Socket>();
        try
        {
            // Many source addresses (all of 127/8 is loopback), so the per-address cap alone cannot hold it.
            for (var i = 0; i < FloodConnections; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Parse($"127.0.{1 + (i / 250)}.{2 + (i % 250)}"), 0));
                flood.Add(socket);
                try
                {
                    using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                    await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), cts.Token);
                }
                catch (Exception e) when (e is SocketException or OperationCanceledException)
                {
                    // A full backlog may refuse or stall a connect; the flood goes on.
                }
            }

            await Task.Delay(TimeSpan.FromSeconds(3));
            Assert.False(server.HasExited, "the server died under the flood:\n" + Tail(server.Output));
            var cut = flood.Count(IsClosedByPeer);
            Assert.True(cut >= FloodConnections - FileLimit, $"only {cut} of {FloodConnections} idle connections were refused");
            Assert.Contains("refused at the cap", server.Output, StringComparison.Ordinal);
        }
        finally
        {
            foreach (var socket in flood)
                socket.Dispose();
        }

        // The cut connections leave the server as it reads their ends; a player arriving meanwhile retries as the game does.
        var client = new RoomClient($"ws://127.0.0.1:{port}", null);
        var room = await WithRetriesAsync(() => client.CreateAsync<NetworkGameState>(RoomNames.Game, RunningServers.Options(
            (RoomOptions.RoomId, "QWERTY"), (RoomOptions.Character, "VavAzu"), (RoomOptions.Version, "1.0.0"))));
        var guest = await client.JoinByIdAsync<NetworkGameState>("QWERTY", RunningServers.Options((RoomOptions.Character, "Riru")));
        await RunningServers.Eventually(() => room.State.players.Count == 2, "both players seated");
        await guest.LeaveAsync();
        await room.LeaveAsync();
        Assert.False(server.HasExited);
        Assert.True(server.OutputLength < 100_000, $"{server.OutputLength} characters of log during the flood:\n" + Tail(server.Output));
    }

    private static async Task<T> WithRetriesAsync<T>(Func<Task<T>> action)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (true)
        {
            try
            {
                return await action();
            }
            catch (RoomException e) when (e.Code == RoomCodes.AbnormalClosure && DateTime.UtcNow < deadline)
            {
                await Task.Delay(200);
            }
        }
    }

    private static bool IsClosedByPeer(Socket socket)
    {
        if (!socket.Connected)
            return true;
        try
        {
            return socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    private static string Tail(string text) => text.Length <= 4000 ? text : text[^4000..];
}
