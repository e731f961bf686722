/*
 * Tests the lobby's rules directly, without a room or a network: seating and swapping the
 * detectives, host-only settings, connection status and the handing out of game servers.
 * LobbyRules writes its results into the MatchmakerLobbyState that the tests read, and its
 * outcomes say whether anything changed or why it was refused. A two-server in-memory fleet shares
 * one hand-moved clock with the rules, so time stamps can be checked exactly. xUnit builds the
 * class anew for each test and theory row, so no state carries over.
 */
using Brellin.Rooms;
using Brellin.Server.Fleet;
using Brellin.Server.Matchmaker;
using Brellin.State;

namespace Brellin.Server.Tests;

public class LobbyRulesTests
{
    private const string Host = "host";
    private const string Guest = "guest";

    private readonly ManualClock _clock = new();
    private readonly MatchmakerLobbyState _state = new();
    private readonly InMemoryFleetRegistry _fleet;
    private readonly LobbyRules _rules;

    public LobbyRulesTests()
    {
        // The allocation tests pass and expect the server ids 1 and 2. The ten seconds are the
        // span the closing test waits out before it reads the load.
        _fleet = new InMemoryFleetRegistry(
            [new GameServerEntry(1, "Local", "127.0.0.1", 2567, 5), new GameServerEntry(2, "Second", "127.0.0.2", 2568, 5)],
            TimeSpan.FromSeconds(10), _clock);
        _rules = new LobbyRules(_state, "ABC123", _fleet, _clock);
        _rules.Initialise();
    }

    private static LobbyJoinOptions Options(string? first = null, string? name = null, string version = "", string platform = "") =>
        new(first, name, version, platform);

    /// <summary>
    /// Only the creator's options carry the first-player choice, a version and a platform. The
    /// guest sends just a name, which is why the options test sees empty texts for the rest.
    /// </summary>
    private void SeatBoth(string? first = null)
    {
        _rules.AddPlayer(Host, isCreator: true, Options(first, "Ann", "1.2.0", "Linux"));
        _rules.AddPlayer(Guest, isCreator: false, Options(name: "Bob"));
    }

    private string? Character(string session) => _state.players[session].character;

    /// <summary>
    /// The choice counts only if it is a detective's exact name, case included. Null, "riru", an
    /// unknown name and an empty text all leave the host with VavAzu.
    /// </summary>
    [Theory]
    [InlineData(null, "VavAzu", "Riru")]
    [InlineData("VavAzu", "VavAzu", "Riru")]
    [InlineData("Riru", "Riru", "VavAzu")]
    [InlineData("riru", "VavAzu", "Riru")]
    [InlineData("Sherlock", "VavAzu", "Riru")]
    [InlineData("", "VavAzu", "Riru")]
    public void The_creator_plays_the_default_first_player_and_the_guest_the_other(string? first, string host, string guest)
    {
        SeatBoth(first);
        Assert.Equal(host, Character(Host));
        Assert.Equal(guest, Character(Guest));
    }

    [Fact]
    public void Players_carry_host_name_version_and_platform_from_the_options()
    {
        SeatBoth();
        var host = _state.players[Host];
        var guest = _state.players[Guest];
        Assert.Equal((true, Host, "Ann", "1.2.0", "Linux"), (host.host, host.sessionId, host.name, host.gameVersion, host.gamePlatform));
        // A client that sends no version gets empty texts, which marks the older start procedure.
        Assert.Equal((false, Guest, "Bob", "", ""), (guest.host, guest.sessionId, guest.name, guest.gameVersion, guest.gamePlatform));
    }

    [Fact]
    public void Options_of_the_wrong_type_count_as_absent_and_long_texts_are_clipped()
    {
        var options = LobbyJoinOptions.From(Payload.From(new Dictionary<string, object?>
        {
            ["defaultFirstPlayer"] = 1,
            ["name"] = new string('n', 500),
            ["version"] = true,
        }));
        // A value of the wrong type reads as if its key were missing: null for the first player,
        // an empty text for the version.
        Assert.Null(options.DefaultFirstPlayer);
        Assert.Equal(LobbyJoinOptions.MaxNameLength, options.Name!.Length);
        Assert.Equal("", options.GameVersion);
    }

