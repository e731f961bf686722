using Brellin.Engine.Input;
using Brellin.Engine.Platform;
using Brellin.Engine.Timing;

namespace Brellin.Engine.Core;

public sealed class EngineOptions
{
    public IClock? Clock { get; set; }

    public IInputSource? Input { get; set; }

    public IPlatformServices? Platform { get; set; }

    /// <summary>Full path of the settings file; null picks the user's config directory.</summary>
    public string? SettingsPath { get; set; }

    /// <summary>Longest frame step fed to game time, so a stall does not teleport everything; 0 = no cap.</summary>
    public double MaxDeltaTime { get; set; } = 0.25;

    /// <summary>Pointer travel in window pixels before a press becomes a drag.</summary>
    public float DragThresholdPixels { get; set; } = 10f;
}
