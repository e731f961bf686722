/*
 * Moves a two-player lobby into the first level through lobby state and events rather than one
 * long call. The host's request is answered by a change of the lobby's allocation, on which the
 * host connects at once while the guest waits until the lobby shows the host as connected. Lobby
 * status changes, the own connection and changes in the game room lead to
 * CheckPlayersConnectionStatus, which starts the game, requests another allocation or connects the
 * guest. These flows overlap as unawaited tasks, so the private flags decide which may act, and
 * one time-out covers the whole try.
 */
using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Platform;
using Brellin.Engine.Routines;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin;

#pragma warning disable IDE1006 // Editor-set fields keep their scene names.

/// <summary>
/// Takes the two players of a lobby into the first scene together: allocation, game room, and the
/// start once the game room holds both. The host's lobby panel carries one with <see cref="isHost"/>.
/// </summary>
public sealed class StartGameManager : Component
{
    /// <summary>
    /// Counts the attempts in total, not the extra ones: 2 means attempts 0 and 1, then a new
    /// allocation is needed.
    /// </summary>
    private const int _retriesPerEachNewAllocation = 2;
    private const int _millisecondsTimeoutDelay = 30000;
    private const int _millisecondsBetweenAttempts = 1000;

    // Config
    public bool isHost;

    // Feedbacks
    public FeedbackPlayer? fadeFeedback;

    /// <summary>
    /// One group per source, because they are dropped at different times: a lobby reconnect clears
    /// the lobby and player groups, a change of seats only the player group, and a lost game room
    /// only the server group.
    /// </summary>
    private readonly RoomHandlers _lobbyHandlers = new();
    private readonly RoomHandlers _playerHandlers = new();
    private readonly RoomHandlers _serverHandlers = new();

    /// <summary>
    /// Set by StartGameRoutine and cleared only in OnDisable, so the start runs once per
    /// activation.
    /// </summary>
    private bool _isStartingGame;
    /// <summary>
    /// Stays true after a successful connect, so it means connecting or connected.
    /// _isAttemptRunning tells the two apart.
    /// </summary>
    private bool _isConnectingToServer;
    /// <summary>
    /// True while the time-out is pending. It outlives single attempts and allocations, and ends in
    /// OnConnectionFinalized or OnDisable.
    /// </summary>
    private bool _isTryingToConnect;
    private RoutineHandle? _tryingToConnectTimeoutRoutine;
    private int _allocationRetryCount;
    private bool _isOtherPlayerUsingOldConnectionStrategy;
    private bool _subscribed;

    // Not in the lobby's protocol, kept so a stale lobby status cannot start a second re-allocation.
    private bool _isAttemptRunning;
    /// <summary>
    /// True from the host's request for a replacement until the next allocation update or the end
    /// of the try; meanwhile further failures request nothing.
    /// </summary>
    private bool _isAwaitingAllocation;
    private bool _hasFreshFailure;
    /// <summary>
    /// Address of the game room joined last, compared with later allocations to notice a move. Null
    /// means there is no connection to compare with.
    /// </summary>
    private string? _connectedEndpoint;

    public bool IsHost => isHost;

    public static int RetriesPerEachNewAllocation => _retriesPerEachNewAllocation;

    public static int MillisecondsTimeoutDelay => _millisecondsTimeoutDelay;

    internal bool IsStartingGame => _isStartingGame;

    internal bool IsConnectingToServer => _isConnectingToServer;

    internal bool IsTryingToConnect => _isTryingToConnect;

    internal int AllocationRetryCount => _allocationRetryCount;

