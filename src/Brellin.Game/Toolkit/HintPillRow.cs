using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>Lays a hint panel's pills out in a centred row; the panel makes them only once it opens.</summary>
public sealed class HintPillRow : Component
{
    public Hints? hints;

    /// <summary>Centre-to-centre distance between two pills, in the parent's units.</summary>
    public float spacing = 100f;

    protected override void OnUpdate()
    {
        if (hints is null)
        {
            return;
        }

        var pills = hints.progressPills;
        for (var i = 0; i < pills.Count; i++)
        {
            if (pills[i].RectTransform is { } rect)
            {
                rect.AnchoredPosition = new Vector2((i - ((pills.Count - 1) / 2f)) * spacing, 0);
            }
        }
    }
}
