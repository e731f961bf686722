using Brellin.Engine.Core;
using Brellin.Engine.Input;

namespace Brellin.UI;

/// <summary>A clickable interface rectangle; what a click does is bound by the scene.</summary>
public sealed class PlainButton : Component, IPointerClickHandler
{
    public bool interactable = true;

    public event Action? Clicked;

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Runs the bound actions as a click would.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return;
        }

        var handlers = Clicked;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Logger.Exception("Button action failed", ex, ExceptionSeverity.Error);
            }
        }
    }

    // Bindings point at the template's own components; a copy is bound again by its owner.
    protected override void CopyFrom(Component source) => Clicked = null;
}
