/*
 * Checks who may hold a connection and for how long. The first tests call the admission parts
 * directly: how addresses are grouped, how the per-address and global caps count, and how the
 * connection budget follows from a descriptor limit. The last two start a real RoomHost on
 * loopback and look at the same limits from the client side, once with a bare socket that never
 * completes its upgrade and once with room clients. State is not shared, since each test builds
 * its own admission object or host.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brellin.Rooms.Server;
using Brellin.State;

namespace Brellin.Rooms.Tests;

public sealed class AdmissionTests
{
    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    public void Addresses_group_by_IPv4_address_or_IPv6_64(string address, string group) =>
        Assert.Equal(group, AddressGroup.Key(IPAddress.Parse(address)));

    [Fact]
    public void The_per_address_cap_counts_a_whole_IPv6_64_and_a_released_ticket_frees_its_place()
    {
        // The global cap of 10 is out of reach here, so both refusals below can only come from the
        // per-address cap of 2.
        var admission = new ConnectionAdmission(maxConnections: 10, maxPerAddress: 2, processBudget: 1000);
        var first = admission.TryAdmit(IPAddress.Parse("2001:db8::1"));
        Assert.NotNull(first);
        Assert.NotNull(admission.TryAdmit(IPAddress.Parse("2001:db8::2")));
        Assert.Null(admission.TryAdmit(IPAddress.Parse("2001:db8::3")));
        Assert.NotNull(admission.TryAdmit(IPAddress.Parse("2001:db8:0:1::3")));

        // The second Release of the same ticket must change nothing. If it freed another place,
        // the address ending in ::5 would be admitted below.
        first.Release();
        first.Release();
        Assert.NotNull(admission.TryAdmit(IPAddress.Parse("2001:db8::4")));
        Assert.Null(admission.TryAdmit(IPAddress.Parse("2001:db8::5")));
        // Three are open: ::2 and ::4 in one /64, plus the one in 2001:db8:0:1::/64. The refused
        // are ::3 and ::5.
        Assert.Equal(3, admission.Open);
        Assert.Equal(2, admission.Refused);
    }

    [Fact]
    public void The_global_cap_refuses_every_address_once_reached()
    {
        // A per-address cap of 0 must not refuse anyone, or the first address would already fail.
        var admission = new ConnectionAdmission(maxConnections: 3, maxPerAddress: 0, processBudget: 1000);
        for (var i = 1; i <= 3; i++)
            Assert.NotNull(admission.TryAdmit(IPAddress.Parse($"198.51.100.{i}")));
        Assert.Null(admission.TryAdmit(IPAddress.Parse("198.51.100.99")));
    }

    /// <summary>
    /// In the first row 512 - 217 leaves 295, and the budget is 64 below that. The second row ends
    /// at a ceiling of 200,000. In the third only 10 descriptors remain, yet the budget is 16, a
    /// floor.
    /// </summary>
    [Theory]
    [InlineData(512L, 217, 231)]
    [InlineData(1_048_576L, 300, 200_000)]
    [InlineData(100L, 90, 16)]
    public void The_connection_budget_leaves_the_open_files_and_a_reserve(long limit, int open, int budget) =>
        Assert.Equal(budget, DescriptorLimit.BudgetFor(limit, open));

    [Theory]
    [InlineData("")]
    [InlineData("GET / HTTP/1.1\r\nHost: x\r\n")]
    public async Task A_connection_that_never_finishes_its_upgrade_is_closed_soon(string sent)
    {
        await using var host = new RoomHost(new RoomHostOptions { HandshakeTimeout = TimeSpan.FromSeconds(1), IdleHttpTimeout = TimeSpan.FromSeconds(1) });
        await host.StartAsync();
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, host.Port);
        if (sent.Length > 0)
            await socket.SendAsync(Encoding.ASCII.GetBytes(sent));
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        var buffer = new byte[512];
        int read;
        // Reads past any response bytes until a read of 0, which means the peer closed in order. A
        // reset would throw instead, and the 15 second token ends the wait if the host never
        // closes.
        do
            read = await socket.ReceiveAsync(buffer, SocketFlags.None, patience.Token);
        while (read > 0);
        Assert.Equal(0, read);
    }

    [Fact]
    public async Task Past_the_per_address_cap_a_host_resets_new_connections_and_serves_the_ones_it_has()
    {
        await using var host = new RoomHost(new RoomHostOptions { MaxConnectionsPerAddress = 2 });
        host.Define<TestGameRoom>("game");
        await host.StartAsync();
        var client = new RoomClient(host.Endpoint, null);
        var first = await client.CreateAsync<NetworkGameState>("game");
        var second = await client.JoinByIdAsync<NetworkGameState>(first.Id);
        var third = await Assert.ThrowsAsync<RoomException>(() => client.JoinByIdAsync<NetworkGameState>(first.Id));
        Assert.Equal(RoomCodes.AbnormalClosure, third.Code);
        Assert.Equal(1, host.Admission.Refused);

        // A change sent by the second client must show up at the first, which proves that both
        // admitted connections still work after the refusal.
        await second.Send(RoomSlice.MovedToLevel.Type, RoomSlice.MovedToLevel.Payload("Level2"));
        for (var i = 0; i < 300 && !first.State.players.Values.Any(p => p.level == "Level2"); i++)
            await Task.Delay(10);
        Assert.Contains(first.State.players.Values, p => p.level == "Level2");

        await second.LeaveAsync();
        // The host may notice the departure a little after LeaveAsync returns, so this waits up to
        // about 3 seconds for the place to be free before joining again.
        for (var i = 0; i < 300 && host.Admission.Open > 1; i++)
            await Task.Delay(10);
        await client.JoinByIdAsync<NetworkGameState>(first.Id);
    }
}
