using Brellin.Engine.Core;
using Brellin.Network;

namespace Brellin.Level4;

/// <summary>
/// A component that shows a branch of the room state: it attaches when it becomes active in a
/// room and on every connect, detaches on every disconnect and when it becomes inactive.
/// Attaching twice leaves one set of handlers.
/// </summary>
public abstract class RoomBound : Component
{
    private bool _subscribed;
    private bool _attached;

    protected override void OnEnable()
    {
        if (Level4Room.IsInRoom)
        {
            OnEnableOrConnect();
        }

        NetworkManager.OnConnect += OnEnableOrConnect;
        NetworkManager.OnDisconnect += OnDisableOrDisconnect;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            NetworkManager.OnConnect -= OnEnableOrConnect;
            NetworkManager.OnDisconnect -= OnDisableOrDisconnect;
            _subscribed = false;
        }

        OnDisableOrDisconnect();
    }

    public void OnEnableOrConnect()
    {
        if (Level4Room.State is not { } state)
        {
            return;
        }

        OnDisableOrDisconnect();
        _attached = true;
        Attach(state);
    }

    public void OnDisableOrDisconnect()
    {
        if (!_attached)
        {
            return;
        }

        _attached = false;
        Detach();
    }

    protected abstract void Attach(State.NetworkGameState state);

    protected abstract void Detach();
}
