using Brellin.Engine.Core;
using Brellin.Engine.Rendering;

namespace Brellin.Scenes;

/// <summary>Fills the lock's handle while it is held.</summary>
internal sealed class HoldFill : Component
{
    public LongPressButton? button;
    public Image? fill;

    protected override void OnUpdate()
    {
        if (button is not null && fill is not null)
        {
            fill.FillAmount = button.Progress;
        }
    }
}
