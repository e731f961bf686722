using System.Globalization;
using Brellin.State;

namespace Brellin.Network;

/// <summary>Turns the lobby's allocation into the game server's WebSocket address.</summary>
public static class AllocationEndpoint
{
    public static string GetEndpoint(MatchmakerAllocation allocation)
    {
        ArgumentNullException.ThrowIfNull(allocation);
        if (!string.Equals(allocation.status, WireTexts.Allocated, StringComparison.Ordinal))
            throw new NotAllocatedException();

        // The address comes from the server: accept a host name or a numeric address, nothing that
        // could smuggle a path, user info or a second port into the endpoint.
        var ip = allocation.ip?.Trim() ?? string.Empty;
        var kind = ip.Length == 0 ? UriHostNameType.Unknown : Uri.CheckHostName(ip);
        if (kind is not (UriHostNameType.IPv4 or UriHostNameType.IPv6 or UriHostNameType.Dns))
            throw new NotAllocatedException("Allocation has no usable address");

        var numeric = kind is UriHostNameType.IPv4 or UriHostNameType.IPv6;
        var host = kind == UriHostNameType.IPv6 && !ip.StartsWith('[') ? "[" + ip + "]" : ip;
        var port = allocation.port != 0 ? ":" + allocation.port.ToString(CultureInfo.InvariantCulture) : string.Empty;
        var scheme = allocation.port == 0 && !numeric ? "wss" : "ws";
        return scheme + "://" + host + port;
    }
}
