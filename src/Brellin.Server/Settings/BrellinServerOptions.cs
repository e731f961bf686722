namespace Brellin.Server.Settings;

/// <summary>Everything an operator can set for the two servers, bound from the configuration root.</summary>
public sealed class BrellinServerOptions
{
    public ServerRole Role { get; set; } = ServerRole.Both;

    public MatchmakerOptions Matchmaker { get; set; } = new();

    public GameServerOptions Game { get; set; } = new();

    /// <summary>Checks the values that would otherwise fail late (at bind time or on the first allocation).</summary>
    public IReadOnlyList<string> Validate()
    {
        var errors = new List<string>();
        if (Role.RunsMatchmaker())
        {
            CheckPort(errors, "Matchmaker:Port", Matchmaker.Port);
            if (Matchmaker.ReconnectionSeconds < 0)
                errors.Add("Matchmaker:ReconnectionSeconds must not be negative.");
            if (Matchmaker.UnknownCodeMissesPerMinute < 1)
                errors.Add("Matchmaker:UnknownCodeMissesPerMinute must be at least 1.");
            if (Matchmaker.UnknownCodeBlockSeconds < 1)
                errors.Add("Matchmaker:UnknownCodeBlockSeconds must be at least 1.");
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
            if (Game.ReconnectionSeconds < 0)
                errors.Add("Game:ReconnectionSeconds must not be negative.");
            if (Game.MaxRooms < 0)
                errors.Add("Game:MaxRooms must not be negative.");
        }
        return errors;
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

    /// <summary>Serves memory figures on "/metrics" (and a full collection with "?gc=1") for load runs.</summary>
    public bool Diagnostics { get; set; }
}
