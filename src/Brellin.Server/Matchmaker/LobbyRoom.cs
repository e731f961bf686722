/*
 * Runs one matchmaker lobby as a room, leaving each decision about its state to LobbyRules.
 * OnCreate claims an invitation code, makes it the room id and builds the rules, which joins,
 * leaves and messages then work through. Messages pass from the shared handler table to Handle,
 * which checks the payload, calls the matching rule and reports a refusal to its sender alone.
 * OnDispose gives back the fleet hold and the code.
 */
using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.Server.Hosting;
using Brellin.Server.Shapes;
using Brellin.State.Contracts;
using Brellin.State;
using Microsoft.Extensions.Logging;


namespace Brellin.Server.Matchmaker;

/// <summary>The lobby room "lobby": two players, their detectives, the starting level and the allocation.</summary>
public sealed partial class LobbyRoom : ServerRoom<MatchmakerLobbyState>
{
    /// <summary>
    /// Matches the two detectives: LobbyRules gives the second player the one nobody holds, and a
    /// third would get VavAzu a second time.
    /// </summary>
    public const int Seats = 2;

    // One table for every lobby: a room holds no handler of its own.
    private static readonly MessageHandlers s_handlers = MessageHandlers.Create(
        MessageTable.Lobby.Values.Select(shape => KeyValuePair.Create<string, Func<ClientSession, Payload, Task>>(
            shape.Type, (client, payload) => ((LobbyRoom)client.Room).Handle(shape, client, payload))));

    private MatchmakerServices? _services;
    private LobbyRules? _rules;
    /// <summary>
    /// Set at the first join and not cleared when that player leaves, so a later joiner does not
    /// become host.
    /// </summary>
    private bool _creatorSeated;

    /// <summary>
    /// Looked up once and kept. HostServices.Get throws when nothing was attached to the host, so
    /// the attach must come before the first lobby is created.
    /// </summary>
    private MatchmakerServices Services => _services ??= HostServices.Get<MatchmakerServices>(Host);

    private LobbyRules Rules => _rules ?? throw new InvalidOperationException("the lobby is not created");

    protected override async Task OnCreate(Payload options)
    {
        var code = await Services.Directory.ClaimNewCodeAsync().ConfigureAwait(false);
        // The directory may be shared by several matchmakers; this host's own ids must be free too.
        while (!TrySetRoomId(code))
        {
            // Without this the directory would go on holding the rejected code, though no lobby
            // uses it.
            await Services.Directory.ReleaseAsync(code).ConfigureAwait(false);
            code = await Services.Directory.ClaimNewCodeAsync().ConfigureAwait(false);
        }
        // A locked room is not reached by a join by name, so the second player needs the code.
        Locked = true;
        MaxClients = Seats;
        _rules = new LobbyRules(State, code, Services.Fleet, Services.Time);
        _rules.Initialise();
        UseMessageHandlers(s_handlers);
        LogCreated(Services.Logger, LogText.Code(code));
    }

