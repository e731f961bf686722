/*
 * Drives scene changes, pointer input, routines, async delays and stored settings together in one
 * engine. The constructor registers three scene builders; the test loads the menu, clicks the
 * start button, passes through the loading scene into the level, and returns. PlayerLike holds a
 * static instance that must survive these loads, while SwitcherLike belongs to the level and goes
 * with it.
 */
using System.Collections;
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Input;
using Brellin.Engine.Physics;
using Brellin.Engine.Routines;
using Brellin.Engine.Scenes;
using Brellin.Engine.Settings;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests;

/// <summary>A menu → loading → level round trip the way scene code will drive it.</summary>
public sealed class FlowTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public FlowTests()
    {
        // The instance and the scene registry are static and outlive a test, so both are cleared
        // before and after.
        PlayerLike.Instance = null;
        SceneRegistry.Clear();
        SceneRegistry.Register("Main", _ =>
        {
            // This builder runs on each load of the menu, so the return trip creates a second
            // player that has to give way to the first.
            new GameObject("Player").AddComponent<PlayerLike>();
            var start = new GameObject("StartButton");
            // The click needs a collider to hit, and this one covers the point the test clicks.
            start.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(400, 200));
            start.AddComponent<StartButton>();
        });
        SceneRegistry.Register("Loading", _ => new GameObject("Spinner"));
        SceneRegistry.Register("Level1", _ => new GameObject("Switcher").AddComponent<SwitcherLike>());
    }

    public void Dispose()
    {
        SceneRegistry.Clear();
        PlayerLike.Instance = null;
        _h.Dispose();
    }

    private sealed class PlayerLike : Component
    {
        public static PlayerLike? Instance;

        public int LevelsEntered { get; set; }

        protected internal override void OnCreate()
        {
            // Only the object that wins the claim is kept across loads, so a later duplicate
            // cannot replace the player and its count.
            if (Singleton.Claim(ref Instance, this))
            {
                GameObject.KeepAcrossSceneLoads();
            }
        }

        public void MoveToLevel(string scene) => SceneManager.LoadSceneThroughLoadingScene(scene, "Loading");
    }

    private sealed class StartButton : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => PlayerLike.Instance!.MoveToLevel("Level1");
    }

    private sealed class SwitcherLike : Component
    {
        public bool Uncovered { get; private set; }

        protected internal override void OnStart()
        {
            PlayerLike.Instance!.LevelsEntered++;
            StartRoutine(Uncover());
        }

        private IEnumerator Uncover()
        {
            // The routine waits on a routine instruction and then on an engine delay, so the level
            // is uncovered about 0.75 seconds after it starts.
            yield return new WaitSeconds(0.5);
            yield return Engine.Current!.Delay(0.25);
            Uncovered = true;
            StoredSettings.SetString("ReachedSavePoint", "Intro");
        }

        /// <summary>
        /// The caller gets no task to await, so the test watches the active scene's name to see
        /// when this has finished.
        /// </summary>
        public async void BackToMenu()
        {
            await Engine.Current!.Delay(0.1);
            SceneManager.LoadScene("Main");
        }
    }

    [Fact]
    public void Clicking_start_reaches_the_level_and_returning_keeps_one_player()
    {
        SceneManager.LoadSceneNow("Main");
        _h.Tick();
        var player = PlayerLike.Instance!;

        _h.ClickAt(Vector2.Zero);
        // The frame limits make a scene change that never happens fail the test, not hang it.
        _h.RunUntil(() => SceneManager.ActiveScene.Name == "Level1", maxFrames: 10);
        var switcher = GameObject.FindFirstComponent<SwitcherLike>()!;
        _h.RunUntil(() => switcher.Uncovered, maxFrames: 120);

        switcher.BackToMenu();
        _h.RunUntil(() => SceneManager.ActiveScene.Name == "Main", maxFrames: 60);
        _h.Tick(2);

        Assert.Same(player, PlayerLike.Instance);
        Assert.Equal(1, player.LevelsEntered);
        // Inactive objects are searched too, so a duplicate that was merely switched off would be
        // found.
        Assert.Single(GameObject.FindComponents<PlayerLike>(includeInactive: true));
        Assert.True(switcher.IsDestroyed);
        Assert.Equal("Intro", StoredSettings.GetString("ReachedSavePoint"));
        Assert.DoesNotContain(_h.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
