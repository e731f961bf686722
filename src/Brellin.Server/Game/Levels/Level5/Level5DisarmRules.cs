using Brellin.State;

namespace Brellin.Server.Game.Levels.Level5;

/// <summary>
/// The disarm button (`level5.disarm`), the last stage, under the cover the gates open. VavAzu's hold
/// is `buttonPressed1`, Riru's `buttonPressed2`; both held for <see cref="DisarmSlice.HoldTime"/> sets
/// `solved`, and from then on the record never changes, so no client sees a late release as a new solve.
/// </summary>
public sealed class Level5DisarmRules
{
    private int _holdGeneration;

    public void Initialise(NetworkDisarmButton disarm)
    {
        disarm.solved = false;
        disarm.buttonPressed1 = false;
        disarm.buttonPressed2 = false;
    }

    /// <summary>A release before the stage or after the disarm is the ordinary end of a click and changes nothing.</summary>
    public string? Press(NetworkLevel5 level, Detective sender, bool pressed, IGameRoomActions room)
    {
        var disarm = level.disarm;
        if (disarm.solved)
            return pressed ? BombRefusals.Disarmed : null;
        if (!level.gates.solved)
            return pressed ? BombRefusals.UnderCover : null;
        Set(disarm, sender, pressed, room);
        return null;
    }

    public void Release(NetworkDisarmButton disarm, Detective leaver, IGameRoomActions room)
    {
        if (!disarm.solved)
            Set(disarm, leaver, false, room);
    }

    public void Force(NetworkDisarmButton disarm)
    {
        if (disarm.solved)
            return;
        _holdGeneration++;
        disarm.buttonPressed1 = false;
        disarm.buttonPressed2 = false;
        disarm.solved = true;
    }

    private void Set(NetworkDisarmButton disarm, Detective who, bool pressed, IGameRoomActions room)
    {
        var bothBefore = disarm.buttonPressed1 && disarm.buttonPressed2;
        if (who == Detective.VavAzu)
            disarm.buttonPressed1 = pressed;
        else
            disarm.buttonPressed2 = pressed;
        var both = disarm.buttonPressed1 && disarm.buttonPressed2;
        if (both == bothBefore)
            return;
        // Every change of "both held" starts a new hold: a timer from an earlier one no longer counts.
        var generation = ++_holdGeneration;
        if (both)
        {
            room.After(DisarmSlice.HoldTime, () =>
            {
                if (generation == _holdGeneration && disarm.buttonPressed1 && disarm.buttonPressed2 && !disarm.solved)
                    disarm.solved = true;
            });
        }
    }
}
