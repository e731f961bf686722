using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin.Engine.Input;

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>A UI component on a rectangle transform that the pointer can hit (images, labels).</summary>
public interface IRaycastTarget
{
    bool RaycastTarget { get; }
}

/// <summary>
/// On a hit object or any of its ancestors: may reject a pointer hit (a group that blocks no
/// raycasts, a clip area the point lies outside of).
/// </summary>
public interface IRaycastFilter
{
    bool AllowsRaycast(Vector2 worldPoint);
}

/// <summary>
/// Drawing order of a world object for pointer picking: higher is on top. Renderers implement it;
/// ties and objects without one fall back to hierarchy order (later is on top).
/// </summary>
public interface IPointerSortKey
{
    int SortingOrder { get; }
}

/// <summary>What the pointer is over.</summary>
public readonly record struct PointerHit(GameObject? GameObject, bool IsUi, Vector2 WorldPosition)
{
    public bool IsValid => GameObject != null;
}
