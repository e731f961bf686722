/*
 * Turns the configuration sources and the command line into one BrellinServerOptions. Build layers
 * the sources, and Bind maps the result onto the options and then applies what the binder cannot
 * do alone: the role check, the shared address and the fleet list. Load chains the two; Program
 * calls them separately because it also reads the Logging section from the built configuration.
 * Ranges are not checked here, so BrellinServerOptions.Validate has to run on the result.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Brellin.Server.Settings;

/// <summary>
/// Reads the settings in increasing precedence: appsettings.json beside the program, the user's
/// config file, BRELLIN_ environment variables, then the command line.
/// </summary>
public static class ServerSettings
{
    /// <summary>
    /// The prefix is stripped and a double underscore stands for the colon, so
    /// BRELLIN_Matchmaker__Port sets Matchmaker:Port.
    /// </summary>
    public const string EnvironmentPrefix = "BRELLIN_";

    /// <summary>
    /// "Address" and "FleetList" match no property of the options, so the binder passes over them
    /// and Bind reads them by key.
    /// </summary>
    private static readonly Dictionary<string, string> s_switches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--role"] = "Role",
        ["--matchmaker-address"] = "Matchmaker:Address",
        ["--matchmaker-port"] = "Matchmaker:Port",
        ["--matchmaker-reconnection-seconds"] = "Matchmaker:ReconnectionSeconds",
        ["--game-address"] = "Game:Address",
        ["--game-port"] = "Game:Port",
        ["--game-reconnection-seconds"] = "Game:ReconnectionSeconds",
        ["--game-max-rooms"] = "Game:MaxRooms",
        ["--game-creates-per-minute-per-address"] = "Game:CreatesPerMinutePerAddress",
        ["--game-max-connections-per-address"] = "Game:MaxConnectionsPerAddress",
        ["--allow-force-commands"] = "Game:AllowForceCommands",
        ["--game-diagnostics"] = "Game:Diagnostics",
        ["--fleet"] = "FleetList",
        ["--address"] = "Address",
        ["--redis"] = "Redis:Connection",
        ["--matchmaker-public-endpoint"] = "Matchmaker:PublicEndpoint",
        ["--game-server-id"] = "Game:ServerId",
        ["--game-name"] = "Game:Name",
        ["--game-public-address"] = "Game:PublicAddress",
    };

    /// <summary>The user's config file: $XDG_CONFIG_HOME/brellin/server.json or its platform equivalent.</summary>
    public static string UserConfigPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // DoNotVerify returns the path even when the folder does not exist yet; without it the
        // result would be empty.
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "brellin", "server.json");
    }

    public static IConfigurationRoot Build(string[] args, string? baseDirectory = null, string? userConfigPath = null)
    {
        var builder = new ConfigurationBuilder()
            .SetBasePath(baseDirectory ?? AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false);
        var user = userConfigPath ?? UserConfigPath();
        // A later source overrides an earlier one key by key, so the order of these Add calls is
        // the precedence.
        if (File.Exists(user))
            builder.AddJsonFile(user, optional: true, reloadOnChange: false);
        return builder
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(NormalizeFlags(args), s_switches)
            .Build();
    }

    /// <summary>Binds the options and applies the shorthand keys ("Address", "FleetList").</summary>
    public static BrellinServerOptions Bind(IConfiguration configuration)
    {
        var role = configuration["Role"];
        if (!ServerRoles.TryParse(role, out var parsed))
            throw new FormatException($"Unknown role \"{role}\": use matchmaker, game or both.");
        var options = new BrellinServerOptions();
        configuration.Bind(options);
        // Set after the binder so that TryParse alone decides the role: "2" is refused above,
        // though an enum would convert from it.
        options.Role = parsed;
        var address = configuration["Address"];
        // Overrides both servers' own addresses, whichever source they came from.
        if (!string.IsNullOrWhiteSpace(address))
        {
            options.Matchmaker.Address = address;
            options.Game.Address = address;
        }
        var fleet = configuration["FleetList"];
        // Replaces a fleet bound from Matchmaker:Fleet instead of adding to it.
        if (!string.IsNullOrWhiteSpace(fleet))
            options.Matchmaker.Fleet = ParseFleet(fleet);
        return options;
    }

    public static BrellinServerOptions Load(string[] args) => Bind(Build(args));

    /// <summary>
    /// Parses "Name@ip:port[/capacity]" entries separated by commas; ids count from 1 in order.
    /// </summary>
    public static List<FleetServerOptions> ParseFleet(string text)
    {
        // "EU@alpha:2567/200,beta:2568" gives id 1 "EU" with capacity 200 and id 2 "Server 2" with
        // capacity 0. Empty entries are dropped first and use up no id.
        var list = new List<FleetServerOptions>();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The last @ splits, so a name may contain one; an entry that starts with its only @
            // gets the default name.
            var at = raw.LastIndexOf('@');
            var name = at > 0 ? raw[..at] : $"Server {list.Count + 1}";
            var rest = at >= 0 ? raw[(at + 1)..] : raw;
            var capacity = 0;
            var slash = rest.IndexOf('/', StringComparison.Ordinal);
            if (slash >= 0)
            {
                // NumberStyles.None takes digits only: a sign, a space or an empty text throws.
                capacity = int.Parse(rest[(slash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture);
                rest = rest[..slash];
            }
            var colon = rest.LastIndexOf(':');
            // Covers both no colon (-1) and nothing before it (0). Taking the last colon keeps
            // those inside an IPv6 address: "::1:2567" splits into "::1" and 2567.
            if (colon <= 0)
                throw new FormatException($"Fleet entry \"{raw}\" needs ip:port.");
            var port = int.Parse(rest[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture);
            list.Add(new FleetServerOptions
            {
                Id = list.Count + 1,
                Name = name,
                Ip = rest[..colon],
                Port = port,
                Capacity = capacity,
            });
        }
        return list;
    }

    // A bare "--allow-force-commands" means true; the configuration reader wants a value.
    private static string[] NormalizeFlags(string[] args)
    {
        var result = new List<string>(args.Length + 1);
        for (var i = 0; i < args.Length; i++)
        {
            result.Add(args[i]);
            // Without the added value, the reader would take the next switch as this one's value:
            // in "--allow-force-commands --game-port 2570" the port would be lost. A following
            // "false" is left to be read as the value.
            if (string.Equals(args[i], "--allow-force-commands", StringComparison.OrdinalIgnoreCase)
                && (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                result.Add("true");
        }
        return [.. result];
    }
}
