/*
 * Checks that story progress is kept as the highest save point reached, stored by name under a
 * single settings key. TriggerSavePoint compares with what is already reached, GetReachedSavePoint
 * falls back to the intro when the stored text is absent or unusable, and Reset removes the key.
 * Loading a cutscene scene triggers its point without a call from the test.
 */
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Settings;

namespace Brellin.Game.Tests.Story;

public sealed class SaveManagerTests
{
    [Theory]
    [InlineData(new[] { SavePoint.Cutscene4, SavePoint.Cutscene2 }, SavePoint.Cutscene4)]
    [InlineData(new[] { SavePoint.Cutscene2, SavePoint.Cutscene3 }, SavePoint.Cutscene3)]
    [InlineData(new[] { SavePoint.Cutscene5, SavePoint.Intro, SavePoint.Cutscene5 }, SavePoint.Cutscene5)]
    [InlineData(new[] { SavePoint.Intro }, SavePoint.Intro)]
    public void A_save_point_never_goes_down(SavePoint[] reached, SavePoint expected)
    {
        using var h = new GameHarness();
        foreach (var point in reached)
        {
            SaveManager.TriggerSavePoint(point);
        }

        Assert.Equal(expected, SaveManager.GetReachedSavePoint());
    }

    [Fact]
    public void Nothing_stored_means_the_intro_and_nothing_is_written_for_it()
    {
        using var h = new GameHarness();
        Assert.Equal(SavePoint.Intro, SaveManager.GetReachedSavePoint());
        // The intro is not above the fallback already in force, so the key stays absent.
        SaveManager.TriggerSavePoint(SavePoint.Intro);
        Assert.False(StoredSettings.HasKey(SaveManager.ReachedSavePointKey));
    }

    /// <summary>
    /// Enum.TryParse by itself would accept several of these: it takes numbers, trims spaces and
    /// combines names separated by commas. Only an exact name may count.
    /// </summary>
    [Theory]
    [InlineData("Cutscene9")]
    [InlineData("3")]
    [InlineData("99")]
    [InlineData("cutscene3")]
    [InlineData(" Cutscene3")]
    [InlineData("Cutscene2,Cutscene3")]
    public void A_corrupt_stored_value_counts_as_the_intro_is_logged_and_is_overwritten_by_the_next_point(string stored)
    {
        using var h = new GameHarness();
        StoredSettings.SetString(SaveManager.ReachedSavePointKey, stored);

        Assert.Equal(SavePoint.Intro, SaveManager.GetReachedSavePoint());
        // Checked after a single read and before the next trigger, so the count belongs to that
        // read alone.
        Assert.Equal(1, h.Count(LogLevel.Error, "Failed parsing save point enum"));

        SaveManager.TriggerSavePoint(SavePoint.Cutscene2);
        Assert.Equal("Cutscene2", StoredSettings.GetString(SaveManager.ReachedSavePointKey));
    }

    [Fact]
    public void A_cutscene_scene_records_its_save_point_when_it_loads()
    {
        using var h = new GameHarness();
        Engine.Scenes.SceneManager.LoadSceneNow("Cutscene3");
        h.Engine.Tick();

        Assert.Equal(SavePoint.Cutscene3, SaveManager.GetReachedSavePoint());

        SaveManager.Reset();
        Assert.False(StoredSettings.HasKey(SaveManager.ReachedSavePointKey));
    }
}
