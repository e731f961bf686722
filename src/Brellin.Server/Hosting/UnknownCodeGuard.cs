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
    public static void Attach(RoomHostOptions options, IUnknownCodeLimiter limiter, ILogger logger,
        Func<JoinAttempt, ValueTask<RoomException?>>? then = null)
    {
        options.JoinGateAsync = async attempt =>
        {
            if (IsGuess(attempt))
            {
                var wait = await limiter.BlockedForAsync(Key(attempt)).ConfigureAwait(false);
                if (wait > TimeSpan.Zero)
                    return Refusal(wait);
            }
            return then is null ? null : await then(attempt).ConfigureAwait(false);
        };
        options.UnknownRoom = attempt =>
        {
            if (IsGuess(attempt))
                _ = RecordAsync(limiter, Key(attempt), logger);
        };
    }

    // The host's hook cannot wait: the miss is recorded alongside the refusal. A shared limiter
    // still sees it before the same address's next join, which goes out on the same connection later.
    private static async Task RecordAsync(IUnknownCodeLimiter limiter, string address, ILogger logger)
    {
        try
        {
            if (await limiter.RecordMissAsync(address).ConfigureAwait(false))
                LogBlocked(logger, address);
        }
#pragma warning disable CA1031 // A miss that could not be counted must not fault anything else.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            LogCountFailed(logger, address, ex.Message);
        }
    }

    private static RoomException Refusal(TimeSpan wait)
    {
        var seconds = Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        return new RoomException(RoomCodes.TooManyAttempts,
            $"too many joins with unknown codes from this address; try again in {seconds} s");
    }

    // Join by name never reaches a room by its code here (rooms are locked), and the game
    // client's create asks for one by name every time: only id lookups count as guesses.
    private static bool IsGuess(JoinAttempt attempt) => attempt.Kind is FrameType.JoinById or FrameType.Reconnect;

    private static string Key(JoinAttempt attempt) => AddressGroup.Key(attempt.RemoteAddress);

    [LoggerMessage(Level = LogLevel.Warning, Message = "A join with an unknown code from {Address} could not be counted: {Error}")]
    private static partial void LogCountFailed(ILogger logger, string address, string error);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Address {Address} tried too many unknown codes; refusing its joins for a while")]
    private static partial void LogBlocked(ILogger logger, string address);
}
