/*
 * Lists the lobby's servers, marks the chosen one and shows that choice on the lobby panel.
 * AvailableServerList asks MatchmakerManager for the servers and instantiates an entry for each,
 * after a default entry that stands for no choice. A click on an entry calls SelectServer on the
 * manager, which owns the selection; entries and labels read it back through GetSelectedServer
 * when OnSelectedServerChange is raised. Both subscribe while enabled and remember which manager
 * they subscribed to. A separate component shows the server controls to the host only.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Network;

namespace Brellin.UI;

#pragma warning disable IDE1006

/// <summary>The list of game servers the lobby offers, rebuilt each time the panel opens.</summary>
public sealed class AvailableServerList : Component
{
    public GameObject? _container;
    public GameObject? _serverItemTemplate;

    /// <summary>Space between entries, in world units.</summary>
    public float spacing = 230f;

    protected override void OnEnable()
    {
        // Runs before the manager check, so without a manager the panel opens empty rather than
        // with old entries.
        Clear();
        if (MatchmakerManager.Instance != null)
        {
            Build();
        }
    }

    protected override void OnDisable() => Clear();

    /// <summary>Lists the default entry and then <paramref name="servers"/> (the screenshot views lay out samples).</summary>
    public void Show(IEnumerable<AvailableServer> servers)
    {
        Clear();
        if (_container is null || _serverItemTemplate is null)
        {
            return;
        }

        var index = 0;
        // The default entry takes index 0, so the first server gets index 1 and the name
        // "Server1".
        Add(null, index++);
        foreach (var server in servers)
        {
            Add(server, index++);
        }
    }

    private void Build()
    {
        if (MatchmakerManager.Instance is { } manager)
        {
            Show(manager.GetAvailableServers());
        }
    }

    private void Add(AvailableServer? server, int index)
    {
        // Show has already checked both fields for null, so a new caller must do the same before
        // calling Add.
        var item = GameObject.Instantiate(_serverItemTemplate!, _container!.Transform);
        item.Name = server is null ? "Default" : "Server" + index;
        if (item.RectTransform is { } rt)
        {
            // Entries run downwards from the top: with a spacing of 230, index 0 sits at 0, index
            // 1 at -230 and index 2 at -460.
            rt.AnchoredPosition = new System.Numerics.Vector2(0, -index * spacing);
        }

        // Activation precedes the assignment of the server, so an update from OnEnable can run too
        // early. The setters below therefore refresh the checkmark again.
        item.SetActive(true);
        if (item.GetComponent<ServerItem>() is { } entry)
        {
            if (server is null)
            {
                entry.SetDefault();
            }
            else
            {
                entry.SetSelectableServer(server);
            }
        }
    }

    private void Clear()
    {
        if (_container is null)
        {
            return;
        }

        // Iterates over a copy, because destroying entries may change the child list. Everything
        // under the container goes, so nothing permanent should be kept there.
        foreach (var child in _container.Transform.Children.ToList())
        {
            // Deactivating first takes the entry out of view at once, whenever the destruction
            // itself is carried out.
            child.GameObject.SetActive(false);
            GameObject.Destroy(child.GameObject);
        }
    }
}

/// <summary>One entry of the server list; the default entry has no server.</summary>
public sealed class ServerItem : Component
{
    public GameObject? _checkmark;
    public TextLabel? _serverNameText;
    public TextLabel? _defaultServerNameText;
    public AvailableServer? _server;
    public BrellinButton? button;

    private MatchmakerManager? _subscribed;

    /// <summary>
    /// The default entry passes null here, despite the null-forgiving mark.
    /// </summary>
    public void Select() => MatchmakerManager.Instance?.SelectServer(_server!);

    public void SetDefault()
    {
        _server = null;
        _defaultServerNameText?.GameObject.SetActive(true);
        _serverNameText?.GameObject.SetActive(false);
        UpdateSelected();
    }

    public void SetSelectableServer(AvailableServer availableServer)
    {
        _server = availableServer;
        _defaultServerNameText?.GameObject.SetActive(false);
        if (_serverNameText != null)
        {
            _serverNameText.GameObject.SetActive(true);
            _serverNameText.Text = availableServer.name;
        }

        UpdateSelected();
    }

    public void SetSelected(bool selected) => _checkmark?.SetActive(selected);

    public void UpdateSelected()
    {
        var selected = MatchmakerManager.Instance?.GetSelectedServer();
        // The default entry is checked when nothing is selected, and a server entry when the ids
        // match, so two separate objects for the same server count as equal. With "A" selected,
        // only the entry with id "A" is checked.
        SetSelected(_server is null ? selected is null : selected is not null && selected.id == _server.id);
    }

    protected override void OnEnable()
    {
        // Bound only while shown, so the inactive template's button carries no listener into its copies.
        button?.OnButtonClick.AddListener(Select);
        if (MatchmakerManager.Instance is not { } manager)
        {
            Logger.Warn("MatchmakerManager is not initialized. Ensure it is set up before using ServerItem.");
            return;
        }

        // Keeps the manager actually subscribed to, so OnDisable unsubscribes from that one even
        // if Instance has changed since.
        _subscribed = manager;
        manager.OnSelectedServerChange += UpdateSelected;
        UpdateSelected();
    }

    protected override void OnDisable()
    {
        // Removed regardless of the manager, because OnEnable adds the listener before it looks
        // for one.
        button?.OnButtonClick.RemoveListener(Select);
        if (_subscribed is { IsDestroyed: false })
        {
            _subscribed.OnSelectedServerChange -= UpdateSelected;
        }

        _subscribed = null;
    }
}

/// <summary>The current server choice on the lobby panel.</summary>
public sealed class SelectedServerLabels : Component
{
    public GameObject? _defaultLabel;
    public TextLabel? _serverNameLabel;

    private MatchmakerManager? _subscribed;

    public void UpdateLabels()
    {
        var selected = MatchmakerManager.Instance?.GetSelectedServer();
        // Exactly one of the two labels is meant to show: the default label without a selection,
        // the name label with one.
        _defaultLabel?.SetActive(selected is null);
        if (_serverNameLabel != null)
        {
            _serverNameLabel.GameObject.SetActive(selected is not null);
            _serverNameLabel.Text = selected?.name ?? string.Empty;
        }
    }

    protected override void OnEnable()
    {
        if (MatchmakerManager.Instance is not { } manager)
        {
            Logger.Warn("MatchmakerManager is not initialized. Ensure it is set up before using SelectedServerLabels.");
            return;
        }

        _subscribed = manager;
        manager.OnSelectedServerChange += UpdateLabels;
        UpdateLabels();
    }

    protected override void OnDisable()
    {
        if (_subscribed is { IsDestroyed: false })
        {
            _subscribed.OnSelectedServerChange -= UpdateLabels;
        }

        _subscribed = null;
    }
}

/// <summary>Only the host sees the server choice.</summary>
public sealed class ShowOrHideServerSelectButton : Component
{
    public StartGameManager? _startGameManager;
    public List<GameObject> _serverSelectObjects = [];

    public void UpdateVisibility()
    {
        // A missing start manager counts as not being the host, so the objects are hidden. The
        // value is read only when this method runs, so a host change while the panel is open needs
        // another call.
        var isHost = _startGameManager?.isHost == true;
        foreach (var go in _serverSelectObjects)
        {
            go?.SetActive(isHost);
        }
    }

    protected override void OnEnable() => UpdateVisibility();
}
