using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;

namespace Brellin.Level5.Jigsaw;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// A piece of Riru's jigsaw. It is authored in its place and scattered over the scatter area when
/// the scene starts; dropped nearer its place than <see cref="snapThreshold"/> it snaps in, under
/// the pieces still loose so none of them hides beneath it. A spare piece belongs nowhere and never
/// snaps. Once the picture is whole the real pieces stay put.
/// </summary>
public sealed class JigsawPiece : DraggableSprite
{
    /// <summary>The scatter's dice; tests and stills set a seeded one.</summary>
    internal static Random Dice { get; set; } = Random.Shared;

    public bool isInStartPosition, isSpare, isLocked;
    public float snapThreshold = 100f;

    /// <summary>Where the pieces are scattered, a box under the same origin as the pieces' parent.</summary>
    public RectTransform? randomPositionArea;
    public FeedbackPlayer? onEndDragFeedback, snapFeedback;
    public JigsawBoard? _jigsawBoard;

    private Vector2 _startPosition;
    private bool _started;

    public Vector2 StartPosition => _startPosition;

    private bool Movable => !isLocked || isSpare;

    protected override void OnStart()
    {
        EnsureStarted();
        base.OnStart();
    }

    /// <summary>Takes the authored place and scatters the piece, once; the board calls it for pieces that have not started yet.</summary>
    public void EnsureStarted()
    {
        if (_started || RectTransform is not { } rt)
        {
            return;
        }

        _started = true;
        _startPosition = rt.AnchoredPosition;
        _jigsawBoard ??= GetComponentInParent<JigsawBoard>();
        MoveToRandomPosition();
    }

    public void MoveToRandomPosition()
    {
        if (randomPositionArea is not { } area || RectTransform is not { } rt)
        {
            return;
        }

        var min = area.AnchoredPosition - (area.SizeDelta / 2f);
        rt.AnchoredPosition = new Vector2(
            min.X + (float)(Dice.NextDouble() * area.SizeDelta.X),
            min.Y + (float)(Dice.NextDouble() * area.SizeDelta.Y));
        isInStartPosition = false;
    }

    public bool IsCloseToStartPosition() => RectTransform is { } rt && Vector2.Distance(rt.AnchoredPosition, _startPosition) < snapThreshold;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!Movable)
        {
            return;
        }

        isInStartPosition = false;
        base.OnPointerDown(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (Movable)
        {
            base.OnDrag(eventData);
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (!Movable)
        {
            return;
        }

        onEndDragFeedback.PlayIfSet();
        if (!isSpare && IsCloseToStartPosition())
        {
            SnapToPosition();
        }

        base.OnPointerUp(eventData);
    }

    public void SnapToPosition()
    {
        snapFeedback.PlayIfSet();
        RectTransform?.AnchoredPosition = _startPosition;
        isInStartPosition = true;
        Transform.SetAsFirstSibling();
        _jigsawBoard?.CheckIfAllPiecesSnapped();
    }
}
