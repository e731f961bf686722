using Brellin.Engine.Core;
using Brellin.Levels.Kit;
using Brellin.State;

namespace Brellin.Level4;

/// <summary>
/// A level-4 component that shows a branch of the room state, bound through the kit's
/// <see cref="RoomBinding"/>: <see cref="Attach"/> registers its handlers on <see cref="Room"/>
/// and draws once; they go away on every disconnect and when the component becomes inactive.
/// </summary>
public abstract class RoomBound : Component
{
    private RoomBinding? _room;

    protected RoomBinding Room => _room ??= new RoomBinding(this, Attach, Detached);

    public bool IsAttached => _room?.IsAttached ?? false;

    protected override void OnEnable() => Room.Enable();

    protected override void OnDisable() => _room?.Disable();

    /// <summary>Attaches again to the current state, as a reconnection does.</summary>
    public void OnEnableOrConnect() => Room.Attach();

    public void OnDisableOrDisconnect() => _room?.Detach();

    protected abstract void Attach(NetworkGameState state);

    protected virtual void Detached()
    {
    }
}
