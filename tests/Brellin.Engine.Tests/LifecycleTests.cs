/*
 * Pins down when components receive their callbacks and in what order. Most tests attach Probe
 * components that write "label:event" entries to a shared journal, then compare it with an exact
 * sequence. Create and Enable run inside AddComponent or SetActive, Start and Update run during a
 * tick, and requested destruction is carried out at the end of that tick. Many tests therefore
 * tick once and clear the journal before the step under study. Service and Thrower cover the
 * singleton and exception cases.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Competes for one static slot. The instance that claims it releases it on destruction, while
    /// a loser remembers that it has nothing to release.
    /// </summary>
    private sealed class Service : Component
    {
        /// <summary>
        /// Being static, this outlives a harness, so the test that uses it resets it first.
        /// </summary>
        public static Service? Instance;

        public List<string> Journal { get; } = [];

        public bool SkipCleanup { get; private set; }

        protected internal override void OnCreate()
        {
            // Claim returns false when another instance holds the slot. Nothing in this class
            // destroys the loser, so the destruction seen in the test comes from Claim.
            if (!Singleton.Claim(ref Instance, this))
            {
                SkipCleanup = true;
            }
        }

        protected internal override void OnStart() => Journal.Add("Start");

        protected internal override void OnUpdate() => Journal.Add("Update");

        protected internal override void OnDestroy()
        {
            // Keeps a duplicate from touching a slot that belongs to the original.
            if (!SkipCleanup)
            {
                Singleton.Release(ref Instance, this);
            }
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Create_enable_and_start_run_before_the_first_update()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var go = new GameObject("a");
        go.AddComponent<Probe>(p => p.Journal = journal);
        // No tick has run yet, so both entries come from AddComponent itself.
        Assert.Equal(["p:Create", "p:Enable"], journal);

        h.Tick(2);

        Assert.Equal(["p:Create", "p:Enable", "p:Start", "p:Update", "p:Update"], journal);
    }

    [Fact]
    public void Configure_callback_runs_before_create()
    {
        using var h = new EngineHarness();
        string? seen = null;
        new GameObject("a").AddComponent<Probe>(p =>
        {
            p.Label = "configured";
            // The callback is installed and the label set in the same configure step, so seeing
            // the label in OnCreate proves that configuration came first.
            p.OnCreateAction = self => seen = self.Label;
        });

        Assert.Equal("configured", seen);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_is_created_only_when_activated()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        // The child's own flag stays on; the inactive parent alone is enough to hold back
        // creation.
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>(p => p.Journal = journal);

        h.Tick(2);
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // Activating the parent creates and enables the child's component within the call, but
        // Start waits for the next tick.
        Assert.Equal(["p:Create", "p:Enable"], journal);
        h.Tick();
        Assert.Equal(["p:Create", "p:Enable", "p:Start", "p:Update"], journal);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Disabled_components_and_inactive_objects_get_no_update()
    {
        using var h = new EngineHarness();
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        h.Tick();

        a.Enabled = false;
        b.GameObject.SetActive(false);
        // The first tick gave each Probe one update. These three must add none, and the tick after
        // re-enabling brings both counts to 2.
        h.Tick(3);
        Assert.Equal(1, a.Updates);
        Assert.Equal(1, b.Updates);

        a.Enabled = true;
        b.GameObject.SetActive(true);
        h.Tick();
        Assert.Equal(2, a.Updates);
        Assert.Equal(2, b.Updates);
    }

    [Fact]
    public void Start_runs_once_even_after_disable_and_enable()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var go = new GameObject("a");
        go.AddComponent<Probe>(p => p.Journal = journal);
        h.Tick();
        // Switching off and on between ticks yields Disable and Enable again, but no second Create
        // or Start.
        go.SetActive(false);
        go.SetActive(true);
        h.Tick();

        Assert.Equal(
            ["p:Create", "p:Enable", "p:Start", "p:Update", "p:Disable", "p:Enable", "p:Update"],
            journal);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var victim = new GameObject("victim");
        var child = new GameObject("child", victim.Transform);
        victim.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "v"; });
        child.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "c"; });
        var killer = new GameObject("killer").AddComponent<Probe>(p => p.Label = "k");
        h.Tick();
        journal.Clear();
        var seenAfterRequest = new List<string>();
        // Records the victim's state right after the request, within the same update: it is marked
        // for destruction but not yet destroyed.
        killer.OnUpdateAction = _ =>
        {
            GameObject.Destroy(victim);
            seenAfterRequest.Add(victim.IsDestroyed ? "gone" : "still there");
            seenAfterRequest.Add(victim.IsDestroyRequested ? "requested" : "not requested");
        };

        h.Tick();

        Assert.Equal(["still there", "requested"], seenAfterRequest);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // Updates are filtered out because the victims may run theirs before the request is made.
        // What remains shows that the whole subtree is disabled, parent first, before either
        // object is destroyed.
        Assert.Equal(["v:Disable", "c:Disable", "v:Destroy", "c:Destroy"], journal.Where(e => !e.EndsWith(":Update", StringComparison.Ordinal)));
        Assert.DoesNotContain(victim, SceneManagerRoots());
    }

    [Fact]
    public void Objects_pending_destruction_are_not_updated_later_in_the_same_frame()
    {
        using var h = new EngineHarness();
        var first = new GameObject("first").AddComponent<Probe>();
        var second = new GameObject("second").AddComponent<Probe>();
        h.Tick();
        // Relies on first updating before second. The second Probe then keeps the single update it
        // got from the earlier tick.
        first.OnUpdateAction = _ => GameObject.Destroy(second.GameObject);

        h.Tick();

        Assert.Equal(1, second.Updates);
    }

    [Fact]
    public void A_duplicate_singleton_destroys_itself_at_creation_without_start_or_update()
    {
        using var h = new EngineHarness();
        Service.Instance = null;
        var original = new GameObject("first").AddComponent<Service>();
        h.Tick();

        var duplicateObject = new GameObject("second");
        var duplicate = duplicateObject.AddComponent<Service>();
        // The duplicate is already inactive when AddComponent returns, which is what keeps Start
        // and Update away from it in the following ticks.
        Assert.False(duplicate.IsActiveAndEnabled);
        h.Tick(2);

        Assert.True(duplicateObject.IsDestroyed);
        Assert.Empty(duplicate.Journal);
        Assert.Same(original, Service.Instance);
        // One Start, then three updates from one tick plus two. The duplicate's destruction in
        // between must not have cleared the slot.
        Assert.Equal(["Start", "Update", "Update", "Update"], original.Journal);

        GameObject.Destroy(original.GameObject);
        h.Tick();
        Assert.Null(Service.Instance);
    }

    [Fact]
    public void A_component_that_deactivates_its_own_object_while_being_enabled_leaves_a_consistent_state()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var go = new GameObject("self-hiding");
        // Everything is assembled while inactive, so one SetActive(true) has to bring up two
        // components and a child, and the first of them reverses it midway.
        go.SetActive(false);
        go.AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "a";
            p.OnEnableAction = self => self.GameObject.SetActive(false);
        });
        var second = go.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "b"; });
        var child = new GameObject("child", go.Transform).AddComponent<Probe>(p => { p.Journal = journal; p.Label = "c"; });

        go.SetActive(true);
        h.Tick(2);

        Assert.False(go.ActiveInHierarchy);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // Activation stops as soon as the first component hides the object, so b and c are not
        // even created. Continuing would leave them enabled on an inactive object.
        Assert.Equal(["a:Create", "a:Enable", "a:Disable"], journal);
        Assert.False(second.IsActiveAndEnabled);
    }

    [Fact]
    public void Deactivating_a_later_sibling_during_update_stops_its_update_in_the_same_frame()
    {
        using var h = new EngineHarness();
        var late = new GameObject("late").AddComponent<Probe>();
        var early = new GameObject("early").AddComponent<Probe>();
        h.Tick();
        // Whichever runs first, the other one must not update after being switched off.
        early.OnUpdateAction = _ => late.GameObject.SetActive(false);
        late.OnUpdateAction = _ => early.GameObject.SetActive(false);

        h.Tick();

        // Both updated in the first tick, which makes 2. In the second only the one that runs
        // first updates, giving 3; a total of 4 would mean the switched-off object still ran.
        Assert.Equal(3, early.Updates + late.Updates);
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_still_run()
    {
        using var h = new EngineHarness();
        // Added before the good Probe, so an exception that escaped the update loop would cost
        // that Probe its updates.
        new GameObject("bad").AddComponent<Thrower>();
        var good = new GameObject("good").AddComponent<Probe>();

        h.Tick(2);

        Assert.Equal(2, good.Updates);
        Assert.True(h.Log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var go = new GameObject("a");
        var a = go.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "a"; });
        var b = go.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "b"; });
        h.Tick();
        journal.Clear();

        GameObject.Destroy(a);
        h.Tick();

        Assert.True(a.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Same(b, go.GetComponent<Probe>());
        // a gets no update once its destruction is requested, and its Disable and Destroy follow
        // b's update because removal waits for the end of the frame.
        Assert.Equal(["b:Update", "a:Disable", "a:Destroy"], journal);
    }

    [Fact]
    public void Components_created_during_start_also_start_before_their_first_update()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        new GameObject("a").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "a";
            // Adds b while the start phase is running. Its Start must still come before the update
            // phase, so that no component is updated unstarted.
            p.OnStartAction = self => self.GameObject.AddComponent<Probe>(q => { q.Journal = journal; q.Label = "b"; });
        });

        h.Tick();

        Assert.Equal(
            ["a:Create", "a:Enable", "a:Start", "b:Create", "b:Enable", "b:Start", "a:Update", "b:Update"],
            journal);
    }

    [Fact]
    public void Disposing_the_engine_disables_and_destroys_every_object()
    {
        var journal = new List<string>();
        // Disposed by hand, not with a using declaration, because the assertions have to run after
        // shutdown. The finally block still shuts the engine down if the setup throws, so that no
        // running engine leaks into later tests.
        var h = new EngineHarness();
        try
        {
            new GameObject("a").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "a"; });
            var kept = new GameObject("k");
            kept.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "k"; });
            kept.KeepAcrossSceneLoads();
            h.Tick();
            journal.Clear();
        }
        finally
        {
            h.Dispose();
        }

        // Shutdown takes the scene's object first and then the one kept across scene loads,
        // finishing each before it starts the next.
        Assert.Equal(["a:Disable", "a:Destroy", "k:Disable", "k:Destroy"], journal);
        Assert.Null(Engine.Current);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var go = new GameObject("go");
        go.AddComponent<Probe>(p => p.Journal = journal);
        h.Tick();
        journal.Clear();

        // Reparenting changes only the effective state: the object's own flag stays on, so moving
        // it back to the root enables it again without another Start.
        go.Transform.SetParent(hidden.Transform);
        Assert.False(go.ActiveInHierarchy);
        Assert.True(go.ActiveSelf);
        go.Transform.SetParent(null);
        h.Tick();

        Assert.Equal(["p:Disable", "p:Enable", "p:Update"], journal);
    }

    [Fact]
    public void A_disabled_component_is_created_with_its_object_but_never_enabled_or_started()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var go = new GameObject("go");
        go.SetActive(false);
        // Disabling it in the configure step takes effect before activation. Creation follows the
        // object's state, while Enable and Start also need the component's own flag.
        var probe = go.AddComponent<Probe>(p => { p.Journal = journal; p.Enabled = false; });

        go.SetActive(true);
        h.Tick(2);
        Assert.Equal(["p:Create"], journal);

        probe.Enabled = true;
        h.Tick();
        Assert.Equal(["p:Create", "p:Enable", "p:Start", "p:Update"], journal);
    }

    private static IReadOnlyList<GameObject> SceneManagerRoots() => Scenes.SceneManager.ActiveScene.RootObjects;
}
