namespace Brellin.Server.Settings;

/// <summary>Everything an operator can set for the two servers, bound from the configuration root.</summary>
public sealed class BrellinServerOptions
{
    // The endpoint travels as a close reason, which the room host cuts at 100 characters.
    private const int MaxEndpointLength = 100;

    public ServerRole Role { get; set; } = ServerRole.Both;

    public MatchmakerOptions Matchmaker { get; set; } = new();

    public GameServerOptions Game { get; set; } = new();

    /// <summary>The shared backend of several matchmakers and game servers; unset keeps everything in this process.</summary>
    public RedisOptions Redis { get; set; } = new();

    /// <summary>Checks the values that would otherwise fail late (at bind time or on the first allocation).</summary>
    public IReadOnlyList<string> Validate()
    {
        var errors = new List<string>();
        if (Role.RunsMatchmaker())
        {
            CheckPort(errors, "Matchmaker:Port", Matchmaker.Port);
            CheckAddress(errors, "Matchmaker:Address", Matchmaker.Address);
            if (Matchmaker.ReconnectionSeconds < 0)
                errors.Add("Matchmaker:ReconnectionSeconds must not be negative.");
            if (Matchmaker.UnknownCodeMissesPerMinute < 1)
                errors.Add("Matchmaker:UnknownCodeMissesPerMinute must be at least 1.");
            if (Matchmaker.UnknownCodeBlockSeconds < 1)
                errors.Add("Matchmaker:UnknownCodeBlockSeconds must be at least 1.");
            if (Matchmaker.MaxLobbies < 1)
                errors.Add("Matchmaker:MaxLobbies must be at least 1.");
            if (Matchmaker.CreatesPerMinutePerAddress < 0 || Matchmaker.MaxConnectionsPerAddress < 0)
                errors.Add("Matchmaker: the per-address limits must not be negative (0 turns one off).");
            var ids = new HashSet<int>();
            foreach (var server in Matchmaker.Fleet)
            {
                if (!ids.Add(server.Id))
                    errors.Add($"Matchmaker:Fleet has the id {server.Id} twice.");
                if (string.IsNullOrWhiteSpace(server.Ip))
                    errors.Add($"Matchmaker:Fleet server {server.Id} has no Ip.");
                CheckPort(errors, $"Matchmaker:Fleet server {server.Id} Port", server.Port);
                if (server.Capacity < 0)
                    errors.Add($"Matchmaker:Fleet server {server.Id} has a negative Capacity.");
            }
        }
        if (Role.RunsGame())
        {
            CheckPort(errors, "Game:Port", Game.Port);
            CheckAddress(errors, "Game:Address", Game.Address);
            if (Game.ReconnectionSeconds < 0)
                errors.Add("Game:ReconnectionSeconds must not be negative.");
            if (Game.MaxRooms < 0)
                errors.Add("Game:MaxRooms must not be negative.");
            if (Game.CreatesPerMinutePerAddress < 0 || Game.MaxConnectionsPerAddress < 0)
                errors.Add("Game: the per-address limits must not be negative (0 turns one off).");
            if (Game.ServerId < 0)
                errors.Add("Game:ServerId must not be negative.");
        }
        if (Redis.IsSet)
        {
            if (Redis.LobbyLeaseSeconds <= 0)
                errors.Add("Redis:LobbyLeaseSeconds must be above 0.");
            if (Redis.ReportSeconds <= 0)
                errors.Add("Redis:ReportSeconds must be above 0.");
            if (Redis.ServerExpirySeconds <= Redis.ReportSeconds)
                errors.Add("Redis:ServerExpirySeconds must be longer than Redis:ReportSeconds.");
            if (Redis.HoldSeconds <= 0)
                errors.Add("Redis:HoldSeconds must be above 0.");
            if (Role.RunsMatchmaker() && Matchmaker.Fleet.Count > 0)
                errors.Add("Matchmaker:Fleet is not used with Redis: game servers register themselves.");
            if (Role.RunsMatchmaker() && !string.IsNullOrEmpty(Matchmaker.PublicEndpoint)
                && !(Matchmaker.PublicEndpoint.Length <= MaxEndpointLength && !Matchmaker.PublicEndpoint.Contains(' ', StringComparison.Ordinal)
                    && Uri.TryCreate(Matchmaker.PublicEndpoint, UriKind.Absolute, out var uri) && uri.Scheme is "ws" or "wss"))
                errors.Add($"Matchmaker:PublicEndpoint must be a ws:// or wss:// address of at most {MaxEndpointLength} characters.");
        }
        return errors;
    }

    private static void CheckAddress(List<string> errors, string name, string address)
    {
        if (address is not ("localhost" or "") && !System.Net.IPAddress.TryParse(address, out _))
            errors.Add($"{name} \"{address}\" is not an IP address (or localhost).");
    }

