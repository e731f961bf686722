using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Physics;
using Brellin.Engine.Rendering;

namespace Brellin.Level2.PoliceReport;

#pragma warning disable IDE1006 // Field names follow the scene's own naming.

/// <summary>
/// A photograph of the police file: dragged onto a marked place, it snaps there and sinks below
/// the loose photographs; once the file is solved, a placed one locks and a loose one disappears.
/// </summary>
public sealed class Picture : DraggableSprite, IEndDragHandler, IDropHandler
{
    private const int _sortingOrderOnSnap = 2;

    public int id = 1;
    public FeedbackPlayer? onLockedFeedback;
    public FeedbackPlayer? onDisappearFeedback;

    public bool snapped;
    public int snappedInDropzoneId = -1;
    public bool locked;

    private Collider2D? _collider;
    private Image? _hitArea;

    /// <summary>The place this photograph lies on, while it is snapped.</summary>
    public PictureDropzone? SnappedZone { get; internal set; }

    /// <summary>The sorting order a placed photograph keeps, below every loose one.</summary>
    public static int SortingOrderOnSnap => _sortingOrderOnSnap;

    protected override void OnCreate()
    {
        _collider = GetComponent<Collider2D>();
        _hitArea = GetComponent<Image>();
    }

    protected override void OnEnable() => SetHittable(!locked);

    /// <summary>
    /// Whether the pointer finds this photograph: its collider, and in an interface layer its
    /// picture's hit area, which the pointer tries first.
    /// </summary>
    private void SetHittable(bool hittable)
    {
        if (_collider is not null)
        {
            _collider.Enabled = hittable;
        }

        if (_hitArea is not null)
        {
            _hitArea.RaycastTarget = hittable;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // A locked photograph stays where the solution put it.
        if (locked)
        {
            return;
        }

        moveToFrontOnPointerDown = false;
        snapped = false;
        snappedInDropzoneId = -1;
        SnappedZone = null;
        MoveToFront();
        base.OnPointerDown(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (locked)
        {
            return;
        }

        base.OnDrag(eventData);

        // Out of the way of the ray, so the place under the pointer takes the drop.
        SetHittable(false);
    }

    public void OnEndDrag(PointerEventData eventData) => SetHittable(!locked);

    /// <summary>
    /// A photograph dropped on a placed one lands on the same place: the placed photograph covers
    /// its place and would otherwise catch the drop.
    /// </summary>
    public void OnDrop(PointerEventData eventData)
    {
        if (snapped && SnappedZone is { } zone && eventData?.PointerDrag != GameObject)
        {
            zone.OnDrop(eventData!);
        }
    }

    /// <summary>Puts the photograph on a place: at a world position, turned to its rotation, below the loose ones.</summary>
    public void SnapToPosition(Vector2 worldPosition, float rotation, int dropzoneId)
    {
        snapped = true;
        snappedInDropzoneId = dropzoneId;

        // The place's mark is in world space; the photograph is laid out in its parent's.
        Transform.Position = worldPosition;
        Transform.Rotation = rotation;
        MoveToBack();
    }

    public override void MoveToFront()
    {
        Transform.SetAsLastSibling();
        var pictures = PicturesUnderParent();
        for (var i = 0; i < pictures.Count; i++)
        {
            pictures[i].SetSortingOrder(startingSortingOrder + i);
        }
    }

    public override void MoveToBack()
    {
        Transform.SetAsFirstSibling();
        SetSortingOrder(_sortingOrderOnSnap);
    }

    public new void SetSortingOrder(int sortingOrder) => base.SetSortingOrder(snapped ? _sortingOrderOnSnap : sortingOrder);

    public void LockInPlace()
    {
        if (snapped)
        {
            locked = true;
            SetHittable(false);

            onLockedFeedback.PlayIfSet();
            return;
        }

        onDisappearFeedback.PlayIfSet();
    }

    private List<Picture> PicturesUnderParent()
    {
        var pictures = new List<Picture>();
        if (Transform.Parent is { } parent)
        {
            parent.GameObject.GetComponentsInChildren(pictures);
        }

        pictures.RemoveAll(p => !p.GameObject.ActiveInHierarchy && p != this);
        return pictures;
    }
}
