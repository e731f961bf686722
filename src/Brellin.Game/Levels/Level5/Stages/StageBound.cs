using Brellin.Engine.Core;
using Brellin.Levels.Kit;
using Brellin.State;

namespace Brellin.Level5.Stages;

/// <summary>
/// A component of the bomb's later stages that shows a branch of the room's level-5 record: its
/// handlers come and go with the room through the kit's <see cref="RoomBinding"/>, and
/// <see cref="Level"/> is null while it is not attached.
/// </summary>
public abstract class StageBound : Component
{
    private RoomBinding? _room;

    protected RoomBinding Room => _room ??= new RoomBinding(this, state =>
    {
        Level = state.level5;
        Attach(state.level5);
    }, () =>
    {
        Level = null;
        Detached();
    });

    public NetworkLevel5? Level { get; private set; }

    protected override void OnEnable() => Room.Enable();

    protected override void OnDisable() => _room?.Disable();

    /// <summary>Registers the handlers through <see cref="Room"/> and shows the record as it stands, without animation.</summary>
    protected abstract void Attach(NetworkLevel5 level);

    protected virtual void Detached()
    {
    }

    /// <summary>Moves <paramref name="value"/> towards <paramref name="target"/> by at most <paramref name="step"/>.</summary>
    public static float Towards(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + (MathF.Sign(target - value) * step);
}
