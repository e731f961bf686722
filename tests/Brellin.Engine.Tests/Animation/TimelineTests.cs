/*
 * Checks that a timeline switches objects on, samples curves and fires signals at the right times,
 * both when played and when evaluated by hand. Picture builds a two-second scene whose signal and
 * end notice write to the shared _log, while its curve values collect in a list handed to the
 * test. Time advances in ticks of 0.25 s, so two seconds take eight ticks.
 */
using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests.Animation;

public sealed class TimelineTests : IDisposable
{
    private readonly EngineHarness _h = new() { FrameSeconds = 0.25 };
    private readonly List<string> _log = [];

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The caption is active from 1 s to 2 s, opacity rises from 0 to 1 over the same two seconds
    /// as the timeline, and the signal sits at 0.5 s. The opacity list keeps growing as the
    /// timeline runs, so its last entry is the latest value applied.
    /// </summary>
    private Timeline Picture(out GameObject caption, out List<float> opacity)
    {
        var seen = new List<float>();
        opacity = seen;
        caption = new GameObject("caption");
        var timeline = new GameObject("scene1").AddComponent<Timeline>(t => t.PlayOnEnable = false);
        timeline.AddActivation(caption, 1f, 2f);
        timeline.AddCurve(seen.Add, AnimationCurve.Linear(0f, 0f, 2f, 1f));
        timeline.AddSignal(0.5f, () => _log.Add("sound"));
        timeline.Stopped += () => _log.Add("ended");
        _h.Tick();
        return timeline;
    }

    [Fact]
    public void Playing_to_the_end_raises_the_end_notice_once_and_signals_on_the_way()
    {
        var timeline = Picture(out var caption, out var opacity);
        Assert.Equal(2f, timeline.Duration);

        timeline.Play();
        _h.Tick(4);
        Assert.True(caption.ActiveSelf);
        _h.Tick(8);

        Assert.Equal(["sound", "ended"], _log);
        Assert.False(timeline.IsPlaying);
        Assert.Equal(2f, timeline.Time);
        Assert.Equal(1f, opacity[^1]);
        // The end time itself still belongs to the activation, so the caption stays on after the
        // timeline has finished.
        Assert.True(caption.ActiveSelf);
    }

    [Fact]
    public void A_skip_evaluates_the_end_without_an_end_notice()
    {
        var timeline = Picture(out var caption, out var opacity);
        timeline.Play();
        _h.Tick();

        // Only 0.25 s has played, so the jump passes over the signal at 0.5 s. Neither Evaluate
        // nor Stop may fire it or raise Stopped, which is kept for reaching the end by playing.
        timeline.Time = timeline.Duration;
        timeline.Evaluate();
        timeline.Stop();
        _h.Tick(10);

        Assert.Empty(_log);
        Assert.Equal(1f, opacity[^1]);
        Assert.True(caption.ActiveSelf);
    }

    [Fact]
    public void Evaluate_sets_activations_for_the_time_without_playing()
    {
        var timeline = Picture(out var caption, out _);

        timeline.Time = 0.5f;
        timeline.Evaluate();
        var before = caption.ActiveSelf;
        timeline.Time = 1.5f;
        timeline.Evaluate();

        Assert.False(before);
        Assert.True(caption.ActiveSelf);
        Assert.Empty(_log);
    }

    [Fact]
    public void Looping_repeats_signals_and_never_ends()
    {
        var timeline = Picture(out _, out _);
        timeline.Loop = true;

        timeline.Play();
        // Nineteen ticks are 4.75 s, and with a loop of 2 s the signal falls at 0.5, 2.5 and 4.5
        // s.
        _h.Tick(19);

        Assert.Equal(["sound", "sound", "sound"], _log);
        Assert.True(timeline.IsPlaying);
    }

    [Fact]
    public void Play_on_enable_starts_from_the_beginning_after_an_end()
    {
        var obj = new GameObject("scene");
        // Kept inactive while it is set up, so playback cannot begin before the duration and the
        // handler are in place.
        obj.SetActive(false);
        var timeline = obj.AddComponent<Timeline>();
        timeline.Duration = 0.5f;
        timeline.Stopped += () => _log.Add("ended");
        obj.SetActive(true);
        _h.Tick(3);
        obj.SetActive(false);
        obj.SetActive(true);
        _h.Tick(3);

        Assert.Equal(["ended", "ended"], _log);
    }
}