    protected override void OnEnable()
    {
        // Outside a lobby nothing is bound, and joining one later does not bind it either: the
        // component has to be enabled again.
        if (!MatchmakerManager.IsInLobby || MatchmakerManager.Lobby is null)
            return;
        AttachLobby();
        if (!_subscribed)
        {
            MatchmakerManager.OnReconnect += OnReconnect;
            NetworkManager.OnConnect += OnConnectedToServer;
            NetworkManager.OnDisconnect += OnDisconnectedFromServer;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        _isStartingGame = false;
        if (_subscribed)
        {
            // The events are static, so a handler left on them would keep this component reachable
            // and go on calling it while disabled.
            MatchmakerManager.OnReconnect -= OnReconnect;
            NetworkManager.OnConnect -= OnConnectedToServer;
            NetworkManager.OnDisconnect -= OnDisconnectedFromServer;
            _subscribed = false;
        }

        _serverHandlers.Clear();
        _lobbyHandlers.Clear();
        _playerHandlers.Clear();

        // The engine stops this component's routines with it: the time-out no longer runs.
        _isTryingToConnect = false;
        _tryingToConnectTimeoutRoutine = null;
    }

    /// <summary>The host's start button.</summary>
    public void StartGame() => _ = Guard(StartGameAsync(), "Failed starting the game");

    internal async Task StartGameAsync()
    {
        // Only asks for the allocation; connecting follows from the lobby's allocation change.
        // Retry count 0 marks the first request, and re-requests count up from 1.
        var lobby = MatchmakerManager.Lobby;
        if (!MatchmakerManager.IsInLobby || lobby is null || lobby.State.players.Count < 2)
        {
            NetworkHooks.Alert("UI_MSG_TWO_PLAYER_NOTIFICATION", null, []);
            return;
        }

        NetworkHooks.Loading("UI_MSG_CREATING_GAME", []);
        try
        {
            await MatchmakerCommands.GetAllocationCommand(0, SelectedServerId());
        }
#pragma warning disable CA1031 // Shown to the player and logged.
        catch (Exception e)
#pragma warning restore CA1031
        {
            NetworkHooks.Alert("UI_MSG_NO_SERVERS", null, []);
            Logger.Exception("Failed getting a server allocation", e, ExceptionSeverity.Error);
        }
    }

    private void AttachLobby()
    {
        // Callers must have checked that Lobby is not null.
        var state = MatchmakerManager.Lobby!.State;
        _lobbyHandlers.OnChange(state.allocation, OnAllocationUpdated);
        _lobbyHandlers.OnAdd(state.players, OnPlayersAddedOrRemoved);
        _lobbyHandlers.OnRemove(state.players, OnPlayersAddedOrRemoved);

        // Players already seated when the panel opened raise no add notice: bind them now.
        BindPlayers();
    }

    private void OnReconnect()
    {
        // The old handlers hang on the state of the lobby before the reconnect. The server group
        // stays, as the game room is a separate connection.
        _lobbyHandlers.Clear();
        _playerHandlers.Clear();
        if (MatchmakerManager.IsInLobby && MatchmakerManager.Lobby is not null)
            AttachLobby();
    }

    private void OnPlayersAddedOrRemoved(string key, MatchmakerPlayer player) => BindPlayers();

    private void BindPlayers()
    {
        // Clearing before binding keeps one handler per player, however often seats change. It
        // also drops the handler of a player who has left.
        _playerHandlers.Clear();
        if (MatchmakerManager.Lobby is not { } lobby)
            return;
        foreach (var (_, player) in lobby.State.players)
            _playerHandlers.OnChange(player, OnPlayerUpdated);
    }

    private void OnPlayerUpdated(IReadOnlyList<FieldChange> changes)
    {
        // A failure counts once, when it is reported; the status stays in the lobby long after.
        foreach (var change in changes)
        {
            if (change.Field == "connectionStatus" && Equals(change.Value, WireTexts.FailedToConnect))
                _hasFreshFailure = true;
        }

        // Runs for any changed field, not only the status, because the check reads the whole lobby
        // state afresh.
        RunCheck();
    }

    private void OnAllocationUpdated(IReadOnlyList<FieldChange> changes) =>
        _ = Guard(OnAllocationUpdatedAsync(changes), "Failed handling the allocation");

    internal async Task OnAllocationUpdatedAsync(IReadOnlyList<FieldChange> changes)
    {
        Logger.Info("Allocation updated", changes.Select(c => new { c.Field, c.Value }).ToList(), convertToJson: true);
        // Any update counts as the answer, whatever its status, so a later failure may request
        // again.
        _isAwaitingAllocation = false;
        var lobby = MatchmakerManager.Lobby;
        if (lobby is null)
            return;
        var state = lobby.State;
        var allocation = state.allocation;

        if (_isConnectingToServer)
        {
            // Connected to an earlier allocation and the server has moved this lobby elsewhere: follow it.
            if (_isAttemptRunning || !NetworkManager.IsInRoom || _connectedEndpoint is null || !MovedTo(allocation))
                return;
            Logger.Info("Allocation moved to another game server, leaving the old one", new { from = _connectedEndpoint });
            // Both are reset before leaving, so that ConnectToGameServer further down does not
            // turn the new address away as already handled.
            _connectedEndpoint = null;
            _isConnectingToServer = false;
            await NetworkManager.Leave();
        }

        // Allocation changes before the lobby is marked as started must not pull anyone into a
        // game room.
        if (!state.gameStarted)
            return;

        if (string.Equals(allocation.status, WireTexts.CapacityFull, StringComparison.Ordinal))
        {
            NetworkHooks.Alert("UI_MSG_CONNECTION_ERROR", null, [lobby.SessionId, Application.Version]);
            Logger.Info("Failed connecting to the game servers", new { state = LobbySnapshot(state), roomId = lobby.Id, sessionId = lobby.SessionId }, convertToJson: true);
            Logger.Exception("Failed connecting to the game servers", new InvalidOperationException("No free game server"), ExceptionSeverity.Error);
            // Also stops the time-out, which would otherwise raise a second alert up to 30 seconds
            // after this one.
            OnConnectionFinalized();
            return;
        }

        // The host goes first because it creates the room that the guest joins.
        if (isHost)
        {
            NetworkHooks.Loading("UI_MSG_CONNECTING", []);
            Logger.Log("As host, connect to the game server");
            _isOtherPlayerUsingOldConnectionStrategy = IsOtherPlayerUsingOldConnectionStrategy();
            await ConnectToGameServer(allocation);
            return;
        }

        NetworkHooks.Loading("UI_MSG_CONNECTING", []);
        // Started while the guest is still only waiting, so a host that does not get connected
        // ends in the time-out alert instead of an endless loading screen.
        StartConnectionTimeout();
        _isOtherPlayerUsingOldConnectionStrategy = IsOtherPlayerUsingOldConnectionStrategy();
        if (_isOtherPlayerUsingOldConnectionStrategy)
        {
            Logger.Log("Other player is using old connection strategy, connect to the game server");
            await ConnectToGameServer(allocation);
        }
        else
        {
            Logger.Log("Other player is using new connection strategy, wait for the host to connect");

            // A failure reported for the previous allocation would make the host ask for yet another one.
            if (string.Equals(OwnPlayer(lobby)?.connectionStatus, WireTexts.FailedToConnect, StringComparison.Ordinal))
                await MatchmakerCommands.SetConnectionStatusPlayerCommand(MatchmakerCommands.ConnectionStatus.Connecting);
        }
    }

    /// <summary>
    /// Tells the old strategy by an empty gameVersion on any player in the lobby, the own one
    /// included. Versions "7" and "" give true, "7" and "8" give false, and a lobby with fewer than
    /// two players gives false.
    /// </summary>
    internal bool IsOtherPlayerUsingOldConnectionStrategy()
    {
        var lobby = MatchmakerManager.Lobby;
        if (lobby is null)
            return false;
        Logger.Info("Checking if the other player is using old connection strategy", LobbySnapshot(lobby.State), convertToJson: true);
        if (lobby.State.players.Count < 2)
            return false;
        foreach (var (_, player) in lobby.State.players)
        {
            Logger.Info("Checking if the other player is using old connection strategy", new { player.gameVersion, player.name, player.gamePlatform });
            if (string.IsNullOrEmpty(player.gameVersion))
            {
                Logger.Log("Other player is using old connection strategy");
                return true;
            }
        }

        return false;
    }

    internal async Task ConnectToGameServer(MatchmakerAllocation allocation)
    {
        // The allocation update and the status check can both get here for the same allocation.
        // The first one sets the flag before its first await, so the second returns without
        // opening another connection.
        if (_isConnectingToServer)
            return;
        _isConnectingToServer = true;
        _isAttemptRunning = true;
        try
        {
            // Does nothing if the guest's wait has already started the clock.
            StartConnectionTimeout();
            await MatchmakerCommands.SetConnectionStatusPlayerCommand(MatchmakerCommands.ConnectionStatus.Connecting);
            // Each failed attempt is followed by the pause, the last one too: two failures cost
            // two waits of 1000 ms before the failure is reported.
            for (var attempt = 0; attempt < _retriesPerEachNewAllocation; attempt++)
            {
                try
                {
                    var endpoint = AllocationEndpoint.GetEndpoint(allocation);
                    Logger.Info("Connecting to game server", new { endpoint, allocationIP = allocation.ip, allocationPort = allocation.port, allocationStatus = allocation.status });
                    var lobby = MatchmakerManager.Lobby ?? throw new InvalidOperationException("Not in a lobby");
                    var network = NetworkManager.Instance ?? throw new InvalidOperationException("No game room client");
                    var accessCode = lobby.Id;
                    var character = OwnCharacter(lobby);
                    if (isHost)
                        await network.CreateRoom(endpoint, accessCode, character);
                    else
                        await network.JoinRoom(endpoint, accessCode, character);
                    // Stored before the status is sent, so an allocation update that arrives
                    // meanwhile can already be compared with this address.
                    _connectedEndpoint = endpoint;
                    await MatchmakerCommands.SetConnectionStatusPlayerCommand(MatchmakerCommands.ConnectionStatus.Connected);
                    Logger.Info("Connected to game server", new { endpoint });
                    // Leaves _isConnectingToServer set on purpose of the guard above: later checks
                    // must not connect again while this connection stands.
                    return;
                }
                catch (NotAllocatedException e)
                {
                    Logger.Exception("Not allocated exception", e, ExceptionSeverity.Error);
                }
#pragma warning disable CA1031 // Logged; the next attempt or a new allocation follows.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    Logger.Exception("Failed connecting to a game server", e, ExceptionSeverity.Warn);
                }

                await NetworkHooks.Delay(_millisecondsBetweenAttempts);
            }

            Logger.Warn("Failed connecting to a game server, requesting another allocation");
            // Cleared before the status goes out, because that status can return as a lobby change
            // and run the host's check, which ignores failures while an attempt is running.
            _isAttemptRunning = false;
            await MatchmakerCommands.SetConnectionStatusPlayerCommand(MatchmakerCommands.ConnectionStatus.FailedToConnect);
            _isConnectingToServer = false;
        }
        finally
        {
            _isAttemptRunning = false;
        }
    }

