/*
 * Checks how AllocationEndpoint.GetEndpoint turns a matchmaker's allocation into a WebSocket
 * address, and that it throws NotAllocatedException when the status or the host is unacceptable.
 */
using Brellin.Network;
using Brellin.State;

namespace Brellin.Game.Tests.Net;

public sealed class AllocationEndpointTests
{
    /// <summary>
    /// Port 0 means the address carries no port: a host name then gets wss, while an IP address
    /// keeps ws. With a port both use ws. IPv6 gains brackets unless it has them, and outer spaces
    /// are trimmed.
    /// </summary>
    [Theory]
    [InlineData("10.1.2.3", 2567, "ws://10.1.2.3:2567")]
    [InlineData("game.example.org", 0, "wss://game.example.org")]
    [InlineData("10.1.2.3", 0, "ws://10.1.2.3")]
    [InlineData("game.example.org", 8443, "ws://game.example.org:8443")]
    [InlineData("::1", 2567, "ws://[::1]:2567")]
    [InlineData("[::1]", 0, "ws://[::1]")]
    [InlineData(" 10.1.2.3 ", 2567, "ws://10.1.2.3:2567")]
    public void An_allocated_server_becomes_its_address(string ip, int port, string expected)
    {
        var allocation = new MatchmakerAllocation { status = WireTexts.Allocated, ip = ip, port = (ushort)port };

        Assert.Equal(expected, AllocationEndpoint.GetEndpoint(allocation));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("capacity-full")]
    [InlineData("Allocated")]
    public void Anything_but_allocated_is_refused(string? status)
    {
        // The address and port are good here, so only the status can cause the refusal.
        // "Allocated" with a capital is refused because the match is case-sensitive.
        var allocation = new MatchmakerAllocation { status = status, ip = "10.1.2.3", port = 2567 };

        var e = Assert.Throws<NotAllocatedException>(() => AllocationEndpoint.GetEndpoint(allocation));
        Assert.Equal("Allocation is not allocated", e.Message);
    }

    // The address comes from a server: nothing may ride along into the endpoint.
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("evil.example/steal?x=")]
    [InlineData("user:secret@host")]
    [InlineData("host:9999")]
    [InlineData("two words")]
    public void An_address_that_is_not_a_host_is_refused(string? ip)
    {
        // Status and port are valid, which leaves the address as the only reason to throw.
        var allocation = new MatchmakerAllocation { status = WireTexts.Allocated, ip = ip, port = 2567 };

        Assert.Throws<NotAllocatedException>(() => AllocationEndpoint.GetEndpoint(allocation));
    }
}
