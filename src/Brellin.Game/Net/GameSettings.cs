using Brellin.Engine.Settings;

namespace Brellin.Network;

/// <summary>
/// The network settings: an environment variable wins, then the settings file, then the default.
/// None of them is ever written back by the game.
/// </summary>
public static class GameSettings
{
    public const string MatchmakerEndpointsVariable = "BRELLIN_MATCHMAKER_ENDPOINTS";
    public const string MatchmakerEndpointsKey = "MatchmakerEndpoints";

    /// <summary>The local development matchmaker; also where the desktop program embeds one.</summary>
    public const string DefaultMatchmakerEndpoint = "ws://127.0.0.1:3011";

    public const string AutostartEndpointVariable = "BRELLIN_AUTOSTART_ENDPOINT";
    public const string AutostartEndpointKey = "AutostartEndpoint";
    public const string DefaultAutostartEndpoint = "ws://127.0.0.1:2567";

    public const string AutostartRoomIdVariable = "BRELLIN_AUTOSTART_ROOM_ID";
    public const string AutostartRoomIdKey = "AutostartRoomId";
    public const string DefaultAutostartRoomId = "test-autostart-room-id";

    public const string AutostartDetectiveVariable = "BRELLIN_AUTOSTART_DETECTIVE";
    public const string AutostartDetectiveKey = "AutostartDetective";

    /// <summary>
    /// The matchmaker endpoints in the order they are tried. Entries that are not absolute ws:// or
    /// wss:// addresses are dropped; when nothing usable is left the local default is used.
    /// </summary>
    public static IReadOnlyList<string> MatchmakerEndpoints => ParseEndpoints(Read(MatchmakerEndpointsVariable, MatchmakerEndpointsKey));

    /// <summary>The remote log webhook address, or null. A secret: never log it.</summary>
    public static string? RemoteLogAddress
    {
        get
        {
            var value = Read(Logger.WebhookEnvironmentVariable, Logger.WebhookSettingKey);
            return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
        }
    }

    public static string AutostartEndpoint
    {
        get
        {
            var value = Read(AutostartEndpointVariable, AutostartEndpointKey)?.Trim();
            return IsRoomEndpoint(value) ? value! : DefaultAutostartEndpoint;
        }
    }

    public static string AutostartRoomId
    {
        get
        {
            var value = Read(AutostartRoomIdVariable, AutostartRoomIdKey)?.Trim();
            return string.IsNullOrEmpty(value) ? DefaultAutostartRoomId : value;
        }
    }

    public static Detective AutostartDetective =>
        Enum.TryParse<Detective>(Read(AutostartDetectiveVariable, AutostartDetectiveKey)?.Trim(), ignoreCase: false, out var d) && Enum.IsDefined(d)
            ? d
            : Detective.VavAzu;

    internal static IReadOnlyList<string> ParseEndpoints(string? text)
    {
        var list = new List<string>();
        if (!string.IsNullOrWhiteSpace(text))
        {
            foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (IsRoomEndpoint(part))
                {
                    if (!list.Contains(part, StringComparer.Ordinal))
                        list.Add(part);
                }
                else
                {
                    Logger.Warn("Ignoring a matchmaker endpoint that is not a ws:// or wss:// address", new { endpoint = Redact(part) });
                }
            }
        }

        if (list.Count == 0)
            list.Add(DefaultMatchmakerEndpoint);
        return list;
    }

    internal static bool IsRoomEndpoint(string? text) =>
        !string.IsNullOrWhiteSpace(text)
        && Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && uri.Scheme is "ws" or "wss"
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>An endpoint as it may appear in a log: scheme, host and port only.</summary>
    public static string Redact(string endpoint)
    {
        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            return "(not an address)";
        return uri.IsDefaultPort ? $"{uri.Scheme}://{uri.Host}" : $"{uri.Scheme}://{uri.Host}:{uri.Port}";
    }

    private static string ReadFileSetting(string key)
    {
        try
        {
            var path = SettingsStore.DefaultPath();
            return File.Exists(path) ? new SettingsStore(path).GetString(key, string.Empty) : string.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return string.Empty;
        }
    }

    private static string? Read(string variable, string key)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return fromEnvironment;
        // Before the engine runs (the desktop program's start), read the same file directly.
        var stored = Brellin.Engine.Engine.Current is null
            ? ReadFileSetting(key)
            : StoredSettings.GetString(key, string.Empty);
        return string.IsNullOrWhiteSpace(stored) ? null : stored;
    }
}
