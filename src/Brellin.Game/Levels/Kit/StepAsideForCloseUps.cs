using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin.Levels.Kit;

#pragma warning disable IDE1006

/// <summary>
/// Moves a panel (a hint panel) out of the way, smaller, while any close-up is open, so it never
/// covers the puzzle it explains; it comes back when the close-ups are shut.
/// </summary>
public sealed class StepAsideForCloseUps : Component
{
    public Vector2 asidePosition;
    public float asideScale = 0.55f;

    private Vector2? _homePosition;
    private Vector2 _homeScale = Vector2.One;

    public bool IsAside { get; private set; }

    protected override void OnEnable() => Place();

    protected override void OnUpdate() => Place();

    private void Place()
    {
        if (GameObject.RectTransform is not { } rect)
            return;
        if (_homePosition is null)
        {
            _homePosition = rect.AnchoredPosition;
            _homeScale = Transform.LocalScale;
        }

        var aside = ZoomHandler.OpenCount > 0;
        if (aside == IsAside)
            return;
        IsAside = aside;
        rect.AnchoredPosition = aside ? asidePosition : _homePosition.Value;
        Transform.LocalScale = aside ? _homeScale * asideScale : _homeScale;
    }
}
