using System.Globalization;
using Brellin.Rooms;
using Brellin.Rooms.Server;
using Brellin.Server.Matchmaker;
using Microsoft.Extensions.Logging;

namespace Brellin.Server.Hosting;

/// <summary>Wires the unknown-code limiter into a room host's join gate.</summary>
public static partial class UnknownCodeGuard
{
    /// <param name="then">Asked after the limit let the attempt through (for example a redirect to another matchmaker).</param>
    public static void Attach(RoomHostOptions options, IUnknownCodeLimiter limiter, ILogger logger, Func<JoinAttempt, RoomException?>? then = null)
    {
        options.JoinGate = attempt =>
        {
            if (!IsGuess(attempt))
                return then?.Invoke(attempt);
            var wait = limiter.BlockedFor(Key(attempt));
            if (wait <= TimeSpan.Zero)
                return then?.Invoke(attempt);
            var seconds = Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            return new RoomException(RoomCodes.TooManyAttempts,
                $"too many joins with unknown codes from this address; try again in {seconds} s");
        };
        options.UnknownRoom = attempt =>
        {
            if (IsGuess(attempt) && limiter.RecordMiss(Key(attempt)))
                LogBlocked(logger, Key(attempt));
        };
    }

    // Join by name never reaches a room by its code here (rooms are locked), and the game
    // client's create asks for one by name every time: only id lookups count as guesses.
    private static bool IsGuess(JoinAttempt attempt) => attempt.Kind is FrameType.JoinById or FrameType.Reconnect;

    private static string Key(JoinAttempt attempt) => attempt.RemoteAddress?.ToString() ?? "unknown";

    [LoggerMessage(Level = LogLevel.Warning, Message = "Address {Address} tried too many unknown codes; refusing its joins for a while")]
    private static partial void LogBlocked(ILogger logger, string address);
}
