using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Testing;
using Brellin.Localization;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.Server.Hosting;
using Brellin.Server.Settings;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Game.Tests;

/// <summary>An engine with the game's statics reset before and after, and real-time ticking for sockets.</summary>
public sealed class GameHarness : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    public GameHarness()
    {
        ResetStatics();
        Engine = new EngineHarness();
        GameSetup.Register();
    }

    public EngineHarness Engine { get; }

    public MemoryLogSink Log => Engine.Log;

    public static void ResetStatics()
    {
        Player.localPlayer = null;
        SteamManager.instance = null;
        MobileGameServices.Instance = null;
        MobileGameServices.isAuthenticated = false;
        MobileGameServices.localplayer = null;
        ModalManager.instance = null;
        LocalizationManager.ResetStatics();
        LocaleService.Reset();
        StringStore.Reset();
        NetworkManager.ResetStatics();
    }

    /// <summary>Ticks frames (letting sockets work in between) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("Waited in vain for " + what);
            }

            Engine.Tick();
            Thread.Sleep(2);
        }
    }

    public T Await<T>(Task<T> task, string what)
    {
        RunUntil(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, string what)
    {
        RunUntil(() => task.IsCompleted, what);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Frames for a while, for things that should not happen.</summary>
    public void Settle(int milliseconds = 200)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            Engine.Tick();
            Thread.Sleep(2);
        }
    }

    public int Count(LogLevel level, string fragment) => Log.Entries.Count(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        try
        {
            if (NetworkManager.IsInRoom && NetworkManager.Room is { } room)
            {
                NetworkManager.IsInRoom = false;
                room.LeaveAsync().Wait(TimeSpan.FromSeconds(3));
            }
        }
        finally
        {
            Engine.Dispose();
            ResetStatics();
        }
    }
}

/// <summary>A real game server on a free loopback port.</summary>
public sealed class GameServerFixture : IAsyncLifetime
{
    private BrellinServersHandle? _servers;

    public string Endpoint => _servers?.GameEndpoint ?? throw new InvalidOperationException("not started");

    public BrellinServersHandle Servers => _servers ?? throw new InvalidOperationException("not started");

    public async Task InitializeAsync()
    {
        var options = new BrellinServerOptions { Role = ServerRole.Game };
        options.Game.Port = 0;
        options.Game.ReconnectionSeconds = 5;
        _servers = await BrellinServers.StartAsync(options);
    }

    public async Task DisposeAsync()
    {
        if (_servers != null)
        {
            await _servers.DisposeAsync();
        }
    }

    private static int s_codes;

    /// <summary>A fresh six-character room id.</summary>
    public static string NewCode() => "T" + Interlocked.Increment(ref s_codes).ToString("D5", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The partner: a bare room client in the same game room, sending what the other device would.</summary>
public sealed class Partner
{
    private Partner(Room<NetworkGameState> room) => Room = room;

    public Room<NetworkGameState> Room { get; }

    public static Task<Room<NetworkGameState>> JoinAsync(string endpoint, string code, Detective character)
    {
        // No context: the partner's notices are not the game's, and must not wait for frames.
        var client = new RoomClient(endpoint, null);
        return client.JoinByIdAsync<NetworkGameState>(code, new Dictionary<string, object?>
        {
            [RoomOptions.Character] = character.ToString(),
        });
    }

    public static Task ReportLevel(Room<NetworkGameState> room, string scene) =>
        room.Send("MovedToLevelPlayerCommand", new Dictionary<string, object?> { [PayloadFields.Level] = scene });
}

/// <summary>Small scene helpers for tests.</summary>
public static class TestScenes
{
    public static Player AddPlayer()
    {
        var go = new GameObject("Player");
        return go.AddComponent<Player>();
    }

    public static ModalManager AddModalManager() => Brellin.Scenes.SceneKit.ModalManager();

    public static IReadOnlyList<ModalMessage> Modals() =>
        GameObject.FindComponents<ModalMessage>().Where(m => !m.IsDestroyRequested).ToList();
}

/// <summary>Server-side faults for tests: the room host has no public way to cut one client's socket.</summary>
public static class ServerFaults
{
    /// <summary>Aborts the socket of <paramref name="sessionId"/> in room <paramref name="roomId"/>; the client sees a lost transport.</summary>
    public static void DropSocket(Brellin.Rooms.Server.RoomHost host, string roomId, string sessionId)
    {
        var room = host.FindRoom(roomId) ?? throw new InvalidOperationException($"no room {roomId}");
        var seat = room.Clients.Single(c => c.SessionId == sessionId);
        var connection = typeof(Brellin.Rooms.Server.ClientSession)
            .GetProperty("Connection", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(seat) ?? throw new InvalidOperationException("the seat has no connection");
        connection.GetType().GetMethod("Abort")!.Invoke(connection, null);
    }
}
