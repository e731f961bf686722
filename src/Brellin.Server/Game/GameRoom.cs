/*
 * Runs one two-player game from creation to disposal. OnCreate checks the room id, claims a place
 * in the server's load count, prepares the level rules on the shared State and only then installs
 * the message handlers. Each message then goes through Handle, which checks seat, payload and
 * force permission before passing the command to the rules of its level. The rules act back on the
 * room through IGameRoomActions, and OnDispose gives the claimed place back.
 */
using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.Server.Hosting;
using Brellin.Server.Matchmaker;
using Brellin.Server.Shapes;
using Brellin.State.Contracts;
using Brellin.State;
using Microsoft.Extensions.Logging;


namespace Brellin.Server.Game;

/// <summary>
/// The game room "game": created under the lobby's code, joined by that id only, two players.
/// Every command is checked against its shape and handed to its level's rules.
/// </summary>
public sealed partial class GameRoom : ServerRoom<NetworkGameState>, IGameRoomActions
{
    public const int Seats = 2;

    // One table for every game room: a room holds no handler of its own.
    private static readonly MessageHandlers s_handlers = MessageHandlers.Create(
        MessageTable.Game.Values.Select(shape => KeyValuePair.Create<string, Action<ClientSession, Payload>>(
            shape.Type, (client, payload) => ((GameRoom)client.Room).Handle(shape, client, payload))));

    private GameServices? _services;
    /// <summary>
    /// Null until OnCreate gets far enough to make it, so code that can run after a failed create
    /// must allow for null, as OnLeave does.
    /// </summary>
    private LevelRulesRegistry? _rules;
    /// <summary>
    /// Set only once the load tracker has accepted the id. After a refused create it stays null, so
    /// OnDispose does not remove the count of the other room that owns the id.
    /// </summary>
    private string? _countedId;
    /// <summary>
    /// Never set back, so the host flag goes to the first player ever to join; a later joiner does
    /// not get it even after that player has left.
    /// </summary>
    private bool _creatorSeated;

    private GameServices Services => _services ??= HostServices.Get<GameServices>(Host);

    protected override Task OnCreate(Payload options)
    {
        var id = LobbyJoinOptions.Text(options, RoomOptions.RoomId, InvitationCode.Length + 1);
        if (!InvitationCode.IsValid(id))
            throw new RoomException(RoomCodes.JoinRefused, "roomId must be six characters from A-Z and 0-9");
        // An early answer for the common case; the two claims below still decide, since the id may
        // be taken in between.
        if (!IsRoomIdFree(id!))
            throw new RoomException(RoomCodes.RoomIdTaken, $"room id \"{id}\" is taken");
        // Checks the limit and adds the id under one lock, so two rooms created at once cannot
        // both take the last place. The out value tells a full server from a duplicate id, and
        // each gets its own error code.
        if (!Services.Load.TryAdd(id!, out var full))
        {
            throw full
                ? new RoomException(RoomCodes.JoinRefused, "the game server is full")
                : new RoomException(RoomCodes.RoomIdTaken, $"room id \"{id}\" is taken");
        }
        _countedId = id;
        if (!TrySetRoomId(id!))
            throw new RoomException(RoomCodes.RoomIdTaken, $"room id \"{id}\" is taken");
        Locked = true;
        MaxClients = Seats;
        _rules = Services.CreateRules();
        // The rules set up State before the handlers are installed, so no command can meet a level
        // that is not initialised.
        foreach (var rules in _rules.All)
            rules.Initialise(State);
        UseMessageHandlers(s_handlers);
        LogCreated(Services.Logger, LogText.Code(id));
        return Task.CompletedTask;
    }

    protected override Task OnJoin(ClientSession client, Payload options)
    {
        var isCreator = !_creatorSeated;
        _creatorSeated = true;
        var character = LobbyJoinOptions.Text(options, RoomOptions.Character, 16);
        // A missing or unknown character is not refused; the player gets one from FreeDetective.
        // That call must come before the player is added below, because it looks at the characters
        // already in State.
        if (!Detectives.TryParse(character, out var detective))
            detective = FreeDetective();
        State.players[client.SessionId] = new NetworkPlayer
        {
            host = isCreator,
            sessionId = client.SessionId,
            name = LobbyJoinOptions.Text(options, RoomOptions.Name, LobbyJoinOptions.MaxNameLength) ?? "",
            character = detective.Name(),
            level = "",
            gameVersion = LobbyJoinOptions.Text(options, RoomOptions.Version, LobbyJoinOptions.MaxVersionLength) ?? "",
            gamePlatform = LobbyJoinOptions.Text(options, RoomOptions.Platform, LobbyJoinOptions.MaxVersionLength) ?? "",
        };
        LogJoined(Services.Logger, LogText.Code(RoomId), client.SessionId, detective.Name(), isCreator);
        return Task.CompletedTask;
    }