    protected override Task OnJoin(ClientSession client, Payload options)
    {
        var isCreator = !_creatorSeated;
        _creatorSeated = true;
        var player = Rules.AddPlayer(client.SessionId, isCreator, LobbyJoinOptions.From(options));
        LogJoined(Services.Logger, LogText.Code(RoomId), client.SessionId, player.character ?? "", isCreator);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The seat goes whether or not the player meant to leave; the consented flag only reaches the
    /// log.
    /// </summary>
    protected override Task OnLeave(ClientSession client, bool consented)
    {
        Rules.RemovePlayer(client.SessionId);
        LogLeft(Services.Logger, LogText.Code(RoomId), client.SessionId, consented);
        return Task.CompletedTask;
    }

    protected override async Task OnDispose()
    {
        // Tests the field because the Rules property throws when creation failed before the rules
        // were built.
        if (_rules is not null)
        {
            // The fleet knows the hold by the lobby code, so it is let go before another lobby can
            // claim that code.
            await _rules.CloseAsync().ConfigureAwait(false);
            await Services.Directory.ReleaseAsync(_rules.LobbyCode).ConfigureAwait(false);
            LogClosed(Services.Logger, LogText.Code(_rules.LobbyCode));
        }
    }

    private async Task Handle(MessageShape shape, ClientSession client, Payload payload)
    {
        var check = shape.Check(payload);
        if (!check.IsValid)
        {
            LogBadPayload(Services.Logger, LogText.Code(RoomId), client.SessionId, shape.Type, LogText.Safe(check.Error));
            client.Error(RoomCodes.InvalidPayload, $"{shape.Type}: {check.Error}");
            return;
        }
        var args = check.Args;
        var outcome = shape.Type switch
        {
            Messages.SwitchRoomsPlayerCommand => Rules.Switch(client.SessionId),
            Messages.SetStartingLevelCommand => Rules.SetStartingLevel(client.SessionId, args.Text(PayloadFields.Level)),
            Messages.SetConnectionStatusPlayerCommand => Rules.SetConnectionStatus(client.SessionId, args.Text(PayloadFields.Status)),
            Messages.GetAllocationCommand => await Allocate(client, args).ConfigureAwait(false),
            _ => LobbyOutcome.Refused(RoomCodes.UnknownMessageType, "unknown message"),
        };
        // An unchanged outcome carries no reason and so is not a refusal: a host repeating retry 1
        // after it got a server receives no error.
        if (outcome.IsRefused)
        {
            LogRefused(Services.Logger, LogText.Code(RoomId), client.SessionId, shape.Type, LogText.Safe(outcome.Reason));
            client.Error(outcome.Code, $"{shape.Type}: {outcome.Reason}");
        }
    }

    private async Task<LobbyOutcome> Allocate(ClientSession client, CommandArgs args)
    {
        var retry = args.Integer(PayloadFields.Retry);
        var serverId = args.OptionalInteger(PayloadFields.ServerId);
        var outcome = await Rules.AllocateAsync(client.SessionId, retry, serverId).ConfigureAwait(false);
        // A full fleet counts as a change too, logged with an empty ip and port 0; a refused or
        // repeated request is not logged here.
        if (outcome.Changed)
        {
            var allocation = State.allocation;
            LogAllocation(Services.Logger, LogText.Code(RoomId), retry, serverId, allocation.status ?? "", allocation.ip ?? "", allocation.port);
        }
        return outcome;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Lobby {Code} created")]
    private static partial void LogCreated(ILogger logger, string code);

    [LoggerMessage(Level = LogLevel.Information, Message = "Lobby {Code}: {SessionId} joined as {Character} (host: {Host})")]
    private static partial void LogJoined(ILogger logger, string code, string sessionId, string character, bool host);

    [LoggerMessage(Level = LogLevel.Information, Message = "Lobby {Code}: {SessionId} left (consented: {Consented})")]
    private static partial void LogLeft(ILogger logger, string code, string sessionId, bool consented);

    [LoggerMessage(Level = LogLevel.Information, Message = "Lobby {Code} closed")]
    private static partial void LogClosed(ILogger logger, string code);

    /// <summary>
    /// ServerId is the one the host asked for, null when it sent none; the server granted shows in
    /// Ip and Port.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Lobby {Code}: allocation (retry {Retry}, server {ServerId}) is {Status} {Ip}:{Port}")]
    private static partial void LogAllocation(ILogger logger, string code, long retry, long? serverId, string status, string ip, int port);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Lobby {Code}: {SessionId} sent {Type} with a bad payload: {Error}")]
    private static partial void LogBadPayload(ILogger logger, string code, string sessionId, string type, string error);

    [LoggerMessage(Level = LogLevel.Information, Message = "Lobby {Code}: {Type} from {SessionId} refused: {Reason}")]
    private static partial void LogRefused(ILogger logger, string code, string sessionId, string type, string reason);
}