    [Fact]
    public void A_guest_joining_after_the_first_guest_left_takes_the_free_detective()
    {
        // The host holds Riru here, so the newcomer must get whichever detective is free; a rule
        // that gave guests a fixed Riru would fail.
        SeatBoth("Riru");
        _rules.RemovePlayer(Guest);
        _rules.AddPlayer("second", isCreator: false, Options());
        Assert.Equal("VavAzu", Character("second"));
    }

    [Theory]
    [InlineData(Host)]
    [InlineData(Guest)]
    public void Switching_swaps_the_two_detectives_whoever_asks(string sender)
    {
        SeatBoth();
        Assert.True(_rules.Switch(sender).Changed);
        Assert.Equal(("Riru", "VavAzu"), (Character(Host), Character(Guest)));
        // A second switch must restore the starting pair, so the swap depends on what the two hold
        // now and not on who asks.
        _rules.Switch(sender);
        Assert.Equal(("VavAzu", "Riru"), (Character(Host), Character(Guest)));
    }

    [Fact]
    public void Switching_alone_flips_the_lone_player()
    {
        _rules.AddPlayer(Host, isCreator: true, Options());
        // With no choice in the options the host starts as VavAzu, so one flip gives Riru.
        _rules.Switch(Host);
        Assert.Equal("Riru", Character(Host));
    }

    [Fact]
    public void A_sender_without_a_seat_changes_nothing()
    {
        SeatBoth();
        var outcome = _rules.Switch("stranger");
        Assert.True(outcome.IsRefused);
        Assert.Equal(RoomCodes.NotSeated, outcome.Code);
        Assert.Equal(("VavAzu", "Riru"), (Character(Host), Character(Guest)));
    }

    /// <summary>
    /// An empty expected text means the level was not taken. Enum.TryParse alone would accept "3"
    /// as a number and " Cutscene3" after trimming, so these rows demand a match on the exact name.
    /// The last row sends a good level from the guest, which leaves the sender as the only reason
    /// to refuse.
    /// </summary>
    [Theory]
    [InlineData(Host, "Cutscene3", "Cutscene3")]
    [InlineData(Host, "Cutscene1Intro", "Cutscene1Intro")]
    [InlineData(Host, "Level3", "Level3")]
    [InlineData(Host, "MainMenu", "MainMenu")]
    [InlineData(Host, "Unknown", "")]
    [InlineData(Host, "3", "")]
    [InlineData(Host, "cutscene3", "")]
    [InlineData(Host, " Cutscene3", "")]
    [InlineData(Guest, "Cutscene3", "")]
    public void Starting_level_takes_level_names_from_the_host_only(string sender, string level, string stored)
    {
        SeatBoth();
        var outcome = _rules.SetStartingLevel(sender, level);
        Assert.Equal(stored, _state.startingLevel);
        Assert.Equal(stored.Length > 0, outcome.Changed);
    }

    [Theory]
    [InlineData(Host, "connecting", "connecting")]
    [InlineData(Guest, "connected", "connected")]
    [InlineData(Guest, "failed-to-connect", "failed-to-connect")]
    [InlineData(Guest, "Connected", "")]
    [InlineData(Guest, "failed", "")]
    [InlineData(Guest, "", "")]
    public void Connection_status_takes_the_three_texts_for_the_senders_own_seat(string sender, string status, string stored)
    {
        SeatBoth();
        var outcome = _rules.SetConnectionStatus(sender, status);
        Assert.Equal(stored, _state.players[sender].connectionStatus);
        Assert.Equal(stored.Length > 0, outcome.Changed);
        // The other seat is read too, so a status written to both players or to the wrong one
        // fails.
        var other = sender == Host ? Guest : Host;
        Assert.Equal("", _state.players[other].connectionStatus);
    }

    [Fact]
    public async Task Allocation_hands_out_a_server_and_marks_the_game_started()
    {
        SeatBoth();
        // Retry 0 with no server id is the plain first request; with both servers idle, server 1
        // is handed out.
        Assert.True((await _rules.AllocateAsync(Host, 0, null)).Changed);
        Assert.True(_state.gameStarted);
        Assert.Equal(("allocated", "127.0.0.1", (ushort)2567), (_state.allocation.status, _state.allocation.ip, _state.allocation.port));
        // The stamp is the manual clock's starting time in the round-trip format. Its trailing Z
        // is what makes the parse below give a UTC time.
        Assert.Equal("2026-01-01T12:00:00.0000000Z", _state.allocation.updatedAt);
        Assert.True(DateTime.TryParse(_state.allocation.updatedAt, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.RoundtripKind, out var parsed));
        Assert.Equal(DateTimeKind.Utc, parsed.Kind);
    }