    private static void CheckPort(List<string> errors, string name, int port)
    {
        // 0 asks the system for a free port (tests, embedded use).
        if (port is < 0 or > 65535)
            errors.Add($"{name} must be between 0 and 65535.");
    }
}

public sealed class MatchmakerOptions
{
    public string Address { get; set; } = "127.0.0.1";

    public int Port { get; set; } = 3011;

    /// <summary>How long a dropped lobby seat is kept for its player to come back.</summary>
    public int ReconnectionSeconds { get; set; } = 60;

    /// <summary>The game servers this matchmaker hands out. Empty means the one local game server.</summary>
    public List<FleetServerOptions> Fleet { get; set; } = [];

    /// <summary>How often each game server is asked for its load.</summary>
    public double FleetPollSeconds { get; set; } = 2;

    /// <summary>Joins with codes that name no lobby, per client address, before that address is refused.</summary>
    public int UnknownCodeMissesPerMinute { get; set; } = 10;

    /// <summary>How long an address that guessed too many codes is refused.</summary>
    public int UnknownCodeBlockSeconds { get; set; } = 300;

    /// <summary>
    /// Where players reach this matchmaker, as other matchmakers send them here (ws://host:port);
    /// empty takes the listening address and port.
    /// </summary>
    public string PublicEndpoint { get; set; } = "";

    /// <summary>Most lobbies at once; past it a create is refused with "the server is full".</summary>
    public int MaxLobbies { get; set; } = 10_000;

    /// <summary>Lobbies created per minute from one address (an IPv6 /64 counts as one).</summary>
    public int CreatesPerMinutePerAddress { get; set; } = 20;

    /// <summary>Connections held at once from one address.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    public IReadOnlyList<FleetServerOptions> EffectiveFleet() =>
        Fleet.Count > 0 ? Fleet : [FleetServerOptions.Local()];
}

public sealed class FleetServerOptions
{
    public int Id { get; set; }

    public string Name { get; set; } = "";

    public string Ip { get; set; } = "127.0.0.1";

    public int Port { get; set; } = 2567;

    /// <summary>Most game rooms handed to this server; 0 takes the capacity the server reports.</summary>
    public int Capacity { get; set; }

    public static FleetServerOptions Local() => new() { Id = 1, Name = "Local", Ip = "127.0.0.1", Port = 2567 };
}

public sealed class GameServerOptions
{
    public string Address { get; set; } = "127.0.0.1";

    public int Port { get; set; } = 2567;

    /// <summary>How long a dropped game seat is kept for its player to come back.</summary>
    public int ReconnectionSeconds { get; set; } = 60;

    /// <summary>Debug solves ("Force…" messages) are accepted only when this is on.</summary>
    public bool AllowForceCommands { get; set; }

    /// <summary>Most game rooms this server holds at once.</summary>
    public int MaxRooms { get; set; } = 5000;

    /// <summary>This server's id in a shared fleet; 0 takes a fresh one from Redis at every start.</summary>
    public int ServerId { get; set; }

    /// <summary>The name players see in the server list of a shared fleet; empty gives "Server {id}".</summary>
    public string Name { get; set; } = "";

    /// <summary>The address players reach this server on, as a shared fleet hands it out; empty takes the listening address.</summary>
    public string PublicAddress { get; set; } = "";

    /// <summary>Game rooms created per minute from one address (an IPv6 /64 counts as one).</summary>
    public int CreatesPerMinutePerAddress { get; set; } = 20;

    /// <summary>Connections held at once from one address.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;

    /// <summary>Serves memory figures on "/metrics" (and a full collection with "?gc=1") for load runs.</summary>
    public bool Diagnostics { get; set; }
}

public sealed class RedisOptions
{
    /// <summary>A StackExchange.Redis connection string ("host:6379,password=…"); empty keeps the in-memory backend.</summary>
    public string Connection { get; set; } = "";

    /// <summary>Put before every key, so several deployments can share one Redis.</summary>
    public string KeyPrefix { get; set; } = "brellin:";

    /// <summary>How long a lobby code stays claimed after its matchmaker last renewed it (renewed at a third of this).</summary>
    public double LobbyLeaseSeconds { get; set; } = 15;

    /// <summary>How often a game server reports its rooms.</summary>
    public double ReportSeconds { get; set; } = 1;

    /// <summary>A game server that has not reported for this long leaves the fleet.</summary>
    public double ServerExpirySeconds { get; set; } = 5;

    /// <summary>How long an allocation counts against its server before the server's own report shows the room.</summary>
    public double HoldSeconds { get; set; } = 60;

    public bool IsSet => !string.IsNullOrWhiteSpace(Connection);
}
