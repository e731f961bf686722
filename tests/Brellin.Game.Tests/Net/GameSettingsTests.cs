/*
 * Checks how GameSettings reads its values: parsing endpoint lists, cleaning endpoints for the
 * log, and choosing between environment, settings file and default. The tests that store settings
 * create a NetHarness first, and the one that changes an environment variable restores it, since
 * that state belongs to the whole process.
 */
using Brellin.Engine.Settings;
using Brellin.Network;

namespace Brellin.Game.Tests.Net;

[Collection("Net")]
public sealed class GameSettingsTests
{
    [Theory]
    [InlineData(null, new[] { "ws://127.0.0.1:3011" })]
    [InlineData("", new[] { "ws://127.0.0.1:3011" })]
    [InlineData("wss://mm.example.org, ws://mm.example.org:3011", new[] { "wss://mm.example.org", "ws://mm.example.org:3011" })]
    [InlineData(" ws://a:1 ,, ws://b:2 ", new[] { "ws://a:1", "ws://b:2" })]
    [InlineData("http://a:1,ws://b:2", new[] { "ws://b:2" })]
    [InlineData("not an address", new[] { "ws://127.0.0.1:3011" })]
    [InlineData("ws://a:1,ws://a:1", new[] { "ws://a:1" })]
    public void Endpoint_lists_keep_order_and_drop_what_is_not_a_room_address(string? text, string[] expected)
    {
        Assert.Equal(expected, GameSettings.ParseEndpoints(text));
    }

    /// <summary>
    /// Only scheme, host and port survive. Text that cannot be parsed is replaced as a whole, so it
    /// does not reach the log either.
    /// </summary>
    [Theory]
    [InlineData("ws://user:secret@mm.example.org:3011/path?token=abc", "ws://mm.example.org:3011")]
    [InlineData("wss://mm.example.org", "wss://mm.example.org")]
    [InlineData("junk", "(not an address)")]
    public void Logged_endpoints_carry_no_credentials_or_query(string endpoint, string expected)
    {
        Assert.Equal(expected, GameSettings.Redact(endpoint));
    }

    [Fact]
    public void The_environment_wins_over_the_settings_file_which_wins_over_the_default()
    {
        using var net = new NetHarness();
        var saved = Environment.GetEnvironmentVariable(GameSettings.MatchmakerEndpointsVariable);
        try
        {
            // Setting null removes the variable, so a value from the machine running the tests
            // cannot hide the defaults.
            Environment.SetEnvironmentVariable(GameSettings.MatchmakerEndpointsVariable, null);
            Assert.Equal(["ws://127.0.0.1:3011"], GameSettings.MatchmakerEndpoints);
            Assert.Null(GameSettings.RemoteLogAddress);
            Assert.Equal("ws://127.0.0.1:2567", GameSettings.AutostartEndpoint);
            Assert.Equal("test-autostart-room-id", GameSettings.AutostartRoomId);
            Assert.Equal(Detective.VavAzu, GameSettings.AutostartDetective);

            StoredSettings.SetString(GameSettings.MatchmakerEndpointsKey, "ws://file:1");
            StoredSettings.SetString(GameSettings.AutostartDetectiveKey, "Riru");
            // The new value shows at once, so settings are looked up on access and not kept from
            // the earlier read.
            Assert.Equal(["ws://file:1"], GameSettings.MatchmakerEndpoints);
            Assert.Equal(Detective.Riru, GameSettings.AutostartDetective);

            // The file's value stays in place, which proves that the environment wins over it.
            Environment.SetEnvironmentVariable(GameSettings.MatchmakerEndpointsVariable, "ws://env:1,ws://env:2");
            Assert.Equal(["ws://env:1", "ws://env:2"], GameSettings.MatchmakerEndpoints);
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not inherit the changed
            // variable.
            Environment.SetEnvironmentVariable(GameSettings.MatchmakerEndpointsVariable, saved);
        }
    }

    /// <summary>
    /// The stored name must match exactly. Plain enum parsing would accept "7" as a number, and
    /// ignoring case would accept "riru"; both must give the default instead.
    /// </summary>
    [Theory]
    [InlineData("Nobody")]
    [InlineData("7")]
    [InlineData("riru")]
    public void An_unknown_autostart_detective_falls_back_to_the_default(string stored)
    {
        using var net = new NetHarness();
        StoredSettings.SetString(GameSettings.AutostartDetectiveKey, stored);

        Assert.Equal(Detective.VavAzu, GameSettings.AutostartDetective);
    }
}
