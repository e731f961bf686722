/*
 * Copies a long-press button's progress to an image's fill at each update, keeping no progress of
 * its own.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;

namespace Brellin.Levels.Kit;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>Fills a long-press button's bar while it is held.</summary>
public sealed class HoldFill : Component
{
    public LongPressButton? button;
    public Image? fill;

    protected override void OnUpdate()
    {
        // While either reference is unset, the update leaves the fill as it was.
        if (button is not null && fill is not null)
        {
            fill.FillAmount = button.Progress;
        }
    }
}
