using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Scenes;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;
using Brellin.UI;

namespace Brellin;

#pragma warning disable IDE1006

/// <summary>
/// Keeps a level or cutscene covered until every player of the game room has reached it, and
/// covers it again before moving on to the next scene.
/// </summary>
public sealed class LevelSwitcher : Component
{
    public const string ShowLevelTrigger = "showLevel";
    public const string HideLevelTrigger = "hideLevel";
    public const string OtherPlayerLeftKey = "UI_MSG_OTHER_PLAYER_LEFT";

    public bool shouldReturnToMainMenuIfOtherPlayerLeft = true;

    public LoadableLevel nextLevel;

    /// <summary>The cover's animator: "showLevel" uncovers, "hideLevel" covers.</summary>
    public Animator? mainAnimator;

    private bool _isLevelVisible;
    private bool _isCovering;
    private bool _subscribed;
    private Room<NetworkGameState>? _boundRoom;
    private MapSchema<NetworkPlayer>? _boundPlayers;

    public event Action? OnShowLevelCompletedCallback;

    public bool IsLevelVisible => _isLevelVisible;

    /// <summary>Covering to move on: the scene will not be shown again.</summary>
    public bool IsMovingOn => _isCovering;

    /// <summary>This device has reached the scene and keeps it covered until the partner reaches it too.</summary>
    public bool IsWaitingForPartner => !_isLevelVisible && !_isCovering && NetworkManager.IsInRoom && NetworkManager.Room is not null;

    /// <summary>
    /// While this scene is shown: the scene a partner has already moved on to (the room's record of
    /// each player's level), else null.
    /// </summary>
    public string? PartnerAheadLevel
    {
        get
        {
            if (!_isLevelVisible || _isCovering || !NetworkManager.IsInRoom || NetworkManager.Room is not { } room)
                return null;
            var sceneName = SceneManager.ActiveScene.Name;
            foreach (var (sessionId, entry) in room.State.players)
            {
                if (sessionId == room.SessionId || entry is null || string.IsNullOrEmpty(entry.level))
                    continue;
                if (entry.level != sceneName)
                    return entry.level;
            }

            return null;
        }
    }

    public void MoveToLevel(LoadableLevel level)
    {
        if (_isCovering)
        {
            Logger.Warn("Already moving to the next level", new { level, nextLevel });
            return;
        }

        nextLevel = level;
        MoveToNextLevel();
    }

    public void MoveToNextLevel()
    {
        // End-of-level events may fire more than once; one cover and one load are enough.
        if (_isCovering)
        {
            return;
        }

        _isCovering = true;
        if (mainAnimator is null)
        {
            OnFadeInCompleted();
            return;
        }

        mainAnimator.SetTrigger(HideLevelTrigger);
    }

    /// <summary>The cover is down.</summary>
    public void OnFadeInCompleted()
    {
        var player = Player.localPlayer;
        if (player is null)
        {
            Logger.Warn("No local player to move to the next level", new { nextLevel });
            return;
        }

        player.MoveToLevel(nextLevel);
        if (nextLevel == LoadableLevel.MainMenu)
        {
            BackgroundTask.Run(NetworkManager.Leave, "Failed leaving the game room");
        }
    }

    /// <summary>The cover is up.</summary>
    public void OnShowLevelCompleted() => OnShowLevelCompletedCallback?.Invoke();

    protected override void OnEnable()
    {
        if (NetworkManager.IsInRoom)
        {
            OnConnect();
        }

        NetworkManager.OnConnect += OnConnect;
        NetworkManager.OnDisconnect += OnDisconnect;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        OnDisconnect();
        if (_subscribed)
        {
            NetworkManager.OnConnect -= OnConnect;
            NetworkManager.OnDisconnect -= OnDisconnect;
            _subscribed = false;
        }
    }

    private void OnConnect()
    {
        ShowLevelIfPossible();

        // A second connect (a reconnection) must not leave two sets of handlers behind.
        Unbind();
        if (NetworkManager.Room is { } room)
        {
            _boundRoom = room;
            _boundPlayers = room.State.players;
            room.OnStateChange += OnStateChange;
            _boundPlayers.OnRemove += ReturnToMainMenuIfOtherPlayerLeft;
        }

        var sceneName = SceneManager.ActiveScene.Name;
        BackgroundTask.Run(() => NetworkCommands.MovedToLevelPlayerCommand(sceneName), "Failed reporting the reached level");
    }

    private void OnDisconnect() => Unbind();

    private void Unbind()
    {
        if (_boundRoom != null)
        {
            _boundRoom.OnStateChange -= OnStateChange;
            _boundRoom = null;
        }

        if (_boundPlayers != null)
        {
            _boundPlayers.OnRemove -= ReturnToMainMenuIfOtherPlayerLeft;
            _boundPlayers = null;
        }
    }

    private void OnStateChange(NetworkGameState state, bool isFirstState) => ShowLevelIfPossible();

    private void ShowLevelIfPossible()
    {
        if (_isLevelVisible || !NetworkManager.IsInRoom || NetworkManager.Room is not { } room)
        {
            return;
        }

        var sceneName = SceneManager.ActiveScene.Name;
        if (sceneName is null)
        {
            return;
        }

        foreach (var entry in room.State.players.Values)
        {
            if (entry?.level != sceneName)
            {
                return;
            }
        }

        _isLevelVisible = true;
        Logger.Info("Showing level", new { sceneName });
        if (mainAnimator is null)
        {
            OnShowLevelCompleted();
            return;
        }

        mainAnimator.SetTrigger(ShowLevelTrigger);
    }

    private void ReturnToMainMenuIfOtherPlayerLeft(string key, NetworkPlayer value)
    {
        if (!NetworkManager.IsInRoom || !shouldReturnToMainMenuIfOtherPlayerLeft || NetworkManager.Room is not { } room)
        {
            return;
        }

        if (room.State.players.Count > 1)
        {
            return;
        }

        Logger.Info("Other player left", new { key });
        ModalManager.Alert(OtherPlayerLeftKey, () =>
        {
            Player.localPlayer?.MoveToLevel(LoadableLevel.MainMenu);
            BackgroundTask.Run(NetworkManager.Leave, "Failed leaving the game room");
        });
    }
}