    private void RunCheck() => _ = Guard(CheckPlayersConnectionStatus(), "Failed checking the players connection status");

    /// <summary>
    /// Decides the next step from the current lobby and room state, so it can be run at any time
    /// and repeatedly. With the host connected and the guest failed, it finds isHostConnected and
    /// oneOfThePlayersFailedToConnect true and bothPlayersAreConnected false, so the host requests
    /// a new allocation.
    /// </summary>
    internal async Task CheckPlayersConnectionStatus()
    {
        var isHostConnected = false;
        var oneOfThePlayersFailedToConnect = false;
        var bothPlayersAreConnected = true;
        var lobby = MatchmakerManager.Lobby;
        if (lobby is null)
            return;
        var state = lobby.State;
        Logger.Info("Checking players connection status", new { state.gameStarted, state.players.Count });
        if (!state.gameStarted)
            return;

        foreach (var (_, player) in state.players)
        {
            Logger.Info("Checking player connection status", new { player.name, player.host, player.connectionStatus, player.character, player.sessionId });
            switch (player.connectionStatus)
            {
                case WireTexts.Connected:
                    if (player.host)
                        isHostConnected = true;
                    break;
                case WireTexts.FailedToConnect:
                    oneOfThePlayersFailedToConnect = true;
                    bothPlayersAreConnected = false;
                    break;
                default:
                    bothPlayersAreConnected = false;
                    break;
            }
        }

        // Inside the game room its own player count overrules the lobby: two connected statuses
        // with one player in the room still mean waiting. Outside it the statuses decide, and a
        // lone player does not count as both.
        var room = NetworkManager.Room;
        if (NetworkManager.IsInRoom && room is not null)
            bothPlayersAreConnected = room.State.players.Count > 1;
        else if (state.players.Count <= 1)
            bothPlayersAreConnected = false;

        if (_isOtherPlayerUsingOldConnectionStrategy && NetworkManager.IsInRoom && room is not null)
        {
            bothPlayersAreConnected = room.State.players.Count > 1;
            Logger.Info("One of the players is using old connection strategy, checking if the other player is connected", new { bothPlayersAreConnected, room.State.players.Count });
        }

        Logger.Info("Players connection status", new
        {
            isHostConnected,
            bothPlayersAreConnected,
            oneOfThePlayersFailedToConnect,
            onePlayerHasAnOldVersion = _isOtherPlayerUsingOldConnectionStrategy,
            NetworkManager.IsInRoom,
        });

        // Tested before the failure branch, so an old failed status left in the lobby cannot
        // trigger a new allocation once both players are in the room.
        if (bothPlayersAreConnected)
        {
            Logger.Log("Both players are connected, starting the game");
            // Several checks may reach this before the level changes; StartGameRoutine lets only
            // the first through.
            if (IsActiveAndEnabled)
                StartRoutine(StartGameRoutine());
        }
        else if (isHost && oneOfThePlayersFailedToConnect)
        {
            // One request per reported failure: the failed status stays in the lobby until that player tries again.
            if (_isAttemptRunning || _isAwaitingAllocation || !_hasFreshFailure)
                return;
            _hasFreshFailure = false;
            _isAwaitingAllocation = true;
            _allocationRetryCount++;
            Logger.Info("One of the players failed to connect, requesting another allocation", new { _allocationRetryCount });

            // The host's own room on the old server would keep it from taking the new allocation.
            if (NetworkManager.IsInRoom)
                await NetworkManager.Leave();
            _connectedEndpoint = null;
            // With the endpoint forgotten and this flag still set, OnAllocationUpdatedAsync would
            // return early and the host would not connect to the new allocation.
            _isConnectingToServer = false;

            await MatchmakerCommands.GetAllocationCommand(_allocationRetryCount, SelectedServerId());
            await MatchmakerCommands.GetAllocationCommand(_allocationRetryCount, null);
        }
        else if (!isHost && isHostConnected)
        {
            Logger.Log("Host is connected, connecting to the game server");
            await ConnectToGameServer(state.allocation);
        }
    }

