/*
 * Starts the server program as a child process with settings it must refuse, then checks its exit
 * code and printed output. Faults feeds the cases that need only arguments or a settings file. The
 * port conflict has its own test because a listener must hold the port while the child runs.
 */
namespace Brellin.Server.Tests;

/// <summary>The server program refuses bad settings with exit code 2 and one clear line, never a crash.</summary>
public sealed class StartupFaultTests
{
    /// <summary>
    /// Each row holds a label for failure messages, the arguments, the settings file text or null,
    /// and the text the output line must name. 99999999999 does not fit an int, whose maximum is
    /// 2147483647, while 70000 does but exceeds 65535, so the two port rows cover conversion and
    /// range.
    /// </summary>
    public static TheoryData<string, string[], string?, string> Faults() => new()
    {
        { "a corrupt settings file", ["--role", "game", "--game-port", "0"], "{ \"Game\": { \"Port\": ", "server.json" },
        { "a port past the integers", ["--role", "game", "--game-port", "99999999999"], null, "Game:Port" },
        { "a port out of range", ["--role", "game", "--game-port", "70000"], null, "Game:Port" },
        { "an unknown role", ["--role", "referee"], null, "referee" },
        { "an address that is not one", ["--role", "game", "--game-port", "0", "--game-address", "not-an-address"], null, "not-an-address" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_start_up_fault_exits_with_2_and_one_line(string what, string[] args, string? userConfig, string named)
    {
        await using var server = ChildServer.Start(args, userConfig: userConfig);
        var code = await server.WaitForExitAsync(TimeSpan.FromSeconds(30));
        // Trimming and dropping empty entries removes carriage returns and the final line break,
        // so Single counts only lines with text.
        var lines = server.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(code == 2, $"{what}: exit code {code}\n{server.Output}");
        var line = Assert.Single(lines);
        Assert.StartsWith("Brellin servers: ", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_port_in_use_exits_with_2_and_names_the_port()
    {
        // Port 0 makes the system choose a free port. The listener is declared before the child
        // and so disposed after it, which keeps the port taken throughout.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        var port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        await using var server = ChildServer.Start(["--role", "game", "--game-port", port]);
        var code = await server.WaitForExitAsync(TimeSpan.FromSeconds(30));
        Assert.True(code == 2, $"exit code {code}\n{server.Output}");
        Assert.Contains(port, server.Output, StringComparison.Ordinal);
        // .NET stack trace lines begin with this text, so its absence shows that no trace was
        // printed.
        Assert.DoesNotContain("   at ", server.Output, StringComparison.Ordinal);
    }
}
