/*
 * Handles both ways an unawaited action can fail: Run catches a throw that comes before the action
 * returns its task, and Observe awaits that task to catch a later one.
 */
namespace Brellin;

/// <summary>Starts an asynchronous action that nobody awaits, so that its failure is logged rather than lost.</summary>
public static class BackgroundTask
{
    public static void Run(Func<Task> action, string failureMessage, ExceptionSeverity severity = ExceptionSeverity.Error)
    {
        ArgumentNullException.ThrowIfNull(action);
        Task task;
        try
        {
            task = action();
        }
        catch (Exception ex)
        {
            Logger.Exception(failureMessage, ex, severity);
            return;
        }

        // Observe catches whatever the await throws, so the discarded task leaves no failure
        // unseen.
        _ = Observe(task, failureMessage, severity);
    }

    private static async Task Observe(Task task, string failureMessage, ExceptionSeverity severity)
    {
        try
        {
            await task;
        }
        catch (Exception ex)
        {
            Logger.Exception(failureMessage, ex, severity);
        }
    }
}
