/*
 * Checks how a batch of asset loads counts progress and failures while several workers call the
 * loader. Start takes the names and a load callback, and tests then await Completion or read the
 * counters. The 30 s limits turn a hang into a failure.
 */
using System.Collections.Concurrent;
using Brellin.Engine.Assets;

namespace Brellin.Engine.Tests.Assets;

public class AssetBatchTests
{
    [Fact]
    public async Task A_load_that_throws_is_counted_and_every_other_asset_still_loads()
    {
        // Workers add to this at the same time, hence a concurrent collection; their order is not
        // fixed, so both sides are sorted before comparing.
        var loaded = new ConcurrentBag<string>();
        var names = Enumerable.Range(0, 20).Select(i => $"art/{i}").ToList();
        var batch = AssetBatch.Start(names, name =>
        {
            if (name is "art/3" or "art/11") throw new InvalidDataException("broken file");
            loaded.Add(name);
        }, parallelism: 4);

        await batch.Completion.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(batch.IsCompleted);
        // A failed load still counts as done, so Progress reaches 1 with two failures among the
        // twenty.
        Assert.Equal(20, batch.Done);
        Assert.Equal(2, batch.Failed);
        Assert.Equal(1f, batch.Progress);
        Assert.Equal(names.Where(n => n is not ("art/3" or "art/11")).Order(), loaded.Order());
    }

    [Fact]
    public async Task A_held_load_keeps_the_batch_open_without_holding_up_the_others()
    {
        using var release = new ManualResetEventSlim();
        var batch = AssetBatch.Start(["slow", "a", "b", "c"], name =>
        {
            // Blocks one of the two workers, leaving the other to load a, b and c; Done is then 3
            // of 4.
            if (name == "slow") release.Wait(TimeSpan.FromSeconds(30));
        }, parallelism: 2);

        // The other worker finishes the rest while the first is held.
        while (batch.Done < 3) await Task.Delay(5);
        Assert.False(batch.IsCompleted);
        Assert.Equal(0.75f, batch.Progress);

        release.Set();
        await batch.Completion.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(4, batch.Done);
        Assert.Equal(0, batch.Failed);
    }

    [Fact]
    public void An_empty_batch_is_complete_at_once()
    {
        var batch = AssetBatch.Start([], _ => throw new InvalidOperationException("nothing to load"));
        Assert.True(batch.IsCompleted);
        // Zero of zero has no ratio, so an empty batch must report 1.
        Assert.Equal(1f, batch.Progress);
    }
}
