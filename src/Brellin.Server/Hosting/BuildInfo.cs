using System.Reflection;

namespace Brellin.Server.Hosting;

/// <summary>The version and commit this program was built from, for its first log line.</summary>
public static class BuildInfo
{
    public const string UnknownCommit = "unknown";

    private static readonly Lazy<(string Version, string Commit)> s_current = new(() =>
        Parse(typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion));

    public static string Version => s_current.Value.Version;

    public static string Commit => s_current.Value.Commit;

    /// <summary>Splits "1.2.0+&lt;commit&gt;" (the build adds the commit it was made from) into the version and a short commit.</summary>
    public static (string Version, string Commit) Parse(string? informationalVersion)
    {
        if (string.IsNullOrWhiteSpace(informationalVersion))
            return ("0.0.0", UnknownCommit);
        var text = informationalVersion.Trim();
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
            return (text, UnknownCommit);
        var version = plus == 0 ? "0.0.0" : text[..plus];
        var metadata = text[(plus + 1)..];
        var commit = metadata.Length > 0 && metadata.All(Uri.IsHexDigit)
            ? metadata[..Math.Min(7, metadata.Length)]
            : (metadata.Length > 0 ? metadata : UnknownCommit);
        return (version, commit);
    }
}
