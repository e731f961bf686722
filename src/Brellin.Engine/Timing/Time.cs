using Brellin.Engine.Core;

namespace Brellin.Engine.Timing;

/// <summary>Frame timing of the running engine; zeros when none runs.</summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime => Engine.Current?.Time.DeltaTime ?? 0f;

    public static float UnscaledDeltaTime => Engine.Current?.Time.UnscaledDeltaTime ?? 0f;

    /// <summary>Scaled seconds since the engine started, as of this frame.</summary>
    public static double Now => Engine.Current?.Time.Time ?? 0;

    public static double UnscaledTime => Engine.Current?.Time.UnscaledTime ?? 0;

    public static double RealtimeSinceStartup => Engine.Current?.Time.RealtimeSinceStartup ?? 0;

    /// <summary>Frames completed so far; 0 during the first frame.</summary>
    public static int FrameCount => Engine.Current?.Time.FrameCount ?? 0;

    /// <summary>Multiplier of game time; 0 pauses scaled time and scaled waits.</summary>
    public static float Scale
    {
        get => Engine.Current?.Time.Scale ?? 1f;
        set => Engine.RequireCurrent().Time.Scale = Math.Max(0f, value);
    }
}
