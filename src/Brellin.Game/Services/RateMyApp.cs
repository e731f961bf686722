using Brellin.Engine.Core;

namespace Brellin;

#pragma warning disable IDE1006, CA1051, CA2211, CA1707 // Scene names of the rating hooks.

/// <summary>The platform's in-app rating prompt; a desktop build has none.</summary>
public interface IRatingService
{
    /// <summary>Asks for a review now, with the service's own confirmation step.</summary>
    void RequestReview(bool skipConfirmation);
}

/// <summary>
/// The rating prompt: shown at most once per permission, and never without one. The permission
/// lives in memory while the application runs.
/// </summary>
public sealed class RateMyAppManager : Component
{
    public static RateMyAppManager? Instance;
    public static bool _canShowRateMyAppDialog;

    /// <summary>The platform's service; null where there is none.</summary>
    public static IRatingService? RatingService;

    public void EnableRateMyAppDialog()
    {
        Logger.Info("RateMyApp dialog is now enabled and can be shown");
        _canShowRateMyAppDialog = true;
    }

    public void ShowRateMyAppDialog()
    {
        if (!_canShowRateMyAppDialog)
        {
            return;
        }

        _canShowRateMyAppDialog = false;
        if (RatingService is null)
        {
            Logger.Info("No rating service on this platform");
            return;
        }

        RatingService.RequestReview(skipConfirmation: false);
    }

    protected override void OnCreate()
    {
        if (!Singleton.Claim(ref Instance, this))
        {
            return;
        }

        Transform.SetParent(null, keepWorld: true);
        GameObject.KeepAcrossSceneLoads();
    }

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);
}

/// <summary>Grants the rating prompt's permission, on start or when bound to a control.</summary>
public sealed class TriggerRateMyAppEnablement : Component
{
    public bool _triggerOnStart;

    public void EnableRateMyAppDialog()
    {
        if (RateMyAppManager.Instance is not { IsDestroyRequested: false } manager)
        {
            Logger.Error("RateMyAppManager instance is not available, can't enable RateMyApp dialog");
            return;
        }

        manager.EnableRateMyAppDialog();
    }

    protected override void OnStart()
    {
        if (_triggerOnStart)
        {
            EnableRateMyAppDialog();
        }
    }
}

/// <summary>Asks for the rating prompt, on start or when bound to a control.</summary>
public sealed class TriggerRateMyAppDialog : Component
{
    public bool _triggerOnStart;

    public void OpenRateMyAppDialog()
    {
        if (RateMyAppManager.Instance is not { IsDestroyRequested: false } manager)
        {
            Logger.Error("RateMyAppManager instance is not available, can't show RateMyApp dialog");
            return;
        }

        manager.ShowRateMyAppDialog();
    }

    protected override void OnStart()
    {
        if (_triggerOnStart)
        {
            OpenRateMyAppDialog();
        }
    }
}
