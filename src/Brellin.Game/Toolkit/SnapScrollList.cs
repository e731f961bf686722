using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Timing;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// A vertical wheel of items (the object's children) that snaps to one centred item and reports
/// each newly centred item once. It wraps around, so a 0-9 wheel turns past 9 to 0. The item
/// centred at start is not reported: only the player's turns are.
/// </summary>
public sealed class SnapScrollList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float itemSpacing = 200f;
    public int startIndex;
    public float snapSeconds = 0.15f;

    /// <summary>Raised with the newly centred item.</summary>
    public SceneEvent<GameObject> onItemCentered = new();

    // Scroll position in items: item i sits at (position - i) * spacing, wrapped around the centre.
    private float _position;
    private float _snapFrom;
    private float _snapTo;
    private float _snapElapsed = -1f;
    private int _reportedIndex;
    private bool _dragging;

    public int ItemCount => Transform.ChildCount;

    public int CenteredIndex => ItemCount == 0 ? -1 : Mod((int)MathF.Round(_position), ItemCount);

    public GameObject? CenteredItem => ItemCount == 0 ? null : Transform.GetChild(CenteredIndex).GameObject;

    public bool IsSnapping => _snapElapsed >= 0f;

    /// <summary>Turns the wheel by one item, the next one coming up into the centre.</summary>
    public void ScrollForward() => SnapTo(MathF.Round(_snapElapsed >= 0f ? _snapTo : _position) + 1f);

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _snapElapsed = -1f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var scale = Transform.WorldScale.Y;
        if (itemSpacing <= 0f || scale == 0f)
        {
            return;
        }

        _position += eventData.Delta.Y / scale / itemSpacing;
        Layout();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _dragging = false;
        SnapTo(MathF.Round(_position));
    }

    protected override void OnCreate()
    {
        _position = ItemCount == 0 ? 0 : Mod(startIndex, ItemCount);
        _reportedIndex = CenteredIndex;
        Layout();
    }

    protected override void CopyFrom(Component source) => onItemCentered = ((SnapScrollList)source).onItemCentered.Copy();

    protected override void OnUpdate()
    {
        if (_snapElapsed < 0f || _dragging)
        {
            return;
        }

        _snapElapsed += Time.DeltaTime;
        var t = snapSeconds <= 0f ? 1f : Math.Clamp(_snapElapsed / snapSeconds, 0f, 1f);
        var eased = 1f - ((1f - t) * (1f - t));
        _position = _snapFrom + ((_snapTo - _snapFrom) * eased);
        if (t >= 1f)
        {
            _position = _snapTo;
            _snapElapsed = -1f;
            Report();
        }

        Layout();
    }

    private void SnapTo(float target)
    {
        _snapFrom = _position;
        _snapTo = target;
        _snapElapsed = 0f;
    }

    private void Report()
    {
        var index = CenteredIndex;
        if (index < 0 || index == _reportedIndex)
        {
            return;
        }

        _reportedIndex = index;
        onItemCentered.Invoke(Transform.GetChild(index).GameObject);
    }

    private void Layout()
    {
        var count = ItemCount;
        if (count == 0)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            var steps = _position - i;

            // Wrap into (-count/2, count/2] so the wheel has no end.
            steps -= count * MathF.Floor((steps + (count / 2f)) / count);
            var child = Transform.GetChild(i);
            var y = steps * itemSpacing;
            if (child is RectTransform rect)
            {
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
            }
            else
            {
                child.LocalPosition = new Vector2(child.LocalPosition.X, y);
            }
        }
    }

    private static int Mod(int value, int count) => ((value % count) + count) % count;
}

/// <summary>A press-and-hold button: reports when a hold starts, is cancelled early and completes.</summary>
public sealed class LongPressButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public float holdSeconds = 1f;

    public SceneEvent onLongPressStarted = new();
    public SceneEvent onLongPressCancelled = new();
    public SceneEvent onLongPressCompleted = new();

    private float _held = -1f;

    public bool IsHolding => _held >= 0f;

    /// <summary>0 to 1 while held, for a fill display.</summary>
    public float Progress => _held < 0f ? 0f : holdSeconds <= 0f ? 1f : Math.Clamp(_held / holdSeconds, 0f, 1f);

    public void OnPointerDown(PointerEventData eventData)
    {
        _held = 0f;
        onLongPressStarted.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData) => Cancel();

    public void OnPointerExit(PointerEventData eventData) => Cancel();

    protected override void OnUpdate()
    {
        if (_held < 0f)
        {
            return;
        }

        _held += Time.DeltaTime;
        if (_held >= holdSeconds)
        {
            _held = -1f;
            onLongPressCompleted.Invoke();
        }
    }

    protected override void OnDisable() => Cancel();

    protected override void CopyFrom(Component source)
    {
        var s = (LongPressButton)source;
        onLongPressStarted = s.onLongPressStarted.Copy();
        onLongPressCancelled = s.onLongPressCancelled.Copy();
        onLongPressCompleted = s.onLongPressCompleted.Copy();
    }

    private void Cancel()
    {
        if (_held < 0f)
        {
            return;
        }

        _held = -1f;
        onLongPressCancelled.Invoke();
    }
}
