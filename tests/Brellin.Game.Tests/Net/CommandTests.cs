/*
 * Sends the client's game and lobby commands to test servers and compares what arrives with an
 * expected message type and payload. In the table-driven tests an operation name selects a call,
 * the test polls the receiving room's static Inbox, and Describe turns the payload into text for
 * comparison. Tests of commands that must not go out send a valid marker command afterwards and
 * expect to find only that. Two coverage tests hold the tables against the declared command lists,
 * so a new command needs a row here.
 */
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;
using Brellin.State.Contracts;

namespace Brellin.Game.Tests.Net;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters because the inboxes, the
/// refused lists and the current room are reached through static members, which parallel tests
/// would share.
/// </summary>
[Collection("Net")]
public sealed class CommandTests : IAsyncLifetime
{
    /// <summary>
    /// The null only bridges construction. xUnit creates a new instance for each test case and
    /// awaits InitializeAsync before the test body, so a case starts with its own servers.
    /// </summary>
    private TestServers _servers = null!;

    public async Task InitializeAsync() => _servers = await TestServers.StartAsync();

    public async Task DisposeAsync() => await _servers.DisposeAsync();

    /// <summary>
    /// The first column selects the arm in Invoke, and the third must agree with the arguments that
    /// arm passes. Describe sorts fields by name, so a payload with several fields is written in
    /// that order: ToggleGateButtonLevel5Command(2, false) becomes "button=i:2;pressed=b:False". An
    /// empty string means a payload without fields.
    /// </summary>
    public static TheoryData<string, string, string> GameCommands => new()
    {
        // operation, message type, expected payload as "field=value;..." (typed: s:text, i:int, b:bool)
        { "MovedToLevelPlayerCommand", "MovedToLevelPlayerCommand", "level=s:Level2" },
        { "MobileButtonPressedLevel1Command", "MobileButtonPressedLevel1Command", "button=s:7" },
        { "ForceMobileSolvedLevel1Command", "ForceMobileSolvedLevel1Command", "" },
        { "WelcomeMoveLetterLevel1Command", "WelcomeMoveLetterLevel1Command", "direction=s:left" },
        { "WelcomeSolvedLevel1Command", "WelcomeSolvedLevel1Command", "" },
        { "ToggleTrueFalseLevel2Command", "ToggleTrueFalseLevel2Command", "button=i:3;state=b:True" },
        { "MoveAsylumDetectiveLevel2Command", "MoveAsylumDetectiveLevel2Command", "dir=s:left" },
        { "ResetAsylumLevel2Command", "ResetAsylumLevel2Command", "" },
        { "GameBoyButtonLevel3Command", "GameBoyButtonLevel3Command", "button=s:left" },
        { "AudioToyButtonLevel4Command", "AudioToyButtonLevel4Command", "button=s:sheep" },
        { "TVTogglePowerLevel4Command", "TVTogglePowerLevel4Command", "" },
        { "TVButtonPressLevel4Command", "TVButtonPressLevel4Command", "button=i:5" },
        { "ToggleValveLevel5Command", "ToggleValveLevel5Command", "valve=i:2" },
        { "ForceValveSolvedLevel5Command", "ForceValveSolvedLevel5Command", "" },
        { "ToggleGateButtonLevel5Command", "ToggleGateButtonLevel5Command", "button=i:2;pressed=b:False" },
        { "TogglePatternButtonLevel5Command", "TogglePatternButtonLevel5Command", "button=i:1" },
        { "ForcePatternSolvedLevel5Command", "ForcePatternSolvedLevel5Command", "" },
        { "PuckMoveLevel5Command", "PuckMoveLevel5Command", "direction=s:left" },
        { "ForcePuckSolvedLevel5Command", "ForcePuckSolvedLevel5Command", "" },
        { "DisarmButtonLevel5Command", "DisarmButtonLevel5Command", "pressed=b:True" },
        { "ForceDisarmLevel5Command", "ForceDisarmLevel5Command", "" },
        { "DigitButtonPressedLevel5Command", "DigitButtonPressedLevel5Command", "button=i:3" },
        { "DigitButtonValidatePressedLevel5Command", "DigitButtonValidatePressedLevel5Command", "pressed=b:True" },
        { "ForceDigitCombinationSolvedLevel5Command", "ForceDigitCombinationSolvedLevel5Command", "" },
    };

