using Brellin.Engine.Core;
using Brellin.Engine.Feedback;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>The in-game menu's corner buttons, which a close-up hides while it is open.</summary>
public interface IMenuCornerButtons
{
    void HideButton();

    void ShowButton();
}

/// <summary>The blur layer behind close-ups and menus.</summary>
public interface IBackgroundBlur
{
    void Enable();

    void Disable();
}

/// <summary>
/// One close-up view over a blurred background. Several may be open at once: the blur and the
/// menu's corner buttons follow the first to open and the last to close.
/// </summary>
public sealed class ZoomHandler : Component
{
    private static readonly HashSet<ZoomHandler> Open = [];

    // References
    public IMenuCornerButtons? optionsHandler;
    public IBackgroundBlur? backgroundBlur;
    public GameObject? zoomButtons;

    // Feedbacks
    public FeedbackPlayer? onOpenFeedback;

    // Events
    public SceneEvent onOpenCallback = new();
    public SceneEvent onCloseCallback = new();

    private bool _shown;

    public bool IsShown => _shown && GameObject.ActiveSelf;

    /// <summary>Close-ups open right now, over every loaded scene.</summary>
    public static int OpenCount
    {
        get
        {
            Open.RemoveWhere(z => z.IsDestroyRequested);
            return Open.Count;
        }
    }

    public void Show()
    {
        if (IsShown)
        {
            return;
        }

        _shown = true;
        GameObject.SetActive(true);
        if (OpenCount == 0)
        {
            optionsHandler?.HideButton();
            backgroundBlur?.Enable();
        }

        Open.Add(this);
        onOpenFeedback.PlayIfSet();
        onOpenCallback.Invoke();
    }

    public void Hide()
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        _shown = false;
        GameObject.SetActive(false);
        Open.Remove(this);
        if (OpenCount == 0)
        {
            optionsHandler?.ShowButton();
            backgroundBlur?.Disable();
        }

        onCloseCallback.Invoke();
    }

    public void ShowZoomButtons() => zoomButtons?.SetActive(true);

    public void HideZoomButtons() => zoomButtons?.SetActive(false);

    protected override void OnStart()
    {
        optionsHandler ??= GameObject.FindFirstComponent<IMenuCornerButtons>(includeInactive: true);
        backgroundBlur ??= GameObject.FindFirstComponent<IBackgroundBlur>(includeInactive: true);

        // Authored open, it closes quietly: nothing was opened, so nothing is announced. One
        // opened before its first frame stays open.
        if (!_shown)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy() => Open.Remove(this);

    protected override void CopyFrom(Component source)
    {
        var s = (ZoomHandler)source;
        onOpenCallback = s.onOpenCallback.Copy();
        onCloseCallback = s.onCloseCallback.Copy();
        _shown = false;
    }
}
