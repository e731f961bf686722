using Brellin.Engine.Diagnostics;

namespace Brellin.Engine.Assets;

/// <summary>
/// Loads a list of assets on worker threads, a few at a time, so decoding and rasterising stay
/// off the main thread; the main thread polls <see cref="IsCompleted"/> and <see cref="Progress"/>
/// each frame and never waits. A load that throws is logged and counted; the batch still ends.
/// The loads hand back CPU-side assets (textures with pixels): the graphics backend uploads
/// them on the main thread when they are first drawn.
/// </summary>
public sealed class AssetBatch
{
    private readonly IReadOnlyList<string> _names;
    private readonly Action<string> _load;
    private int _next = -1;
    private int _done;
    private int _failed;

    private AssetBatch(IReadOnlyList<string> names, Action<string> load)
    {
        _names = names;
        _load = load;
    }

    /// <summary>How many assets the batch loads.</summary>
    public int Count => _names.Count;

    /// <summary>Loads finished so far, failed ones included.</summary>
    public int Done => Volatile.Read(ref _done);

    /// <summary>Loads that threw (their asset is left to the loader's own placeholder, if any).</summary>
    public int Failed => Volatile.Read(ref _failed);

    /// <summary>0 to 1.</summary>
    public float Progress => Count == 0 ? 1f : (float)Done / Count;

    public bool IsCompleted => Completion.IsCompleted;

    /// <summary>Ends when every load has finished; never faults.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Starts loading <paramref name="names"/> in order, <paramref name="parallelism"/> at a time
    /// (by default one fewer than the machine's cores, at most four, so the main thread keeps a core).
    /// </summary>
    public static AssetBatch Start(IReadOnlyList<string> names, Action<string> load, int parallelism = 0)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(load);
        var batch = new AssetBatch([.. names], load);
        if (batch.Count == 0) return batch;
        if (parallelism <= 0) parallelism = DefaultParallelism;
        var workers = new Task[Math.Min(parallelism, batch.Count)];
        for (var i = 0; i < workers.Length; i++) workers[i] = Task.Run(batch.Work);
        batch.Completion = Task.WhenAll(workers);
        return batch;
    }

    public static int DefaultParallelism => Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    private void Work()
    {
        while (true)
        {
            var i = Interlocked.Increment(ref _next);
            if (i >= _names.Count) return;
            try
            {
                _load(_names[i]);
            }
#pragma warning disable CA1031 // One broken asset must not stop the others or the game.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Interlocked.Increment(ref _failed);
                EngineLog.Error($"Asset: loading '{_names[i]}' in the background failed: {ex.Message}");
            }
            finally
            {
                Interlocked.Increment(ref _done);
            }
        }
    }
}
