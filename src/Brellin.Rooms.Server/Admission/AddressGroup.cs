using System.Net;
using System.Net.Sockets;

namespace Brellin.Rooms.Server;

/// <summary>
/// The unit per-address limits count by: an IPv4 address, or the /64 network of an IPv6 address
/// (one host is handed a whole /64, so its single addresses are free to take).
/// </summary>
public static class AddressGroup
{
    public static string Key(IPAddress? address)
    {
        if (address is null)
            return "unknown";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}
