/*
 * Starts the servers for a test and gives it clients to drive them. StartAsync sets defaults that
 * suit tests, applies the test's own changes, starts the servers and refreshes the fleet once. The
 * create and join helpers each use a new client and send the options a player would, while
 * FailsAsync and Eventually cover refusals and state that arrives later. A test must dispose the
 * instance to stop its servers.
 */
using Brellin.Rooms;
using Brellin.Server.Hosting;
using Brellin.Server.Settings;
using Brellin.State;

namespace Brellin.Server.Tests;

/// <summary>Both servers on loopback with free ports, and helpers to drive real room clients at them.</summary>
public sealed class RunningServers : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private RunningServers(BrellinServersHandle handle) => Handle = handle;

    public BrellinServersHandle Handle { get; }

    public static async Task<RunningServers> StartAsync(Action<BrellinServerOptions>? configure = null)
    {
        var options = new BrellinServerOptions();
        // Port 0 lets the system choose a free port, so the real ones must be read from Handle
        // after the start.
        options.Matchmaker.Port = 0;
        options.Game.Port = 0;
        options.Matchmaker.FleetPollSeconds = 0.1;
        // Fixtures make many rooms from one address; the tests of these limits turn them back on.
        options.Matchmaker.CreatesPerMinutePerAddress = 0;
        options.Game.CreatesPerMinutePerAddress = 0;
        options.Matchmaker.MaxConnectionsPerAddress = 0;
        options.Game.MaxConnectionsPerAddress = 0;
        // Runs after the defaults, so a test can override them, and before the start, which reads
        // the options.
        configure?.Invoke(options);
        var handle = await BrellinServers.StartAsync(options);
        // Fills the fleet before a test can ask for an allocation, rather than leaving that to the
        // first poll.
        await handle.RefreshFleetAsync();
        return new RunningServers(handle);
    }

    public RoomClient Matchmaker() => new(Handle.MatchmakerEndpoint!, null);

    public RoomClient GameServer() => new(Handle.GameEndpoint!, null);

    /// <summary>
    /// A null argument still sends its key with a null value, which is how a test plays a client
    /// that gives no version.
    /// </summary>
    public Task<Room<MatchmakerLobbyState>> CreateLobbyAsync(string? first = "VavAzu", string? name = "Ann", string? version = "1.0.0") =>
        Matchmaker().CreateAsync<MatchmakerLobbyState>(RoomNames.Lobby, Options(
            (RoomOptions.DefaultFirstPlayer, first), (RoomOptions.Name, name), (RoomOptions.Version, version), (RoomOptions.Platform, "Linux")));

    public Task<Room<MatchmakerLobbyState>> JoinLobbyAsync(string code, string? name = "Bob", string? version = "1.0.0") =>
        Matchmaker().JoinByIdAsync<MatchmakerLobbyState>(code, Options(
            (RoomOptions.Name, name), (RoomOptions.Version, version), (RoomOptions.Platform, "Linux")));

    /// <summary>
    /// The client names the room itself by sending the code as the room id; a lobby with that code
    /// need not exist.
    /// </summary>
    public Task<Room<NetworkGameState>> CreateGameAsync(string code, string character = "VavAzu") =>
        GameServer().CreateAsync<NetworkGameState>(RoomNames.Game, Options(
            (RoomOptions.RoomId, code), (RoomOptions.Character, character), (RoomOptions.Version, "1.0.0"), (RoomOptions.Platform, "Linux")));

    public Task<Room<NetworkGameState>> JoinGameAsync(string code, string character = "Riru") =>
        GameServer().JoinByIdAsync<NetworkGameState>(code, Options(
            (RoomOptions.Character, character), (RoomOptions.Version, "1.0.0"), (RoomOptions.Platform, "Linux")));

    /// <summary>Two players in one game room, as a lobby's start would leave them.</summary>
    public async Task<(Room<NetworkGameState> Host, Room<NetworkGameState> Guest)> GamePairAsync(string code)
    {
        var host = await CreateGameAsync(code);
        var guest = await JoinGameAsync(code);
        // The guest's join can return before the host's copy of the state shows the second player.
        await Eventually(() => host.State.players.Count == 2);
        return (host, guest);
    }

    public static Dictionary<string, object?> Options(params (string Key, object? Value)[] entries) =>
        entries.ToDictionary(e => e.Key, e => e.Value);

    public static async Task<RoomException> FailsAsync(Func<Task> action)
    {
        // Gives null when nothing was thrown, and the next assert then fails, so an action that
        // succeeds is reported as well as one with the wrong exception type.
        var ex = await Record.ExceptionAsync(action);
        return Assert.IsAssignableFrom<RoomException>(ex);
    }

    /// <summary>Waits for a condition that a patch from the server will make true.</summary>
    public static async Task Eventually(Func<bool> condition, string? what = null)
    {
        // The condition is tested first, so one that already holds returns at once. An exception
        // thrown inside it, such as for a missing player key, ends the wait instead of being
        // retried.
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail("timed out waiting" + (what is null ? "" : ": " + what));
            await Task.Delay(10);
        }
    }

    public async ValueTask DisposeAsync() => await Handle.StopAsync();
}
