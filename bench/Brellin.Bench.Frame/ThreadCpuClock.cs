using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brellin.Bench.Frame;

/// <summary>
/// CPU time of the calling thread (Linux: CLOCK_THREAD_CPUTIME_ID), so time spent waiting for a
/// core on a busy machine is not counted. Elsewhere it falls back to wall time.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ClockThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static bool IsCpuTime { get; } = OperatingSystem.IsLinux() && Probe();

    /// <summary>Milliseconds on an arbitrary origin.</summary>
    public static double NowMs()
    {
        if (IsCpuTime && ClockGetTime(ClockThreadCpuTimeId, out var t) == 0) return (t.Seconds * 1e3) + (t.Nanoseconds / 1e6);
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ClockThreadCpuTimeId, out _) == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }
}
