using Brellin.Server.Hosting;

namespace Brellin.Server.Tests;

public sealed class BuildInfoTests
{
    [Theory]
    [InlineData("0.3.0+d6e655ec4611d99462b5559e4afde9b8485632ba", "0.3.0", "d6e655e")]
    [InlineData("1.0.0-rc.1+abc12", "1.0.0-rc.1", "abc12")]
    [InlineData("0.3.0", "0.3.0", "unknown")]
    [InlineData("0.3.0+", "0.3.0", "unknown")]
    [InlineData(null, "0.0.0", "unknown")]
    [InlineData("  ", "0.0.0", "unknown")]
    public void The_version_and_a_short_commit_come_from_the_informational_version(string? informational, string version, string commit)
    {
        Assert.Equal((version, commit), BuildInfo.Parse(informational));
    }

    [Fact]
    public void This_build_names_the_commit_it_was_made_from()
    {
        // The build stamps the commit when it runs in a git checkout, as the tests always do.
        Assert.Matches("^[0-9a-f]{7}$", BuildInfo.Commit);
    }
}
