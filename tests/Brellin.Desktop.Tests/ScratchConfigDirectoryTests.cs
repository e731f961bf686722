/*
 * Checks how a test run gets its settings folder, with a dictionary standing for the environment
 * variables so that the real ones are left alone.
 */
using Brellin.Engine.Settings;

namespace Brellin.Desktop.Tests;

public class ScratchConfigDirectoryTests
{
    [Fact]
    public void Without_a_named_folder_the_run_gets_a_fresh_one_that_is_gone_afterwards()
    {
        var variables = new Dictionary<string, string?>();
        var scratch = ScratchConfigDirectory.UnlessGiven(n => variables.GetValueOrDefault(n), (n, v) => variables[n] = v);

        Assert.NotNull(scratch);
        Assert.Equal(scratch.Path, variables[ConfigDirectory.OverrideVariable]);
        // Resolving through the same dictionary shows that the variable takes precedence over the
        // home folder passed here.
        Assert.Equal(scratch.Path, ConfigDirectory.Resolve(new ConfigEnvironment(HostSystem.Linux, n => variables.GetValueOrDefault(n), "/home/player", string.Empty)));
        Assert.True(Directory.Exists(scratch.Path));
        // Leaves a file behind, so Dispose has to delete a folder that is not empty.
        File.WriteAllText(Path.Combine(scratch.Path, SettingsStore.FileName), "{}");

        scratch.Dispose();
        Assert.False(Directory.Exists(scratch.Path));
        // The indexer throws on a missing key, so this also requires that the variable was set to
        // null through the setter.
        Assert.Null(variables[ConfigDirectory.OverrideVariable]);
    }

    /// <summary>
    /// A null result means there is nothing to dispose, and the given path, even a relative one,
    /// stays unchanged.
    /// </summary>
    [Theory]
    [InlineData("/tmp/someone/cfg-a")]
    [InlineData("relative/cfg")]
    public void A_folder_named_by_the_caller_is_used_as_it_is(string given)
    {
        var variables = new Dictionary<string, string?> { [ConfigDirectory.OverrideVariable] = given };

        Assert.Null(ScratchConfigDirectory.UnlessGiven(n => variables.GetValueOrDefault(n), (n, v) => variables[n] = v));
        Assert.Equal(given, variables[ConfigDirectory.OverrideVariable]);
    }
}
