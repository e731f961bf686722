/*
 * Creates the loading panel and alerts from templates through static methods, which reach the
 * scene's manager through Live and only log a warning when there is none. One loading panel is
 * tracked in openLoading; opening another, or raising an alert, closes it first. Alerts are not
 * tracked here, so a second alert does not remove the first. A message for the next scene waits in
 * a static field, which outlives the manager, until a manager that holds the instance starts and
 * shows it.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Localization;

namespace Brellin.UI;

#pragma warning disable IDE1006, CA2211

/// <summary>The loading panel and the alert; every message is a localization key.</summary>
public sealed class ModalManager : Component
{
    public static ModalManager? instance;

    /// <summary>Template carrying an <see cref="AlertHandler"/>.</summary>
    public GameObject? alertTemplate;

    /// <summary>Template with a text label somewhere below it.</summary>
    public GameObject? loadingTemplate;

    public GameObject? openLoading;

    /// <summary>
    /// Holds a single key, so a second request before the next manager starts replaces the first.
    /// </summary>
    private static string? s_alertInNextScene;

    /// <summary>
    /// Set when Singleton.Claim refuses this component. Such a manager neither takes the pending
    /// alert nor releases the instance on destruction, as both belong to the holder.
    /// </summary>
    private bool _skipCleanup;

    /// <summary>Shows the alert once the next scene's modal manager starts (a modal of the scene being left goes with it).</summary>
    public static void AlertInNextScene(string translationKey) => s_alertInNextScene = translationKey;

    public static void Loading(string translationKey, params object?[] paramsList)
    {
        if (Live() is not { } manager)
        {
            Logger.Warn("No modal manager for the loading panel", new { translationKey });
            return;
        }

        // Closing comes before the template check, so the previous panel goes away even when no
        // new one can be made.
        CloseLoading();
        var text = LocalizationManager.Translate(translationKey, paramsList);
        if (manager.loadingTemplate is null)
        {
            Logger.Warn("Loading template not set", new { translationKey });
            return;
        }

        var panel = GameObject.Instantiate(manager.loadingTemplate);
        panel.Name = "Loading";
        panel.SetActive(true);
        // The search includes inactive children, so a label that the template keeps switched off
        // still gets its text.
        if (panel.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
        {
            label.Text = text;
        }

        Describe(panel, translationKey, text, isAlert: false);
        manager.openLoading = panel;
    }

    public static void CloseLoading()
    {
        if (Live() is not { } manager || manager.openLoading is null)
        {
            return;
        }

        GameObject.Destroy(manager.openLoading);
        manager.openLoading = null;
    }

    public static void Alert(string translationKey, Action? callback = null, params object?[] paramsList)
    {
        var text = LocalizationManager.Translate(translationKey, paramsList);
        if (Live() is not { } manager)
        {
            Logger.Warn("No modal manager for the alert", new { translationKey });
            return;
        }

        // An alert takes the place of the loading panel, so callers that fail during a load need
        // not close it themselves.
        CloseLoading();
        if (manager.alertTemplate is null)
        {
            Logger.Warn("Alert template not set", new { translationKey });
            return;
        }

        var alert = GameObject.Instantiate(manager.alertTemplate);
        alert.Name = "Alert";
        alert.SetActive(true);
        // The message is attached before the handler lookup, so it can be read back even from an
        // alert whose template has no handler.
        Describe(alert, translationKey, text, isAlert: true);
        if (alert.GetComponent<AlertHandler>() is not { } handler)
        {
            Logger.Warn("Alert template has no alert handler", new { translationKey });
            return;
        }

        handler.SetText(text);
        if (callback != null)
        {
            handler.SetCallback(callback);
        }
    }

    protected override void OnCreate()
    {
        if (!Singleton.Claim(ref instance, this))
        {
            _skipCleanup = true;
        }
    }

    protected override void OnStart()
    {
        if (_skipCleanup || s_alertInNextScene is not { } pending)
        {
            return;
        }

        // Cleared before showing, so the alert appears once and not again with the manager of a
        // later scene.
        s_alertInNextScene = null;
        Alert(pending);
    }

    protected override void OnDestroy()
    {
        if (!_skipCleanup)
        {
            Singleton.Release(ref instance, this);
        }
    }

    // The instance of a scene that was unloaded no longer counts.
    private static ModalManager? Live() => instance is { IsDestroyRequested: false } live ? live : null;

    private static void Describe(GameObject modal, string key, string text, bool isAlert)
    {
        // Reuses a ModalMessage already on the template and adds one only if it is missing.
        var message = modal.GetComponent<ModalMessage>() ?? modal.AddComponent<ModalMessage>();
        message.Key = key;
        message.Text = text;
        message.IsAlert = isAlert;
    }
}