    [Fact]
    public async Task The_host_chosen_server_is_used_when_it_has_room()
    {
        SeatBoth();
        // The same request without an id gets server 1, so this address shows that the host's
        // choice was followed.
        await _rules.AllocateAsync(Host, 0, 2);
        Assert.Equal("127.0.0.2", _state.allocation.ip);
    }

    [Fact]
    public async Task Only_the_host_may_ask_for_an_allocation()
    {
        SeatBoth();
        var outcome = await _rules.AllocateAsync(Guest, 0, null);
        Assert.Equal(ServerCodes.NotAllowed, outcome.Code);
        Assert.False(_state.gameStarted);
        // The null status shows that the request stopped before the allocation was written; a full
        // fleet would leave "capacity-full" here.
        Assert.Null(_state.allocation.status);
    }

    [Fact]
    public async Task A_full_fleet_answers_capacity_full_with_no_address()
    {
        // With both servers reported unreachable there is nothing to hand out. The game still
        // counts as started, and the failure is told by the status, with an empty address and port
        // 0.
        _fleet.ReportUnreachable(1);
        _fleet.ReportUnreachable(2);
        SeatBoth();
        await _rules.AllocateAsync(Host, 0, null);
        Assert.True(_state.gameStarted);
        Assert.Equal(("capacity-full", "", (ushort)0), (_state.allocation.status, _state.allocation.ip, _state.allocation.port));
    }

    [Fact]
    public async Task A_retry_moves_to_another_server_and_its_repeat_without_id_keeps_it()
    {
        SeatBoth();
        await _rules.AllocateAsync(Host, 0, 1);
        Assert.Equal(1, _rules.AllocatedServerId);

        // The client's pair after a failure: retry with the chosen id, then the same retry without one.
        _clock.Advance(TimeSpan.FromSeconds(1));
        // The higher retry number moves the lobby off server 1, even though its id is sent again.
        // The repeat below carries the same number 1, so it counts as already answered: server 2
        // and its stamp stay, and no change is reported.
        await _rules.AllocateAsync(Host, 1, 1);
        Assert.Equal(2, _rules.AllocatedServerId);
        var stamp = _state.allocation.updatedAt;
        Assert.False((await _rules.AllocateAsync(Host, 1, null)).Changed);
        Assert.Equal((2, stamp), (_rules.AllocatedServerId, _state.allocation.updatedAt));

        // Second failure: both failed once, so the least loaded of all again.
        await _rules.AllocateAsync(Host, 2, null);
        Assert.NotNull(_rules.AllocatedServerId);
        Assert.Equal("allocated", _state.allocation.status);
    }

    [Fact]
    public async Task Starting_again_keeps_the_server_and_still_sends_a_change()
    {
        SeatBoth();
        await _rules.AllocateAsync(Host, 0, null);
        var first = (_rules.AllocatedServerId, _state.allocation.updatedAt);
        // The clock stands still unless moved, so without this millisecond the new stamp would
        // equal the old one. Unlike a repeated retry, a repeated start with retry 0 renews the
        // stamp, and that is the change in the state.
        _clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True((await _rules.AllocateAsync(Host, 0, null)).Changed);
        Assert.Equal(first.AllocatedServerId, _rules.AllocatedServerId);
        Assert.NotEqual(first.updatedAt, _state.allocation.updatedAt);
    }

    [Fact]
    public async Task The_lobby_publishes_the_fleet_and_holds_its_server_until_closed()
    {
        Assert.Equal(_fleet.ServersJson, _state.servers);
        SeatBoth();
        await _rules.AllocateAsync(Host, 0, 1);
        Assert.Equal(1, _fleet.LoadOf(1));
        await _rules.CloseAsync();
        // The load is read only once the registry's ten seconds have passed as well, so the test
        // does not settle whether closing alone frees the server at once.
        _clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(0, _fleet.LoadOf(1));
    }
}
