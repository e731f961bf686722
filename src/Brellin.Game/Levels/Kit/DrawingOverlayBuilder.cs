using System.Numerics;
using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Scenes;
using Brellin.UI;

namespace Brellin.Levels.Kit;

/// <summary>
/// Drawing on anything, over the whole view of a level: a toggle in the top right corner opens a
/// see-through surface to scribble on, the undo and clear buttons slide in beside it, and a
/// first-time hint points at the toggle until it is used. Keys D, U and R do the same.
/// </summary>
public static class DrawingOverlayBuilder
{
    public const string RootName = "DrawingOverlay";

    public static readonly Vector2 TogglePosition = new(1680, 960);
    public static readonly Vector2 ButtonSize = new(340, 130);

    /// <summary>Where the undo and clear buttons wait, just off the right edge; they slide in by <see cref="SlideDistance"/>.</summary>
    public const float ControlsOutX = 2140f;
    public const float SlideDistance = -460f;

    /// <summary>
    /// A vermilion pencil, the brick brightened: both detectives draw with it, so it wears neither
    /// one's colour, and it reads on the dark rooms (4.4:1 on navy) and on paper (2.9:1).
    /// </summary>
    public static readonly Color StrokeColor = Color.FromHex("#e0603f");

    /// <summary>Builds the overlay on a canvas of its own; the caller puts it where it should draw.</summary>
    public static DrawOnAnythingButton Build()
    {
        var root = SceneKit.Canvas(RootName);
        var input = root.AddComponent<PlayerInput>();

        // A faint veil, so it is plain that a click now draws rather than plays.
        var surface = SceneKit.Panel(root, "Surface", SceneKit.Paper.WithAlpha(0.06f));
        var draw = Surface(surface, root.Transform, StrokeColor);
        surface.SetActive(false);

        var controls = SceneKit.Box(root, "Controls", new Vector2(ControlsOutX, TogglePosition.Y - 310f), new Vector2(ButtonSize.X, 300));
        var slide = controls.AddComponent<TransformXAnimation>(a =>
        {
            a.distance = SlideDistance;
            a.duration = 0.35f;
            a.curve = AnimationCurve.FromEase(EaseType.OutBack);
            a.invertCurveOnReverse = true;
        });
        foreach (var (name, key, y, variant) in new[]
        {
            ("Undo", "UI_DRAW_UNDO", 75f, DrawOnAnythingButton.Variant.Undo),
            ("Reset", "UI_DRAW_RESET", -75f, DrawOnAnythingButton.Variant.Reset),
        })
        {
            var button = LevelButtons.Captioned(controls, name, key, new Vector2(0, y), null, ButtonSize);
            button.image!.Color = SceneKit.Fog;
            button.GameObject.AddComponent<DrawOnAnythingButton>(b =>
            {
                b.variant = variant;
                b.drawManagerCanvas = surface;
                b.drawManager = draw;
            });
        }

        var toggle = LevelButtons.Captioned(root, "Toggle", "UI_DRAW_ENABLE", TogglePosition, null, ButtonSize).GameObject;
        var textEnable = toggle.Find("Label")!;
        var textDisable = SceneKit.Translated(toggle, "LabelDone", "UI_DRAW_DISABLE", Vector2.Zero, ButtonSize, 64f);
        textDisable.Color = SceneKit.Ink;
        textDisable.GameObject.SetActive(false);
        toggle.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Draw);

        var tutorial = Tutorial(root);
        var toggleButton = toggle.AddComponent<DrawOnAnythingButton>(b =>
        {
            b.variant = DrawOnAnythingButton.Variant.Toggle;
            b.showTutorial = true;
            b.drawManagerCanvas = surface;
            b.drawManager = draw;
            b.transformX = slide;
            b.textEnable = textEnable;
            b.textDisable = textDisable.GameObject;
            b.onShowTutorialFeedback = LevelFeedback.Player(root, "TutorialIn", new ActivateEffect { Target = tutorial, SetActive = true });
            b.onHideTutorialFeedback = LevelFeedback.Player(root, "TutorialOut", new ActivateEffect { Target = tutorial, SetActive = false });
        });

        BindKeys(input, toggleButton);
        return toggleButton;
    }

    /// <summary>
    /// Makes <paramref name="surface"/> a drawing surface with the draw cursor. The stroke template
    /// lies under <paramref name="templateParent"/>, never under the surface, whose children are
    /// the strokes that undo removes.
    /// </summary>
    public static DrawManager Surface(GameObject surface, Transform? templateParent, Color lineColor)
    {
        ArgumentNullException.ThrowIfNull(surface);
        var template = new GameObject("StrokeTemplate", templateParent);
        template.SetActive(false);
        template.AddComponent<LineRenderer>(l =>
        {
            l.Width = 30f;
            l.Space = RenderSpace.Ui;
        });
        var draw = surface.AddComponent<DrawManager>(d =>
        {
            d.DrawTemplates = template;
            d.LineColor = lineColor;
        });
        surface.AddComponent<CursorChanger>(c => c.changeToCursor = CursorType.Draw);
        return draw;
    }

    /// <summary>Keys D, U and R act through the toggle, which undoes and clears only while the overlay is open.</summary>
    public static void BindKeys(PlayerInput input, DrawOnAnythingButton toggle)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(toggle);
        input.Bind("Draw On Anything/Toggle", toggle.InputToggle);
        input.Bind("Draw On Anything/Undo", toggle.InputUndo);
        input.Bind("Draw On Anything/Reset", toggle.InputReset);
    }

    /// <summary>A circled note over the middle of the view, so a still picture shows what strokes look like.</summary>
    public static void SampleStroke(DrawManager draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        if (draw.DrawTemplates is not { } template)
        {
            return;
        }

        var stroke = GameObject.Instantiate(template, draw.Transform);
        stroke.SetActive(true);
        var line = stroke.GetComponent<LineRenderer>()!;
        line.Color = draw.LineColor;
        line.Width *= draw.StrokeWidth;
        line.UseWorldSpace = true;
        line.SetPositions([.. Enumerable.Range(0, 48).Select(i => new Vector2(-250 + (420 * MathF.Cos(i * 0.14f)), 150 + (220 * MathF.Sin(i * 0.14f))))]);
    }

    // A paper tag under the toggle, its point towards it, clear of the room's walls and doors and
    // of the view's right edge, where it would look cut off.
    private static GameObject Tutorial(GameObject root)
    {
        var tag = SceneKit.Box(root, "Tutorial", TogglePosition - new Vector2(80, 170), new Vector2(520, 150));
        tag.AddComponent<Image>(i =>
        {
            i.Color = SceneKit.Paper;
            i.RaycastTarget = false;
        });
        var point = SceneKit.Box(tag, "Point", new Vector2(80, 72), new Vector2(56, 56));
        point.Transform.LocalRotation = 45f;
        point.AddComponent<Image>(i =>
        {
            i.Color = SceneKit.Paper;
            i.RaycastTarget = false;
        });
        var text = SceneKit.Translated(tag, "Text", "UI_DRAW_TUTORIAL", Vector2.Zero, new Vector2(480, 130), 44f);
        text.Color = SceneKit.Ink;
        tag.SetActive(false);
        return tag;
    }
}
