using System.Globalization;
using Brellin.Rooms;
using Brellin.Server.Fleet;
using Brellin.State;

namespace Brellin.Server.Matchmaker;

/// <summary>What a lobby command did: changed the state, or was refused with a reason for the sender.</summary>
public readonly record struct LobbyOutcome(bool Changed, int Code, string? Reason)
{
    public static LobbyOutcome Done { get; } = new(true, 0, null);

    public static LobbyOutcome Unchanged { get; } = new(false, 0, null);

    public static LobbyOutcome Refused(int code, string reason) => new(false, code, reason);

    public bool IsRefused => Reason is not null;
}

/// <summary>The lobby's options as a player sent them, clipped and typed.</summary>
public sealed record LobbyJoinOptions(string? DefaultFirstPlayer, string? Name, string GameVersion, string GamePlatform)
{
    public const int MaxNameLength = 64;
    public const int MaxVersionLength = 64;

    /// <summary>Reads the options leniently: a field of the wrong type counts as absent, long texts are clipped.</summary>
    public static LobbyJoinOptions From(Payload? options) => new(
        Text(options, RoomOptions.DefaultFirstPlayer, 16),
        Text(options, RoomOptions.Name, MaxNameLength),
        Text(options, RoomOptions.Version, MaxVersionLength) ?? "",
        Text(options, RoomOptions.Platform, MaxVersionLength) ?? "");

    internal static string? Text(Payload? options, string key, int maxLength)
    {
        if (options is null || !options.TryGetString(key, out var value))
            return null;
        return value.Length <= maxLength ? value : value[..maxLength];
    }
}

/// <summary>
/// The lobby's rules over its state, without sockets: who sits where, which detective each plays,
/// and what each command may change. The room calls these in its turn.
/// </summary>
public sealed class LobbyRules(MatchmakerLobbyState state, string lobbyCode, IFleetRegistry fleet, TimeProvider time)
{
    private readonly HashSet<int> _failedServers = [];
    private int? _allocatedServerId;
    private long _lastRetry = -1;

    public MatchmakerLobbyState State { get; } = state;

    public string LobbyCode { get; } = lobbyCode;

    /// <summary>The server handed out last, or null.</summary>
    public int? AllocatedServerId => _allocatedServerId;

    public void Initialise()
    {
        State.servers = fleet.ServersJson;
        State.startingLevel = "";
        State.gameStarted = false;
    }

    /// <summary>
    /// Seats a player. The creator plays "defaultFirstPlayer" (VavAzu unless that names the other
    /// detective); a later player takes the detective nobody holds.
    /// </summary>
    public MatchmakerPlayer AddPlayer(string sessionId, bool isCreator, LobbyJoinOptions options)
    {
        Detective character;
        if (isCreator)
            character = Detectives.TryParse(options.DefaultFirstPlayer, out var chosen) ? chosen : Detective.VavAzu;
        else
            character = FreeDetective();
        var player = new MatchmakerPlayer
        {
            host = isCreator,
            sessionId = sessionId,
            name = options.Name ?? "",
            character = character.Name(),
            connectionStatus = "",
            gameVersion = options.GameVersion,
            gamePlatform = options.GamePlatform,
        };
        State.players[sessionId] = player;
        return player;
    }

    public void RemovePlayer(string sessionId) => State.players.Remove(sessionId);

    /// <summary>
    /// "SwitchRoomsPlayerCommand": swap the two detectives; a lone player flips theirs. Seated players
    /// always hold different detectives, so flipping each is the swap.
    /// </summary>
    public LobbyOutcome Switch(string sender)
    {
        if (!State.players.ContainsKey(sender))
            return NotSeated();
        foreach (var player in State.players.Values)
        {
            Detectives.TryParse(player.character, out var current);
            player.character = current.Other().Name();
        }
        return LobbyOutcome.Done;
    }

    /// <summary>"SetStartingLevelCommand": the host picks the story entry point, a level name.</summary>
    public LobbyOutcome SetStartingLevel(string sender, string level)
    {
        if (!IsHost(sender))
            return LobbyOutcome.Refused(ServerCodes.NotAllowed, "only the host sets the starting level");
        if (!LevelNames.StartingLevelNames.Contains(level))
            return LobbyOutcome.Refused(ServerCodes.ValueIgnored, "not a level name");
        State.startingLevel = level;
        return LobbyOutcome.Done;
    }

    /// <summary>"SetConnectionStatusPlayerCommand": the sender's own progress towards the game server.</summary>
    public LobbyOutcome SetConnectionStatus(string sender, string status)
    {
        if (!State.players.TryGetValue(sender, out var player))
            return NotSeated();
        if (!WireTexts.ConnectionStatuses.Contains(status))
            return LobbyOutcome.Refused(ServerCodes.ValueIgnored, "not a connection status");
        player.connectionStatus = status;
        return LobbyOutcome.Done;
    }

    /// <summary>
    /// "GetAllocationCommand" from the host. <paramref name="retry"/> 0 starts the game; a larger one
    /// says the last server could not be reached, so another is preferred. The client repeats a retry
    /// once without a server id: when that retry already got a server, the repeat changes nothing,
    /// so both players keep reading the same address.
    /// </summary>
    public async Task<LobbyOutcome> AllocateAsync(string sender, long retry, long? serverId)
    {
        if (!IsHost(sender))
            return LobbyOutcome.Refused(ServerCodes.NotAllowed, "only the host starts the game");
        var allocation = State.allocation;
        var allocated = allocation.status == WireTexts.Allocated;
        if (retry > 0 && retry == _lastRetry && allocated)
            return LobbyOutcome.Unchanged;

        int? preferred = serverId is { } id and >= int.MinValue and <= int.MaxValue ? (int)id : null;
        if (retry == 0)
        {
            _failedServers.Clear();
            // A second start keeps the server the lobby has unless the host chose another one.
            if (allocated && preferred is null)
                preferred = _allocatedServerId;
        }
        else if (allocated && _allocatedServerId is { } failed)
        {
            _failedServers.Add(failed);
        }

        var result = await fleet.AllocateAsync(LobbyCode, preferred, _failedServers).ConfigureAwait(false);
        _lastRetry = retry;
        State.gameStarted = true;
        allocation.updatedAt = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);
        if (result.Server is { } server)
        {
            _allocatedServerId = server.Id;
            allocation.ip = server.Ip;
            allocation.port = (ushort)server.Port;
            allocation.status = WireTexts.Allocated;
        }
        else
        {
            _allocatedServerId = null;
            allocation.ip = "";
            allocation.port = 0;
            allocation.status = WireTexts.CapacityFull;
        }
        return LobbyOutcome.Done;
    }

    /// <summary>The lobby is closing: its hold on a game server fades.</summary>
    public ValueTask CloseAsync() => fleet.ReleaseAsync(LobbyCode);

    private bool IsHost(string sessionId) => State.players.TryGetValue(sessionId, out var player) && player.host;

    private Detective FreeDetective()
    {
        var taken = new HashSet<Detective>();
        foreach (var player in State.players.Values)
        {
            if (Detectives.TryParse(player.character, out var d))
                taken.Add(d);
        }
        return taken.Contains(Detective.VavAzu) && !taken.Contains(Detective.Riru) ? Detective.Riru : Detective.VavAzu;
    }

    private static LobbyOutcome NotSeated() => LobbyOutcome.Refused(RoomCodes.NotSeated, "not seated in this lobby");
}
