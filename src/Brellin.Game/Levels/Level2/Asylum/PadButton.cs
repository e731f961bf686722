using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Network;

namespace Brellin.Level2.Asylum;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>One arm of the pad: pressed down it moves, let go it springs back.</summary>
public sealed class PadButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Controls? controls;
    public AsylumMovementDirection direction;

    public void OnPointerDown(PointerEventData eventData) => controls?.ButtonDown(direction);

    public void OnPointerUp(PointerEventData eventData) => controls?.ButtonUp();
}
