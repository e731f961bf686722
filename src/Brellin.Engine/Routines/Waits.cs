namespace Brellin.Engine.Routines;

/// <summary>Something a routine can yield to pause. Waits are plain descriptions and can be reused.</summary>
public abstract class RoutineWait
{
    private protected RoutineWait()
    {
    }
}

/// <summary>Resumes after the given seconds of scaled game time.</summary>
public sealed class WaitSeconds(double seconds) : RoutineWait
{
    public double Seconds { get; } = seconds;
}

/// <summary>Resumes after the given seconds of unscaled time (ignores <see cref="Timing.Time.Scale"/>).</summary>
public sealed class WaitSecondsUnscaled(double seconds) : RoutineWait
{
    public double Seconds { get; } = seconds;
}

/// <summary>Resumes after the given number of frames (1 = next frame).</summary>
public sealed class WaitFrames(int frames) : RoutineWait
{
    public int Frames { get; } = frames;
}

/// <summary>Resumes on the first later frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>Resumes on the first later frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
