namespace Brellin.Network;

/// <summary>Reads where a matchmaker sends a join for a lobby another matchmaker holds.</summary>
public static class LobbyRedirectTarget
{
    /// <summary>The endpoint in the refusal's message when it is an absolute ws:// or wss:// address, else null.</summary>
    public static string? Parse(string? message)
    {
        if (string.IsNullOrWhiteSpace(message) || message.Length > 200)
            return null;
        var text = message.Trim();
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "ws" or "wss" && uri.Host.Length > 0
            ? text
            : null;
    }
}
