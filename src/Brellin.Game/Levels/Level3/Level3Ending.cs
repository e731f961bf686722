using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Routines;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;

namespace Brellin.Level3;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The study ends when the console is solved, on both devices: this watches `level3.gb.solved`
/// from the room (live, or already set when it binds after a reconnection), shows the solved
/// console, and moves on to Cutscene4.
/// </summary>
public sealed class Level3Ending : Component
{
    public const float SecondsOnSolvedScreen = 3f;

    public LevelSwitcher? switcher;
    public ZoomHandler? consoleZoom;
    public List<ZoomHandler> otherZooms = [];

    private NetworkGameBoy? _bound;
    private bool _subscribed;

    public bool IsLeaving { get; private set; }

    protected override void OnEnable()
    {
        if (Level3Room.IsInRoom)
        {
            Attach();
        }

        NetworkManager.OnConnect += Attach;
        NetworkManager.OnDisconnect += Detach;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            NetworkManager.OnConnect -= Attach;
            NetworkManager.OnDisconnect -= Detach;
            _subscribed = false;
        }

        Detach();
    }

    public void Attach()
    {
        if (Level3Room.State is not { } state)
        {
            return;
        }

        Detach();
        _bound = state.level3.gb;
        _bound.OnChange += OnChange;
        if (_bound.solved)
        {
            Leave();
        }
    }

    public void Detach()
    {
        if (_bound is not null)
        {
            _bound.OnChange -= OnChange;
            _bound = null;
        }
    }

    public void OnChange(IReadOnlyList<FieldChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (changes.Any(c => c.Field == "solved" && c.Value is true))
        {
            Leave();
        }
    }

    private void Leave()
    {
        if (IsLeaving)
        {
            return;
        }

        IsLeaving = true;
        StartRoutine(Leaving());
    }

    private IEnumerator Leaving()
    {
        // Both players see the solved screen, whatever close-up they had open.
        foreach (var zoom in otherZooms.Where(z => z.IsShown))
        {
            zoom.Hide();
        }

        consoleZoom?.Show();
        yield return new WaitSeconds(SecondsOnSolvedScreen);
        switcher?.MoveToLevel(LoadableLevel.Cutscene4);
    }
}
