using Brellin.Engine.Core;
using Brellin.Engine.Timing;

namespace Brellin.UI;

/// <summary>
/// Turns the loading spinner clockwise in eighth turns, about eight a second: its dots are drawn
/// in eight steps, so a smooth turn would smear them. Unscaled time, so a paused game still spins.
/// </summary>
public sealed class Spinner : Component
{
    public const float StepsPerSecond = 8f;

    private float _elapsed;

    protected override void OnUpdate()
    {
        _elapsed += Time.UnscaledDeltaTime;
        var step = (int)(_elapsed * StepsPerSecond) % 8;
        Transform.LocalRotation = -45f * step;
    }
}