    private void OnConnectedToServer()
    {
        Logger.Log("Connected to server");
        if (NetworkManager.Room is { } room)
        {
            _serverHandlers.OnAdd(room.State.players, OnServerPlayerChange);
            _serverHandlers.OnRemove(room.State.players, OnServerPlayerChange);
        }

        // Counts a player who was in the room before the handlers were added, without waiting for
        // another change.
        RunCheck();
    }

    private void OnServerPlayerChange(string key, NetworkPlayer value)
    {
        Logger.Info("Server player change", new { key, value = new { value.sessionId, value.name, value.character, value.level } }, convertToJson: true);
        RunCheck();
    }

    private void OnDisconnectedFromServer()
    {
        Logger.Log("Disconnected from server");
        try
        {
            _serverHandlers.Clear();
        }
#pragma warning disable CA1031
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logger.Exception("Failed to remove player change listener", e, ExceptionSeverity.Warn);
        }
    }

    internal void StartConnectionTimeout()
    {
        // A running clock is not restarted, so retries and new allocations share one limit: if a
        // second allocation arrives after 10 seconds, 20 remain.
        if (_isTryingToConnect)
            return;
        _isTryingToConnect = true;
        _tryingToConnectTimeoutRoutine = StartRoutine(TryingToConnectTimeout());
    }

    private IEnumerator TryingToConnectTimeout()
    {
        yield return new WaitSecondsUnscaled(_millisecondsTimeoutDelay / 1000.0);
        if (!_isTryingToConnect)
            yield break;
        // Forgotten before finalizing, so that OnConnectionFinalized does not stop the routine it
        // is being called from.
        _tryingToConnectTimeoutRoutine = null;
        var lobby = MatchmakerManager.Lobby;
        NetworkHooks.Alert("UI_MSG_CONNECTION_TIMED_OUT", null, [lobby?.SessionId, Application.Version]);
        Logger.Info("Connecting to the game servers timed out", new { roomId = lobby?.Id, sessionId = lobby?.SessionId }, convertToJson: true);
        Logger.Exception("Connecting to the game servers timed out", new TimeoutException("Connecting to the game servers timed out"), ExceptionSeverity.Error);
        OnConnectionFinalized();
    }

    /// <summary>
    /// Ends the try after success, a full server or the time-out. It resets the connection flags
    /// but does not leave a game room already joined.
    /// </summary>
    private void OnConnectionFinalized()
    {
        Logger.Log("Finalizing connection to the game server");
        _isConnectingToServer = false;
        _isTryingToConnect = false;
        _isAwaitingAllocation = false;
        if (_tryingToConnectTimeoutRoutine is { } routine)
        {
            _tryingToConnectTimeoutRoutine = null;
            StopRoutine(routine);
        }
    }

    private IEnumerator StartGameRoutine()
    {
        if (_isStartingGame)
            yield break;
        _isStartingGame = true;
        // Stops the time-out before the fade, so it cannot raise its alert over a game that is
        // already starting.
        OnConnectionFinalized();
        NetworkHooks.CloseLoading();

        var levelToLoad = LoadableLevel.Cutscene1Intro;
        string? startingLevel = null;
        if (MatchmakerManager.IsInLobby && MatchmakerManager.Lobby is { } lobby)
        {
            // Read before the lobby is left below; without a lobby the intro stays the level to
            // load.
            startingLevel = lobby.State.startingLevel;
            levelToLoad = StartingLevelFor(startingLevel);
        }

        // Not awaited, so a slow or failing leave does not hold up the fade and the level change.
        _ = Guard(MatchmakerManager.Leave(), "Failed leaving the lobby");
        Logger.Info("Starting game", new { startingLevel, levelToLoad });
        yield return fadeFeedback.PlayAndWaitIfSet();
        NetworkHooks.MoveToLevel(levelToLoad);
    }

    /// <summary>Only the later story entry points are honoured; anything else starts with the intro.</summary>
    internal static LoadableLevel StartingLevelFor(string? startingLevel)
    {
        // Names must match exactly: "Cutscene3" gives Cutscene3, while "cutscene3",
        // "Cutscene1Intro" and null give the intro.
        LoadableLevel[] entries = [LoadableLevel.Cutscene2, LoadableLevel.Cutscene3, LoadableLevel.Cutscene4, LoadableLevel.Cutscene5];
        foreach (var entry in entries)
        {
            if (string.Equals(startingLevel, entry.ToString(), StringComparison.Ordinal))
                return entry;
        }

        return LoadableLevel.Cutscene1Intro;
    }

    private static MatchmakerPlayer? OwnPlayer(Room<MatchmakerLobbyState> lobby)
    {
        // The lobby connection's session id marks the own seat. The result is null while the
        // player list has no such entry.
        foreach (var (_, player) in lobby.State.players)
        {
            if (string.Equals(player.sessionId, lobby.SessionId, StringComparison.Ordinal))
                return player;
        }

        return null;
    }

    internal static Detective OwnCharacter(Room<MatchmakerLobbyState> lobby)
    {
        var own = OwnPlayer(lobby);
        // A missing own entry counts as VavAzu, and any other character text, an empty one
        // included, as Riru.
        return own is null || string.Equals(own.character, WireTexts.VavAzu, StringComparison.Ordinal) ? Detective.VavAzu : Detective.Riru;
    }

    private bool MovedTo(MatchmakerAllocation allocation)
    {
        try
        {
            return !string.Equals(AllocationEndpoint.GetEndpoint(allocation), _connectedEndpoint, StringComparison.Ordinal);
        }
        catch (NotAllocatedException)
        {
            // An allocation without a usable address is no move, so the current game room is kept.
            return false;
        }
    }

    private static int? SelectedServerId() => MatchmakerManager.Instance?.GetSelectedServer()?.id;

    private static object LobbySnapshot(MatchmakerLobbyState state) => new
    {
        state.gameStarted,
        state.startingLevel,
        allocation = new { state.allocation.status, state.allocation.ip, state.allocation.port },
        players = state.players.Select(p => new
        {
            p.Value.sessionId,
            p.Value.name,
            p.Value.host,
            p.Value.character,
            p.Value.connectionStatus,
            p.Value.gameVersion,
            p.Value.gamePlatform,
        }).ToList(),
    };

    /// <summary>
    /// Lets event handlers and routines discard a task without losing its exception. The returned
    /// task completes normally even when the flow failed, so awaiting it does not tell success from
    /// failure.
    /// </summary>
    private static async Task Guard(Task task, string message)
    {
        try
        {
            await task;
        }
#pragma warning disable CA1031 // A failure inside a flow of the start sequence must not end the application.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logger.Exception(message, e, ExceptionSeverity.Error);
        }
    }
}
