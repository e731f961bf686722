namespace Brellin.Rooms.Server;

/// <summary>
/// Runs work items one at a time, in order; no thread is held while idle. Work queued while nobody holds
/// the turn runs at once on the caller's thread, so a message that finds its room idle costs no hop to
/// the thread pool; work queued while the turn is held runs when its holder gives it back.
/// </summary>
internal sealed class SerialQueue
{
    private readonly Action<Exception> _onFault;
    private readonly Lock _lock = new();
    // Made on first use: most rooms never queue anything, their turns being taken inline.
    private Queue<Func<Task>>? _items;
    private bool _held;

    public SerialQueue(Action<Exception> onFault)
    {
        _onFault = onFault;
    }

    /// <summary>Run <paramref name="work"/> now if the turn is free, else after the work before it.</summary>
    public void Enqueue(Func<Task> work)
    {
        lock (_lock)
        {
            if (_held)
            {
                (_items ??= new Queue<Func<Task>>()).Enqueue(work);
                return;
            }

            _held = true;
        }

        _ = RunThenLeaveAsync(work);
    }

    /// <summary>Take the turn if nobody holds it; the holder must <see cref="Leave"/> when its work is done.</summary>
    public bool TryEnter()
    {
        lock (_lock)
        {
            if (_held)
                return false;
            _held = true;
            return true;
        }
    }

    /// <summary>Give the turn back: what was queued meanwhile runs first, on this thread.</summary>
    public void Leave() => _ = RunThenLeaveAsync(null);

    /// <summary>Report a fault of work run outside <see cref="Enqueue"/>.</summary>
    public void Fault(Exception e) => _onFault(e);

    private async Task RunThenLeaveAsync(Func<Task>? work)
    {
        while (true)
        {
            if (work is not null)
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

            lock (_lock)
            {
                if (_items is null || !_items.TryDequeue(out work))
                {
                    _held = false;
                    return;
                }
            }
        }
    }
}