    /// <summary>
    /// Maps a row's operation name to a real call with fixed arguments. A row without an arm here
    /// throws, so its test fails instead of passing without sending anything.
    /// </summary>
    private static Task Invoke(string operation) => operation switch
    {
        "MovedToLevelPlayerCommand" => NetworkCommands.MovedToLevelPlayerCommand("Level2"),
        "MobileButtonPressedLevel1Command" => NetworkCommands.MobileButtonPressedLevel1Command("7"),
        "ForceMobileSolvedLevel1Command" => NetworkCommands.ForceMobileSolvedLevel1Command(),
        "WelcomeMoveLetterLevel1Command" => NetworkCommands.WelcomeMoveLetterLevel1Command("left"),
        "WelcomeSolvedLevel1Command" => NetworkCommands.WelcomeSolvedLevel1Command(),
        "ToggleTrueFalseLevel2Command" => NetworkCommands.ToggleTrueFalseLevel2Command(3, true),
        "MoveAsylumDetectiveLevel2Command" => NetworkCommands.MoveAsylumDetectiveLevel2Command(AsylumMovementDirection.Left),
        "ResetAsylumLevel2Command" => NetworkCommands.ResetAsylumLevel2Command(),
        "GameBoyButtonLevel3Command" => NetworkCommands.GameBoyButtonLevel3Command("left"),
        "AudioToyButtonLevel4Command" => NetworkCommands.AudioToyButtonLevel4Command("sheep"),
        "TVTogglePowerLevel4Command" => NetworkCommands.TVTogglePowerLevel4Command(),
        "TVButtonPressLevel4Command" => NetworkCommands.TVButtonPressLevel4Command(5),
        "ToggleValveLevel5Command" => NetworkCommands.ToggleValveLevel5Command(2),
        "ForceValveSolvedLevel5Command" => NetworkCommands.ForceValveSolvedLevel5Command(),
        "ToggleGateButtonLevel5Command" => NetworkCommands.ToggleGateButtonLevel5Command(2, false),
        "TogglePatternButtonLevel5Command" => NetworkCommands.TogglePatternButtonLevel5Command(1),
        "ForcePatternSolvedLevel5Command" => NetworkCommands.ForcePatternSolvedLevel5Command(),
        "PuckMoveLevel5Command" => NetworkCommands.PuckMoveLevel5Command(MovementDirection.Left),
        "ForcePuckSolvedLevel5Command" => NetworkCommands.ForcePuckSolvedLevel5Command(),
        "DisarmButtonLevel5Command" => NetworkCommands.DisarmButtonLevel5Command(true),
        "ForceDisarmLevel5Command" => NetworkCommands.ForceDisarmLevel5Command(),
        "DigitButtonPressedLevel5Command" => NetworkCommands.DigitButtonPressedLevel5Command(3),
        "DigitButtonValidatePressedLevel5Command" => NetworkCommands.DigitButtonValidatePressedLevel5Command(true),
        "ForceDigitCombinationSolvedLevel5Command" => NetworkCommands.ForceDigitCombinationSolvedLevel5Command(),
        _ => throw new ArgumentOutOfRangeException(nameof(operation)),
    };

    [Theory]
    [MemberData(nameof(GameCommands))]
    public void Each_game_command_reaches_the_room_with_its_payload(string operation, string type, string expected)
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        // The room has to be joined first, because outside a room the commands complete without
        // sending.
        net.Await(manager.CreateRoom(_servers.Game.Endpoint, "CMD001", Detective.VavAzu), "the room");

        net.Await(Invoke(operation), operation);

