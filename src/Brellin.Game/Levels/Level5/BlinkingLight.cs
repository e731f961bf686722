using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Time = Brellin.Engine.Timing.Time;

namespace Brellin.Level5;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>A light drawn alone over its steady prop, fading in and out: only lights blink.</summary>
public sealed class BlinkingLight : Component
{
    public Image? image;
    public float blinksPerSecond = 1f;

    protected override void OnUpdate()
    {
        if (image is null)
        {
            return;
        }

        var phase = (Time.Now * blinksPerSecond) % 1.0;
        image.Color = Color.White.WithAlpha(phase < 0.5 ? 1f : 0.15f);
    }
}
