using System.Runtime.InteropServices;

namespace Brellin.Rooms.Server;

/// <summary>The process's open-file limit, and how many connections fit under it with room to spare.</summary>
public static partial class DescriptorLimit
{
    private const int RlimitNofileLinux = 7;
    private const int RlimitNofileBsd = 8;

    // Without a limit to read (Windows), a cap that still bounds memory.
    private const int DefaultConnections = 20_000;

    private static readonly Lazy<int> s_connections = new(ComputeConnectionBudget);

    /// <summary>The soft limit, or null where the system has none to read.</summary>
    public static long? SoftLimit()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return null;
        try
        {
            var resource = OperatingSystem.IsLinux() ? RlimitNofileLinux : RlimitNofileBsd;
            return GetRLimit(resource, out var limit) == 0 ? (long)Math.Min(limit.Current, long.MaxValue) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Connections this process may hold at once: the limit, less what is open now and a reserve for files, logs and outgoing calls.</summary>
    public static int ConnectionBudget => s_connections.Value;

    /// <summary>The budget for a limit of <paramref name="limit"/> with <paramref name="open"/> descriptors in use.</summary>
    public static int BudgetFor(long? limit, int open)
    {
        if (limit is not { } l || l <= 0 || l > int.MaxValue)
            return DefaultConnections;
        var reserve = Math.Max(64, l / 16);
        return (int)Math.Clamp(l - open - reserve, 16, DefaultConnections * 10L);
    }

    private static int ComputeConnectionBudget() => BudgetFor(SoftLimit(), OpenDescriptors());

    private static int OpenDescriptors()
    {
        try
        {
            if (Directory.Exists("/proc/self/fd"))
                return Directory.EnumerateFileSystemEntries("/proc/self/fd").Count();
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return 256;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetRLimit(int resource, out RLimit limit);
}
