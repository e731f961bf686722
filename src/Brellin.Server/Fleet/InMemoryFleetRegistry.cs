/*
 * Picks a game server for each lobby out of a fixed list and keeps the load figures in process
 * memory. Status reports set a server's capacity and rooms, Allocate puts a hold for the lobby on
 * the chosen server, and Release gives that hold an expiry. No timer runs here: lapsed holds are
 * cleared at the start of Allocate and LoadOf. One lock guards the server states, the holds and
 * the lapse queue together, and the private helpers that touch them rely on the caller holding it.
 */
using System.Text.Json;

namespace Brellin.Server.Fleet;

public sealed class InMemoryFleetRegistry : IFleetRegistry
{
    // A server that never answered and has no configured capacity is tried rather than skipped.
    private const int UnknownCapacity = int.MaxValue;

    /// <summary>
    /// The keys are fixed once the constructor ends; only the states behind them change, under the
    /// lock.
    /// </summary>
    private readonly Dictionary<int, ServerState> _servers = [];
    private readonly Dictionary<string, Hold> _holds = new(StringComparer.Ordinal);

    // Released holds by the time they lapse; an entry whose hold changed since is skipped.
    private readonly PriorityQueue<string, DateTimeOffset> _lapsing = new();
    private readonly TimeProvider _time;
    private readonly TimeSpan _releaseGrace;
    private readonly Lock _lock = new();

    public InMemoryFleetRegistry(IEnumerable<GameServerEntry> servers, TimeSpan releaseGrace, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        _releaseGrace = releaseGrace;
        var list = new List<GameServerEntry>();
        foreach (var server in servers)
        {
            if (!_servers.TryAdd(server.Id, new ServerState(server)))
                throw new ArgumentException($"Fleet server id {server.Id} appears twice.", nameof(servers));
            list.Add(server);
        }
        // The list and its JSON are built once and not changed afterwards, so both can be read
        // without the lock.
        Servers = list;
        ServersJson = JsonSerializer.Serialize(
            list.Select(s => new ServerListEntry(s.Id, s.Name, s.Ip, s.Port)).ToList(),
            FleetJsonContext.Default.ListServerListEntry);
    }

    public IReadOnlyList<GameServerEntry> Servers { get; }

    public string ServersJson { get; }

    /// <summary>
    /// Replaces what was known of the server and makes it eligible again after ReportUnreachable. A
    /// report for an unknown id is ignored.
    /// </summary>
    public void ReportStatus(int serverId, GameServerStatus status)
    {
        lock (_lock)
        {
            if (!_servers.TryGetValue(serverId, out var state))
                return;
            state.Reachable = true;
            state.ReportedCapacity = Math.Max(0, status.Capacity);
            state.RoomIds = new HashSet<string>(status.RoomIds ?? [], StringComparer.Ordinal);
            // The larger figure wins: 3 rooms with no ids counts 3, while 1 room with 2 ids counts
            // 2. This also keeps a negative count from lowering the load.
            state.ReportedRooms = Math.Max(status.Rooms, state.RoomIds.Count);
            // The new ids may cover holds that were unreported before, or no longer cover others,
            // so the counter is rebuilt rather than adjusted.
            state.UnreportedHolds = state.HoldCodes.Count(c => !state.RoomIds.Contains(c));
        }
    }

    /// <summary>
    /// The last figures and the holds stay, so LoadOf still counts them; only allocation passes the
    /// server over until the next status report.
    /// </summary>
    public void ReportUnreachable(int serverId)
    {
        lock (_lock)
        {
            if (_servers.TryGetValue(serverId, out var state))
                state.Reachable = false;
        }
    }

    public ValueTask<FleetAllocation> AllocateAsync(string lobbyCode, int? preferredServerId, IReadOnlyCollection<int> avoid) =>
        new(Allocate(lobbyCode, preferredServerId, avoid));

    public ValueTask ReleaseAsync(string lobbyCode)
    {
        Release(lobbyCode);
        return ValueTask.CompletedTask;
    }

    public ValueTask<int> LoadOfAsync(int serverId) => new(LoadOf(serverId));

