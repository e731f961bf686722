using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Network;
using Brellin.Rooms;
using Brellin.State;
using Time = Brellin.Engine.Timing.Time;

namespace Brellin.Level5.Stages;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The puck board: the two pucks travel through every cell the server reports, one step after
/// another, and Riru's arrows ask the server for a twin step. The rings (VavAzu's) and the arrows
/// (Riru's) are shown to their detective by the scene.
/// </summary>
public sealed class PuckBoardView : StageBound
{
    /// <summary>Seconds per cell of travel.</summary>
    public const float StepSeconds = 0.14f;

    public RectTransform? puck1;
    public RectTransform? puck2;

    /// <summary>The board's cell size and the centre of cell (0, 0), in the board's own units.</summary>
    public float cellSize = 110f;
    public Vector2 origin;

    public FeedbackPlayer? stepFeedback;
    public FeedbackPlayer? homeFeedback;

    private readonly Queue<Vector2>[] _queues = [new(), new()];
    private readonly Vector2?[] _heading = new Vector2?[2];
    private bool _wasSolved;

    /// <summary>Where a cell's centre lies on the board: x to the right, y downwards.</summary>
    public Vector2 CellCentre(int x, int y) => origin + new Vector2(x * cellSize, -y * cellSize);

    /// <summary>Cells puck 1 or 2 still has to travel, the one under way included.</summary>
    public int Queued(int puck) => _queues[puck - 1].Count + (_heading[puck - 1] is null ? 0 : 1);

    protected override void Attach(NetworkLevel5 level)
    {
        var board = level.puckBoard;
        Room.OnChange(board.puck1, _ => Enqueue(0, board.puck1));
        Room.OnChange(board.puck2, _ => Enqueue(1, board.puck2));
        Room.OnChange(board, changes =>
        {
            if (changes.Any(c => c.Field == nameof(NetworkPuckBoard.solved)) && board.solved && !_wasSolved)
                homeFeedback.PlayIfSet();
            _wasSolved = board.solved;
        });

        // A new attach (a reconnection) stands the pucks where the record says: queued steps are dropped.
        _wasSolved = board.solved;
        foreach (var queue in _queues)
            queue.Clear();
        Array.Clear(_heading);
        Snap(puck1, board.puck1);
        Snap(puck2, board.puck2);
    }

    public void Move(MovementDirection direction) =>
        BackgroundTask.Run(() => NetworkCommands.PuckMoveLevel5Command(direction), "Failed sending a puck move");

    private void Enqueue(int index, NetworkPuck puck) => _queues[index].Enqueue(CellCentre(puck.x, puck.y));

    private void Snap(RectTransform? rect, NetworkPuck puck)
    {
        if (rect is not null)
            rect.AnchoredPosition = CellCentre(puck.x, puck.y);
    }

    protected override void OnUpdate()
    {
        Travel(puck1, 0);
        Travel(puck2, 1);
    }

    private void Travel(RectTransform? rect, int index)
    {
        if (rect is null)
            return;
        if (_heading[index] is not { } target)
        {
            if (!_queues[index].TryDequeue(out var next))
                return;
            if (next == rect.AnchoredPosition)
                return;

            // Each step that starts is heard: one slide per cell the server reported.
            _heading[index] = target = next;
            stepFeedback.PlayIfSet();
        }

        var step = cellSize / StepSeconds * Time.UnscaledDeltaTime;
        var at = rect.AnchoredPosition;
        var left = target - at;
        rect.AnchoredPosition = left.Length() <= step ? target : at + (Vector2.Normalize(left) * step);
        if (rect.AnchoredPosition == target)
            _heading[index] = null;
    }
}
