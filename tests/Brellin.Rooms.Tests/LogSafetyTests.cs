/*
 * Pins down how text from peers reaches the log: LogText escapes, shortens or tags it, and
 * RateLimitedLog folds repeats into a count. The last test runs a real RoomHost to see the result
 * end to end, while StepClock lets the rate limit be tested without waiting.
 */
using System.Collections.Concurrent;
using Brellin.Rooms.Server;

namespace Brellin.Rooms.Tests;

/// <summary>What a peer sends cannot forge log lines, fill the log or leak a code into it.</summary>
public sealed class LogSafetyTests
{
    /// <summary>
    /// An escaped character becomes a backslash, u and four upper-case hex digits. U+202E is a
    /// format character, so a char.IsControl check alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("key\r2026-01-01 info: forged", "key\\u000D2026-01-01 info: forged")]
    [InlineData("a\nb", "a\\u000Ab")]
    [InlineData("\u001b[2Jcleared", "\\u001B[2Jcleared")]
    [InlineData("abc\u202Eevil", "abc\\u202Eevil")]
    [InlineData("\u0085next line", "\\u0085next line")]
    [InlineData("Riru ça va", "Riru ça va")]
    public void Control_characters_are_escaped(string text, string logged) => Assert.Equal(logged, LogText.Safe(text));

    [Fact]
    public void Long_text_is_cut()
    {
        var logged = LogText.Safe(new string('x', 10_000));
        Assert.Equal(LogText.MaxLength + 1, logged.Length);
        Assert.EndsWith("…", logged, StringComparison.Ordinal);
    }

    [Fact]
    public void A_code_is_logged_as_a_tag_that_tells_codes_apart_without_showing_them()
    {
        var tag = LogText.Code("QWERTY");
        Assert.DoesNotContain("QWERTY", tag, StringComparison.Ordinal);
        Assert.DoesNotContain("ERTY", tag, StringComparison.Ordinal);
        Assert.Equal(tag, LogText.Code("QWERTY"));
        Assert.NotEqual(tag, LogText.Code("QWERTZ"));
    }

    /// <summary>
    /// The first of 1000 writes goes out and 999 are counted. Eleven seconds on, past the
    /// ten-second period, the next write under that key carries the count; "other" is limited
    /// separately.
    /// </summary>
    [Fact]
    public void Repeated_warnings_are_one_line_per_period_and_say_how_many_were_held_back()
    {
        var clock = new StepClock();
        var lines = new List<string>();
        var log = new RateLimitedLog((m, _) => lines.Add(m), TimeSpan.FromSeconds(10), clock);
        for (var i = 0; i < 1000; i++)
            log.Write("lost", "peer lost");
        log.Write("other", "another fault");
        clock.Advance(TimeSpan.FromSeconds(11));
        log.Write("lost", "peer lost");
        Assert.Equal(["peer lost", "another fault", "peer lost (999 more like it held back)"], lines);
    }

    /// <summary>
    /// Fifty hang-ups must yield one line. The wait of up to two seconds lets the host finish with
    /// its connections before the lines are counted.
    /// </summary>
    [Fact]
    public async Task Connections_that_hang_up_before_their_request_log_one_short_line()
    {
        var lines = new ConcurrentQueue<(string Message, Exception? Error)>();
        var host = new RoomHost(new RoomHostOptions { Log = (m, e) => lines.Enqueue((m, e)) });
        host.Define<TestGameRoom>("game");
        await host.StartAsync();
        try
        {
            for (var i = 0; i < 50; i++)
            {
                var peer = await RawPeer.ConnectAsync(host.Endpoint, read: false);
                await peer.DisposeAsync();
            }

            for (var i = 0; i < 200 && host.ConnectionCount > 0; i++)
                await Task.Delay(10);
            Assert.Equal(0, host.ConnectionCount);
            var line = Assert.Single(lines);
            Assert.Contains("lost before its request", line.Message, StringComparison.Ordinal);
            Assert.Null(line.Error);
        }
        finally
        {
            await host.StopAsync();
        }
    }

    /// <summary>
    /// Only timestamps are stepped; GetUtcNow still gives real time. The frequency matches TimeSpan
    /// ticks, so Advance can add them unconverted.
    /// </summary>
    private sealed class StepClock : TimeProvider
    {
        private long _ticks = 1;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }
}
