namespace Brellin.Network;

/// <summary>
/// The matchmaker and game server a copy of the game may run itself. The desktop program starts
/// them at launch when the first matchmaker endpoint is on this machine and nobody answers there;
/// when that matchmaker later stops answering (the other copy that ran it was closed), the lobby
/// flows ask again here, so this copy serves itself from then on.
/// </summary>
public static class LocalServers
{
    /// <summary>
    /// Set by the program that can host servers: makes sure a matchmaker answers at the endpoint,
    /// starting this copy's own when nobody does; true when one answers afterwards. Runs off the main thread.
    /// </summary>
    public static Func<string, Task<bool>>? Ensure { get; set; }

    /// <summary>
    /// After a failed connection to <paramref name="endpoint"/>: true when it is the first endpoint
    /// (the only one the game may serve itself), a host is set, and a matchmaker answers there now.
    /// </summary>
    internal static async Task<bool> RecoverAsync(string endpoint, IReadOnlyList<string> endpoints)
    {
        if (Ensure is not { } ensure || endpoints.Count == 0 || !string.Equals(endpoints[0], endpoint, StringComparison.Ordinal))
            return false;
        try
        {
            return await Task.Run(() => ensure(endpoint)).ConfigureAwait(true);
        }
#pragma warning disable CA1031 // Not being able to serve ourselves leaves the failure as it was.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logger.Exception("Could not start this copy's own servers", e, ExceptionSeverity.Warn);
            return false;
        }
    }
}
