using Brellin.Engine.Diagnostics;

namespace Brellin.Engine.Core;

/// <summary>
/// Posts land in a queue that the engine drains once per frame on the main thread, so that
/// awaits in components resume there. Work posted while draining waits for the next frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly object _gate = new();
    private readonly int _threadId;

    internal MainThreadContext(int threadId)
    {
        _threadId = threadId;
    }

    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _queue.Count;
            }
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate)
        {
            _queue.Enqueue((d, state));
        }
    }

    /// <summary>Runs inline on the main thread; otherwise blocks until the next pump runs it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Environment.CurrentManagedThreadId == _threadId)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception ex)
                {
                    error = ex;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (error != null)
        {
            throw new InvalidOperationException("Main-thread callback failed.", error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void Pump()
    {
        int count;
        lock (_gate)
        {
            count = _queue.Count;
        }

        for (var i = 0; i < count; i++)
        {
            (SendOrPostCallback Callback, object? State) item;
            lock (_gate)
            {
                if (_queue.Count == 0)
                {
                    return;
                }

                item = _queue.Dequeue();
            }

            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "Main-thread callback");
            }
        }
    }
}
