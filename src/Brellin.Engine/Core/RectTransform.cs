using System.Numerics;

namespace Brellin.Engine.Core;

/// <summary>
/// A transform laid out inside its parent's rectangle. Anchors are fractions of the parent
/// rectangle; the pivot is a fraction of this rectangle. Under a parent that is not a
/// rectangle, the anchors collapse onto the parent's origin and the size is SizeDelta.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetLayout(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetLayout(ref _anchorMax, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition != value)
            {
                _anchoredPosition = value;
                Invalidate();
            }
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetLayout(ref _sizeDelta, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetLayout(ref _pivot, value);
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var (min, max) = AnchorPoints();
            return max - min + _sizeDelta;
        }
        set
        {
            var (min, max) = AnchorPoints();
            SizeDelta = value - (max - min);
        }
    }

    /// <summary>The rectangle in this transform's own space (pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public override Vector2 LocalPosition
    {
        get
        {
            var (min, max) = AnchorPoints();
            return min + ((max - min) * _pivot) + _anchoredPosition;
        }
        set => AnchoredPosition = _anchoredPosition + (value - LocalPosition);
    }

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] WorldCorners
    {
        get
        {
            var corners = new Vector2[4];
            GetWorldCorners(corners);
            return corners;
        }
    }

    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>True when the world point falls inside this rectangle (rotation and scale included).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = WorldToLocal(world);
        return Rect.Contains(local);
    }

    public void SetSizeWithCurrentAnchors(Vector2 size) => Size = size;

    /// <summary>A window pixel position as a point in this rectangle's local space, seen through the camera.</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPixels, Camera? camera = null)
    {
        var view = (camera ?? Camera.Main)?.View ?? CameraView.Default;
        return WorldToLocal(view.ScreenToWorld(screenPixels, Camera.CurrentWindowSize));
    }

    private (Vector2 Min, Vector2 Max) AnchorPoints()
    {
        if (Parent is RectTransform parent)
        {
            var pr = parent.Rect;
            return (pr.Min + (pr.Size * _anchorMin), pr.Min + (pr.Size * _anchorMax));
        }

        return (Vector2.Zero, Vector2.Zero);
    }

    private void SetLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        ForceInvalidate();
    }

    private protected override void OnParentChanged() => ForceInvalidate();

    internal override void CopyTransformFrom(Transform source)
    {
        base.CopyTransformFrom(source);
        if (source is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
            _pivot = r._pivot;
            ForceInvalidate();
        }
    }
}