    protected override Task OnLeave(ClientSession client, bool consented)
    {
        // The rules run while the player is still in State.players, so they can read the entry of
        // the one who leaves; removing it first would take that away.
        foreach (var rules in _rules?.All ?? [])
            rules.PlayerLeft(State, client.SessionId, this);
        State.players.Remove(client.SessionId);
        LogLeft(Services.Logger, LogText.Code(RoomId), client.SessionId, consented);
        return Task.CompletedTask;
    }

    protected override Task OnDispose()
    {
        // Counted before the id was taken: a create that failed after counting must uncount too.
        if (_countedId is not null)
        {
            Services.Load.Remove(_countedId);
            LogClosed(Services.Logger, LogText.Code(_countedId));
        }
        return Task.CompletedTask;
    }

    void IGameRoomActions.Broadcast(string type) => Broadcast(type);

    void IGameRoomActions.After(TimeSpan delay, Action action) => SetTimeout(delay, action);

    /// <summary>
    /// Does nothing when the client is no longer connected, so rules may refuse a command without
    /// checking for that.
    /// </summary>
    void IGameRoomActions.Refuse(string sessionId, string reason) =>
        GetClient(sessionId)?.Error(ServerCodes.ValueIgnored, reason);

    /// <summary>
    /// Every refusal answers the client with an error and returns before any rule runs, so the
    /// rules see only commands from seated players with a valid payload. The check result is also
    /// needed further down, as its Args carry the parsed values.
    /// </summary>
    private void Handle(MessageShape shape, ClientSession client, Payload payload)
    {
        if (!State.players.TryGetValue(client.SessionId, out var player))
        {
            client.Error(RoomCodes.NotSeated, "not seated in this room");
            return;
        }
        var check = shape.Check(payload);
        if (!check.IsValid)
        {
            LogBadPayload(Services.Logger, LogText.Code(RoomId), client.SessionId, shape.Type, LogText.Safe(check.Error));
            client.Error(RoomCodes.InvalidPayload, $"{shape.Type}: {check.Error}");
            return;
        }
        if (shape.IsForce && !Services.AllowForceCommands)
        {
            LogForceDropped(Services.Logger, LogText.Code(RoomId), client.SessionId, shape.Type);
            client.Error(ServerCodes.ForceCommandsOff, $"{shape.Type}: force commands are off on this server");
            return;
        }
        // Level 0 marks a message the room answers itself. Any other number selects the rules: a
        // shape with level 3 goes to _rules.For(3).
        if (shape.Level == 0)
        {
            MovedToLevel(client, player, check.Args.Text(PayloadFields.Level));
            return;
        }
        // The result is not checked because OnJoin wrote this text from a Detective's own name,
        // not from what the client sent.
        Detectives.TryParse(player.character, out var sender);
        _rules!.For(shape.Level).Handle(new LevelCommand(shape.Type, check.Args, State, sender, client.SessionId, this));
    }

    private void MovedToLevel(ClientSession client, NetworkPlayer player, string level)
    {
        // The text comes from the client, so only known scene names are stored; after any other
        // text the player's level keeps its last value, which is empty at first.
        if (!LevelNames.SceneNames.Contains(level))
        {
            client.Error(ServerCodes.ValueIgnored, $"{RoomSlice.MovedToLevel.Type}: not a scene name");
            return;
        }
        player.level = level;
    }

    /// <summary>
    /// Gives Riru when a seated player is VavAzu and VavAzu otherwise. In an empty room the first
    /// player without a choice gets VavAzu and the second Riru; if the first chose Riru, the second
    /// gets VavAzu.
    /// </summary>
    private Detective FreeDetective()
    {
        foreach (var player in State.players.Values)
        {
            if (player.character == WireTexts.VavAzu)
                return Detective.Riru;
        }
        return Detective.VavAzu;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Game room {Id} created")]
    private static partial void LogCreated(ILogger logger, string id);

    [LoggerMessage(Level = LogLevel.Information, Message = "Game room {Id}: {SessionId} joined as {Character} (host: {Host})")]
    private static partial void LogJoined(ILogger logger, string id, string sessionId, string character, bool host);

    [LoggerMessage(Level = LogLevel.Information, Message = "Game room {Id}: {SessionId} left (consented: {Consented})")]
    private static partial void LogLeft(ILogger logger, string id, string sessionId, bool consented);

    /// <summary>
    /// Written for every room that was counted, so a create that failed after counting logs a close
    /// without a matching "created" line.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Game room {Id} closed")]
    private static partial void LogClosed(ILogger logger, string id);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Game room {Id}: {SessionId} sent {Type} with a bad payload: {Error}")]
    private static partial void LogBadPayload(ILogger logger, string id, string sessionId, string type, string error);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Game room {Id}: {Type} from {SessionId} dropped: force commands are off")]
    private static partial void LogForceDropped(ILogger logger, string id, string sessionId, string type);
}
