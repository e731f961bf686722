/*
 * Paints the pill row from the phone's state and manages its own subscription to it. Connecting
 * binds to the current state object and repaints, disconnecting lets go of it, and each change in
 * between repaints the whole row.
 */
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Routines;
using Brellin.Engine.Rendering;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level1.Mobile;

#pragma warning disable IDE1006

/// <summary>The phone's row of progress pills: four per stage, filled as far as the puzzle has come.</summary>
public sealed class ProgressController : Component
{
    public const int PillsPerStage = 4;

    public List<SpriteRenderer> progressPills = [];
    public Sprite? loadingOff;
    public Sprite? loadingOn;

    /// <summary>
    /// Remembers the object subscribed to, so that unsubscribing reaches that one even if the
    /// room's state has since been replaced.
    /// </summary>
    private NetworkMobile? _bound;
    private bool _subscribed;

    protected override void OnEnable()
    {
        // The room may have been joined before this was enabled, in which case no connect event
        // would follow to bind it.
        if (Level1Room.IsInRoom)
        {
            OnConnect();
        }

        NetworkManager.OnConnect += OnConnect;
        NetworkManager.OnDisconnect += OnDisconnect;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            NetworkManager.OnConnect -= OnConnect;
            NetworkManager.OnDisconnect -= OnDisconnect;
            _subscribed = false;
        }

        OnDisconnect();
    }

    public void OnConnect()
    {
        // Letting go first keeps a repeated connect from subscribing twice.
        OnDisconnect();
        if (Level1Room.State is not { } state)
        {
            return;
        }

        _bound = state.level1.mobile;
        _bound.OnChange += OnDataChange;
        UpdateInternalState();
    }

    public void OnDisconnect()
    {
        if (_bound is not null)
        {
            _bound.OnChange -= OnDataChange;
            _bound = null;
        }
    }

    public void OnDataChange(IReadOnlyList<FieldChange> changes) => UpdateInternalState();

    public void UpdateInternalState()
    {
        if (Level1Room.State?.level1.mobile is not { } mobile)
        {
            return;
        }

        // Stage 2 with progress 3 gives 2 * 4 + 3 = 11 lit pills.
        var filled = (mobile.stage * PillsPerStage) + mobile.stageProgress;
        for (var n = 1; n <= progressPills.Count; n++)
        {
            progressPills[n - 1].Sprite = n <= filled ? loadingOn : loadingOff;
        }
    }
}
