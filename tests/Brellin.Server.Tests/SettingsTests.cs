/*
 * Checks how server options are put together from defaults, two JSON files and the command line,
 * and which values are then reported as errors. The tests go through Load, which reads both files
 * from a temporary directory, so a test that needs file values writes them before calling it. A
 * role that cannot be understood throws while loading; values that parse but cannot work come back
 * as messages from Validate.
 */
using Brellin.Server.Settings;

namespace Brellin.Server.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a settings file written by one case is
    /// never seen by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brellin-settings-").FullName;

    /// <summary>
    /// The delete is recursive because tests leave JSON files behind, and deleting a directory that
    /// is not empty would otherwise throw.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Neither file has to exist: the defaults test writes none and still gets a full set of
    /// options.
    /// </summary>
    private BrellinServerOptions Load(params string[] args) =>
        ServerSettings.Bind(ServerSettings.Build(args, _dir, Path.Combine(_dir, "user.json")));

    [Fact]
    public void Defaults_run_both_servers_on_loopback_with_the_local_fleet()
    {
        var options = Load();
        Assert.Equal(ServerRole.Both, options.Role);
        Assert.Equal(("127.0.0.1", 3011), (options.Matchmaker.Address, options.Matchmaker.Port));
        Assert.Equal(("127.0.0.1", 2567), (options.Game.Address, options.Game.Port));
        Assert.False(options.Game.AllowForceCommands);
        // With no fleet configured, EffectiveFleet yields one entry that points at the game
        // server's own default address and port.
        var fleet = Assert.Single(options.Matchmaker.EffectiveFleet());
        Assert.Equal(("Local", "127.0.0.1", 2567), (fleet.Name, fleet.Ip, fleet.Port));
        Assert.Empty(options.Validate());
    }

    [Fact]
    public void The_command_line_outranks_the_user_file_which_outranks_appsettings()
    {
        // The game port is given three times: 3000 here, 3100 in the user file and 3200 on the
        // command line, which wins. MaxRooms stands only here, so its 7 shows that sources merge
        // key by key and a later file does not replace the whole Game section.
        File.WriteAllText(Path.Combine(_dir, "appsettings.json"),
            """{ "Role": "game", "Game": { "Port": 3000, "MaxRooms": 7 }, "Matchmaker": { "Port": 3001 } }""");
        File.WriteAllText(Path.Combine(_dir, "user.json"), """{ "Game": { "Port": 3100 } }""");

        // The last switch takes no value; its presence alone turns the option on.
        var options = Load("--game-port", "3200", "--allow-force-commands");

        Assert.Equal(ServerRole.Game, options.Role);
        Assert.Equal(3200, options.Game.Port);
        Assert.Equal(7, options.Game.MaxRooms);
        Assert.Equal(3001, options.Matchmaker.Port);
        Assert.True(options.Game.AllowForceCommands);
    }

    /// <summary>
    /// The upper-case row pins down that role names are matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("matchmaker", ServerRole.Matchmaker)]
    [InlineData("game", ServerRole.Game)]
    [InlineData("BOTH", ServerRole.Both)]
    public void The_role_switch_selects_the_servers(string role, ServerRole expected) =>
        Assert.Equal(expected, Load("--role", role).Role);

    [Fact]
    public void An_unknown_role_is_refused_with_a_clear_message()
    {
        // The exception comes out of Load itself, so Validate is never reached for an unknown
        // role.
        var ex = Assert.Throws<FormatException>(() => Load("--role", "lobby"));
        Assert.Contains("matchmaker, game or both", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_fleet_shorthand_lists_servers_in_order()
    {
        // Each entry is name@address:port with an optional /capacity. Ids follow the position from
        // 1, a missing capacity reads as 0, and the space after the comma is not part of the
        // second name.
        var options = Load("--fleet", "Local@127.0.0.1:2567, Second@127.0.0.1:2568/40");
        Assert.Collection(options.Matchmaker.EffectiveFleet(),
            s => Assert.Equal((1, "Local", "127.0.0.1", 2567, 0), (s.Id, s.Name, s.Ip, s.Port, s.Capacity)),
            s => Assert.Equal((2, "Second", "127.0.0.1", 2568, 40), (s.Id, s.Name, s.Ip, s.Port, s.Capacity)));
    }

    [Theory]
    [InlineData("--game-port", "70000", "Game:Port")]
    [InlineData("--matchmaker-port", "-1", "Matchmaker:Port")]
    [InlineData("--game-reconnection-seconds", "-5", "Game:ReconnectionSeconds")]
    public void Out_of_range_values_are_reported(string flag, string value, string named)
    {
        // These values are valid integers, so loading succeeds and only Validate objects. The
        // message must contain the configuration key, such as Game:Port for 70000, which is above
        // the highest port 65535.
        var errors = Load(flag, value).Validate();
        Assert.Contains(errors, e => e.Contains(named, StringComparison.Ordinal));
    }

    [Fact]
    public void A_fleet_with_a_repeated_id_is_reported()
    {
        // The ports differ, so the id is the only thing the two entries share.
        File.WriteAllText(Path.Combine(_dir, "appsettings.json"),
            """{ "Matchmaker": { "Fleet": [ { "Id": 1, "Port": 1 }, { "Id": 1, "Port": 2 } ] } }""");
        Assert.Contains(Load().Validate(), e => e.Contains("id 1 twice", StringComparison.Ordinal));
    }

    [Fact]
    public void The_redis_switches_select_the_shared_backend_and_name_this_node()
    {
        Assert.False(Load().Redis.IsSet);

        // The connection string holds a comma and an equals sign and must arrive unsplit.
        var options = Load("--redis", "10.0.0.5:6379,password=x", "--matchmaker-public-endpoint", "ws://mm1.example.net:3011",
            "--game-server-id", "4", "--game-name", "Europe 1", "--game-public-address", "gs4.example.net");

        Assert.True(options.Redis.IsSet);
        Assert.Equal("10.0.0.5:6379,password=x", options.Redis.Connection);
        Assert.Equal("ws://mm1.example.net:3011", options.Matchmaker.PublicEndpoint);
        Assert.Equal((4, "Europe 1", "gs4.example.net"), (options.Game.ServerId, options.Game.Name, options.Game.PublicAddress));
        Assert.Empty(options.Validate());
    }

    [Theory]
    [InlineData("--game-server-id", "-1", "Game:ServerId")]
    [InlineData("--matchmaker-public-endpoint", "http://mm1:3011", "Matchmaker:PublicEndpoint")]
    [InlineData("--matchmaker-public-endpoint", "mm1:3011", "Matchmaker:PublicEndpoint")]
    [InlineData("--fleet", "Local@127.0.0.1:2567", "Matchmaker:Fleet is not used with Redis")]
    public void Shared_backend_settings_that_cannot_work_are_reported(string flag, string value, string named)
    {
        var errors = Load("--redis", "127.0.0.1:6379", flag, value).Validate();
        Assert.Contains(errors, e => e.Contains(named, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{ "Redis": { "Connection": "r:6379", "ReportSeconds": 2, "ServerExpirySeconds": 2 } }""", "Redis:ServerExpirySeconds")]
    [InlineData("""{ "Redis": { "Connection": "r:6379", "LobbyLeaseSeconds": 0 } }""", "Redis:LobbyLeaseSeconds")]
    [InlineData("""{ "Redis": { "Connection": "r:6379", "HoldSeconds": -1 } }""", "Redis:HoldSeconds")]
    public void Shared_backend_periods_that_cannot_work_are_reported(string json, string named)
    {
        // In the first row the expiry equals the report interval, 2 and 2, so being equal is
        // already reported.
        File.WriteAllText(Path.Combine(_dir, "appsettings.json"), json);
        Assert.Contains(Load().Validate(), e => e.Contains(named, StringComparison.Ordinal));
    }
}
