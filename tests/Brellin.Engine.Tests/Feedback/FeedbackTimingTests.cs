/*
 * Plays sequences built from seeded random numbers and compares the start time of each step with a
 * separately computed sum. Stamp effects log their step index and time, while stepLengths holds
 * the expected length of each step. The same sums give the expected completion time.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests.Feedback;

/// <summary>Random sequences: every step must begin in the first frame at or after the sum of the steps before it.</summary>
public class FeedbackTimingTests
{
    private sealed class Stamp(List<(int Step, double At)> log, int step) : FeedbackEffect
    {
        protected internal override void OnBegin(FeedbackPlayer player) =>
            log.Add((step, Brellin.Engine.Timing.Time.UnscaledTime));
    }

    /// <summary>
    /// Each seed is a test case of its own, so a failing sequence can be run again by its number.
    /// </summary>
    public static TheoryData<int> Seeds() => new(Enumerable.Range(1, 40));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Steps_begin_on_the_frame_their_predecessors_add_up_to(int seed)
    {
        var random = new Random(seed);
        // Durations and frames in eighths and sixteenths of a second stay exact in binary.
        var frame = new[] { 1.0 / 16, 1.0 / 8, 1.0 / 4, 1.0 / 2 }[random.Next(4)];
        using var h = new EngineHarness { FrameSeconds = frame };
        var player = new GameObject("fx").AddComponent<FeedbackPlayer>();
        var log = new List<(int Step, double At)>();
        var stepLengths = new List<double>();
        var count = random.Next(1, 9);
        for (var i = 0; i < count; i++)
        {
            var duration = random.Next(0, 9) / 8f;
            var alongside = i > 0 && random.Next(3) == 0;
            // The first effect is never alongside, so stepLengths has an entry before its last one
            // is read.
            if (!alongside)
            {
                stepLengths.Add(0);
            }

            // A step lasts as long as its longest effect: 0.25 and 0.75 side by side count as
            // 0.75.
            stepLengths[^1] = Math.Max(stepLengths[^1], duration);
            player.AddEffect(new Stamp(log, stepLengths.Count - 1) { Duration = duration, RunAlongsidePrevious = alongside });
        }

        double? completedAt = null;
        player.Completed += () => completedAt = Brellin.Engine.Timing.Time.UnscaledTime;
        h.Tick(2);
        var start = Brellin.Engine.Timing.Time.UnscaledTime;

        player.Play();
        h.RunFor(stepLengths.Sum() + 1);

        var prefix = 0.0;
        for (var s = 0; s < stepLengths.Count; s++)
        {
            var expected = start + FirstFrameAtOrAfter(prefix, frame);
            Assert.All(log.Where(l => l.Step == s), l => Assert.Equal(expected, l.At, 9));
            prefix += stepLengths[s];
        }

        Assert.Equal(count, log.Count);
        Assert.Equal(start + FirstFrameAtOrAfter(prefix, frame), completedAt!.Value, 9);
    }

    /// <summary>
    /// Rounds the sum, not each step, so lateness must not build up: two steps of 0.375 with 0.25
    /// second frames end at 0.75, not at 1.
    /// </summary>
    private static double FirstFrameAtOrAfter(double seconds, double frame) => Math.Ceiling(seconds / frame) * frame;
}
