using Brellin.Engine.Core;
using Brellin.Engine.Rendering;

namespace Brellin.UI;

#pragma warning disable IDE1006

/// <summary>An alert: a message and a confirm button.</summary>
public sealed class AlertHandler : Component
{
    public TextLabel? text;

    /// <summary>The confirm button; its click runs <see cref="OnButtonClick"/>.</summary>
    public BrellinButton? confirmButton;

    public Action? clickCallback;

    private bool _closed;

    public void SetText(string message)
    {
        if (text != null)
        {
            text.Text = message;
        }
    }

    public void SetCallback(Action callback) => clickCallback = callback;

    public void OnButtonClick()
    {
        // A second click in the same frame must not run the callback twice.
        if (_closed)
        {
            return;
        }

        _closed = true;
        try
        {
            clickCallback?.Invoke();
        }
        catch (Exception ex)
        {
            Logger.Exception("Alert callback failed", ex, ExceptionSeverity.Error);
        }

        GameObject.Destroy(GameObject);
    }

    // Bound only while shown: a button copied from a template copies its listeners, and the
    // template's own must not come along (its click would close the template, not the copy).
    protected override void OnEnable()
    {
        if (confirmButton != null)
        {
            confirmButton.OnButtonClick.AddListener(OnButtonClick);
        }
    }

    protected override void OnDisable()
    {
        if (confirmButton != null)
        {
            confirmButton.OnButtonClick.RemoveListener(OnButtonClick);
        }
    }
}