        // A completed send says only that the client is done. The server receives the message on
        // its own time, so the test polls the inbox before reading it.
        Wait.For(() => RecordingGameRoom.Inbox.Messages.Count > 0, "the message at the server");
        // Single also fails if the command produced more than one message.
        var (gotType, payload, _) = Assert.Single(RecordingGameRoom.Inbox.Messages);
        Assert.Equal(type, gotType);
        Assert.Equal(expected, Describe(payload));
    }

    [Fact]
    public void The_table_above_covers_every_declared_command()
    {
        // The room above checks every payload with the real server's shapes, so a command left
        // out of the table is one whose payload nothing checks.
        var tested = GameCommands.Select(row => (string)row[1]).Order(StringComparer.Ordinal);
        // Both sides are sorted the same way, so row order is irrelevant, but duplicates are kept.
        // A second row for the same type would fail here, unlike in the lobby table, where types
        // may repeat.
        Assert.Equal(Slices.GameCommandTypes.Order(StringComparer.Ordinal), tested);
    }

    /// <summary>
    /// The last column is text that the log line must contain. The values break the shapes in
    /// different ways: digit 9 is outside 0 to 3, button 8 is one past 7, and an empty level name
    /// is shorter than 1 character. The sends are delegates, so nothing runs until the test has
    /// joined a room.
    /// </summary>
    public static TheoryData<string, Func<Task>, string> OffShapeSends => new()
    {
        // What the client refuses itself, with what the server would answer.
        { "MobileButtonPressedLevel1Command", () => NetworkCommands.MobileButtonPressedLevel1Command("A"), "unknown value" },
        { "WelcomeMoveLetterLevel1Command", () => NetworkCommands.WelcomeMoveLetterLevel1Command("9"), "unknown value" },
        { "DigitButtonPressedLevel5Command", () => NetworkCommands.DigitButtonPressedLevel5Command(9), "between 0 and 3" },
        { "ToggleTrueFalseLevel2Command", () => NetworkCommands.ToggleTrueFalseLevel2Command(8, true), "between 0 and 7" },
        { "MovedToLevelPlayerCommand", () => NetworkCommands.MovedToLevelPlayerCommand(string.Empty), "1 to 32" },
    };

    [Theory]
    [MemberData(nameof(OffShapeSends))]
    public void A_payload_the_server_would_refuse_is_not_sent_and_is_logged(string type, Func<Task> send, string reason)
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        net.Await(manager.CreateRoom(_servers.Game.Endpoint, "CMD006", Detective.VavAzu), "the room");

        // A refused command still completes normally; the caller gets no exception, and the log is
        // where the refusal shows.
        net.Await(send(), type);
        // The marker is valid and sent last over the same connection. Once it has arrived, an
        // earlier message that had slipped through would be in the inbox as well.
        net.Await(NetworkCommands.ForceDisarmLevel5Command(), "a marker");

        Wait.For(() => RecordingGameRoom.Inbox.Messages.Count > 0, "the marker");
        net.Settle();
        Assert.Equal(["ForceDisarmLevel5Command"], RecordingGameRoom.Inbox.Messages.Select(m => m.Type));
        // Exactly one refusal line is expected, and it must name both the command and the broken
        // rule. The valid marker must not add another.
        var line = Assert.Single(net.Engine.Log.Entries, e => e.Message.Contains(NetworkCommands.RefusedLog, StringComparison.Ordinal)).Message;
        Assert.Contains(type, line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_recording_room_refuses_what_the_server_refuses()
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        net.Await(manager.CreateRoom(_servers.Game.Endpoint, "CMD007", Detective.VavAzu), "the room");

        // Straight onto the room, past the client's own check.
        net.Await(NetworkManager.Room!.Send("MobileButtonPressedLevel1Command", new Dictionary<string, object?> { ["button"] = "A" }), "the bad key");
        // The valid key goes second, so its arrival shows that the server has already dealt with
        // the bad one and both lists can be read.
        net.Await(NetworkManager.Room!.Send("MobileButtonPressedLevel1Command", new Dictionary<string, object?> { ["button"] = "9" }), "a key");

        Wait.For(() => RecordingGameRoom.Inbox.Messages.Count > 0, "the good key");
        // This tests the recording room itself. Other tests rely on it to sort messages into Inbox
        // or Refused by the server's shapes, so a room that accepted everything would make them
        // meaningless.
        Assert.Equal("button=s:A", Describe(Assert.Single(RecordingGameRoom.Refused.Messages).Payload));
        Assert.Equal("button=s:9", Describe(Assert.Single(RecordingGameRoom.Inbox.Messages).Payload));
    }

    [Fact]
    public void Outside_a_room_no_command_is_sent_and_each_completes_at_once()
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        net.Await(manager.CreateRoom(_servers.Game.Endpoint, "CMD002", Detective.VavAzu), "the room");
        // Joining and then leaving covers the state after a room, where a leftover reference to
        // the old room could still let a command through.
        net.Await(NetworkManager.Leave(), "the leave");
        Assert.False(NetworkManager.IsInRoom);

        foreach (var row in GameCommands)
        {
            // The task is deliberately not awaited: it must already be complete when the call
            // returns, which a send still in progress would not be.
            var task = Invoke((string)row[0]);
            Assert.True(task.IsCompletedSuccessfully, (string)row[0]);
        }

        // No lobby was ever joined in this test, so the matchmaker commands meet the same
        // condition without a leave. They run while the array is being built.
        foreach (var task in new[]
        {
            MatchmakerCommands.SwitchRoomsPlayerCommand(),
            MatchmakerCommands.SetStartingLevelCommand(LoadableLevel.Level3),
            MatchmakerCommands.GetAllocationCommand(0, null),
            MatchmakerCommands.SetConnectionStatusPlayerCommand(MatchmakerCommands.ConnectionStatus.Connected),
        })
        {
            Assert.True(task.IsCompletedSuccessfully);
        }

        // Time to settle comes before the checks for emptiness; otherwise a message still on its
        // way would be missed and the test would pass wrongly.
        net.Settle();
        Assert.Empty(RecordingGameRoom.Inbox.Messages);
        Assert.Empty(ScriptedLobbyRoom.Inbox.Messages);
    }

    [Theory]
    [InlineData(AsylumMovementDirection.Up, "up")]
    [InlineData(AsylumMovementDirection.Right, "right")]
    [InlineData(AsylumMovementDirection.Down, "down")]
    [InlineData(AsylumMovementDirection.Left, "left")]
    public void Asylum_directions_go_out_as_lower_case_names(AsylumMovementDirection dir, string text)
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        net.Await(manager.CreateRoom(_servers.Game.Endpoint, "CMD003", Detective.VavAzu), "the room");

        net.Await(NetworkCommands.MoveAsylumDetectiveLevel2Command(dir), "the send");

        Wait.For(() => RecordingGameRoom.Inbox.Messages.Count > 0, "the message");
        // The asylum command carries its direction in the Dir field, while the puck command uses
        // Direction. The two cannot share a payload.
        Assert.Equal(text, RecordingGameRoom.Inbox.Messages[0].Payload.GetString(PayloadFields.Dir));
    }

    [Theory]
    [InlineData(MovementDirection.Up, "up")]
    [InlineData(MovementDirection.Down, "down")]
    [InlineData(MovementDirection.Left, "left")]
    [InlineData(MovementDirection.Right, "right")]
    public void Puck_directions_go_out_as_lower_case_names_in_the_direction_field(MovementDirection dir, string text)
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        net.Await(manager.CreateRoom(_servers.Game.Endpoint, "CMD004", Detective.VavAzu), "the room");

        net.Await(NetworkCommands.PuckMoveLevel5Command(dir), "the send");

        Wait.For(() => RecordingGameRoom.Inbox.Messages.Count > 0, "the message");
        // Reading through the Direction field checks the field name together with the text.
        Assert.Equal(text, RecordingGameRoom.Inbox.Messages[0].Payload.GetString(PayloadFields.Direction));
    }

    [Fact]
    public void A_direction_outside_its_enum_is_not_sent()
    {
        using var net = new NetHarness();
        var manager = net.AddNetworkManager();
        net.Await(manager.CreateRoom(_servers.Game.Endpoint, "CMD005", Detective.VavAzu), "the room");

        // The casts produce numbers that no enum member has, one above and one below the named
        // values. Both calls must complete without sending and without throwing, so that the
        // marker is the only message to arrive.
        net.Await(NetworkCommands.PuckMoveLevel5Command((MovementDirection)9), "the refusal");
        net.Await(NetworkCommands.MoveAsylumDetectiveLevel2Command((AsylumMovementDirection)(-1)), "the refusal");
        net.Await(NetworkCommands.ForceDisarmLevel5Command(), "a marker");

        Wait.For(() => RecordingGameRoom.Inbox.Messages.Count > 0, "the marker");
        net.Settle();
        Assert.Equal(["ForceDisarmLevel5Command"], RecordingGameRoom.Inbox.Messages.Select(m => m.Type));
    }

    /// <summary>
    /// Several rows share a message type, so the first column is a separate label that picks the
    /// call. An allocation request without a server still carries the field, as "serverId=null",
    /// rather than leaving it out.
    /// </summary>
    public static TheoryData<string, string, string> LobbyCommands => new()
    {
        { "switch", Messages.SwitchRoomsPlayerCommand, "" },
        { "level3", Messages.SetStartingLevelCommand, "level=s:Level3" },
        { "cutscene2", Messages.SetStartingLevelCommand, "level=s:Cutscene2" },
        { "allocation", Messages.GetAllocationCommand, "retry=i:0;serverId=null" },
        { "allocation-server", Messages.GetAllocationCommand, "retry=i:2;serverId=i:7" },
        { "connected", Messages.SetConnectionStatusPlayerCommand, "status=s:connected" },
        { "connecting", Messages.SetConnectionStatusPlayerCommand, "status=s:connecting" },
        { "failed", Messages.SetConnectionStatusPlayerCommand, "status=s:failed-to-connect" },
    };

    [Theory]
    [MemberData(nameof(LobbyCommands))]
    public void Each_lobby_command_reaches_the_lobby_with_its_payload(string operation, string type, string expected)
    {
        using var net = new NetHarness();
        var manager = net.AddMatchmakerManager(_servers.Lobby.Endpoint);
        net.Await(manager.CreateLobby(Detective.VavAzu), "the lobby");
        // An empty handler keeps the scripted lobby from acting on allocation requests, since only
        // the arriving message matters here. It is set before the send because the request may be
        // handled as soon as it arrives.
        ScriptedLobbyRoom.OnAllocate = (_, _) => { };

        // The arguments must agree with the row's expected text: GetAllocationCommand(2, 7) gives
        // "retry=i:2;serverId=i:7".
        net.Await(operation switch
        {
            "switch" => MatchmakerCommands.SwitchRoomsPlayerCommand(),
            "level3" => MatchmakerCommands.SetStartingLevelCommand(LoadableLevel.Level3),
            "cutscene2" => MatchmakerCommands.SetStartingLevelCommand(LoadableLevel.Cutscene2),
            "allocation" => MatchmakerCommands.GetAllocationCommand(0, null),
            "allocation-server" => MatchmakerCommands.GetAllocationCommand(2, 7),
            "connected" => MatchmakerCommands.SetConnectionStatusPlayerCommand(MatchmakerCommands.ConnectionStatus.Connected),
            "connecting" => MatchmakerCommands.SetConnectionStatusPlayerCommand(MatchmakerCommands.ConnectionStatus.Connecting),
            "failed" => MatchmakerCommands.SetConnectionStatusPlayerCommand(MatchmakerCommands.ConnectionStatus.FailedToConnect),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        }, operation);

        Wait.For(() => ScriptedLobbyRoom.Inbox.Messages.Count > 0, "the message at the lobby");
        var (gotType, payload, _) = Assert.Single(ScriptedLobbyRoom.Inbox.Messages);
        Assert.Equal(type, gotType);
        Assert.Equal(expected, Describe(payload));
    }

    [Fact]
    public void The_lobby_table_above_covers_every_declared_lobby_command()
    {
        // The scripted lobby checks payloads with the real lobby's shapes: a command left out is unchecked.
        var tested = LobbyCommands.Select(row => (string)row[1]).Distinct().Order(StringComparer.Ordinal);
        // Distinct is needed because the eight rows cover only four types; allocation, for
        // instance, appears with and without a server.
        Assert.Equal(LobbySlice.Commands.Select(c => c.Type).Order(StringComparer.Ordinal), tested);
    }

    /// <summary>
    /// The two values sit directly outside the accepted range, whose ends 0 and 1000 belong to it.
    /// </summary>
    [Theory]
    [InlineData(-1, "between 0 and 1000")]
    [InlineData(1001, "between 0 and 1000")]
    public void A_lobby_payload_the_lobby_would_refuse_is_not_sent_and_is_logged(int retry, string reason)
    {
        using var net = new NetHarness();
        var manager = net.AddMatchmakerManager(_servers.Lobby.Endpoint);
        net.Await(manager.CreateLobby(Detective.VavAzu), "the lobby");

        net.Await(MatchmakerCommands.GetAllocationCommand(retry), "the refusal");
        net.Await(MatchmakerCommands.SwitchRoomsPlayerCommand(), "a marker");

        Wait.For(() => ScriptedLobbyRoom.Inbox.Messages.Count > 0, "the marker");
        net.Settle();
        Assert.Equal([Messages.SwitchRoomsPlayerCommand], ScriptedLobbyRoom.Inbox.Messages.Select(m => m.Type));
        // An empty Refused list shows that the client held the payload back. Had it been sent and
        // turned down by the lobby, the inbox check alone would look the same.
        Assert.Empty(ScriptedLobbyRoom.Refused.Messages);
        var line = Assert.Single(net.Engine.Log.Entries, e => e.Message.Contains(MatchmakerCommands.RefusedLog, StringComparison.Ordinal)).Message;
        Assert.Contains(Messages.GetAllocationCommand, line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_scripted_lobby_refuses_what_the_lobby_refuses()
    {
        using var net = new NetHarness();
        var manager = net.AddMatchmakerManager(_servers.Lobby.Endpoint);
        net.Await(manager.CreateLobby(Detective.VavAzu), "the lobby");
        ScriptedLobbyRoom.OnAllocate = (_, _) => { };

        // Straight onto the lobby, past the client's own check.
        net.Await(MatchmakerManager.Lobby!.Send(Messages.GetAllocationCommand, new Dictionary<string, object?> { [PayloadFields.Retry] = "0" }), "the text retry");
        // Same field and same digit as the send before, but as a number instead of text, so the
        // type alone decides which one is accepted.
        net.Await(MatchmakerManager.Lobby!.Send(Messages.GetAllocationCommand, new Dictionary<string, object?> { [PayloadFields.Retry] = 0 }), "a retry");

        Wait.For(() => ScriptedLobbyRoom.Inbox.Messages.Count > 0, "the good retry");
        // The type prefix is what tells the two payloads apart: "s:0" for the refused text and
        // "i:0" for the accepted number.
        Assert.Equal("retry=s:0", Describe(Assert.Single(ScriptedLobbyRoom.Refused.Messages).Payload));
        Assert.Equal("retry=i:0", Describe(Assert.Single(ScriptedLobbyRoom.Inbox.Messages).Payload));
    }

    [Fact]
    public void The_status_map_follows_the_enum_values()
    {
        // The texts stand in the order of the enum's numbers, so 0 goes with "connected" and 2
        // with "failed-to-connect". Reordering just one side would report the wrong status to the
        // lobby.
        Assert.Equal(["connected", "connecting", "failed-to-connect"], MatchmakerCommands.ConnectionStatusMap);
        Assert.Equal(0, (int)MatchmakerCommands.ConnectionStatus.Connected);
        Assert.Equal(2, (int)MatchmakerCommands.ConnectionStatus.FailedToConnect);
    }

    /// <summary>
    /// Builds the text form used in the tables: fields sorted by name, values marked with their
    /// type, so that 3 and "3" differ as "i:3" and "s:3". The switch binds tighter than +, so it
    /// applies to p.Value alone. All integer widths share "i:", which keeps the tables independent
    /// of the width the decoder picks; a ulong beyond long's range would throw in ToInt64. Other
    /// types show their own type name, such as "Double:2", and so do not match an integer row.
    /// </summary>
    private static string Describe(Payload payload) =>
        string.Join(";", payload.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value switch
        {
            null => "null",
            string s => "s:" + s,
            bool b => "b:" + b,
            int or long or uint or ulong or short or ushort or byte or sbyte => "i:" + Convert.ToInt64(p.Value, System.Globalization.CultureInfo.InvariantCulture),
            var other => other.GetType().Name + ":" + other,
        }));
}
