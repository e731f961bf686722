namespace Brellin.Server.Fleet;

/// <summary>
/// The game servers and their load. The in-memory one serves a single matchmaker process and
/// learns the load by polling; the Redis one is shared by every matchmaker, and the game servers
/// report into it themselves.
/// </summary>
public interface IFleetRegistry
{
    IReadOnlyList<GameServerEntry> Servers { get; }

    /// <summary>The lobby's `servers` text: a JSON array of {"id","name","ip","port"}.</summary>
    string ServersJson { get; }

    /// <summary>
    /// Chooses a server for the lobby: <paramref name="preferredServerId"/> when it has room and is
    /// not avoided, else the least loaded one not avoided, else the least loaded one at all.
    /// The choice is held for the lobby until <see cref="Release"/>.
    /// </summary>
    ValueTask<FleetAllocation> AllocateAsync(string lobbyCode, int? preferredServerId, IReadOnlyCollection<int> avoid);

    /// <summary>The lobby has closed; its hold fades once the game server's own report can show the room.</summary>
    ValueTask ReleaseAsync(string lobbyCode);

    /// <summary>Rooms counted against the server now (reported rooms and held allocations).</summary>
    ValueTask<int> LoadOfAsync(int serverId);
}
