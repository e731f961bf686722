using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Routines;

namespace Brellin;

public static class Routines
{
    /// <summary>
    /// Runs <paramref name="routine"/> on the first live component of the main camera's object, so it
    /// keeps running when the caller is deactivated or destroyed. Without a main camera the routine
    /// is not started: an error is logged and null returned.
    /// </summary>
    public static RoutineHandle? StartUnblockedRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var host = Camera.Main?.GameObject.Components.FirstOrDefault(c => c is not Transform && c.IsActiveAndEnabled);
        if (host is null)
        {
            Logger.Error("No main camera to run an unblocked routine on");
            return null;
        }

        return host.StartRoutine(routine);
    }
}
