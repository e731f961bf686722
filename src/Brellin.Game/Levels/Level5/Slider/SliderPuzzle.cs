using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Time = Brellin.Engine.Timing.Time;

namespace Brellin.Level5.Slider;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The slider's blocks on screen: a click on a block slides it as <see cref="SliderBoard.Click"/>
/// says and glides the picture there. While any block glides no other click counts, so two blocks
/// can never be judged against a picture that has not arrived yet. When the latch block reaches
/// the latch the puzzle is solved.
/// </summary>
public sealed class SliderPuzzle : Component
{
    /// <summary>One cell of the grid, in view units.</summary>
    public const float GridStep = 200f;

    /// <summary>How long a block takes per cell it slides.</summary>
    public const float SecondsPerCell = 0.07f;

    public List<RectTransform> blocks = [];
    public SliderSolvedController? solvedController;
    public FeedbackPlayer? slideFeedback, bumpFeedback;

    private SliderBoard _board = new();
    private int _moving = -1;
    private Vector2 _from, _to;
    private double _startedAt;
    private float _duration;

    public SliderBoard Board => _board;

    public bool IsMoving => _moving >= 0;

    /// <summary>The anchored centre of a block standing at <paramref name="block"/>, with the grid centred on its parent's origin.</summary>
    public static Vector2 Centre(SliderBlock block) => new(
        ((block.X + (block.Width / 2f)) * GridStep) - (SliderBoard.Width * GridStep / 2f),
        (SliderBoard.Height * GridStep / 2f) - ((block.Y + (block.Height / 2f)) * GridStep));

    public static Vector2 Size(SliderBlock block) => new(block.Width * GridStep, block.Height * GridStep);

    /// <summary>Back to the authored layout, every block in its place.</summary>
    public void ResetBoard()
    {
        _board = new SliderBoard();
        _moving = -1;
        PlaceAll();
    }

    protected override void OnStart() => PlaceAll();

    /// <summary>Every block's picture where the board has it, at once (for stills).</summary>
    public void ResetPictures()
    {
        _moving = -1;
        PlaceAll();
    }

    public void Click(int index)
    {
        if (IsMoving || index < 0 || index >= blocks.Count || index >= _board.Blocks.Count || (solvedController?.solved ?? false))
        {
            return;
        }

        var distance = _board.Click(index);
        if (distance == 0)
        {
            bumpFeedback.PlayIfSet();
            return;
        }

        slideFeedback.PlayIfSet();
        _moving = index;
        _from = blocks[index].AnchoredPosition;
        _to = Centre(_board.Blocks[index]);
        _startedAt = Time.Now;
        _duration = SecondsPerCell * distance;
    }

    protected override void OnUpdate()
    {
        if (!IsMoving)
        {
            return;
        }

        var t = _duration <= 0 ? 1f : (float)Math.Clamp((Time.Now - _startedAt) / _duration, 0, 1);
        var block = blocks[_moving];
        block.AnchoredPosition = Vector2.Lerp(_from, _to, t * (2 - t));
        if (t < 1f)
        {
            return;
        }

        _moving = -1;
        if (_board.Solved)
        {
            solvedController?.Solve();
        }
    }

    private void PlaceAll()
    {
        for (var i = 0; i < blocks.Count && i < _board.Blocks.Count; i++)
        {
            blocks[i].AnchoredPosition = Centre(_board.Blocks[i]);
        }
    }
}

/// <summary>One block of the slider: a click asks the puzzle to slide it.</summary>
public sealed class Slider : Component, IPointerClickHandler
{
    public int index;
    public SliderPuzzle? puzzle;

    public bool isGoal => index == 0;

    public void OnPointerClick(PointerEventData eventData) => puzzle?.Click(index);
}
