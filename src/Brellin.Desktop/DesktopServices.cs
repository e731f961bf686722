using Brellin.Engine.Diagnostics;
using Brellin.Engine.Platform;
using Brellin.Engine.Settings;

namespace Brellin.Desktop;

/// <summary>
/// What a player's copy sets up before its engine runs: the config folder (earlier settings
/// adopted), this copy's settings profile, the log file and the embedded servers. Safe to start
/// on a worker while the window opens, as long as nothing reads the settings until it is done.
/// Disposing undoes it in reverse.
/// </summary>
internal sealed class DesktopServices : IDisposable
{
    private readonly SettingsProfile _settings;
    private readonly FileLogSink? _logFile;
    private EmbeddedServersHandle? _servers;

    private DesktopServices(SettingsProfile settings, FileLogSink? logFile)
    {
        _settings = settings;
        _logFile = logFile;
    }

    /// <summary>
    /// Claims the settings and opens the log; with <paramref name="withServers"/> also starts the
    /// embedded servers, which a window starts only once its first scene shows (<see cref="StartServers"/>).
    /// </summary>
    public static DesktopServices Start(bool withServers = true)
    {
        // The player's settings, save point and logs live in their config folder, whichever game folder runs.
        ConfigDirectory.AdoptEarlierSettings();
        var config = ConfigDirectory.Resolve();

        // A second window on this machine keeps settings of its own (language, name, volumes).
        var settings = SettingsProfile.Claim(config);
        FileLogSink? logFile = null;
        try
        {
            logFile = FileLogSink.Open(ConfigDirectory.Logs(config));
            if (logFile is not null) EngineLog.AddSink(logFile);
            EngineLog.Info($"Brellin {Application.Version} in \"{AppContext.BaseDirectory}\"; settings and logs in \"{config}\"");
            var services = new DesktopServices(settings, logFile);
            if (withServers) services.StartServers();
            return services;
        }
        catch
        {
            RemoveLog(logFile);
            settings.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A local matchmaker and game server when none answers (checked and started off this thread).
    /// Nothing on the first screen needs them, and starting them takes CPU the first frames want;
    /// a lobby that finds no matchmaker before they are up starts them itself.
    /// </summary>
    public void StartServers() => _servers ??= EmbeddedServers.Start();

    public void Dispose()
    {
        _servers?.Dispose();
        RemoveLog(_logFile);
        _settings.Dispose();
    }

    private static void RemoveLog(FileLogSink? logFile)
    {
        if (logFile is null) return;
        EngineLog.RemoveSink(logFile);
        logFile.Dispose();
    }
}
