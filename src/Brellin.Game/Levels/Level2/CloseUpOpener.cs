using Brellin.Engine.Core;
using Brellin.Engine.Input;

namespace Brellin.Level2;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>A thing in the room that opens its close-up when clicked.</summary>
public sealed class CloseUpOpener : Component, IPointerClickHandler
{
    public ZoomHandler? zoom;

    public void OnPointerClick(PointerEventData eventData) => zoom?.Show();
}
