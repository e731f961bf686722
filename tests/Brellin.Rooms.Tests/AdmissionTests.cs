using System.Net;
using Brellin.Rooms.Server;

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
        var admission = new ConnectionAdmission(maxConnections: 10, maxPerAddress: 2, processBudget: 1000);
        var first = admission.TryAdmit(IPAddress.Parse("2001:db8::1"));
        Assert.NotNull(first);
        Assert.NotNull(admission.TryAdmit(IPAddress.Parse("2001:db8::2")));
        Assert.Null(admission.TryAdmit(IPAddress.Parse("2001:db8::3")));
        Assert.NotNull(admission.TryAdmit(IPAddress.Parse("2001:db8:0:1::3")));

        first.Release();
        first.Release();
        Assert.NotNull(admission.TryAdmit(IPAddress.Parse("2001:db8::4")));
        Assert.Null(admission.TryAdmit(IPAddress.Parse("2001:db8::5")));
        Assert.Equal(3, admission.Open);
        Assert.Equal(2, admission.Refused);
    }

    [Fact]
    public void The_global_cap_refuses_every_address_once_reached()
    {
        var admission = new ConnectionAdmission(maxConnections: 3, maxPerAddress: 0, processBudget: 1000);
        for (var i = 1; i <= 3; i++)
            Assert.NotNull(admission.TryAdmit(IPAddress.Parse($"198.51.100.{i}")));
        Assert.Null(admission.TryAdmit(IPAddress.Parse("198.51.100.99")));
    }

    [Theory]
    [InlineData(512L, 217, 231)]
    [InlineData(1_048_576L, 300, 200_000)]
    [InlineData(100L, 90, 16)]
    public void The_connection_budget_leaves_the_open_files_and_a_reserve(long limit, int open, int budget) =>
        Assert.Equal(budget, DescriptorLimit.BudgetFor(limit, open));
}
