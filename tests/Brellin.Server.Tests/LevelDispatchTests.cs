/*
 * Checks the path of a game command from a client's socket to the rules of its level.
 * InitializeAsync starts two servers, one refusing force commands and one taking them, and both
 * give their rooms RecordingRules in place of the real rules. Those recorders write into the two
 * collections of the test instance. Tests pair two clients in a room, send as the guest, and poll
 * until the recorder has noted the guest's session id.
 */
using System.Collections.Concurrent;
using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.Server.Game;
using Brellin.Server.Hosting;
using Brellin.Server.Shapes;
using Brellin.State.Contracts;
using Brellin.State;
using Microsoft.Extensions.Logging.Abstractions;
using static Brellin.Server.Tests.RunningServers;

namespace Brellin.Server.Tests;

/// <summary>Every game command reaches its own level's rules, with the sender's detective.</summary>
public sealed class LevelDispatchTests : IAsyncLifetime
{
    /// <summary>
    /// Both servers' rooms write here from their own threads, so tests pick out their entries by
    /// SenderSessionId.
    /// </summary>
    private readonly ConcurrentQueue<(int Level, LevelCommand Command)> _seen = new();
    /// <summary>
    /// Used as a set of levels; the stored 1 carries no meaning.
    /// </summary>
    private readonly ConcurrentDictionary<int, int> _initialised = new();
    private RoomHost _host = null!;
    private RoomHost _forceHost = null!;

    public async Task InitializeAsync()
    {
        _host = await StartHostAsync(allowForce: false);
        _forceHost = await StartHostAsync(allowForce: true);
    }

    public async Task DisposeAsync()
    {
        await _host.StopAsync();
        await _forceHost.StopAsync();
    }

    public static TheoryData<string> LevelMessages
    {
        get
        {
            var data = new TheoryData<string>();
            // Level 0 shapes are left out because the recorders cover levels 1 to 5, so nothing
            // would note such a command.
            foreach (var shape in MessageTable.Game.Values.Where(s => s.Level > 0))
                data.Add(shape.Type);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LevelMessages))]
    public async Task A_valid_command_reaches_the_rules_of_its_level(string type)
    {
        var shape = MessageTable.Game[type];
        var (host, guest) = await PairAsync(shape.IsForce ? _forceHost : _host);
        var payload = ValidPayload(shape);

        await guest.Send(type, payload);

        // Sending does not wait for the rules, hence the poll. Assert.Single then also fails if
        // the command was delivered twice.
        await Eventually(() => _seen.Any(s => s.Command.SenderSessionId == guest.SessionId));
        var (level, command) = Assert.Single(_seen, s => s.Command.SenderSessionId == guest.SessionId);
        Assert.Equal(shape.Level, level);
        Assert.Equal(type, command.Type);
        Assert.Equal(Detective.Riru, command.Sender);
        Assert.Equal(shape.Fields.Count, command.Args.Count);
        Assert.NotEmpty(host.Id);
    }

    [Fact]
    public async Task Force_commands_stay_away_from_the_rules_while_they_are_off()
    {
        var (_, guest) = await PairAsync(_host);
        var errors = new ConcurrentQueue<int>();
        guest.OnError += (code, _) => errors.Enqueue(code);

        foreach (var shape in MessageTable.Game.Values.Where(s => s.IsForce))
            await guest.Send(shape.Type);
        // This ordinary command goes last as a marker: once it is recorded, a force command that
        // slipped through would stand ahead of it in the queue.
        await guest.Send("TVTogglePowerLevel4Command");

        await Eventually(() => _seen.Any(s => s.Command.SenderSessionId == guest.SessionId));
        Assert.Equal(["TVTogglePowerLevel4Command"], _seen.Where(s => s.Command.SenderSessionId == guest.SessionId).Select(s => s.Command.Type));
        // The rules see the last command before the guest has read the refusals sent ahead of it.
        var forces = MessageTable.Game.Values.Count(s => s.IsForce);
        await Eventually(() => errors.Count(c => c == ServerCodes.ForceCommandsOff) == forces, "a refusal for every force command");
    }

    [Fact]
    public async Task Every_level_lays_out_its_state_when_a_room_is_created()
    {
        _initialised.Clear();
        await PairAsync(_host);
        Assert.Equal([1, 2, 3, 4, 5], _initialised.Keys.Order());
    }

    /// <summary>
    /// Builds one value per field that the shape should accept: the first allowed text or "x" when
    /// there is no list, the upper bound for an integer, so the limit itself is tested.
    /// </summary>
    private static Dictionary<string, object?> ValidPayload(MessageShape shape) =>
        shape.Fields.ToDictionary(f => f.Name, f => f.Kind switch
        {
            FieldKind.Text => (object?)(f.Allowed?.First() ?? "x"),
            FieldKind.Integer => f.Max,
            FieldKind.Boolean => true,
            _ => null,
        });

    /// <summary>
    /// Static because xUnit builds a new instance per test case; the count runs on and gives
    /// DSP001, DSP002 and so forth.
    /// </summary>
    private static int s_rooms;

    /// <summary>
    /// The room must exist before the guest can join by its code, so the two calls stay in this
    /// order. The host plays VavAzu and the guest Riru.
    /// </summary>
    private static async Task<(Room<NetworkGameState>, Room<NetworkGameState>)> PairAsync(RoomHost server)
    {
        var code = $"DSP{Interlocked.Increment(ref s_rooms):000}";
        var host = await new RoomClient(server.Endpoint, null).CreateAsync<NetworkGameState>(RoomNames.Game,
            Options((RoomOptions.RoomId, code), (RoomOptions.Character, "VavAzu")));
        var guest = await new RoomClient(server.Endpoint, null).JoinByIdAsync<NetworkGameState>(code,
            Options((RoomOptions.Character, "Riru")));
        return (host, guest);
    }

    private async Task<RoomHost> StartHostAsync(bool allowForce)
    {
        var host = new RoomHost();
        host.Define<GameRoom>(RoomNames.Game).WithMaxClients(GameRoom.Seats);
        // The registry is passed as a factory, and its recorders all report to this test instance.
        // Services are attached before the server starts taking rooms.
        HostServices.Attach(host, new GameServices(new GameLoadTracker(100), allowForce,
            () => new LevelRulesRegistry(Enumerable.Range(1, 5).Select(l => new RecordingRules(l, this))), NullLogger.Instance));
        await host.StartAsync();
        return host;
    }

    private sealed class RecordingRules(int level, LevelDispatchTests test) : ILevelRules
    {
        public int Level => level;

        /// <summary>
        /// Assigning through the indexer lets a second room initialise the same level without an
        /// exception.
        /// </summary>
        public void Initialise(NetworkGameState state) => test._initialised[level] = 1;

        public void Handle(LevelCommand command) => test._seen.Enqueue((level, command));
    }
}
