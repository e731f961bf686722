using Brellin.Engine.Settings;

namespace Brellin.Desktop;

/// <summary>
/// A settings folder of its own for a run that must not touch the player's (the screenshots reach
/// save points and change settings): a fresh temporary folder named in BRELLIN_CONFIG_DIR for the
/// run, removed afterwards. A folder the caller already named is kept and used as it is.
/// </summary>
public sealed class ScratchConfigDirectory : IDisposable
{
    private readonly Action<string, string?> _setVariable;

    private ScratchConfigDirectory(string path, Action<string, string?> setVariable)
    {
        Path = path;
        _setVariable = setVariable;
    }

    public string Path { get; }

    /// <summary>Null when <see cref="ConfigDirectory.OverrideVariable"/> already names a folder.</summary>
    public static ScratchConfigDirectory? UnlessGiven() => UnlessGiven(Environment.GetEnvironmentVariable, Environment.SetEnvironmentVariable);

    public static ScratchConfigDirectory? UnlessGiven(Func<string, string?> getVariable, Action<string, string?> setVariable)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        ArgumentNullException.ThrowIfNull(setVariable);
        if (!string.IsNullOrWhiteSpace(getVariable(ConfigDirectory.OverrideVariable)))
            return null;
        var path = Directory.CreateTempSubdirectory("brellin-config-").FullName;
        setVariable(ConfigDirectory.OverrideVariable, path);
        return new ScratchConfigDirectory(path, setVariable);
    }

    public void Dispose()
    {
        _setVariable(ConfigDirectory.OverrideVariable, null);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A settings write still finishing keeps a file open; the system cleans its temporary folder.
        }
    }
}
