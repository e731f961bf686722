/*
 * Smallest end-to-end check: three ticks of a fresh harness must update a new component exactly
 * three times, so the first frame after creation already counts.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests;

public class SmokeTests
{
    private sealed class Counter : Component
    {
        public int Updates { get; private set; }

        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void A_component_on_a_new_object_updates_every_frame()
    {
        using var h = new EngineHarness();
        var counter = new GameObject("a").AddComponent<Counter>();
        h.Tick(3);
        Assert.Equal(3, counter.Updates);
    }
}
