using Brellin.Engine.Animation;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Physics;
using Brellin.Engine.Rendering;

namespace Brellin.Level4.Beakers;

#pragma warning disable IDE1006, CA1051, CA1707 // Editor-set fields and element names keep their scene names.

/// <summary>The bench's elements, named by symbol and atomic number; sorting uses the enum's values.</summary>
public enum BeakerType
{
    Li_03 = 0,
    Ir_77 = 1,
    Fe_26 = 2,
    Mg_12 = 3,
    Se_34 = 4,
    Hg_80 = 5,
    Au_79 = 6,
    Ag_47 = 7,
}

/// <summary>A beaker the player drags onto the vessel; it glides back to its place when let go.</summary>
public sealed class Beaker : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public BeakerType beakerType;
    public FeedbackPlayer? onBeginDragFeedback;
    public FeedbackPlayer? onEndDragFeedback;
    public BoxCollider2D? boxCollider;
    public RectTransform? rectTransform;

    /// <summary>The picture that takes the pointer when the beaker is drawn on a canvas.</summary>
    public Image? hitArea;

    protected override void OnStart()
    {
        boxCollider = GetComponent<BoxCollider2D>();
        rectTransform = RectTransform;
        if (onEndDragFeedback?.GetEffect<PositionEffect>() is { } glide)
        {
            glide.Destination = Transform.Position;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        onBeginDragFeedback.PlayIfSet();
        Transform.SetAsLastSibling();
    }

    // Off while dragged, so the drop reaches the vessel under the pointer.
    public void OnBeginDrag(PointerEventData eventData) => SetHittable(false);

    public void OnDrag(PointerEventData eventData)
    {
        if (rectTransform is not null)
        {
            rectTransform.AnchoredPosition += Drag.NormalizedDelta(eventData);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        onEndDragFeedback.PlayIfSet();
        SetHittable(true);
    }

    private void SetHittable(bool on)
    {
        boxCollider?.Enabled = on;
        hitArea?.RaycastTarget = on;
    }
}

/// <summary>
/// The mixing vessel: keeps what was poured as a sorted list; one of the four solutions gives its
/// colour, bubbles and pattern, anything else only tells how many were poured. A click empties it.
/// </summary>
public sealed class Mixer : Component, IDropHandler, IPointerClickHandler
{
    public SpriteRenderer? mixingSprite;
    public ParticleSystem2D? bubbleParticles;
    public GameObject? bubbleParticlesSound;
    public SpriteRenderer? patternSpriteRenderer;
    public GameObject? resetButton;
    public Color colorDefault, colorTemp1, colorTemp2, colorError;
    public Color colorSolution1, colorSolution2, colorSolution3, colorSolution4;
    public List<BeakerType> solution1 = [], solution2 = [], solution3 = [], solution4 = [];
    public Sprite? patternSolution1, patternSolution2, patternSolution3, patternSolution4;
    public FeedbackPlayer? mixFeedback, resetFeedback;
    public List<BeakerType> currentContents = [];

    /// <summary>The solution shown, 1 to 4; 0 for none.</summary>
    public int ShownSolution { get; private set; }

    protected override void OnStart()
    {
        solution1.Sort();
        solution2.Sort();
        solution3.Sort();
        solution4.Sort();
        UpdateSpriteColor();
    }

    public void OnDrop(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.PointerDrag?.GetComponent<Beaker>() is { } beaker)
        {
            Pour(beaker.beakerType);
        }
    }

    public void Pour(BeakerType type)
    {
        currentContents.Add(type);
        currentContents.Sort();
        UpdateSpriteColor();
        mixFeedback.PlayIfSet();
    }

    public void OnPointerClick(PointerEventData eventData) => Reset();

    public void Reset()
    {
        currentContents.Clear();
        UpdateSpriteColor();
        resetFeedback.PlayIfSet();
    }

    public void UpdateSpriteColor()
    {
        resetButton?.SetActive(currentContents.Count > 0);
        bubbleParticles?.Stop();
        bubbleParticlesSound?.SetActive(false);
        patternSpriteRenderer?.Sprite = null;
        ShownSolution = 0;

        var solutions = new[] { solution1, solution2, solution3, solution4 };
        var colours = new[] { colorSolution1, colorSolution2, colorSolution3, colorSolution4 };
        var patterns = new[] { patternSolution1, patternSolution2, patternSolution3, patternSolution4 };
        for (var k = 0; k < solutions.Length; k++)
        {
            if (currentContents.SequenceEqual(solutions[k]))
            {
                ShownSolution = k + 1;
                mixingSprite?.Color = colours[k];
                bubbleParticles?.Play();
                bubbleParticlesSound?.SetActive(true);
                patternSpriteRenderer?.Sprite = patterns[k];
                return;
            }
        }

        mixingSprite?.Color = currentContents.Count switch
        {
            0 => colorDefault,
            1 => colorTemp1,
            2 => colorTemp2,
            _ => colorError,
        };
    }
}
