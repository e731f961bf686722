using Brellin.Engine.Diagnostics;

namespace Brellin.Engine.Settings;

/// <summary>The systems whose user folders differ.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>What the folder rules read from the machine: environment variables and the user's folders.</summary>
public sealed record ConfigEnvironment(HostSystem System, Func<string, string?> Variable, string Home, string AppData)
{
    public static ConfigEnvironment Current { get; } = new(
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
}

/// <summary>
/// Where the game keeps what belongs to the player rather than to the program: settings (and the
/// save point inside them) and logs. Never beside the program, so a new or moved game folder keeps them.
/// </summary>
public static class ConfigDirectory
{
    public const string OverrideVariable = "BRELLIN_CONFIG_DIR";

    /// <summary>BRELLIN_CONFIG_DIR; else $XDG_CONFIG_HOME/brellin or ~/.config/brellin on Linux,
    /// %APPDATA%\brellin on Windows, ~/Library/Application Support/Brellin on macOS.</summary>
    public static string Resolve() => Resolve(ConfigEnvironment.Current);

    public static string Resolve(ConfigEnvironment machine)
    {
        ArgumentNullException.ThrowIfNull(machine);
        var overrideDir = machine.Variable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return overrideDir;
        return machine.System switch
        {
            HostSystem.Windows => Path.Combine(machine.AppData, "brellin"),
            HostSystem.MacOS => Path.Combine(machine.Home, "Library", "Application Support", "Brellin"),
            _ => Path.Combine(XdgConfigHome(machine) ?? Path.Combine(machine.Home, ".config"), "brellin"),
        };
    }

    /// <summary>The folder of the log files.</summary>
    public static string Logs(string configDirectory) => Path.Combine(configDirectory, "logs");

    /// <summary>
    /// Folders earlier builds used on this system for the same player: they honoured
    /// $XDG_CONFIG_HOME everywhere and put macOS under ~/.config.
    /// </summary>
    public static IReadOnlyList<string> Earlier(ConfigEnvironment machine)
    {
        ArgumentNullException.ThrowIfNull(machine);
        if (!string.IsNullOrWhiteSpace(machine.Variable(OverrideVariable)) || machine.System == HostSystem.Linux)
            return [];
        var earlier = new List<string>();
        if (XdgConfigHome(machine) is { } xdg)
            earlier.Add(Path.Combine(xdg, "brellin"));
        if (machine.System == HostSystem.MacOS)
            earlier.Add(Path.Combine(machine.Home, ".config", "brellin"));
        var current = Resolve(machine);
        return [.. earlier.Where(d => !string.Equals(Path.GetFullPath(d), Path.GetFullPath(current), StringComparison.OrdinalIgnoreCase)).Distinct()];
    }

    /// <summary>
    /// When the folder has no settings yet and an earlier folder has, copies them over, so a player
    /// keeps their choices and save point. A copy: an older build still in use keeps its own.
    /// Returns the folder copied from, or null.
    /// </summary>
    public static string? AdoptEarlierSettings(string configDirectory, IEnumerable<string> earlier)
    {
        ArgumentNullException.ThrowIfNull(earlier);
        var target = Path.Combine(configDirectory, SettingsStore.FileName);
        if (File.Exists(target))
            return null;
        foreach (var folder in earlier)
        {
            var source = Path.Combine(folder, SettingsStore.FileName);
            if (!File.Exists(source))
                continue;
            try
            {
                Directory.CreateDirectory(configDirectory);
                File.Copy(source, target, overwrite: false);
                EngineLog.Info($"Settings taken over from \"{folder}\" into \"{configDirectory}\"");
                return folder;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"Settings in \"{folder}\" could not be taken over: {ex.Message}");
                return null;
            }
        }

        return null;
    }

    /// <summary>Takes over an earlier folder's settings on this machine; the program calls it once at start.</summary>
    public static string? AdoptEarlierSettings() =>
        AdoptEarlierSettings(Resolve(), Earlier(ConfigEnvironment.Current));

    private static string? XdgConfigHome(ConfigEnvironment machine)
    {
        var xdg = machine.Variable("XDG_CONFIG_HOME");
        return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : null;
    }
}
