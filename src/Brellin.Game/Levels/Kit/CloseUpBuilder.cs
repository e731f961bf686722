using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Scenes;
using Brellin.UI;

namespace Brellin.Levels.Kit;

/// <summary>How a close-up looks: the dimmed backdrop, its panel, and where its close button sits.</summary>
public sealed record CloseUpLook
{
    /// <summary>The backdrop's opacity over the scene.</summary>
    public float DimAlpha { get; init; } = 0.82f;

    /// <summary>A framed panel of this size in the middle; null stretches a bare panel over the view.</summary>
    public Vector2? PanelSize { get; init; }

    public Color PanelColor { get; init; } = SceneKit.Paper;

    public Vector2 ClosePosition { get; init; } = new(1450, -900);

    /// <summary>The close button inside the panel rather than in the view's corner.</summary>
    public bool CloseOnPanel { get; init; }

    /// <summary>The close button changes the cursor under the pointer.</summary>
    public bool CloseCursor { get; init; }

    /// <summary>The room behind is blurred while the close-up is open.</summary>
    public bool Blur { get; init; } = true;

    /// <summary>A click beside the panel (on the backdrop) closes the close-up.</summary>
    public bool CloseOnClickBeside { get; init; } = true;
}

/// <summary>A close-up: a full-view layer over the blurred room, with a panel for its content and a close button, shown and hidden by its <see cref="ZoomHandler"/>.</summary>
public static class CloseUpBuilder
{
    public static readonly Vector2 CloseButtonSize = new(600, 150);

    /// <param name="parent">The canvas it lies in; null for a canvas of its own.</param>
    public static ZoomHandler Build(string name, GameObject? parent, CloseUpLook look, out GameObject panel, Action<ZoomHandler>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(look);
        var closeUp = SceneKit.Canvas(name);
        if (parent is not null)
        {
            closeUp.Transform.SetParent(parent.Transform, keepWorld: false);
        }

        closeUp.AddComponent<Image>(i => i.Color = SceneKit.Ink.WithAlpha(look.DimAlpha));
        CloseUpBlur? blur = null;
        if (look.Blur)
        {
            blur = SceneKit.Panel(closeUp, "Blur").AddComponent<CloseUpBlur>();
        }

        // Behind the panel, so a click on the panel's content never reaches it.
        var beside = look.CloseOnClickBeside ? SceneKit.Panel(closeUp, "Overlay", Color.White.WithAlpha(0f)).AddComponent<OverlayButton>() : null;
        if (look.PanelSize is { } size)
        {
            panel = SceneKit.Box(closeUp, "Panel", Vector2.Zero, size);
            var colour = look.PanelColor;
            panel.AddComponent<Image>(i => i.Color = colour);
        }
        else
        {
            panel = new GameObject("Panel", closeUp.Transform, isUi: true);
            SceneKit.Stretch(panel.RectTransform!);
        }

        var zoom = closeUp.AddComponent<ZoomHandler>(z =>
        {
            z.backgroundBlur = blur;
            configure?.Invoke(z);
        });
        if (beside is not null)
        {
            beside.variant = OverlayButton.Variant.Close;
            beside.zoomHandler = zoom;
        }

        var close = LevelButtons.Captioned(look.CloseOnPanel ? panel : closeUp, "Close", "UI_BUTTON_CLOSE", look.ClosePosition, zoom.Hide, CloseButtonSize);
        if (look.CloseCursor)
        {
            close.GameObject.AddComponent<CursorChanger>();
        }

        zoom.zoomButtons = close.GameObject;
        return zoom;
    }
}
