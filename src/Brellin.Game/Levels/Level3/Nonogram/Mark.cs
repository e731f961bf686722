using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;

namespace Brellin.Level3.Nonogram;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>One cell of the notebook's grid: a press toggles a pencil mark, drawn a little differently each time.</summary>
public sealed class Mark : Component, IPointerDownHandler
{
    /// <summary>The hand picks the stroke; tests hand in a seeded one.</summary>
    internal static Random Hand = Random.Shared;

    // Config
    public List<Sprite> sprites = [];
    public bool isMarked;

    // Feedbacks
    public FeedbackPlayer? onMarkedFeedback;
    public FeedbackPlayer? onCleanedFeedback;

    public SpriteRenderer? _spriteRenderer;
    public MarkCounter? markCounter;

    protected override void OnStart()
    {
        markCounter = Transform.Parent?.Parent?.GameObject.GetComponent<MarkCounter>();
        _spriteRenderer ??= GetComponent<SpriteRenderer>();
        UpdateSprite();
    }

    public void UpdateSprite()
    {
        if (isMarked)
        {
            if (_spriteRenderer is not null && sprites.Count > 0)
            {
                _spriteRenderer.Sprite = sprites[Hand.Next(sprites.Count)];
            }

            markCounter?.CheckShadedCount();
        }

        if (_spriteRenderer is not null)
        {
            _spriteRenderer.Enabled = isMarked;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        isMarked = !isMarked;
        UpdateSprite();
        (isMarked ? onMarkedFeedback : onCleanedFeedback).PlayIfSet();
    }
}
