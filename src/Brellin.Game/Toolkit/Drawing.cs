/*
 * Turns pointer input into freehand lines and lets buttons remove them. On each update DrawManager
 * reads the left button, ends the stroke on release, starts one by cloning the template under
 * itself, or extends the current one with the pointer's world position. The strokes are its child
 * objects in creation order, which is what Undo and Clear work on. currentLine, lineRenderer and
 * touchPositions describe the stroke in progress and must change together. DrawButtonHandler
 * forwards clicks to the surface.
 */
using System.Numerics;
using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;
using Brellin.Input;

namespace Brellin;

#pragma warning disable IDE1006, CA1051, CA1707 // Editor-set fields keep their scene names.

/// <summary>A two-state animation the overlay slides with (towards its end when on, back when off).</summary>
public interface ITwoStateToggle
{
    void SetToggle(bool value);
}

/// <summary>
/// The drawing surface: while the pointer is over it, dragging draws freehand strokes, each
/// stroke a child object. A stroke ends when the button is released.
/// </summary>
public sealed class DrawManager : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const float MinPointDistance = 0.1f;

    // DrawTemplates: the stroke template, carrying a line renderer.
    public GameObject? DrawTemplates;

    // Settings Color and Size
    public Color LineColor = Color.FromHex("#0f121b");
    public float StrokeWidth = 0.4f;

    // Leave These Empty
    public GameObject? currentLine;
    public LineRenderer? lineRenderer;
    /// <summary>
    /// World points of the latest stroke, the last being the one new points are measured from.
    /// EndStroke leaves them in place; the next stroke or the removal of the current one clears
    /// them.
    /// </summary>
    public List<Vector2> touchPositions = [];
    public bool canDraw;

    /// <summary>The strokes, oldest first.</summary>
    public IReadOnlyList<LineRenderer> Strokes =>
        [.. Transform.Children.Where(c => !c.GameObject.IsDestroyRequested).Select(c => c.GameObject.GetComponent<LineRenderer>()).OfType<LineRenderer>()];

    public void OnPointerEnter(PointerEventData eventData) => canDraw = true;

    /// <summary>
    /// Leaving does not end the stroke. If the button stays held and the pointer returns, the same
    /// stroke goes on, joined by a straight segment from its last point.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData) => canDraw = false;

    public void Undo()
    {
        // New strokes are added as last children, so walking backwards finds the newest. Children
        // already marked for destruction are passed over, so two undos in quick succession remove
        // two strokes instead of hitting the same one twice.
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.IsDestroyRequested)
            {
                GameObject.Destroy(child);
                ForgetIfCurrent(child);
                return;
            }
        }
    }

    public void Clear()
    {
        // Loops over a snapshot, so destroying children cannot disturb the enumeration.
        foreach (var child in Transform.Children.ToArray())
        {
            GameObject.Destroy(child.GameObject);
            ForgetIfCurrent(child.GameObject);
        }
    }

    protected override void OnUpdate()
    {
        if (Brellin.Engine.Engine.Current is not { } engine)
        {
            return;
        }

        var input = engine.Input;
        var pressed = input.WasButtonPressed(PointerButton.Left);
        var held = input.IsButtonHeld(PointerButton.Left);

        // A released button ends the stroke, so the next press never extends an old one.
        if (!held && !pressed)
        {
            EndStroke();
        }

        // Tested after the release check, so letting go of the button outside the surface still
        // ends the stroke.
        if (!canDraw)
        {
            return;
        }

        // The second case covers a press made outside and dragged in, and a stroke undone in
        // mid-drag: the button is held but there is no current line, so a new stroke begins here.
        if (pressed || (held && currentLine is null))
        {
            CreateStroke(PointerWorld(engine));
            return;
        }

        if (held && touchPositions.Count > 0)
        {
            var point = PointerWorld(engine);
            // Distance is taken from the last kept point, not the last frame, so slow movement
            // adds up. After a point at (0, 0), a pointer at (0.06, 0) adds nothing, and at (0.12,
            // 0) it adds a point.
            if (Vector2.Distance(point, touchPositions[^1]) > MinPointDistance)
            {
                AddPoint(point);
            }
        }
    }

    private static Vector2 PointerWorld(Brellin.Engine.Engine engine)
    {
        var view = Camera.Main?.View ?? CameraView.Default;
        return view.ScreenToWorld(engine.Input.PointerPosition, engine.Input.WindowSize);
    }

    private void CreateStroke(Vector2 point)
    {
        // Dropping the old stroke first means that an early return below leaves no stroke that
        // later movement could extend.
        EndStroke();
        if (DrawTemplates is null)
        {
            return;
        }

        var stroke = GameObject.Instantiate(DrawTemplates, Transform);
        stroke.Transform.LocalPosition = Vector2.Zero;
        stroke.Transform.LocalRotation = 0f;
        stroke.SetActive(true);
        var line = stroke.GetComponent<LineRenderer>();
        if (line is null)
        {
            Logger.Error("Stroke template has no line renderer");
            GameObject.Destroy(stroke);
            return;
        }

        // Assigned after the renderer is known to exist, so currentLine and lineRenderer are
        // either both set or both null.
        currentLine = stroke;
        lineRenderer = line;
        touchPositions.Clear();
        line.Color = LineColor;

        // The template's width is the base the multiplier scales.
        line.Width *= StrokeWidth;
        line.UseWorldSpace = true;
        // The first point goes in twice, giving the line a start and an end before the pointer
        // moves. The list and the renderer then hold the same points, and AddPoint keeps them in
        // step.
        touchPositions.Add(point);
        touchPositions.Add(point);
        line.SetPositions([point, point]);
    }

    private void AddPoint(Vector2 point)
    {
        if (lineRenderer is null || currentLine is null)
        {
            return;
        }

        touchPositions.Add(point);
        lineRenderer.AddPosition(point);
    }

    private void EndStroke()
    {
        currentLine = null;
        lineRenderer = null;
    }

    private void ForgetIfCurrent(GameObject stroke)
    {
        // Removing an older stroke must not interrupt the one being drawn, so the state is reset
        // for the current one alone.
        if (currentLine == stroke)
        {
            EndStroke();
            touchPositions.Clear();
        }
    }
}

/// <summary>An undo or clear button bound to a drawing surface; without one it hides itself.</summary>
public sealed class DrawButtonHandler : Component, IPointerClickHandler
{
    public const string DrawManagerTooltip = "Set this field to handle the draw functionality. If not set the controls won't show";

    public enum ButtonType
    {
        Undo = 0,
        Clear = 1,
    }

    public DrawManager? drawManager;
    public ButtonType buttonType;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (drawManager is null)
        {
            return;
        }

        if (buttonType == ButtonType.Undo)
        {
            drawManager.Undo();
        }
        else
        {
            drawManager.Clear();
        }
    }

    protected override void OnStart()
    {
        // Checked once at start: a surface assigned later does not show the button again.
        if (drawManager is null)
        {
            GameObject.SetActive(false);
        }
    }
}
