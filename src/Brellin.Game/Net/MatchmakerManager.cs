/*
 * Opens, keeps and leaves the one lobby room a player can be in, and shares it through static
 * fields. CreateLobby and JoinLobby build the options and hand them to CreateOrJoinLobby, which
 * walks the endpoints, opens the room through Open and wraps it in a LobbyCallbacks. When that
 * room reports a leave, RunLeave passes it to OnLobbyLeave, which ignores it, reconnects or
 * returns to the main menu. Both IsInLobby and the identity of _callbacks decide whether a notice
 * still matters, so they must be kept in step with Lobby.
 */
using System.Globalization;
using System.Text.Json;
using Brellin.Engine.Core;
using Brellin.Engine.Platform;
using Brellin.Rooms;
using Brellin.State;
using Brellin.UI;

namespace Brellin.Network;

#pragma warning disable CA2211, IDE1006 // The static handles and flags, and the editor-set fields, are read by the lobby screens.

/// <summary>The client of the lobby room on the matchmaker.</summary>
public sealed class MatchmakerManager : Component
{
    public const string LobbyRoomName = "lobby";

    /// <summary>The alert when the lobby no longer exists after its connection dropped.</summary>
    public const string LobbyLostKey = "UI_MSG_LOBBY_LOST";

    /// <summary>
    /// Both values go to Reconnection.RunAsync after a dropped connection. The delay is in
    /// milliseconds, so 10000 is ten seconds.
    /// </summary>
    private const int _maxReconnectionAttemptsOnDisconnect = 100;
    private const int _millisecondsRetryDelay = 10000;

    /// <summary>The matchmaker endpoints, tried in order (a setting).</summary>
    public List<string> ProductionMatchmakerEndpoints = [.. GameSettings.MatchmakerEndpoints];

    /// <summary>The local development matchmaker; no flow uses it.</summary>
    public List<string> DevMatchmakerEndpoints = [GameSettings.DefaultMatchmakerEndpoint];

    /// <summary>Editor-set: the main-menu screens, for the way back when reconnection fails.</summary>
    public MainMenuHandler? _mainMenuHandler;

    public static MatchmakerManager? Instance;

    /// <summary>
    /// Keeps the last room after a leave, so a non-null value does not mean the player is in a
    /// lobby; check IsInLobby for that.
    /// </summary>
    public static Room<MatchmakerLobbyState>? Lobby;

    /// <summary>
    /// Set once a room is open and its handlers are on, and cleared by Leave before the room is
    /// told. OnLobbyLeave reads a false value as a leave the game asked for.
    /// </summary>
    public static bool IsInLobby;

    /// <summary>
    /// Open sets this to the client that really opened the room, which after a redirect is not the
    /// one for the endpoint tried.
    /// </summary>
    private RoomClient? _client;
    /// <summary>
    /// The handlers of the current lobby. They also serve as its identity: a leave notice from any
    /// other LobbyCallbacks is stale.
    /// </summary>
    private LobbyCallbacks? _callbacks;
    /// <summary>
    /// True for a component that failed to claim Instance; its destruction must leave the shared
    /// lobby alone.
    /// </summary>
    private bool _skipCleanup;
    private AvailableServer? _selectedServer;

    public static event Action? OnReconnect;

    public event Action? OnSelectedServerChange;

    public static int MaxReconnectionAttemptsOnDisconnect => _maxReconnectionAttemptsOnDisconnect;

    public static int MillisecondsRetryDelay => _millisecondsRetryDelay;

    protected override void OnCreate()
    {
        _selectedServer = null;
        if (!Singleton.Claim(ref Instance, this))
            _skipCleanup = true;
    }

