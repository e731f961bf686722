/*
 * Translates levels into scene loads and follows the room's state to know which detective this
 * device controls. OnCreate lets one live instance claim localPlayer, keeps it across scene loads
 * and subscribes to the network events. A connect detects the detective at once and then binds
 * handlers to the players map and its records; later changes there run the detection again, which
 * writes detective and raises OnDetectiveChange. A disconnect or OnDestroy removes those handlers,
 * while detective keeps its last value.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Scenes;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin;

#pragma warning disable IDE1006, CA2211

/// <summary>The local player: which detective this device controls, and the scene of every level.</summary>
public sealed class Player : Component
{
    public static Player? localPlayer;

    public Detective detective;

    // Scene references are scene names, as registered with the scene registry.
    public string loading = "Loading";
    public string mainMenu = "Main";
    public string level1 = "Level1";
    public string level2 = "Level2";
    public string level3 = "Level3";
    public string level4 = "Level4";
    public string level5 = "Level5";
    public string cutscene1Intro = "Cutscene1Intro";
    public string cutscene2 = "Cutscene2";
    public string cutscene3 = "Cutscene3";
    public string cutscene4 = "Cutscene4";
    public string cutscene5 = "Cutscene5";
    public string cutscene6Outro = "Cutscene6Outro";

    /// <summary>
    /// Records carrying the OnPlayerFieldsChange handler. Comparing by reference keeps two records
    /// with equal contents apart, so each gets its own handler and its own removal.
    /// </summary>
    private readonly HashSet<NetworkPlayer> _boundRecords = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Set on a duplicate that OnCreate rejects before it subscribes, so its OnDestroy has nothing
    /// to undo.
    /// </summary>
    private bool _skipCleanup;
    private bool _subscribed;
    private MapSchema<NetworkPlayer>? _boundPlayers;

    public event Action? OnDetectiveChange;

    /// <summary>
    /// A loaded Steam manager wins even when its username is null; the mobile services are asked
    /// only without it. The result is null when they are not authenticated or the lookup throws.
    /// </summary>
    public string? name
    {
        get
        {
            if (SteamManager.instance is { isSteamLoaded: true } store)
            {
                return store.username;
            }

            if (!MobileGameServices.isAuthenticated)
            {
                return null;
            }

            try
            {
                return MobileGameServices.GetDisplayName();
            }
            catch (Exception ex)
            {
                Logger.Exception("Failed getting player name", ex, ExceptionSeverity.Error);
                return null;
            }
        }
    }

    /// <summary>
    /// Found by reverse lookup: each level's scene name is compared with the active scene, in enum
    /// order, so the lowest value wins if two levels share a name. With the default names, "Level3"
    /// matches on the fourth pass, while "Loading" belongs to no level and gives Unknown. A new
    /// level needs a case in GetScenePathForLevel to be recognised here.
    /// </summary>
    public LoadableLevel currentLevel
    {
        get
        {
            try
            {
                var active = SceneManager.ActiveScene.Name;
                for (var level = LoadableLevel.MainMenu; level <= LoadableLevel.Unknown; level++)
                {
                    if (GetScenePathForLevel(level) == active)
                    {
                        return level;
                    }
                }
            }
            catch (Exception ex)
            {
                Logger.Exception("Failed getting current level", ex, ExceptionSeverity.Error);
            }

            return LoadableLevel.Unknown;
        }
    }

    public string GetScenePathForLevel(LoadableLevel level) => level switch
    {
        LoadableLevel.MainMenu => mainMenu,
        LoadableLevel.Level1 => level1,
        LoadableLevel.Level2 => level2,
        LoadableLevel.Level3 => level3,
        LoadableLevel.Level4 => level4,
        LoadableLevel.Level5 => level5,
        LoadableLevel.Cutscene1Intro => cutscene1Intro,
        LoadableLevel.Cutscene2 => cutscene2,
        LoadableLevel.Cutscene3 => cutscene3,
        LoadableLevel.Cutscene4 => cutscene4,
        LoadableLevel.Cutscene5 => cutscene5,
        LoadableLevel.Cutscene6Outro => cutscene6Outro,
        _ => string.Empty,
    };

    /// <summary>
    /// Does nothing but log a warning when the level has no scene name, as with Unknown, or when
    /// its scene is already active; a level therefore cannot be restarted through this call.
    /// </summary>
    public void MoveToLevel(LoadableLevel level)
    {
        Logger.Info("Move player to level", new { level });
        var current = SceneManager.ActiveScene;
        var scenePathToBeLoaded = GetScenePathForLevel(level);
        if (string.IsNullOrEmpty(scenePathToBeLoaded))
        {
            Logger.Warn("Level not found", new { level });
            return;
        }

        if (scenePathToBeLoaded != current.Name)
        {
            Logger.Info("Loading new scene", new { level, scenePathToBeLoaded });
            // An empty loading name turns the intermediate scene off and loads the target
            // directly.
            if (string.IsNullOrEmpty(loading))
            {
                SceneManager.LoadScene(scenePathToBeLoaded);
            }
            else
            {
                SceneManager.LoadSceneThroughLoadingScene(scenePathToBeLoaded, loading);
            }
        }
        else
        {
            Logger.Warn("Level already loaded", new { level, scenePathToBeLoaded, currentScenePath = current.Name });
        }
    }

    public void ReturnToMainMenu()
    {
        MoveToLevel(LoadableLevel.MainMenu);
        BackgroundTask.Run(NetworkManager.Leave, "Failed leaving the game room");
    }

    /// <summary>
    /// Looks up this session's own entry in the players map. Without a room, an entry or a
    /// character, detective stays as it was and no event is raised.
    /// </summary>
    public void DetectWhichDetectivePlayerIsControlling()
    {
        if (!NetworkManager.IsInRoom || NetworkManager.Room is not { } room)
        {
            return;
        }

        if (!room.State.players.TryGetValue(room.SessionId, out var entry) || entry?.character is not { } character)
        {
            return;
        }

        // Any character other than "VavAzu" selects Riru. The event follows every successful
        // detection, even if the value is unchanged, so handlers must tolerate repeats.
        detective = character == nameof(Detective.VavAzu) ? Detective.VavAzu : Detective.Riru;
        OnDetectiveChange?.Invoke();
    }

    protected override void OnCreate()
    {
        // A previous player already marked for destruction does not count, so a new one can take
        // its place.
        if (localPlayer != null && localPlayer != this && !localPlayer.IsDestroyRequested)
        {
            _skipCleanup = true;
            GameObject.Destroy(GameObject);
            return;
        }

        localPlayer = this;
        GameObject.KeepAcrossSceneLoads();
        DetectWhichDetectivePlayerIsControlling();
        NetworkManager.OnConnect += OnConnect;
        NetworkManager.OnDisconnect += OnDisconnect;
        _subscribed = true;
        // A connect that happened before the subscription raises no event here, so an existing
        // room is bound by hand.
        if (NetworkManager.IsInRoom)
        {
            BindPlayers();
        }
    }

    protected override void OnDestroy()
    {
        if (_skipCleanup || !_subscribed)
        {
            return;
        }

        NetworkManager.OnConnect -= OnConnect;
        NetworkManager.OnDisconnect -= OnDisconnect;
        _subscribed = false;
        // Called directly because the event subscription is already gone; it releases the handlers
        // still held on the map and its records.
        OnDisconnect();
    }

    private void OnConnect()
    {
        DetectWhichDetectivePlayerIsControlling();
        BindPlayers();
    }

    private void OnDisconnect() => UnbindPlayers();

    private void BindPlayers()
    {
        // Reconnecting fills the same state tree again: bind once, whatever the number of connects.
        UnbindPlayers();
        if (NetworkManager.Room is not { } room)
        {
            return;
        }

        _boundPlayers = room.State.players;
        _boundPlayers.OnAdd += OnPlayersChange;
        _boundPlayers.OnChange += OnPlayersChange;
        _boundPlayers.OnRemove += OnPlayerRemoved;
        // Entries already in the map are bound here rather than left to OnAdd.
        foreach (var entry in _boundPlayers.Values)
        {
            BindRecord(entry);
        }
    }

    /// <summary>
    /// Works from the stored map and records, not from NetworkManager.Room, which may be null or
    /// another room by now. Calling it with nothing bound is harmless.
    /// </summary>
    private void UnbindPlayers()
    {
        if (_boundPlayers != null)
        {
            _boundPlayers.OnAdd -= OnPlayersChange;
            _boundPlayers.OnChange -= OnPlayersChange;
            _boundPlayers.OnRemove -= OnPlayerRemoved;
            _boundPlayers = null;
        }

        foreach (var record in _boundRecords)
        {
            record.OnChange -= OnPlayerFieldsChange;
        }

        _boundRecords.Clear();
    }

    // A player's character can change inside its record as well as by replacing the entry.
    private void BindRecord(NetworkPlayer? record)
    {
        // Add returns false for a record already tracked, which keeps a second handler off it.
        if (record != null && _boundRecords.Add(record))
        {
            record.OnChange += OnPlayerFieldsChange;
        }
    }

    /// <summary>
    /// Serves both added and replaced entries: the new record must be bound before its later field
    /// changes can be noticed.
    /// </summary>
    private void OnPlayersChange(string key, NetworkPlayer value)
    {
        BindRecord(value);
        DetectWhichDetectivePlayerIsControlling();
    }

    private void OnPlayerRemoved(string key, NetworkPlayer value)
    {
        if (value != null && _boundRecords.Remove(value))
        {
            value.OnChange -= OnPlayerFieldsChange;
        }
    }

    /// <summary>
    /// Stops at the first "character" change, so a batch of "level" and "character" runs one
    /// detection and a batch of only "level" runs none.
    /// </summary>
    private void OnPlayerFieldsChange(IReadOnlyList<FieldChange> changes)
    {
        foreach (var change in changes)
        {
            if (change.Field == "character")
            {
                DetectWhichDetectivePlayerIsControlling();
                return;
            }
        }
    }
}
