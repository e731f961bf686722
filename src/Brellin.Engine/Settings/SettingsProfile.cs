namespace Brellin.Engine.Settings;

/// <summary>
/// One settings folder per running copy of the game. The first copy on a machine uses the usual
/// folder; a second copy started while the first runs gets a folder of its own ("copy-2" inside it),
/// seeded once from the first copy's file, so each window keeps its own language, name and volumes.
/// A copy holds its folder by an exclusive lock on a file in it, which ends with the process.
/// </summary>
public sealed class SettingsProfile : IDisposable
{
    public const string LockFileName = "settings.lock";
    public const int MaxCopies = 8;

    private static string? s_claimedDirectory;
    private readonly FileStream? _lock;

    private SettingsProfile(string directory, FileStream? held)
    {
        Directory = directory;
        _lock = held;
    }

    /// <summary>The folder this copy reads and writes its settings in.</summary>
    public string Directory { get; }

    /// <summary>The folder claimed by this process, if any; <see cref="SettingsStore.DefaultPath"/> follows it.</summary>
    internal static string? ClaimedDirectory => s_claimedDirectory;

    /// <summary>Claims the first folder no other running copy holds: <paramref name="baseDirectory"/>, then copy-2 to copy-8.</summary>
    public static SettingsProfile Claim(string baseDirectory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(baseDirectory);
        for (var copy = 1; copy <= MaxCopies; copy++)
        {
            var directory = copy == 1 ? baseDirectory : Path.Combine(baseDirectory, "copy-" + copy.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (TryLock(directory) is not { } held)
                continue;
            if (copy > 1)
                Seed(Path.Combine(baseDirectory, SettingsStore.FileName), Path.Combine(directory, SettingsStore.FileName));
            s_claimedDirectory = directory;
            return new SettingsProfile(directory, held);
        }

        // Every folder is held (or none can be locked): share the usual one rather than not start.
        s_claimedDirectory = baseDirectory;
        return new SettingsProfile(baseDirectory, null);
    }

    public void Dispose()
    {
        if (_lock is null)
            return;
        _lock.Dispose();
        if (s_claimedDirectory == Directory)
            s_claimedDirectory = null;
    }

    private static FileStream? TryLock(string directory)
    {
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            return new FileStream(Path.Combine(directory, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void Seed(string from, string to)
    {
        try
        {
            if (!File.Exists(to) && File.Exists(from))
                File.Copy(from, to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A fresh file then: the defaults.
        }
    }
}