    /// <summary>
    /// Being async void, this has no task to carry an exception to a caller, so a failure of the
    /// leave has to be caught here.
    /// </summary>
    protected override async void OnDestroy()
    {
        // Leave is static and acts on the shared lobby, so without this check destroying a
        // duplicate would take the player out of the lobby the claimed instance runs.
        if (_skipCleanup)
            return;
        Singleton.Release(ref Instance, this);
        try
        {
            await Leave();
        }
#pragma warning disable CA1031 // Leaving the scene: nothing is left to tell.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logger.Exception("Failed leaving the lobby on destroy", e, ExceptionSeverity.Warn);
        }
    }

    /// <summary>
    /// Completes when the lobby is open. It fails as CreateOrJoinLobby does, so callers must handle
    /// its exceptions.
    /// </summary>
    public Task CreateLobby(Detective defaultFirstPlayer)
    {
        var options = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [RoomOptions.DefaultFirstPlayer] = defaultFirstPlayer.ToString(),
            [RoomOptions.Name] = NetworkHooks.PlayerName(),
        };
        return CreateOrJoinLobby(MatchmakerOperation.Create, options, null);
    }

    /// <summary>
    /// The access code is used as the room id of the join. An unknown code surfaces as a
    /// RoomException with NoSuchRoom, an exhausted endpoint list as an InvalidOperationException.
    /// </summary>
    public Task JoinLobby(string accessCode)
    {
        var options = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [RoomOptions.Name] = NetworkHooks.PlayerName(),
        };
        return CreateOrJoinLobby(MatchmakerOperation.Join, options, accessCode);
    }

    /// <summary>Tries every matchmaker endpoint in order; a wrong invitation code (4212) ends the search at once.</summary>
    public async Task CreateOrJoinLobby(MatchmakerOperation operation, Dictionary<string, object?> options, string? accessCode)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (operation is not (MatchmakerOperation.Create or MatchmakerOperation.Join))
            throw new ArgumentOutOfRangeException(nameof(operation), "Unknown operation: " + operation);

        // A lobby still open would keep its seat, and its leave notice would be taken for the new one's.
        if (IsInLobby)
            await Leave();

        // Written into the caller's own dictionary, replacing any values under these keys. The
        // same dictionary then serves each endpoint and a redirected join.
        options[RoomOptions.Version] = Application.Version;
        options[RoomOptions.Platform] = Application.PlatformName;

        // A copy, because the loop awaits and the public list could change meanwhile. Counting
        // starts at 1 for the messages: with three endpoints, the second pass uses endpoints[1]
        // and shows 2 and 3.
        var endpoints = ProductionMatchmakerEndpoints.ToList();
        for (var i = 1; i <= endpoints.Count; i++)
        {
            var endpoint = endpoints[i - 1];
            Logger.Info("Connecting to the matchmaker, trying endpoint " + i.ToString(CultureInfo.InvariantCulture), new { operation, endpoint = GameSettings.Redact(endpoint), accessCode = LogText.Code(accessCode) });
            if (i == 1)
                NetworkHooks.Loading("UI_MSG_CONNECTING", []);
            else
                NetworkHooks.Loading("UI_MSG_CONNECTING_METHOD", [i, endpoints.Count]);

            try
            {
                Room<MatchmakerLobbyState>? lobby = null;
                Exception? unanswered = null;
                // Only failures that mean nobody answered are held back here: exceptions other
                // than RoomException, and room codes that stand for a transport close. A real
                // refusal skips the recovery and goes to the outer handlers.
                try
                {
                    lobby = await Open(endpoint, operation, options, accessCode);
                }
                catch (Exception e) when (e is not RoomException || (e is RoomException r && RoomCodes.IsTransportClose(r.Code)))
                {
                    unanswered = e;
                }

                // A null lobby means the inner catch ran, so unanswered is set.
                // ExceptionDispatchInfo rethrows it with its first stack trace, and the outer
                // catch then moves on to the next endpoint.
                if (lobby is null)
                {
                    // The copy whose servers we used may have been closed: serve ourselves, as at start.
                    if (!await LocalServers.RecoverAsync(endpoint, endpoints))
                        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(unanswered!);
                    Logger.Info("The matchmaker stopped answering; trying again on this copy's own servers");
                    // A second failure is not held back: it goes to the outer handlers, so each
                    // endpoint gets at most one such retry.
                    lobby = await Open(endpoint, operation, options, accessCode);
                }

                var client = _client!;

                // The previous lobby's handlers come off before the new set goes on. After a
                // requested leave they are still attached, because OnLobbyLeave returns early in
                // that case.
                _callbacks?.Unregister();
                Lobby = lobby;
                // Endpoint is taken from the client, so after a redirect it names the matchmaker
                // that holds the lobby. Recovery later compares it with the first configured
                // endpoint.
                _callbacks = new LobbyCallbacks(this, client, lobby, withConnectionHandlers: true) { Endpoint = client.Endpoint };
                IsInLobby = true;
                Logger.Info("Successfully connected to the matchmaker", new { lobby.Id });
                return;
            }
            catch (RoomException e) when (e.Code == RoomCodes.NoSuchRoom)
            {
                throw;
            }
#pragma warning disable CA1031 // Any other failure moves on to the next endpoint.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Logger.Exception("Error connecting to the matchmaker (method " + i.ToString(CultureInfo.InvariantCulture) + ")", e, ExceptionSeverity.Warn);
            }
        }

        // Reached when the list is empty or each endpoint failed; the separate causes are only in
        // the log.
        throw new InvalidOperationException("Failed to connect to the matchmaker");
    }

    /// <summary>
    /// Joins by code; when another matchmaker holds the lobby, this one answers 4230 with that
    /// matchmaker's endpoint and the join is asked there, once: a second redirect is a failure.
    /// </summary>
    private static async Task<(RoomClient Client, Room<MatchmakerLobbyState> Lobby)> JoinFollowingRedirect(
        RoomClient client, string accessCode, Dictionary<string, object?> options)
    {
        try
        {
            return (client, await client.JoinByIdAsync<MatchmakerLobbyState>(accessCode, options));
        }
        catch (RoomException e) when (e.Code == LobbyCodes.HeldElsewhere)
        {
            var target = LobbyRedirectTarget.Parse(e.Message)
                ?? throw new InvalidOperationException("The matchmaker sent the join to an address that is not one: " + e.Message);
            Logger.Info("The lobby is held by another matchmaker, joining there", new { target });
            // Reuses the first client's context, so the redirected room works with the same
            // synchronization context.
            var redirected = new RoomClient(target, client.Context);
            // This runs inside the catch block, which does not guard itself, so a second redirect
            // leaves the method as an exception instead of being followed.
            return (redirected, await redirected.JoinByIdAsync<MatchmakerLobbyState>(accessCode, options));
        }
    }

    private async Task<Room<MatchmakerLobbyState>> Open(string endpoint, MatchmakerOperation operation, Dictionary<string, object?> options, string? accessCode)
    {
        var client = new RoomClient(endpoint, Brellin.Engine.Engine.Current?.MainThread ?? SynchronizationContext.Current);
        _client = client;
        if (operation == MatchmakerOperation.Create)
            return await client.CreateAsync<MatchmakerLobbyState>(LobbyRoomName, options);
        (client, var lobby) = await JoinFollowingRedirect(client, accessCode ?? string.Empty, options);
        // Stored again because the join may have swapped the client for the redirected one, and
        // CreateOrJoinLobby reads _client next.
        _client = client;
        return lobby;
    }

    /// <summary>Leave the lobby at the game's request; the server's leave notice that follows is ignored.</summary>
    public static async Task Leave()
    {
        if (!IsInLobby)
            return;
        // Cleared before the await: the leave notice can arrive while LeaveAsync runs, and
        // OnLobbyLeave must already see false or it would treat the leave as a loss.
        IsInLobby = false;
        Logger.Log("Leaving Lobby");
        var lobby = Lobby;
        if (lobby is null)
            return;
        await lobby.LeaveAsync(consented: true);
    }

    /// <summary>
    /// Parses the JSON text in the lobby state on each call and returns a new list, empty when
    /// there is no lobby or no text. A null name or address becomes an empty string.
    /// </summary>
    public List<AvailableServer> GetAvailableServers()
    {
        var list = new List<AvailableServer>();
        var text = Lobby?.State.servers;
        if (Lobby is null || text is null)
        {
            Logger.Warn("Lobby or servers not initialized, returning empty array");
            return list;
        }

        // A missing property or wrong type throws and ends the reading. If the second of three
        // entries has no port, the result holds just the first.
        try
        {
            using var document = JsonDocument.Parse(text);
            foreach (var element in document.RootElement.EnumerateArray())
            {
                list.Add(new AvailableServer(
                    element.GetProperty("id").GetInt32(),
                    element.GetProperty("name").GetString() ?? string.Empty,
                    element.GetProperty("ip").GetString() ?? string.Empty,
                    element.GetProperty("port").GetInt32()));
            }
        }
#pragma warning disable CA1031 // The list comes from outside; keep what was read.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logger.Exception("Failed to parse available servers", e, ExceptionSeverity.Error);
        }

        return list;
    }

    public void SelectServer(AvailableServer server)
    {
        // Stored before the event is raised, so a handler that calls GetSelectedServer gets the
        // new choice.
        _selectedServer = server;
        OnSelectedServerChange?.Invoke();
    }

    public AvailableServer? GetSelectedServer() => _selectedServer;

    internal static void RaiseReconnect()
    {
        if (OnReconnect is not { } handlers)
            return;
        // Invoking the event as a whole would stop at the first handler that throws, so each one
        // is called by itself.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
#pragma warning disable CA1031 // One subscriber's fault must not keep the others from hearing of it.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Logger.Exception("OnReconnect handler failed", e, ExceptionSeverity.Error);
            }
        }
    }

    /// <summary>Forget the static handles and events; for tests that start over.</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        Lobby = null;
        IsInLobby = false;
        OnReconnect = null;
    }

    private async Task OnLobbyLeave(LobbyCallbacks lost, int code)
    {
        // A newer lobby has taken over, so this notice may only remove its own handlers and must
        // not touch the shared state.
        if (!ReferenceEquals(lost, _callbacks))
        {
            lost.Unregister();
            return;
        }

        if (!IsInLobby)
            return;
        Logger.Info("Lobby Leave", new { code });

        if (RoomCodes.IsTransportClose(code))
        {
            NetworkHooks.Loading("UI_MSG_CONNECTION_LOST", []);
            // The StillCurrent callback lets the run notice that the player left or opened another
            // lobby. The last callback offers this copy's own servers, and gives false when no
            // endpoint is known.
            var (outcome, lobby) = await Reconnection.RunAsync(
                lost.Client, lost.Lobby, _maxReconnectionAttemptsOnDisconnect, _millisecondsRetryDelay,
                "Attempting to reconnect to lobby", () => StillCurrent(lost),
                () => lost.Endpoint is { } endpoint ? LocalServers.RecoverAsync(endpoint, ProductionMatchmakerEndpoints) : Task.FromResult(false));
            // These three outcomes finish here. Any other, Gone included, falls through to the
            // main menu, the alert and the final cleanup.
            switch (outcome)
            {
                case ReconnectOutcome.Reconnected:
                    lost.Unregister();
                    // The new room and its handlers are in place before RaiseReconnect, so
                    // subscribers that read Lobby get the live room.
                    Lobby = lobby;
                    _callbacks = new LobbyCallbacks(this, lost.Client, lobby!, withConnectionHandlers: false) { Endpoint = lost.Endpoint };
                    RaiseReconnect();
                    Logger.Info("Successfully reconnected!");
                    NetworkHooks.CloseLoading();
                    return;
                case ReconnectOutcome.Superseded:
                    return;
                case ReconnectOutcome.Abandoned:
                    lost.Unregister();
                    NetworkHooks.CloseLoading();
                    return;
            }

            NetworkHooks.CloseLoading();
            Logger.Warn("Failed to reconnect, returning to main menu");
            // Caught separately so that a failing menu does not suppress the alert or the cleanup
            // below.
            try
            {
                _mainMenuHandler?.GoToMainMenu();
            }
#pragma warning disable CA1031
            catch (Exception e)
#pragma warning restore CA1031
            {
                Logger.Exception("Failed returning to the main menu", e, ExceptionSeverity.Error);
            }

            // A lobby that is gone (its servers closed with the copy that ran them) is said plainly.
            NetworkHooks.Alert(outcome == ReconnectOutcome.Gone ? LobbyLostKey : "UI_MSG_RECONNECTION_FAILED", null, []);
        }

        // Reached by closes that are not transport closes, which get no reconnection, and by
        // reconnections that failed.
        Logger.Info("Left lobby, unregistering callbacks");
        try
        {
            lost.Unregister();
        }
#pragma warning disable CA1031
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logger.Exception("Failed unregistering callbacks", e, ExceptionSeverity.Warn);
        }

        // Compared again because the reconnection was awaited, and a lobby opened in that time
        // must keep its handlers and flag.
        if (ReferenceEquals(lost, _callbacks))
        {
            _callbacks = null;
            IsInLobby = false;
        }
    }

    private bool StillCurrent(LobbyCallbacks callbacks) => IsInLobby && ReferenceEquals(callbacks, _callbacks);

    /// <summary>
    /// The leave handler discards the returned task, so an exception not logged here would go
    /// unnoticed.
    /// </summary>
    private async Task RunLeave(LobbyCallbacks callbacks, int code)
    {
        try
        {
            await OnLobbyLeave(callbacks, code);
        }
#pragma warning disable CA1031 // A fault in the reconnection must not end the application.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logger.Exception("Lobby reconnection failed", e, ExceptionSeverity.Error);
        }
    }

    /// <summary>The handlers put on one lobby, so exactly those come off again.</summary>
    private sealed class LobbyCallbacks
    {
        /// <summary>
        /// The delegates are kept in fields because removal needs an equal delegate; writing the
        /// same lambda again would not detach the first.
        /// </summary>
        private readonly Action<int, string> _onError;
        private readonly Action _onJoin;
        private readonly Action<int> _onLeave;
        private readonly Action<Exception> _onHandlerFailed;
        private readonly Action? _onOpen;
        private readonly Action<int>? _onClose;

        public LobbyCallbacks(MatchmakerManager owner, RoomClient client, Room<MatchmakerLobbyState> lobby, bool withConnectionHandlers)
        {
            Client = client;
            Lobby = lobby;
            _onError = (code, message) => Logger.Warn("Lobby error", new { code, message });
            _onJoin = () => Logger.Log("OnLobbyJoin");
            // Passes this object along with the code, which is how OnLobbyLeave tells a notice of
            // the current lobby from a stale one.
            _onLeave = code => _ = owner.RunLeave(this, code);
            _onHandlerFailed = e => Logger.Exception("Lobby handler failed", e, ExceptionSeverity.Error);
            lobby.OnError += _onError;
            lobby.OnJoin += _onJoin;
            lobby.OnLeave += _onLeave;
            lobby.HandlerFailed += _onHandlerFailed;
            // Without connection handlers both fields stay null, and Unregister skips them.
            if (withConnectionHandlers)
            {
                _onOpen = () => Logger.Log("On open connection");
                _onClose = _ => Logger.Log("On close connection");
                lobby.Connection.OnOpen += _onOpen;
                lobby.Connection.OnClose += _onClose;
            }
        }

        public RoomClient Client { get; }

        /// <summary>The matchmaker endpoint the lobby was opened on.</summary>
        public string? Endpoint { get; init; }

        public Room<MatchmakerLobbyState> Lobby { get; }

        /// <summary>
        /// Can run more than once for one lobby, for example from OnLobbyLeave and again before a
        /// later join. It must remove what the constructor added, so a new subscription there needs
        /// its counterpart here.
        /// </summary>
        public void Unregister()
        {
            Lobby.OnError -= _onError;
            Lobby.OnJoin -= _onJoin;
            Lobby.OnLeave -= _onLeave;
            Lobby.HandlerFailed -= _onHandlerFailed;
            if (_onOpen is not null)
                Lobby.Connection.OnOpen -= _onOpen;
            if (_onClose is not null)
                Lobby.Connection.OnClose -= _onClose;
        }
    }
}
