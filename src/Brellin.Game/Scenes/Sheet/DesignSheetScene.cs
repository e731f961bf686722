using System.Numerics;
using Brellin.Art;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;

namespace Brellin.Scenes.Sheet;

/// <summary>
/// A development scene that lays out the whole design sheet at one scale: every figure in every
/// pose, then every prop in every state, each labelled. The screenshot tool reaches it; no menu does.
/// </summary>
public static class DesignSheetScene
{
    public const string Name = "DesignSheet";

    /// <summary>Sheet units to screen units: one scale for every drawing, figures and props alike.</summary>
    public const float Scale = 0.2f;

    private const float Margin = 60f;
    private const float LabelHeight = 54f;
    private const float LabelWidth = 200f;

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build(Scene scene)
    {
        SceneKit.Camera().GetComponent<Camera>()!.BackgroundColor = Color.FromHex("#2a3042");
        var canvas = SceneKit.Canvas();
        var title = SceneKit.Label(canvas, "Title", "Brellin design sheet: people and props, one scale", new Vector2(0, 1030), new Vector2(3700, 90), 60f);
        title.Color = SceneKit.Paper;

        var items = new List<(SheetDrawing Drawing, string Label, bool IsFigure)>();
        items.AddRange(ArtSheet.AllFigures.Select(f => (f.Drawing, f.Drawing.Description, true)));
        items.AddRange(ArtSheet.AllProps.Select(p => (p.Drawing, p.Drawing.Description, false)));
        Layout(canvas, items);
    }

    // Left to right, wrapping into rows; every drawing at the same scale, its label under it.
    private static void Layout(GameObject canvas, List<(SheetDrawing Drawing, string Label, bool IsFigure)> items)
    {
        var left = (-SceneKit.ScreenSize.X / 2f) + Margin;
        var right = (SceneKit.ScreenSize.X / 2f) - Margin;
        var x = left;
        var rowTop = 960f;
        var rowHeight = 0f;
        var lastWasFigure = true;
        for (var i = 0; i < items.Count; i++)
        {
            var (drawing, label, isFigure) = items[i];
            var size = drawing.Size * Scale;

            // A narrow drawing still gets room for its label.
            var slot = Math.Max(size.X, LabelWidth);

            // Props start on a row of their own.
            if (x + slot > right || (lastWasFigure && !isFigure))
            {
                x = left;
                rowTop -= rowHeight + LabelHeight + 10f;
                rowHeight = 0f;
            }

            lastWasFigure = isFigure;
            var centre = new Vector2(x + (slot / 2f), rowTop - (size.Y / 2f));
            var box = SceneKit.Box(canvas, drawing.SpriteName, centre, size);
            box.AddComponent<Image>(img =>
            {
                img.Sprite = ArtSheet.Sprite(drawing);
                img.RaycastTarget = false;
            });
            var text = SceneKit.Label(canvas, drawing.SpriteName + " label", label, new Vector2(centre.X, rowTop - size.Y - (LabelHeight / 2f)), new Vector2(slot, LabelHeight), 24f);
            text.Color = SceneKit.Paper;
            x += slot + 16f;
            rowHeight = Math.Max(rowHeight, size.Y);
        }
    }
}
