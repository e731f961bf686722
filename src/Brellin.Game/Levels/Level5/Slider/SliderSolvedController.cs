using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Routines;

namespace Brellin.Level5.Slider;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The case's slider, solved on this device only: a second after the latch block arrives the
/// close-up closes, a second later the case opens (<see cref="onSolved"/>). The sequence runs on
/// the shared runner so that closing the close-up does not stop it, and stops quietly when the
/// scene is gone before it ends.
/// </summary>
public sealed class SliderSolvedController : Component
{
    public const double SecondsBeforeClosing = 1;
    public const double SecondsBeforeOpening = 1;

    public bool solved;
    public SceneEvent onSolved = new();
    public ZoomHandler? zoomHandler;

    public void Solve()
    {
        if (solved)
        {
            return;
        }

        solved = true;
        if (Routines.StartUnblockedRoutine(Solving()) is null)
        {
            // No runner (a headless check): the case opens at once.
            zoomHandler?.Hide();
            onSolved.Invoke();
        }
    }

    private IEnumerator Solving()
    {
        yield return new WaitSeconds(SecondsBeforeClosing);
        if (IsDestroyRequested)
        {
            yield break;
        }

        zoomHandler?.Hide();
        yield return new WaitSeconds(SecondsBeforeOpening);
        if (!IsDestroyRequested)
        {
            onSolved.Invoke();
        }
    }
}
