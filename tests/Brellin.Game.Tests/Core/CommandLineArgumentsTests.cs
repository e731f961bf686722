/*
 * Checks how command-line words become a map of dashed options, and that looking up an absent
 * option gives null.
 */
namespace Brellin.Game.Tests.Core;

public class CommandLineArgumentsTests
{
    /// <summary>
    /// In the first row another dashed word follows -a, so its value is empty; -b takes v, c is
    /// dropped, and the later -a with w changes nothing.
    /// </summary>
    public static TheoryData<string[], string> Cases() => new()
    {
        { ["-a", "-b", "v", "c", "-a", "w"], "-a=;-b=v" },
        { [], "" },
        { ["stray", "words"], "" },
        { ["-k", "v", "-k", "w"], "-k=v" },
        { ["x", "-flag"], "-flag=" },
        { ["-a", "-"], "-=;-a=" },
        { ["-server", "127.0.0.1:2567", "-lang", "plPL"], "-lang=plPL;-server=127.0.0.1:2567" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Dash_options_take_the_next_plain_argument_and_the_first_occurrence_wins(string[] args, string expected)
    {
        var map = CommandLineArguments.Parse(args);

        Assert.Equal(expected, string.Join(";", map.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
    }

    [Fact]
    public void Get_looks_up_the_dashed_key_of_the_running_process()
    {
        Assert.Null(CommandLineArguments.Get("no-such-option-" + Guid.NewGuid().ToString("N")));
    }
}
