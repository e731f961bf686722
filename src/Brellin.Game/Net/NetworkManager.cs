/*
 * Holds the one live connection to the game room, published through the static Room handle and the
 * IsInRoom flag. CreateRoom and JoinRoom leave any current room, obtain a new one and pass it to
 * Adopt, which puts a RoomCallbacks set on it. A leave notice goes from that set through RunLeave
 * to OnRoomLeave, which runs the reconnection loop after a transport close and otherwise marks the
 * room as left. The set stored in _callbacks identifies the current room, so a late notice from a
 * replaced room is told apart by reference.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Platform;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Network;

#pragma warning disable CA2211, IDE1006 // The static handles and flags, and the editor-set fields, are read by every networked component.

/// <summary>The one client of the game room.</summary>
public sealed class NetworkManager : Component
{
    /// <summary>
    /// The room type asked for when creating; joining goes by the access code instead.
    /// </summary>
    public const string GameRoomName = "game";

    // Fourteen attempts five seconds apart outlast the 60 seconds the game server keeps a dropped seat.
    private const int _maxReconnectionAttempts = 14;
    /// <summary>
    /// The first attempt starts at once, so the fourteenth starts no sooner than 13 × 5 = 65
    /// seconds after the loss. Changing either number means checking that product against the 60
    /// seconds.
    /// </summary>
    private const int _millisecondsRetryDelay = 5000;

    public static NetworkManager? Instance;

    /// <summary>
    /// Keeps its last value after a leave, so a non-null handle does not mean a live room; test
    /// IsInRoom as well.
    /// </summary>
    public static Room<NetworkGameState>? Room;

    /// <summary>
    /// Stays true while a lost connection is being retried. Setting it to false makes StillCurrent
    /// fail, which is how a leave during the retries ends the loop.
    /// </summary>
    public static bool IsInRoom;

    public string autostartEndpoint = GameSettings.AutostartEndpoint;

    public string autostartRoomId = GameSettings.AutostartRoomId;

    /// <summary>
    /// The detective used when the autostart room has to be created; an instance that finds the
    /// room joins as the other one.
    /// </summary>
    public Detective autostartDetective = GameSettings.AutostartDetective;

    private RoomClient? _client;
    /// <summary>
    /// The handler set of the current room, null before the first room and after a final loss.
    /// OnRoomLeave, StillCurrent and RaiseFirstConnect compare against it by reference.
    /// </summary>
    private RoomCallbacks? _callbacks;
    /// <summary>
    /// Set on a surplus component, so that destroying it does not leave the room that the surviving
    /// instance is using.
    /// </summary>
    private bool _skipCleanup;

    /// <summary>
    /// Raised once for a newly adopted room and again after each successful reconnection, so
    /// handlers must cope with repeats.
    /// </summary>
    public static event Action? OnConnect;

    /// <summary>
    /// Raised when a transport close is noticed, before the first retry; a leave the game asked for
    /// does not raise it.
    /// </summary>
    public static event Action? OnDisconnect;

    /// <summary>An error notice from the game room (code, message): for example a command that did not count.</summary>
    public static event Action<int, string>? OnRoomError;

    public static int MaxReconnectionAttempts => _maxReconnectionAttempts;

    public static int MillisecondsRetryDelay => _millisecondsRetryDelay;

    protected override void OnCreate()
    {
        if (!Singleton.Claim(ref Instance, this))
        {
            _skipCleanup = true;
            return;
        }

        // Reached only by the instance that won the claim; the room connection has to outlive the
        // scene it began in.
        GameObject.KeepAcrossSceneLoads();
    }

    protected override async void OnDestroy()
    {
        if (_skipCleanup)
            return;
        Singleton.Release(ref Instance, this);
        // An async void method has no task to carry an exception, so one that escaped could end
        // the application.
        try
        {
            if (IsInRoom && Room is { } room)
            {
                Logger.Log("Leaving room on destroy");
                // Cleared before the await, so that OnRoomLeave takes the resulting notice as
                // expected and does nothing.
                IsInRoom = false;
                await room.LeaveAsync(consented: true);
            }
        }
#pragma warning disable CA1031 // Shutting down: nothing is left to tell.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logger.Exception("Failed leaving room on destroy", e, ExceptionSeverity.Warn);
        }

        IsInRoom = false;
    }

    /// <summary>Leave the room at the game's request; the server's leave notice that follows is ignored.</summary>
    public static async Task Leave()
    {
        if (!IsInRoom)
            return;
        // Must come before the await: the leave notice can arrive during it, and OnRoomLeave
        // ignores notices only once the flag is false.
        IsInRoom = false;
        var room = Room;
        if (room is null)
            return;
        await room.LeaveAsync(consented: true);
    }

    /// <summary>The host's way in: join a room named by the access code, else create "game" under it.</summary>
    public async Task CreateRoom(string endpoint, string accessCode, Detective character)
    {
        if (IsInRoom)
            await Leave();

        var client = NewClient(endpoint);
        var options = Options(character);
        // Sent with the join and the create alike, so a room created here carries the access code
        // the guest will join by.
        options[RoomOptions.RoomId] = accessCode;

        Logger.Info("Joining possibly existing room", new { accessCode = LogText.Code(accessCode) });
        Room<NetworkGameState> room;
        try
        {
            room = await client.JoinAsync<NetworkGameState>(accessCode, options);
        }
#pragma warning disable CA1031 // Failing here is the normal path: the room is created next.
        catch (Exception)
#pragma warning restore CA1031
        {
            Logger.Info("Creating new room", new { accessCode = LogText.Code(accessCode) });
            // Any join failure leads here, not just a missing room. If creating fails too, the
            // exception reaches the caller, and the room left above is not restored.
            room = await client.CreateAsync<NetworkGameState>(GameRoomName, options);
        }

        Adopt(client, room);
        Logger.Info("Room created: ", new { Id = LogText.Code(room.Id) });
    }

    /// <summary>The guest's way in: join the room whose id is the access code.</summary>
    public async Task JoinRoom(string endpoint, string accessCode, Detective character)
    {
        // A room still open from an earlier allocation would keep a stale seat, and its leave notice
        // would later be taken for this room's.
        if (IsInRoom)
            await Leave();

        Logger.Info("Creating client: " + GameSettings.Redact(endpoint));
        var client = NewClient(endpoint);
        var options = Options(character);
        Logger.Info("Joining room", new { accessCode = LogText.Code(accessCode) });
        var room = await client.JoinByIdAsync<NetworkGameState>(accessCode, options);
        Adopt(client, room);
        Logger.Info("Room joined: ", new { room.Id });
    }

    /// <summary>Development entry point: join the autostart room as the other detective, or create it.</summary>
    public void AutoCreateOrJoin() => _ = AutoCreateOrJoinAsync();

    /// <summary>
    /// With autostartDetective set to VavAzu, the first instance tries to join as Riru, finds no
    /// room and creates it as VavAzu; a second instance with the same settings then joins as Riru.
    /// </summary>
    internal async Task AutoCreateOrJoinAsync()
    {
        try
        {
            try
            {
                var other = autostartDetective == Detective.VavAzu ? Detective.Riru : Detective.VavAzu;
                await JoinRoom(autostartEndpoint, autostartRoomId, other);
            }
            catch (RoomException e) when (e.Code == RoomCodes.NoSuchRoom)
            {
                // Only the answer that no such room exists leads to creating one; other failures
                // go to the outer catch and are logged.
                await CreateRoom(autostartEndpoint, autostartRoomId, autostartDetective);
            }
        }
#pragma warning disable CA1031 // A development shortcut must not end the application.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logger.Exception("Autostart failed", e, ExceptionSeverity.Warn);
        }
    }

    internal static void RaiseConnect() => Raise(OnConnect, "OnConnect");

    internal static void RaiseDisconnect() => Raise(OnDisconnect, "OnDisconnect");

    /// <summary>Forget the static handles and events; for tests that start over.</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        Room = null;
        IsInRoom = false;
        OnConnect = null;
        OnDisconnect = null;
    }

    /// <summary>
    /// Without a running engine the caller's synchronization context is used, which may be null.
    /// </summary>
    private static RoomClient NewClient(string endpoint) =>
        new(endpoint, Brellin.Engine.Engine.Current?.MainThread ?? SynchronizationContext.Current);

    /// <summary>
    /// Builds a new dictionary per call, so CreateRoom can add the room id to its own copy.
    /// </summary>
    private static Dictionary<string, object?> Options(Detective character) => new(StringComparer.Ordinal)
    {
        [RoomOptions.Character] = character.ToString(),
        [RoomOptions.Version] = Application.Version,
        [RoomOptions.Platform] = Application.PlatformName,
    };

    private void Adopt(RoomClient client, Room<NetworkGameState> room)
    {
        // The old set comes off first, while _callbacks still refers to it; afterwards nothing
        // here could reach its handlers.
        _callbacks?.Unregister();
        _client = client;
        Room = room;
        var callbacks = new RoomCallbacks(this, client, room, withStateChange: true);
        // This field and IsInRoom must both be set before RaiseFirstConnect runs, because it
        // returns without raising when either check fails.
        _callbacks = callbacks;
        IsInRoom = true;

        // The join completes only once the first state is applied, and its notice may already have
        // gone by before this continuation ran: announce the connection next frame unless it came.
        if (Brellin.Engine.Engine.Current is { } engine)
            engine.RunOnMainThread(callbacks.RaiseFirstConnect);
        else
            callbacks.RaiseFirstConnect();
    }

    /// <summary>
    /// Decides what a leave notice means: a replaced room, a leave already asked for, a lost
    /// transport worth retrying, or a final close. Only the last two change the shared state.
    /// </summary>
    private async Task OnRoomLeave(RoomCallbacks lost, int code)
    {
        // The notice of a room that was replaced by a newer one changes nothing but its own handlers.
        if (!ReferenceEquals(lost, _callbacks))
        {
            lost.Unregister();
            return;
        }

        // Leave and OnDestroy clear the flag before leaving, so the notices they cause end here.
        if (!IsInRoom)
            return;

        if (RoomCodes.IsTransportClose(code))
        {
            NetworkHooks.Loading("UI_MSG_CONNECTION_LOST", []);
            RaiseDisconnect();
            // The loop asks StillCurrent after each wait and after a successful attempt, so
            // leaving or changing rooms meanwhile keeps it from bringing the old one back.
            var (outcome, room) = await Reconnection.RunAsync(
                lost.Client, lost.Room, _maxReconnectionAttempts, _millisecondsRetryDelay,
                "Game disconnected, attempting to reconnect", () => StillCurrent(lost));
            switch (outcome)
            {
                case ReconnectOutcome.Reconnected:
                    lost.Unregister();
                    Room = room;
                    // The loop returns a room with every Reconnected outcome, hence the
                    // null-forgiving operator. State changes are not watched because RaiseConnect
                    // is called directly below; watching them could announce the connection twice.
                    _callbacks = new RoomCallbacks(this, lost.Client, room!, withStateChange: false);
                    RaiseConnect();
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

            // GaveUp and Gone have no case above and continue here.
            NetworkHooks.CloseLoading();
            Logger.Warn("Failed to reconnect, returning to main menu");
            // Queued before the level change, so the message is waiting when the menu scene comes
            // up.
            NetworkHooks.AlertInNextScene("UI_MSG_RECONNECTION_FAILED");
            NetworkHooks.MoveToLevel(LoadableLevel.MainMenu);
            // Not awaited: Leave clears IsInRoom before its first await, and the clean-up below
            // goes on without waiting for the server.
            _ = LeaveQuietly();
        }

        Logger.Log("OnRoomLeave", new { code });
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

        // Only the set that is still current may clear these; otherwise a newer room would be
        // marked as left.
        if (ReferenceEquals(lost, _callbacks))
        {
            _callbacks = null;
            IsInRoom = false;
        }
    }

    private bool StillCurrent(RoomCallbacks callbacks) => IsInRoom && ReferenceEquals(callbacks, _callbacks);

    /// <summary>
    /// The caller discards the task, so a failure has to be logged here or it would go unnoticed.
    /// </summary>
    private static async Task LeaveQuietly()
    {
        try
        {
            await Leave();
        }
#pragma warning disable CA1031
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logger.Exception("Failed leaving the room", e, ExceptionSeverity.Warn);
        }
    }

    /// <summary>
    /// Calls the subscribers one by one, since invoking the combined delegate would stop at the
    /// first that throws.
    /// </summary>
    private static void Raise(Action? handlers, string name)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
#pragma warning disable CA1031 // One subscriber's fault must not keep the others from hearing of the connection.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Logger.Exception(name + " handler failed", e, ExceptionSeverity.Error);
            }
        }
    }

    /// <summary>The handlers put on one room, so exactly those come off again.</summary>
    private sealed class RoomCallbacks
    {
        /// <summary>
        /// The delegates are kept in fields because removal needs the same instances that were
        /// added.
        /// </summary>
        private readonly Action<int, string> _onError;
        private readonly Action _onJoin;
        private readonly Action<int> _onLeave;
        /// <summary>
        /// Null for a set made after a reconnection.
        /// </summary>
        private readonly Action<NetworkGameState, bool>? _onStateChange;
        private readonly Action<Exception> _onHandlerFailed;

        public RoomCallbacks(NetworkManager owner, RoomClient client, Room<NetworkGameState> room, bool withStateChange)
        {
            Client = client;
            Room = room;
            _owner = owner;
            _onError = (code, message) =>
            {
                Logger.Warn("Room error", new { code, message });
                OnRoomError?.Invoke(code, message);
            };
            _onJoin = () => Logger.Log("OnRoomJoin");
            // The task is discarded, so RunLeave catches whatever the leave handling throws.
            _onLeave = code => _ = owner.RunLeave(this, code);
            _onHandlerFailed = e => Logger.Exception("Room handler failed", e, ExceptionSeverity.Error);
            room.OnError += _onError;
            room.OnJoin += _onJoin;
            room.OnLeave += _onLeave;
            room.HandlerFailed += _onHandlerFailed;
            if (withStateChange)
            {
                _onStateChange = (_, isFirstState) =>
                {
                    if (isFirstState)
                        RaiseFirstConnect();
                };
                room.OnStateChange += _onStateChange;
            }
        }

        public RoomClient Client { get; }

        public Room<NetworkGameState> Room { get; }

        private readonly NetworkManager _owner;
        /// <summary>
        /// Two routes lead to RaiseFirstConnect, the first state notice and the call queued by
        /// Adopt. Whichever passes the checks first sets this, and the other then does nothing.
        /// </summary>
        private bool _connectRaised;

        /// <summary>OnConnect for the first state of this room, once, while it is still the current one.</summary>
        public void RaiseFirstConnect()
        {
            if (_connectRaised || !ReferenceEquals(_owner._callbacks, this) || !IsInRoom)
                return;
            _connectRaised = true;
            RaiseConnect();
        }

        /// <summary>
        /// May run more than once on the same set, for example after an abandoned retry and again
        /// in Adopt; removing a delegate that is no longer attached changes nothing.
        /// </summary>
        public void Unregister()
        {
            Room.OnError -= _onError;
            Room.OnJoin -= _onJoin;
            Room.OnLeave -= _onLeave;
            Room.HandlerFailed -= _onHandlerFailed;
            if (_onStateChange is not null)
                Room.OnStateChange -= _onStateChange;
        }
    }

    private async Task RunLeave(RoomCallbacks callbacks, int code)
    {
        try
        {
            await OnRoomLeave(callbacks, code);
        }
#pragma warning disable CA1031 // A fault in the reconnection must not end the application.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logger.Exception("Reconnection failed", e, ExceptionSeverity.Error);
        }
    }
}
