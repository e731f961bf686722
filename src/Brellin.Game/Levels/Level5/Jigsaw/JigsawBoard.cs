using Brellin.Engine.Core;

namespace Brellin.Level5.Jigsaw;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// Riru's jigsaw board: when every real piece sits in its place, the picture is whole: the event
/// fires once and the real pieces are locked; the spare ones stay loose.
/// </summary>
public sealed class JigsawBoard : Component
{
    public SceneEvent onAllPiecesInStartPosition = new();

    private readonly List<JigsawPiece> _pieces = [];

    public bool IsComplete { get; private set; }

    public IReadOnlyList<JigsawPiece> Pieces
    {
        get
        {
            Collect();
            return _pieces;
        }
    }

    protected override void OnStart() => Collect();

    public void CheckIfAllPiecesSnapped()
    {
        Collect();
        if (IsComplete || _pieces.Any(p => !p.isSpare && !p.isInStartPosition))
        {
            return;
        }

        IsComplete = true;
        foreach (var piece in _pieces.Where(p => !p.isSpare))
        {
            piece.isLocked = true;
        }

        CursorController.Reset();
        onAllPiecesInStartPosition.Invoke();
    }

    /// <summary>Puts every real piece in its place (a spare piece has none), as a finished picture.</summary>
    public void SnapAllPiecesToPosition()
    {
        foreach (var piece in Pieces.Where(p => !p.isSpare))
        {
            piece.EnsureStarted();
            piece.SnapToPosition();
        }
    }

    private void Collect()
    {
        if (_pieces.Count > 0)
        {
            return;
        }

        GameObject.GetComponentsInChildren(_pieces, includeInactive: true);
    }
}
