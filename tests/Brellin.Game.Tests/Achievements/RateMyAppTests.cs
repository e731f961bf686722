/*
 * Checks that a review request reaches the rating service only after permission has been given,
 * and that one permission pays for one request. The tests put the manager and the two trigger
 * components on game objects in an engine harness, then read the outcome from a counting fake
 * service and the harness log. The manager's instance, permission flag and service are static, so
 * the constructor resets them before each test.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Scenes;
using Brellin.Game.Tests.Toolkit;

namespace Brellin.Game.Tests.Achievements;

public sealed class RateMyAppTests : IDisposable
{
    private sealed class Service : IRatingService
    {
        public int Requests { get; private set; }

        public void RequestReview(bool skipConfirmation)
        {
            // The check comes before the count, so a request that skips confirmation fails without
            // being counted.
            Assert.False(skipConfirmation);
            Requests++;
        }
    }

    private readonly Service _service = new();

    public RateMyAppTests()
    {
        RateMyAppManager._canShowRateMyAppDialog = false;
        RateMyAppManager.Instance = null;
        RateMyAppManager.RatingService = _service;
    }

    public void Dispose()
    {
        RateMyAppManager._canShowRateMyAppDialog = false;
        RateMyAppManager.RatingService = null;
    }

    [Fact]
    public void One_enablement_lets_the_prompt_show_once()
    {
        using var h = Kit.Harness();
        new GameObject("Rate").AddComponent<RateMyAppManager>();
        var triggers = new GameObject("Triggers");
        triggers.AddComponent<TriggerRateMyAppEnablement>(t => t._triggerOnStart = true);
        var dialog = triggers.AddComponent<TriggerRateMyAppDialog>();
        // The enabling trigger acts on start, so this tick must come before the dialog is opened;
        // without it no permission would exist yet.
        h.Tick();

        dialog.OpenRateMyAppDialog();
        // The first call used up the permission, so this one must add no request.
        dialog.OpenRateMyAppDialog();

        Assert.Equal(1, _service.Requests);
        Assert.True(h.Log.Contains(LogLevel.Info, "RateMyApp dialog is now enabled and can be shown"));
    }

    [Fact]
    public void A_request_before_any_enablement_does_nothing_and_logs_nothing()
    {
        using var h = Kit.Harness();
        new GameObject("Rate").AddComponent<RateMyAppManager>();
        // Taken after the manager is added, so lines logged by the setup do not count against the
        // dialog trigger.
        var before = h.Log.Entries.Count;
        new GameObject("Dialog").AddComponent<TriggerRateMyAppDialog>(t => t._triggerOnStart = true);
        h.Tick();

        Assert.Equal(0, _service.Requests);
        Assert.Equal(before, h.Log.Entries.Count);
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_destroys_itself_and_the_permission_survives()
    {
        using var h = Kit.Harness();
        SceneRegistry.Register("RateA", "RateA", _ =>
        {
            // The manager starts as a child, so the null parent asserted below shows that it
            // detached itself.
            var holder = new GameObject("Holder");
            new GameObject("Rate", holder.Transform).AddComponent<RateMyAppManager>();
        });
        SceneManager.LoadSceneNow("RateA");
        h.Tick();
        var first = RateMyAppManager.Instance!;
        Assert.Null(first.Transform.Parent);
        first.EnableRateMyAppDialog();

        SceneManager.LoadSceneNow("RateA");
        h.Tick(2);

        Assert.Same(first, RateMyAppManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(GameObject.FindComponents<RateMyAppManager>());
        // Permission was given before the second load, so a request here shows that it outlived
        // the scene change.
        new GameObject("Dialog").AddComponent<TriggerRateMyAppDialog>().OpenRateMyAppDialog();
        Assert.Equal(1, _service.Requests);
    }

    [Fact]
    public void Triggers_without_a_manager_log_errors()
    {
        using var h = Kit.Harness();
        var go = new GameObject("Triggers");
        go.AddComponent<TriggerRateMyAppEnablement>().EnableRateMyAppDialog();
        go.AddComponent<TriggerRateMyAppDialog>().OpenRateMyAppDialog();

        Assert.True(h.Log.Contains(LogLevel.Error, "RateMyAppManager instance is not available, can't enable RateMyApp dialog"));
        Assert.True(h.Log.Contains(LogLevel.Error, "RateMyAppManager instance is not available, can't show RateMyApp dialog"));
        Assert.False(RateMyAppManager._canShowRateMyAppDialog);
    }
}
