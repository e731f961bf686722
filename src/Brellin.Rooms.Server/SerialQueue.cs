using System.Collections.Concurrent;

namespace Brellin.Rooms.Server;

/// <summary>Runs work items one at a time, in order, on the thread pool; no thread is held while idle.</summary>
internal sealed class SerialQueue
{
    private readonly ConcurrentQueue<Func<Task>> _items = new();
    private readonly Action<Exception> _onFault;
    private int _running;

    public SerialQueue(Action<Exception> onFault)
    {
        _onFault = onFault;
    }

    public void Enqueue(Func<Task> work)
    {
        _items.Enqueue(work);
        if (Interlocked.CompareExchange(ref _running, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static q => _ = q.DrainAsync(), this, preferLocal: false);
    }

    private async Task DrainAsync()
    {
        while (true)
        {
            while (_items.TryDequeue(out var work))
            {
                try
                {
                    await work().ConfigureAwait(false);
                }
#pragma warning disable CA1031 // One bad work item must not stop the room.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    _onFault(e);
                }
            }

            Volatile.Write(ref _running, 0);
            if (_items.IsEmpty || Interlocked.CompareExchange(ref _running, 1, 0) != 0)
                return;
        }
    }
}
