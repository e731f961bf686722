using StackExchange.Redis;

namespace Brellin.Server.Backend;

/// <summary>
/// Work done against Redis at every period until stopped (renewing leases, reporting, rereading
/// the fleet). A failure waits for the next tick; it is told once, and so is the recovery.
/// </summary>
internal static class RedisLoop
{
    public static async Task RunAsync(TimeSpan period, Func<Task> work, Action<string> failed, Action recovered, CancellationToken ct)
    {
        using var timer = new PeriodicTimer(period);
        var failing = false;
        try
        {
            while (await timer.WaitForNextTickAsync(ct).ConfigureAwait(false))
            {
                try
                {
                    await work().ConfigureAwait(false);
                    if (failing)
                        recovered();
                    failing = false;
                }
                catch (Exception ex) when (ex is RedisException or TimeoutException or BackendException)
                {
                    if (!failing)
                        failed(ex.Message);
                    failing = true;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
