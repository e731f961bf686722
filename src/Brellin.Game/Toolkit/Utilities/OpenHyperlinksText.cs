using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Platform;
using Brellin.Engine.Rendering;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>A text whose links open in the browser; the cursor shows a push hand over a link.</summary>
public sealed class OpenHyperlinksText : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The cursor requests of every link text share this owner.</summary>
    public const int LinkCursorOwner = 123;

    public TextLabel? tf;

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (LinkAt(eventData) is { } address)
        {
            // Only absolute http(s) addresses are opened; anything else is refused and logged.
            UrlOpener.Open(address);
        }
    }

    private bool _hovering;

    public void OnPointerEnter(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        _hovering = true;
        PointAt(eventData.Position);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovering = false;
        CursorController.Instance?.ChangeToDefault(LinkCursorOwner, force: false);
    }

    protected override void OnCreate() => tf ??= GetComponent<TextLabel>();

    // The pointer moving over the text is followed every frame while it is over it.
    protected override void OnUpdate()
    {
        if (_hovering && Brellin.Engine.Engine.Current is { } engine)
        {
            var view = Camera.Main?.View ?? CameraView.Default;
            PointAt(view.ScreenToWorld(engine.Input.PointerPosition, engine.Input.WindowSize));
        }
    }

    protected override void OnDisable() => _hovering = false;

    private void PointAt(Vector2 world)
    {
        if (tf?.LinkAt(world) is not null)
        {
            CursorController.Instance?.ChangeToCursor(CursorType.Push, LinkCursorOwner, force: false);
        }
    }

    private string? LinkAt(PointerEventData eventData) => tf?.LinkAt(eventData.Position);
}
