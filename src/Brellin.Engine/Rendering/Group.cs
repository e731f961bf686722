using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Input;

namespace Brellin.Engine.Rendering;

/// <summary>
/// Opacity for a whole subtree: every renderer below is drawn with the product of the group
/// alphas above it. With <see cref="BlocksRaycasts"/> false nothing below takes pointer hits.
/// </summary>
public sealed class Group : Component, IRaycastFilter, Feedback.IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool BlocksRaycasts { get; set; } = true;

    public bool AllowsRaycast(Vector2 worldPoint) => BlocksRaycasts;
}

/// <summary>
/// Clips everything below it (itself included) to its rectangle; pointer hits outside the
/// rectangle do not reach the objects below either.
/// </summary>
public sealed class ClipArea : Component, IRaycastFilter
{
    /// <summary>The clip rectangle in local units when the object has no rectangle transform.</summary>
    public Rect LocalRect { get; set; } = new(-500, -500, 1000, 1000);

    public Rect CurrentLocalRect => Transform is RectTransform rt ? rt.Rect : LocalRect;

    public bool AllowsRaycast(Vector2 worldPoint) => CurrentLocalRect.Contains(Transform.WorldToLocal(worldPoint));

    /// <summary>The clip in target pixels: the bounds of the rectangle's corners.</summary>
    internal Rect ScreenRect(RenderContext context)
    {
        var m = context.LocalToScreen(Transform);
        var r = CurrentLocalRect;
        var q = RenderContext.MakeQuad(m, r, default, default);
        return q.Bounds;
    }
}
