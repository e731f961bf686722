/*
 * Wraps a flow so that a failed wait or assertion is rethrown as one ControlException carrying the
 * original message plus the screen and last 40 log lines of each client; other exception types
 * pass through untouched.
 */
namespace Brellin.EndToEnd.Tests;

/// <summary>Runs a flow over several clients; a failure reports what each of them was showing.</summary>
public static class Scenario
{
    public static async Task Run(IReadOnlyList<GameClient> clients, Func<Task> flow)
    {
        ArgumentNullException.ThrowIfNull(clients);
        ArgumentNullException.ThrowIfNull(flow);
        try
        {
            await flow();
        }
        catch (Exception ex) when (ex is ControlException or Xunit.Sdk.XunitException or TimeoutException)
        {
            // Gathered here, while the callers' clients are still undisposed.
            var report = new List<string> { ex.Message };
            foreach (var client in clients)
            {
                report.Add(await client.Describe());
                report.Add($"{client.Name} log tail:\n{client.LogTail(40)}");
            }

            throw new ControlException(string.Join("\n\n", report));
        }
    }
}
