/*
 * Drives scene loading inside a live engine harness and judges it by the active scene, the objects
 * that survive and a shared journal. The constructor clears the static scene registry and
 * registers three scenes as build delegates; Dispose clears it again, so tests don't inherit each
 * other's scenes. LoadSceneNow takes effect before it returns, while the tests tick the harness
 * after LoadScene before checking its result. Probes in the registered scenes append "label:event"
 * lines to one list, which shows which object got which callback.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Scenes;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine already exists when the
    /// scenes are registered.
    /// </summary>
    private readonly EngineHarness _h = new();
    /// <summary>
    /// The build delegates capture this list, so lines from earlier loads stay in it until a test
    /// clears it.
    /// </summary>
    private readonly List<string> _journal = [];

    public SceneTests()
    {
        SceneRegistry.Clear();
        SceneRegistry.Register("Main", "Scenes/Main", _ =>
        {
            new GameObject("Menu").AddComponent<Probe>(p => { p.Journal = _journal; p.Label = "menu"; });
            var keeper = new GameObject("Keeper");
            keeper.AddComponent<Probe>(p =>
            {
                p.Journal = _journal;
                p.Label = "keeper";
                // The keeper marks itself from its own create callback, so loading Main is enough
                // to get an object that outlives the next load.
                p.OnCreateAction = self => self.GameObject.KeepAcrossSceneLoads();
            });
        });
        SceneRegistry.Register("Loading", "Scenes/Loading", _ =>
            new GameObject("Spinner").AddComponent<Probe>(p => { p.Journal = _journal; p.Label = "spinner"; }));
        // Name and path differ, which lets the test that loads by path show that both keys lead to
        // the same scene.
        SceneRegistry.Register("Level1", "Scenes/Levels/Level1", _ =>
            new GameObject("Puzzle").AddComponent<Probe>(p => { p.Journal = _journal; p.Label = "puzzle"; }));
    }

    public void Dispose()
    {
        SceneRegistry.Clear();
        _h.Dispose();
    }

    [Fact]
    public void Loading_a_scene_builds_it_and_reports_name_and_path()
    {
        var loaded = new List<string>();
        SceneManager.SceneLoaded += s => loaded.Add(s.Name);

        SceneManager.LoadScene("Main");
        // This one tick both carries out the requested load and runs Start on the new probe, which
        // is why "menu:Start" can be asserted right after it.
        _h.Tick();

        Assert.Equal("Main", SceneManager.ActiveScene.Name);
        Assert.Equal("Scenes/Main", SceneManager.ActiveScene.Path);
        Assert.Equal(["Main"], loaded);
        Assert.NotNull(GameObject.FindObject("Menu"));
        Assert.Contains("menu:Start", _journal);
    }

    [Fact]
    public void Scene_content_is_created_after_the_whole_build_so_fields_set_in_the_build_are_seen()
    {
        string? seenLabel = null;
        SceneRegistry.Register("Configured", _ =>
        {
            var probe = new GameObject("x").AddComponent<Probe>();
            // The action and the label are both set after AddComponent has returned. If creation
            // ran inside AddComponent, the action would be missed and seenLabel would stay null.
            probe.OnCreateAction = self => seenLabel = self.Label;
            probe.Label = "set after add";
        });

        SceneManager.LoadSceneNow("Configured");

        Assert.Equal("set after add", seenLabel);
    }

    [Fact]
    public void Loading_destroys_everything_except_objects_kept_across_loads()
    {
        SceneManager.LoadSceneNow("Main");
        _h.Tick();
        var menu = GameObject.FindObject("Menu")!;
        var keeper = GameObject.FindObject("Keeper")!;
        // Made by the test and not by a scene build, to show that a load also clears objects added
        // later.
        var stray = new GameObject("Stray");
        // Drops the lines written while Main was loaded, so the checks below see just what the
        // switch to Level1 caused.
        _journal.Clear();

        SceneManager.LoadScene("Level1");
        _h.Tick();

        Assert.True(menu.IsDestroyed);
        Assert.True(stray.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Equal("Level1", SceneManager.ActiveScene.Name);
        Assert.Contains("menu:Disable", _journal);
        Assert.Contains("menu:Destroy", _journal);
        Assert.DoesNotContain("keeper:Disable", _journal);
        Assert.Same(keeper, GameObject.FindObject("Keeper"));
    }

    private sealed class KeptService : Component
    {
        /// <summary>
        /// Static, so it outlives a single test; the test that uses it must reset it first.
        /// </summary>
        public static KeptService? Instance;

        public int Starts { get; private set; }

        protected internal override void OnCreate()
        {
            // Claim gets the field by reference. The first instance receives true and keeps itself
            // across loads; a later one receives false, skips that step and is expected to be
            // destroyed.
            if (Singleton.Claim(ref Instance, this))
            {
                GameObject.KeepAcrossSceneLoads();
            }
        }

        protected internal override void OnStart() => Starts++;
    }

    [Fact]
    public void Reloading_a_scene_with_a_kept_singleton_destroys_the_newcomer()
    {
        KeptService.Instance = null;
        SceneRegistry.Register("WithService", _ => new GameObject("Service").AddComponent<KeptService>());
        SceneManager.LoadSceneNow("WithService");
        _h.Tick();
        var first = KeptService.Instance!;

        SceneManager.LoadScene("WithService");
        // The second tick leaves room for the newcomer to disappear and for a wrongly repeated
        // Start on the kept instance to show up in the count.
        _h.Tick(2);

        Assert.Same(first, KeptService.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, first.Starts);
        Assert.Single(GameObject.FindComponents<KeptService>(includeInactive: true));
        // The kept service is not listed among the active scene's roots, and the newcomer is gone,
        // so nothing remains there.
        Assert.Empty(SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void Loading_through_a_loading_scene_shows_it_for_at_least_one_updated_frame()
    {
        SceneManager.LoadSceneNow("Main");
        _h.Tick();
        var loaded = new List<string>();
        // Subscribed after Main has loaded, so the list holds the loading scene and the target and
        // nothing earlier.
        SceneManager.SceneLoaded += s => loaded.Add(s.Name);

        SceneManager.LoadSceneThroughLoadingScene("Level1", "Loading");
        // The first tick stops at the loading scene, with the target still waiting. The second
        // lets the spinner's update count and then ends in Level1.
        _h.Tick();
        Assert.Equal("Loading", SceneManager.ActiveScene.Name);
        Assert.Equal("Level1", SceneManager.LoadingTarget);

        _h.Tick();
        Assert.Contains("spinner:Update", _journal);
        Assert.Equal("Level1", SceneManager.ActiveScene.Name);
        Assert.Equal(["Loading", "Level1"], loaded);
        Assert.Contains("spinner:Destroy", _journal);
        Assert.True(GameObject.FindObject("Keeper").IsAlive());
        Assert.DoesNotContain("keeper:Destroy", _journal);
        Assert.False(SceneManager.IsLoadPending);
    }

    [Fact]
    public void Loading_through_a_loading_scene_between_frames_still_gives_it_a_whole_frame()
    {
        SceneManager.LoadSceneThroughLoadingScene("Level1", "Loading");
        _h.Tick();
        Assert.Equal("Loading", SceneManager.ActiveScene.Name);
        _h.Tick();
        Assert.Equal("Level1", SceneManager.ActiveScene.Name);
        Assert.Contains("spinner:Update", _journal);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_current_scene_stays()
    {
        SceneManager.LoadSceneNow("Main");
        SceneManager.LoadScene("Nowhere");
        // Gives the request its chance to take effect, so an unchanged scene means it was refused
        // and not merely still waiting.
        _h.Tick();

        Assert.Equal("Main", SceneManager.ActiveScene.Name);
        Assert.True(_h.Log.Contains(LogLevel.Error, "Nowhere"));
    }

    [Fact]
    public void A_failing_scene_build_is_logged_and_does_not_crash()
    {
        SceneRegistry.Register("Broken", _ =>
        {
            // An object made before the exception makes the build fail halfway instead of at its
            // very start.
            new GameObject("before");
            throw new InvalidOperationException("bad scene");
        });

        SceneManager.LoadScene("Broken");
        _h.Tick(2);

        // The scene counts as active although its build threw: the error is logged and there is no
        // return to the previous scene.
        Assert.Equal("Broken", SceneManager.ActiveScene.Name);
        Assert.True(_h.Log.Contains(LogLevel.Error, "bad scene"));
    }

    [Fact]
    public void A_scene_can_be_loaded_by_its_path()
    {
        SceneManager.LoadSceneNow("Scenes/Levels/Level1");
        Assert.Equal("Level1", SceneManager.ActiveScene.Name);
    }
}
