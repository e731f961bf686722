/*
 * Checks that Routines.StartUnblockedRoutine runs a routine on the main camera's object, so that
 * destroying another object does not stop it, and that it returns null and logs an error when
 * there is no main camera. Both tests pass it CountTo and read from the list how far it got.
 */
using System.Collections;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Routines;
using Brellin.Engine.Testing;

namespace Brellin.Game.Tests.Core;

/// <summary>
/// xUnit does not run test classes of one collection in parallel.
/// </summary>
[Collection("Logger")]
public sealed class RoutinesTests
{
    private sealed class Caller : Component
    {
    }

    /// <summary>
    /// Waits before it adds, so a number appears only after its frame has passed.
    /// </summary>
    private static IEnumerator CountTo(List<int> seen, int n)
    {
        for (var i = 1; i <= n; i++)
        {
            yield return new WaitFrames(1);
            seen.Add(i);
        }
    }

    [Fact]
    public void An_unblocked_routine_outlives_the_object_that_started_it()
    {
        using var h = new EngineHarness();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var caller = new GameObject("letter").AddComponent<Caller>();
        h.Tick();
        var seen = new List<int>();

        var handle = Routines.StartUnblockedRoutine(CountTo(seen, 4));
        GameObject.Destroy(caller.GameObject);
        // Six ticks are more than the four one-frame waits need, so the list shows a routine that
        // ran to its end.
        h.Tick(6);

        Assert.NotNull(handle);
        Assert.Same(camera, handle.Owner!.GameObject);
        Assert.Equal([1, 2, 3, 4], seen);
    }

    [Fact]
    public void Without_a_main_camera_nothing_starts_and_an_error_is_logged()
    {
        using var h = new EngineHarness();
        var seen = new List<int>();

        var handle = Routines.StartUnblockedRoutine(CountTo(seen, 1));
        h.Tick(3);

        Assert.Null(handle);
        Assert.Empty(seen);
        Assert.True(h.Log.Contains(LogLevel.Error, "No main camera"));
    }
}
