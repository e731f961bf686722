/*
 * Tests the settings store against real files below the harness's temporary directory, along with
 * the static StoredSettings front and the claiming of a profile folder. The usual path is to write
 * through one store, call Flush, then open a second store on the same file, so that values must
 * come from disk and not from memory. Failures are checked in the harness log as well as in what
 * is left on disk.
 */
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Settings;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly EngineHarness _h = new();
    /// <summary>
    /// Sits in a subfolder, apart from the settings.json directly in the temporary directory that
    /// the StoredSettings test reads.
    /// </summary>
    private readonly string _path;

    public SettingsTests()
    {
        _path = Path.Combine(_h.TempDirectory, "config", "settings.json");
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Values_survive_a_round_trip_through_the_file()
    {
        var store = new SettingsStore(_path);
        store.SetString("ReachedSavePoint", "Cutscene3");
        store.SetString("Quote", "a \"quoted\" line\nwith ünïcode");
        store.SetInt("VavAzu", 1);
        // The lowest int checks that the sign and the full range survive the text format.
        store.SetInt("Big", int.MinValue);
        store.SetFloat("MusicVolume", 0.25f);
        // A float without a fraction may look like an integer in the file, yet it must still read
        // back through GetFloat.
        store.SetFloat("Whole", 2f);
        store.SetInt("Gone", 5);
        store.DeleteKey("Gone");
        // Save is not called here: Flush alone has to bring pending changes to disk.
        Assert.True(store.Flush());

        var reread = new SettingsStore(_path);

        Assert.Equal("Cutscene3", reread.GetString("ReachedSavePoint"));
        Assert.Equal("a \"quoted\" line\nwith ünïcode", reread.GetString("Quote"));
        Assert.Equal(1, reread.GetInt("VavAzu"));
        Assert.Equal(int.MinValue, reread.GetInt("Big"));
        Assert.Equal(0.25f, reread.GetFloat("MusicVolume"));
        Assert.Equal(2f, reread.GetFloat("Whole"));
        Assert.False(reread.HasKey("Gone"));
        // A deleted key yields the caller's default, 7, and not the 5 it once held.
        Assert.Equal(7, reread.GetInt("Gone", 7));
    }

    /// <summary>
    /// The first and third cases are not valid JSON. The second and fourth are, but their root is
    /// an array or a string where the store needs an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\"just a string\"")]
    public void A_corrupt_file_is_logged_moved_aside_and_replaced_by_defaults(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        File.WriteAllText(_path, content);

        var store = new SettingsStore(_path);

        Assert.False(store.HasKey("anything"));
        // The bad file is already gone after construction, before anything has been written. Its
        // text must survive unchanged under the new name, so nothing the user had is lost.
        Assert.False(File.Exists(_path));
        var aside = Directory.GetFiles(Path.GetDirectoryName(_path)!, "settings.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.True(_h.Log.Contains(LogLevel.Error, "corrupt"));

        // The store must stay usable after the move and create a new file at the normal path.
        store.SetInt("fresh", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, new SettingsStore(_path).GetInt("fresh"));
    }

    [Fact]
    public void Values_of_unsupported_kinds_are_skipped_and_the_rest_is_kept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        // One value of an unsupported kind doesn't make the file corrupt: the array under "b" is
        // skipped, its neighbours load, and the file stays where it is.
        File.WriteAllText(_path, """{ "a": "x", "b": [1], "c": 3, "d": null }""");

        var store = new SettingsStore(_path);

        Assert.Equal("x", store.GetString("a"));
        Assert.Equal(3, store.GetInt("c"));
        Assert.False(store.HasKey("b"));
        Assert.True(File.Exists(_path));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var store = new SettingsStore(_path);
        for (var i = 0; i < 50; i++)
        {
            store.SetInt("counter", i);
            // The padding grows from 0 to 4900 characters, so the file has a different length at
            // each save.
            store.SetString("padding", new string('x', i * 100));
            store.Save();
        }

        Assert.True(store.Flush());

        var files = Directory.GetFiles(Path.GetDirectoryName(_path)!);
        // Comparing the whole listing rules out a leftover temporary file as well as one moved
        // aside as corrupt. The counter must be 49, the value of the last save.
        Assert.Equal([_path], files);
        Assert.Equal(49, new SettingsStore(_path).GetInt("counter"));
    }

    [Fact]
    public void A_failed_write_is_logged_and_keeps_the_previous_file()
    {
        var store = new SettingsStore(_path);
        store.SetInt("v", 1);
        Assert.True(store.Flush());
        // A directory where the temporary file should go makes the write fail.
        Directory.CreateDirectory(_path + ".tmp");

        store.SetInt("v", 2);
        // Flush returns true although the write failed, so its result can't be read as proof that
        // the data reached the disk. The failure shows only in the log, and the file still holds
        // 1.
        Assert.True(store.Flush());

        Assert.Equal(1, new SettingsStore(_path).GetInt("v"));
        Assert.True(_h.Log.Contains(LogLevel.Error, "could not be saved"));
    }

    [Fact]
    public void Type_mismatches_fall_back_to_the_default()
    {
        var store = new SettingsStore(_path);
        store.SetString("s", "text");
        store.SetFloat("f", 1.5f);

        Assert.Equal(-1, store.GetInt("s", -1));
        // A stored 1.5 is not truncated to 1 when read as an int; the mismatch gives the default,
        // just as text does.
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal("none", store.GetString("f", "none"));
        Assert.Equal(1.5f, store.GetFloat("f"));
    }

    [Fact]
    public void Stored_settings_write_at_the_end_of_the_frame_without_an_explicit_save()
    {
        StoredSettings.SetInt("VavAzu", 1);
        _h.Tick();
        // The engine is closed before the file is read, so the check doesn't depend on a write
        // still under way after the tick. The harness is disposed later and has to accept an
        // engine that is already closed.
        _h.Engine.Dispose();

        Assert.Equal(1, new SettingsStore(StoredSettings_Path()).GetInt("VavAzu"));
    }

    [Fact]
    public void The_default_path_honours_the_override_directory()
    {
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when an assertion fails.
        var previous = Environment.GetEnvironmentVariable("BRELLIN_CONFIG_DIR");
        try
        {
            Environment.SetEnvironmentVariable("BRELLIN_CONFIG_DIR", "/tmp/brellin-x");
            Assert.Equal("/tmp/brellin-x/settings.json", SettingsStore.DefaultPath());
            // Setting null removes the variable, which brings the platform's own default folder
            // back into play.
            Environment.SetEnvironmentVariable("BRELLIN_CONFIG_DIR", null);
            Assert.EndsWith(Path.Combine("brellin", "settings.json"), SettingsStore.DefaultPath(), StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("BRELLIN_CONFIG_DIR", previous);
        }
    }

    [Fact]
    public void A_second_running_copy_gets_a_folder_of_its_own_seeded_from_the_first()
    {
        var root = Path.Combine(_h.TempDirectory, "profiles");
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, SettingsStore.FileName), "{\"Language\":\"fr-FR\"}");

        // While the claim is held, the default settings path points into the claimed folder. A
        // second claim on the same root gets "copy-2", which starts with the first copy's values.
        using (var first = SettingsProfile.Claim(root))
        {
            Assert.Equal(root, first.Directory);
            Assert.Equal(Path.Combine(root, SettingsStore.FileName), SettingsStore.DefaultPath());
            using var second = SettingsProfile.Claim(root);
            Assert.Equal(Path.Combine(root, "copy-2"), second.Directory);
            Assert.Equal("fr-FR", new SettingsStore(Path.Combine(second.Directory, SettingsStore.FileName)).GetString("Language"));

            // Its own from then on: a change there leaves the first copy's file alone.
            var own = new SettingsStore(Path.Combine(second.Directory, SettingsStore.FileName));
            own.SetString("Language", "ja-JP");
            own.Save();
            // Must finish before the first copy's file is read, or an unwanted change there could
            // be missed.
            own.Flush();
            Assert.Equal("fr-FR", new SettingsStore(Path.Combine(root, SettingsStore.FileName)).GetString("Language"));
        }

        // Once the first copy has closed, the next one takes the usual folder again.
        using var later = SettingsProfile.Claim(root);
        Assert.Equal(root, later.Directory);
    }

    private string StoredSettings_Path() => Path.Combine(_h.TempDirectory, "settings.json");
}
