using Brellin.Rooms;

namespace Brellin.Network;

/// <summary>How a reconnection loop ended.</summary>
internal enum ReconnectOutcome
{
    /// <summary>A new handle for the same seat.</summary>
    Reconnected,

    /// <summary>Every attempt failed.</summary>
    GaveUp,

    /// <summary>The server answered that the room or the seat is gone for good.</summary>
    Gone,

    /// <summary>An attempt succeeded after the room had been left or replaced; the new seat was let go.</summary>
    Superseded,

    /// <summary>The room was left or replaced while the loop waited between attempts.</summary>
    Abandoned,
}

/// <summary>
/// The retry loop both room clients run after a transport close: up to a fixed number of attempts a
/// fixed delay apart, ending at once when the server answers that the room or the seat is gone.
/// </summary>
internal static class Reconnection
{
    public static async Task<(ReconnectOutcome Outcome, Room<TState>? Room)> RunAsync<TState>(
        RoomClient client,
        Room<TState> previous,
        int maxAttempts,
        int millisecondsRetryDelay,
        string attemptMessage,
        Func<bool> stillWanted,
        Func<Task<bool>>? serveOurselves = null)
        where TState : Schema, new()
    {
        var servedOurselves = false;
        for (var reconnectionAttempts = 0; reconnectionAttempts < maxAttempts; reconnectionAttempts++)
        {
            Logger.Warn(attemptMessage, new { reconnectionAttempts });
            try
            {
                var room = await client.ReconnectAsync(previous);
                if (stillWanted())
                    return (ReconnectOutcome.Reconnected, room);

                _ = room.LeaveAsync(consented: true);
                return (ReconnectOutcome.Superseded, null);
            }
            catch (RoomException e) when (e.Code is RoomCodes.NoSuchRoom or RoomCodes.ReconnectRefused)
            {
                // More attempts cannot bring back a room or a seat that is gone for good.
                return (ReconnectOutcome.Gone, null);
            }
#pragma warning disable CA1031 // Every other failure is worth another attempt.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Logger.Exception("Failed to reconnect", e, ExceptionSeverity.Warn);
            }

            // Nobody answers where the servers were: once, start our own there and ask them at once
            // (they answer that the room is gone, rather than a hundred silent retries).
            if (!servedOurselves && serveOurselves is not null)
            {
                servedOurselves = true;
                if (await serveOurselves())
                    continue;
            }

            await NetworkHooks.Delay(millisecondsRetryDelay);
            if (!stillWanted())
                return (ReconnectOutcome.Abandoned, null);
        }

        return (ReconnectOutcome.GaveUp, null);
    }
}
