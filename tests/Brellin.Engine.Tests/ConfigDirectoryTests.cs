/*
 * Covers where settings and logs are stored on each system, how settings move over from earlier
 * folders, and how the log file rotates and stops at its limit. The path tests pass a made-up
 * machine to ConfigDirectory and touch no files. The others work with real files under a temporary
 * root, which Dispose removes after the test.
 */
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Settings;

namespace Brellin.Engine.Tests;

public sealed class ConfigDirectoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each one its own folder.
    /// Nothing is created on disk here.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "brellin-config-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Several tests never create the folder, and deleting a missing directory throws.
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Builds an environment with fixed home and application data folders, so results don't depend
    /// on the machine running the tests. A variable other than the two handled here reads as unset.
    /// </summary>
    private static ConfigEnvironment Machine(HostSystem system, string? overrideDir = null, string? xdg = null) =>
        new(system, name => name switch
        {
            ConfigDirectory.OverrideVariable => overrideDir,
            "XDG_CONFIG_HOME" => xdg,
            _ => null,
        }, "/home/ana", "/home/ana/AppData/Roaming");

    /// <summary>
    /// The override wins on the systems tried with it and is used as given, with no subfolder
    /// added. XDG_CONFIG_HOME counts on Linux alone and must be absolute: "relative/xdg" falls back
    /// to /home/ana/.config/brellin.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Linux, null, null, "/home/ana/.config/brellin")]
    [InlineData(HostSystem.Linux, null, "/xdg", "/xdg/brellin")]
    [InlineData(HostSystem.Linux, null, "relative/xdg", "/home/ana/.config/brellin")]
    [InlineData(HostSystem.Linux, "/tmp/mine", "/xdg", "/tmp/mine")]
    [InlineData(HostSystem.Windows, null, "/xdg", "/home/ana/AppData/Roaming/brellin")]
    [InlineData(HostSystem.MacOS, null, null, "/home/ana/Library/Application Support/Brellin")]
    [InlineData(HostSystem.MacOS, null, "/xdg", "/home/ana/Library/Application Support/Brellin")]
    [InlineData(HostSystem.MacOS, "/tmp/mine", null, "/tmp/mine")]
    public void Each_system_keeps_the_players_files_in_its_own_user_folder(HostSystem system, string? overrideDir, string? xdg, string expected)
    {
        // Both sides get the platform's separator, since the resolved path may mix both kinds when
        // the tests run on Windows.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), ConfigDirectory.Resolve(Machine(system, overrideDir, xdg)).Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// Order matters, because the first folder that holds settings is adopted. MacOS with /xdg set
    /// gives two folders joined by '|', with /xdg/brellin ahead of /home/ana/.config/brellin.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Linux, null, null, "")]
    [InlineData(HostSystem.Linux, null, "/xdg", "")]
    [InlineData(HostSystem.Windows, null, null, "")]
    [InlineData(HostSystem.Windows, null, "/xdg", "/xdg/brellin")]
    [InlineData(HostSystem.MacOS, null, null, "/home/ana/.config/brellin")]
    [InlineData(HostSystem.MacOS, null, "/xdg", "/xdg/brellin|/home/ana/.config/brellin")]
    [InlineData(HostSystem.MacOS, "/tmp/mine", "/xdg", "")]
    public void Earlier_builds_folders_are_the_ones_their_rules_gave_on_that_system(HostSystem system, string? overrideDir, string? xdg, string expected)
    {
        var earlier = ConfigDirectory.Earlier(Machine(system, overrideDir, xdg)).Select(p => p.Replace(Path.DirectorySeparatorChar, '/'));
        Assert.Equal(expected, string.Join('|', earlier));
    }

    [Fact]
    public void A_player_with_settings_only_in_an_earlier_folder_keeps_them_and_the_earlier_copy_stays()
    {
        var current = Path.Combine(_root, "now");
        var older = Path.Combine(_root, "older");
        var oldest = Path.Combine(_root, "oldest");
        Write(oldest, """{"ReachedSavePoint":"Cutscene2"}""");
        Write(older, """{"ReachedSavePoint":"Cutscene4","MusicVolume":0.5}""");

        // The missing folder is skipped and the search stops at the first one with a settings
        // file. Reading Cutscene4 below, not Cutscene2, proves that the list order decided.
        Assert.Equal(older, ConfigDirectory.AdoptEarlierSettings(current, [Path.Combine(_root, "missing"), older, oldest]));

        var adopted = new SettingsStore(Path.Combine(current, SettingsStore.FileName));
        Assert.Equal("Cutscene4", adopted.GetString("ReachedSavePoint"));
        Assert.Equal(0.5f, adopted.GetFloat("MusicVolume"));
        // The settings are copied, not moved, so the older folder still has its file.
        Assert.True(File.Exists(Path.Combine(older, SettingsStore.FileName)));
    }

    [Fact]
    public void Settings_already_in_the_current_folder_are_never_replaced()
    {
        var current = Path.Combine(_root, "now");
        var older = Path.Combine(_root, "older");
        Write(current, """{"ReachedSavePoint":"Cutscene5"}""");
        Write(older, """{"ReachedSavePoint":"Intro"}""");

        // Null reports that nothing was adopted; the file is read again to show that its content
        // is also untouched.
        Assert.Null(ConfigDirectory.AdoptEarlierSettings(current, [older]));
        Assert.Equal("Cutscene5", new SettingsStore(Path.Combine(current, SettingsStore.FileName)).GetString("ReachedSavePoint"));
    }

    [Fact]
    public void A_first_start_with_no_earlier_settings_creates_nothing()
    {
        var current = Path.Combine(_root, "now");
        Assert.Null(ConfigDirectory.AdoptEarlierSettings(current, [Path.Combine(_root, "older")]));
        Assert.False(Directory.Exists(current));
    }

    [Fact]
    public void The_log_file_holds_this_run_and_the_run_before_is_kept_beside_it()
    {
        var logs = ConfigDirectory.Logs(_root);
        // The block closes the first sink before the second Open, which sets the finished log
        // aside under the previous name and starts a new one.
        using (var first = FileLogSink.Open(logs)!)
        {
            first.Write(new LogEntry(DateTimeOffset.UtcNow, LogLevel.Info, "first run", null));
        }

        using (var second = FileLogSink.Open(logs)!)
        {
            // The line break in the message is written as a space, so the entry is found below as
            // "second run".
            second.Write(new LogEntry(DateTimeOffset.UtcNow, LogLevel.Error, "second\nrun", new InvalidOperationException("boom")));
        }

        var current = File.ReadAllText(Path.Combine(logs, FileLogSink.FileName));
        Assert.Contains("[Error] second run", current, StringComparison.Ordinal);
        Assert.DoesNotContain("first run", current, StringComparison.Ordinal);
        Assert.Contains("first run", File.ReadAllText(Path.Combine(logs, FileLogSink.PreviousFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_past_its_limit_says_so_once_and_stops_growing()
    {
        var logs = ConfigDirectory.Logs(_root);
        using (var sink = FileLogSink.Open(logs, maxBytes: 1000)!)
        {
            // The message texts alone come to 1490 characters, so the 1000 byte limit is certain
            // to be reached before the loop ends.
            for (var i = 0; i < 200; i++)
                sink.Write(new LogEntry(DateTimeOffset.UtcNow, LogLevel.Info, $"line {i}", null));
        }

        var lines = File.ReadAllLines(Path.Combine(logs, FileLogSink.FileName));
        Assert.StartsWith("(the log is full", lines[^1], StringComparison.Ordinal);
        Assert.Single(lines, l => l.StartsWith("(the log is full", StringComparison.Ordinal));
        // The range leaves room above 1000 for the closing notice, which is written once the limit
        // is met.
        Assert.InRange(new FileInfo(Path.Combine(logs, FileLogSink.FileName)).Length, 900, 1200);
    }

    private static void Write(string folder, string json)
    {
        // WriteAllText does not create missing folders, so this has to come first.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), json);
    }
}