    public FleetAllocation Allocate(string lobbyCode, int? preferredServerId, IReadOnlyCollection<int> avoid)
    {
        lock (_lock)
        {
            PruneHolds();
            // The lobby's earlier hold goes first, so it cannot block its own lobby: on a server
            // with capacity 1 held by this lobby, the load drops from 1 to 0 and the place can be
            // given again. The old hold stays gone even when no server is found.
            RemoveHold(lobbyCode);
            ServerState? chosen = null;
            if (preferredServerId is { } id && _servers.TryGetValue(id, out var preferred)
                && HasRoom(preferred) && !avoid.Contains(id))
                chosen = preferred;
            // The second pass drops the avoid list, so an avoided server with room is still better
            // than refusing the lobby.
            chosen ??= LeastLoaded(s => !avoid.Contains(s.Entry.Id)) ?? LeastLoaded(_ => true);
            if (chosen is null)
                return FleetAllocation.CapacityFull;
            _holds[lobbyCode] = new Hold(chosen.Entry.Id, null);
            chosen.HoldCodes.Add(lobbyCode);
            if (!chosen.RoomIds.Contains(lobbyCode))
                chosen.UnreportedHolds++;
            return new FleetAllocation(chosen.Entry);
        }
    }

    public void Release(string lobbyCode)
    {
        lock (_lock)
        {
            // Only a hold without an expiry is changed, so a second Release neither extends the
            // grace nor queues the code twice.
            if (_holds.TryGetValue(lobbyCode, out var hold) && hold.ExpiresAt is null)
            {
                var lapses = _time.GetUtcNow() + _releaseGrace;
                _holds[lobbyCode] = hold with { ExpiresAt = lapses };
                _lapsing.Enqueue(lobbyCode, lapses);
            }
        }
    }

    public int LoadOf(int serverId)
    {
        lock (_lock)
        {
            PruneHolds();
            return _servers.TryGetValue(serverId, out var state) ? Load(state) : 0;
        }
    }

    private ServerState? LeastLoaded(Func<ServerState, bool> filter)
    {
        ServerState? best = null;
        var bestLoad = int.MaxValue;
        foreach (var entry in Servers)
        {
            var state = _servers[entry.Id];
            if (!filter(state) || !HasRoom(state))
                continue;
            var load = Load(state);
            // The strict comparison lets the server listed first win a tie.
            if (load < bestLoad)
            {
                best = state;
                bestLoad = load;
            }
        }
        return best;
    }

    private bool HasRoom(ServerState state) => state.Reachable && Load(state) < Capacity(state);

    /// <summary>
    /// The lower limit wins when both are known: configured 10 and reported 6 gives 6. A configured
    /// 0 means not set, while a reported 0 is a real limit that leaves no room.
    /// </summary>
    private static int Capacity(ServerState state)
    {
        var configured = state.Entry.ConfiguredCapacity;
        var reported = state.ReportedCapacity;
        if (configured > 0 && reported is { } r)
            return Math.Min(configured, r);
        if (configured > 0)
            return configured;
        return reported ?? UnknownCapacity;
    }

    // Reported rooms plus held allocations whose room the server has not reported yet: a game
    // room takes the lobby's code as its id, so one game is never counted twice. Both counts are
    // kept up to date, so an allocation costs the same with ten holds or ten thousand.
    private static int Load(ServerState state) => state.ReportedRooms + state.UnreportedHolds;

    private void RemoveHold(string code)
    {
        if (!_holds.Remove(code, out var hold) || !_servers.TryGetValue(hold.ServerId, out var state))
            return;
        state.HoldCodes.Remove(code);
        // Mirrors the increment in Allocate, so the counter stays equal to the hold codes missing
        // from RoomIds.
        if (!state.RoomIds.Contains(code))
            state.UnreportedHolds--;
    }

    private void PruneHolds()
    {
        var now = _time.GetUtcNow();
        while (_lapsing.TryPeek(out var code, out var at) && at <= now)
        {
            _lapsing.Dequeue();
            // A lobby released with expiry 12:00:30 and allocated again at 12:00:10 has a hold
            // with a null expiry, so the queued 12:00:30 no longer matches and the new hold
            // survives.
            if (_holds.TryGetValue(code, out var hold) && hold.ExpiresAt == at)
                RemoveHold(code);
        }
    }

    private sealed class ServerState(GameServerEntry entry)
    {
        public GameServerEntry Entry { get; } = entry;

        // Optimistic until the first poll says otherwise.
        public bool Reachable { get; set; } = true;

        public int? ReportedCapacity { get; set; }

        public int ReportedRooms { get; set; }

        public HashSet<string> RoomIds { get; set; } = new(StringComparer.Ordinal);

        /// <summary>The lobbies holding an allocation on this server.</summary>
        public HashSet<string> HoldCodes { get; } = new(StringComparer.Ordinal);

        /// <summary>Of <see cref="HoldCodes"/>, those whose room the server has not reported.</summary>
        public int UnreportedHolds { get; set; }
    }

    /// <summary>
    /// ExpiresAt is null while the lobby is open; such a hold does not lapse, however old it is.
    /// </summary>
    private sealed record Hold(int ServerId, DateTimeOffset? ExpiresAt);
}
