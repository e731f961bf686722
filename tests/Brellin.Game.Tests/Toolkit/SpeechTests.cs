/*
 * Exercises voiced speech bubbles, from clip names and translated text to the components that
 * trigger a line. NewService builds an inactive bubble template and a service holding the clips a
 * test passes in. Static SpeechBubble.Say calls then reach that service, which shows a bubble and
 * gives back a task for the line's display time. Ticks let bubbles appear and disappear, and
 * Bubbles finds the ones still showing. The service instance and the resources root are static
 * state, so setup replaces both before a new service is added.
 */
using System.Text.Json;
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Rendering;
using Brellin.Engine.Testing;
using Brellin.Localization;

namespace Brellin.Game.Tests.Toolkit;

// These tests point the resources folder elsewhere: none that reads it may run beside them.
[Collection(nameof(LanguageUtils.ResourcesRootCollection))]
public sealed class SpeechTests : IDisposable
{
    /// <summary>
    /// Holds the real voice clips and string tables, for the tests that check the committed assets
    /// rather than made-up clips.
    /// </summary>
    private static readonly string AssetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// xUnit constructs the class anew for each test, so this captures the root before the test
    /// body changes it, and Dispose puts it back even when an assertion fails.
    /// </summary>
    private readonly string _previousRoot = Resources.RootPath;

    public void Dispose() => Resources.RootPath = _previousRoot;

    private sealed record Service(SpeechBubble Speech, GameObject Template);

    private static Service NewService(EngineHarness h, params AudioClip[] clips)
    {
        var template = new GameObject("BubbleTemplate", isUi: true);
        // The inactive template stays out of Bubbles, which searches active objects; otherwise the
        // template itself would be counted as a shown line.
        template.SetActive(false);
        var text = new GameObject("Text", template.Transform, isUi: true);
        text.AddComponent<TextLabel>();
        // This table name must match the one under which tests register their strings, or the
        // label finds no text.
        var translator = text.AddComponent<TranslatedLabel>(t => t.Table = "Speech");
        var riru = new GameObject("Riru", template.Transform, isUi: true);
        var vavAzu = new GameObject("VavAzu", template.Transform, isUi: true);
        var source = template.AddComponent<AudioSource>();
        template.AddComponent<SpeechBubbleHandler>(b =>
        {
            b._textTranslator = translator;
            b.audioSource = source;
            b._riruActor = riru;
            b._vavAzuActor = vavAzu;
        });

        // An empty voices folder: these tests hand the service their own clips.
        var empty = Path.Combine(h.TempDirectory, "assets");
        Directory.CreateDirectory(Path.Combine(empty, SpeechBubble.VoicesFolder));
        // The root has to change before the service is added, because the service loads the voices
        // folder by itself at that moment; the committed-clip test below relies on this and makes
        // no LoadClips call.
        Resources.RootPath = empty;
        // Drops any service left by an earlier test, so that Say works with the one created next.
        SpeechBubble.instance = null;
        var speech = new GameObject("Speech").AddComponent<SpeechBubble>(s => s.speechBubbleCanvasTemplate = template);
        speech.LoadClips(clips);
        return new Service(speech, template);
    }

    /// <summary>
    /// Destruction completes in a later frame, so a bubble that has been told to go may still be
    /// found; the filter leaves it out.
    /// </summary>
    private static GameObject[] Bubbles() =>
        [.. GameObject.FindComponents<SpeechBubbleHandler>(includeInactive: false).Where(b => !b.IsDestroyRequested).Select(b => b.GameObject)];

    /// <summary>
    /// The part before the first underscore decides: "O_L3_EMPTY" gives O and so VavAzu, and the
    /// later underscore plays no part. An unlisted letter and a name with no underscore both give
    /// Unknown.
    /// </summary>
    [Theory]
    [InlineData("G_WELCOME", SpeechActor.Gustav)]
    [InlineData("A_TICKING", SpeechActor.Riru)]
    [InlineData("O_L3_EMPTY", SpeechActor.VavAzu)]
    [InlineData("C_BOX", SpeechActor.Christopher)]
    [InlineData("X_BOX", SpeechActor.Unknown)]
    [InlineData("NOPREFIX", SpeechActor.Unknown)]
    public void The_speaker_comes_from_the_clip_name_prefix(string name, SpeechActor expected)
    {
        using var h = Kit.Harness();

        Assert.Equal(expected, SpeechBubble.ActorFromClipName(name));
        // Works in both directions: an unknown prefix must log the error, and a known one must
        // not.
        Assert.Equal(expected == SpeechActor.Unknown, h.Log.Contains(LogLevel.Error, "Unknown actor prefix"));
    }

    [Fact]
    public void A_clip_without_a_speech_key_is_skipped_and_the_later_ones_still_load()
    {
        using var h = Kit.Harness();
        // "G_WELCOME_OLD" has a valid speaker but no matching key. "7" matters because .NET enum
        // parsing accepts plain numbers, so the loader has to reject it explicitly. These two
        // account for the two errors, and "C_BOX" after them must still load.
        var service = NewService(h, new AudioClip("G_WELCOME", 1f), new AudioClip("G_WELCOME_OLD", 1f), new AudioClip("7", 1f), new AudioClip("C_BOX", 1f));

        Assert.Equal(
            [(SpeechBubbleKeys.G_WELCOME, SpeechActor.Gustav), (SpeechBubbleKeys.C_BOX, SpeechActor.Christopher)],
            service.Speech.speechClipsEn.Select(e => (e.key, e.actor)));
        Assert.Equal(2, h.Log.Count(LogLevel.Error, "Voice clip has no speech key"));
    }

    [Fact]
    public void Every_line_has_a_committed_voice_clip_and_an_english_text()
    {
        using var h = Kit.Harness();
        Resources.RootPath = AssetsRoot;
        SpeechBubble.instance = null;
        var speech = new GameObject("Speech").AddComponent<SpeechBubble>();
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(AssetsRoot, "Strings", "Speech", "en-US.json")))!;

        // Comparing sorted lists rather than sets also catches a duplicate clip, as well as a
        // missing or surplus one.
        Assert.Equal(Enum.GetNames<SpeechBubbleKeys>().Order(), speech.speechClipsEn.Select(e => e.key.ToString()).Order());
        Assert.Equal(Enum.GetNames<SpeechBubbleKeys>().Order(), table.Keys.Order());
        Assert.All(table.Values, text => Assert.False(string.IsNullOrWhiteSpace(text)));
        Assert.All(speech.speechClipsEn, e =>
        {
            // Clip length is in seconds, and the key is passed as the message so that a failure
            // names the line.
            Assert.True(e.clip.Length > 0.3f, e.key.ToString());
            Assert.NotEqual(SpeechActor.Unknown, e.actor);
        });
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_committed_clips_are_22050_hz_mono_wav()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AssetsRoot, SpeechBubble.VoicesFolder)))
        {
            // A plain WAV file starts with a 44-byte header, holding the channel count at offset
            // 22 and the sample rate at offset 24. ReadExactly throws if a file is shorter than
            // that.
            var header = new byte[44];
            using (var stream = File.OpenRead(file))
            {
                stream.ReadExactly(header);
            }

            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(header, 0, 4));
            Assert.Equal(1, BitConverter.ToInt16(header, 22));
            Assert.Equal(22050, BitConverter.ToInt32(header, 24));
        }
    }

    [Fact]
    public void A_line_shows_its_bubble_removes_it_after_whole_seconds_and_completes_after_the_display_time()
    {
        using var h = Kit.Harness();
        using var strings = new Strings().Table("Speech", "en-US", ("C_WELCOME", "About time."));
        NewService(h, new AudioClip("C_WELCOME", 1.5f));
        h.Tick();

        // The second argument is extra time in milliseconds on top of the clip: 1500 + 2000 gives
        // 3500. The bubble's own lifetime drops the fraction, so it lasts 3 s.
        var say = SpeechBubble.Say(SpeechBubbleKeys.C_WELCOME, 2000);
        h.Tick();
        var bubble = Assert.Single(Bubbles());
        var handler = bubble.GetComponent<SpeechBubbleHandler>()!;
        Assert.Equal("C_WELCOME", handler._textTagToDisplay);
        Assert.Equal("About time.", bubble.GetComponentInChildren<TextLabel>()!.Text);
        // The C prefix belongs to Christopher, who is not a detective, so both portraits stay
        // hidden.
        Assert.False(handler._riruActor!.ActiveSelf);
        Assert.False(handler._vavAzuActor!.ActiveSelf);
        Assert.True(handler.audioSource!.IsPlaying);

        // 3500 ms of display: the bubble goes after 3 s, the task ends after 3.5 s.
        h.RunFor(2.9);
        Assert.Single(Bubbles());
        // Together the runs place the checks near 2.9, 3.1, 3.4 and 3.6 s, just before and just
        // after each of the two deadlines.
        h.RunFor(0.2);
        Assert.Empty(Bubbles());
        Assert.False(say.IsCompleted);
        h.RunFor(0.3);
        Assert.False(say.IsCompleted);
        h.RunFor(0.2);
        Assert.True(say.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData("A_TICKING", true, false)]
    [InlineData("O_L3_EMPTY", false, true)]
    [InlineData("G_WELCOME", false, false)]
    public void Only_the_detectives_own_lines_show_their_portrait(string key, bool riru, bool vavAzu)
    {
        using var h = Kit.Harness();
        NewService(h, new AudioClip(key, 1f));
        h.Tick();

        _ = SpeechBubble.Say(Enum.Parse<SpeechBubbleKeys>(key), 2000);
        h.Tick();

        var handler = Assert.Single(Bubbles()).GetComponent<SpeechBubbleHandler>()!;
        Assert.Equal(riru, handler._riruActor!.ActiveSelf);
        Assert.Equal(vavAzu, handler._vavAzuActor!.ActiveSelf);
    }

    [Fact]
    public void A_bubble_names_its_speaker_in_the_speaker_s_colour_and_points_its_tail_at_them()
    {
        using var h = Kit.Harness();
        // Repeats the folder, root and instance steps of NewService, because here the level kit
        // builds the service and its bubble in place of the test template.
        var empty = Path.Combine(h.TempDirectory, "assets");
        Directory.CreateDirectory(Path.Combine(empty, SpeechBubble.VoicesFolder));
        Resources.RootPath = empty;
        SpeechBubble.instance = null;
        var speech = Brellin.Levels.Kit.CaptiveLine.Build(new Brellin.Levels.Kit.BubbleLayout(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(2000, 380), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1860, 340), 60f)
        {
            Tails = new Dictionary<SpeechActor, (System.Numerics.Vector2 At, float Towards)>
            {
                // Each entry gives a speaker's tail its position and its angle: Gustav's sits on
                // the left at 180 degrees, Christopher's on the right at 0.
                [SpeechActor.Gustav] = (new System.Numerics.Vector2(-1000, 0), 180f),
                [SpeechActor.Christopher] = (new System.Numerics.Vector2(1000, 0), 0f),
            },
        });
        speech.LoadClips([new AudioClip("G_WELCOME", 1f), new AudioClip("C_WELCOME", 1f)]);
        h.Tick();

        foreach (var (key, speaker, other) in new[] { (SpeechBubbleKeys.G_WELCOME, SpeechActor.Gustav, SpeechActor.Christopher), (SpeechBubbleKeys.C_WELCOME, SpeechActor.Christopher, SpeechActor.Gustav) })
        {
            _ = SpeechBubble.Say(key, 2000);
            h.Tick(2);
            // Fetched again in each pass, since the second line replaces the bubble of the first,
            // which has seconds left to run.
            var bubble = speech.visibleSpeechBubble!.GameObject;
            Assert.Equal(speaker.ToString(), bubble.Find("Bubble")!.Find("Speaker")!.Find("Name")!.GetComponent<TextLabel>()!.Text);
            Assert.Equal(SpeechBubbleHandler.SpeakerColour(speaker), bubble.Find("Rim")!.GetComponent<Image>()!.Color);
            Assert.True(bubble.Find("Tail" + speaker)!.ActiveSelf);
            Assert.False(bubble.Find("Tail" + other)!.ActiveSelf);
        }

        // The loop compares the rim with SpeakerColour itself and would pass if both speakers
        // shared a colour; this check rules that out.
        Assert.NotEqual(SpeechBubbleHandler.SpeakerColour(SpeechActor.Gustav), SpeechBubbleHandler.SpeakerColour(SpeechActor.Christopher));
    }

    [Fact]
    public void A_second_line_replaces_the_first_and_both_tasks_complete()
    {
        using var h = Kit.Harness();
        NewService(h, new AudioClip("G_WELCOME", 2f), new AudioClip("C_WELCOME", 1f));
        h.Tick();

        var first = SpeechBubble.Say(SpeechBubbleKeys.G_WELCOME, 2000);
        h.Tick();
        var firstBubble = Assert.Single(Bubbles());
        h.RunFor(0.1);
        var second = SpeechBubble.Say(SpeechBubbleKeys.C_WELCOME, 2000);
        h.Tick();

        // The replaced bubble is gone one tick after the second call, long before its own time is
        // up.
        Assert.True(firstBubble.IsDestroyed);
        Assert.Equal("C_WELCOME", Assert.Single(Bubbles()).GetComponent<SpeechBubbleHandler>()!._textTagToDisplay);
        // The first line needs 2 + 2 = 4 s and the second 1 + 2 = 3 s, so 4.5 s covers both. The
        // first task must complete even though its bubble was replaced.
        h.RunFor(4.5);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(second.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_line_without_a_recording_logs_and_leaves_the_shown_bubble()
    {
        using var h = Kit.Harness();
        NewService(h, new AudioClip("G_WELCOME", 2f));
        h.Tick();
        _ = SpeechBubble.Say(SpeechBubbleKeys.G_WELCOME, 2000);
        h.Tick();

        // The missing clip has to be noticed before the current bubble is taken down. The task
        // finishes within a tick, so a caller awaiting it is not held for a display time.
        var missing = SpeechBubble.Say(SpeechBubbleKeys.C_BOX, 2000);
        h.Tick();

        Assert.True(missing.IsCompletedSuccessfully);
        Assert.Single(Bubbles());
        Assert.True(h.Log.Contains(LogLevel.Error, "Clip not found"));
    }

    [Fact]
    public void The_two_key_form_picks_by_detective_and_refuses_without_a_player()
    {
        using var h = Kit.Harness();
        NewService(h, new AudioClip("O_L3_EMPTY", 1f), new AudioClip("A_TICKING", 1f));
        h.Tick();

        // The first key is for VavAzu and the second for Riru. With no player there is no
        // detective to choose by, so nothing is shown.
        SpeechBubble.Say(SpeechBubbleKeys.O_L3_EMPTY, SpeechBubbleKeys.A_TICKING);
        h.Tick();
        Assert.Empty(Bubbles());
        Assert.True(h.Log.Contains(LogLevel.Error, "Unknown detective"));

        Kit.LocalPlayer(Detective.Riru);
        SpeechBubble.Say(SpeechBubbleKeys.O_L3_EMPTY, SpeechBubbleKeys.A_TICKING);
        h.Tick();
        Assert.Equal("A_TICKING", Assert.Single(Bubbles()).GetComponent<SpeechBubbleHandler>()!._textTagToDisplay);
    }

    [Fact]
    public void A_configured_line_is_said_only_on_its_detectives_device_and_once_when_asked()
    {
        using var h = Kit.Harness();
        NewService(h, new AudioClip("O_L2_PEGASUS", 1f));
        var player = Kit.LocalPlayer(Detective.Riru);
        var line = new GameObject("Pegasus").AddComponent<PlaySpeechBubble>(p =>
        {
            p._detective = Detective.VavAzu;
            p._speechBubbleKey = SpeechBubbleKeys.O_L2_PEGASUS;
            p._playOnce = true;
        });
        h.Tick();

        line.Play();
        h.RunFor(1);
        Assert.Empty(Bubbles());
        // A refused call must not use up the single play, or the line would stay silent after the
        // switch to its own detective.
        Assert.False(line._played);

        Kit.SwitchDetective(player, Detective.VavAzu);
        line.Play();
        // Nothing shows after 0.2 s but the bubble is there by 0.3 s, so the component's default
        // delay has to fall between them. The one-second waits elsewhere in this test comfortably
        // exceed it.
        h.RunFor(0.2);
        Assert.Empty(Bubbles());
        h.RunFor(0.1);
        var bubble = Assert.Single(Bubbles());

        // Long enough for the first bubble to expire, so an empty result afterwards means that the
        // second Play said nothing.
        h.RunFor(4);
        line.Play();
        h.RunFor(1);
        Assert.Empty(Bubbles());
        Assert.True(bubble.IsDestroyed);
    }

    [Theory]
    [InlineData(Detective.Riru, SpeechBubbleKeys.A_TICKING)]
    [InlineData(Detective.VavAzu, SpeechBubbleKeys.O_L3_EMPTY)]
    public void The_speech_step_uses_the_override_for_the_local_detective(Detective detective, SpeechBubbleKeys expected)
    {
        using var h = Kit.Harness();
        Kit.LocalPlayer(detective);
        // The three keys differ, so the result tells which branch was taken. No service is needed,
        // as ChooseKey picks a key without playing it.
        var step = new SpeechBubbleFeedback
        {
            speechToPlayKey = SpeechBubbleKeys.G_WELCOME,
            overrideRiru = true,
            speechToPlayKeyRiru = SpeechBubbleKeys.A_TICKING,
            overrideVavAzu = true,
            speechToPlayKeyVavAzu = SpeechBubbleKeys.O_L3_EMPTY,
        };

        Assert.Equal(expected, step.ChooseKey());
        // The override keys stay filled in; clearing the flags alone must bring back the common
        // key.
        step.overrideRiru = false;
        step.overrideVavAzu = false;
        Assert.Equal(SpeechBubbleKeys.G_WELCOME, step.ChooseKey());
    }

    [Fact]
    public void A_random_speech_step_draws_from_its_list_and_an_empty_list_says_nothing()
    {
        using var h = Kit.Harness();
        var step = new SpeechBubbleFeedback { randomSpeech = true, randomSpeechKeys = [SpeechBubbleKeys.G_MEAL, SpeechBubbleKeys.G_YELLOW] };
        // With an even draw, missing one of two keys in 200 tries has a chance of 2^-199, so the
        // set reliably holds both and would also expose a key from outside the list.
        var drawn = Enumerable.Range(0, 200).Select(_ => step.ChooseKey()).ToHashSet();
        Assert.Equal([SpeechBubbleKeys.G_MEAL, SpeechBubbleKeys.G_YELLOW], drawn.Order());

        step.randomSpeechKeys = [];
        Assert.Null(step.ChooseKey());
        Assert.True(h.Log.Contains(LogLevel.Error, "Random speech has no lines"));

        step.randomSpeech = false;
        // Random choice is off again, so the null now comes from the step being disabled and not
        // from the empty list.
        step.Enabled = false;
        Assert.Null(step.ChooseKey());
    }

    [Fact]
    public void A_speech_step_in_a_feedback_player_says_its_line_without_holding_the_sequence()
    {
        using var h = Kit.Harness();
        NewService(h, new AudioClip("G_MEAL", 3f));
        var player = new GameObject("Fx").AddComponent<Brellin.Engine.Feedback.FeedbackPlayer>();
        player.AddEffect(new SpeechBubbleFeedback { speechToPlayKey = SpeechBubbleKeys.G_MEAL });
        h.Tick();

        player.Play();
        h.Tick(2);

        Assert.Single(Bubbles());
        // The three-second clip has barely begun, yet the player is finished, so the step starts
        // its line and does not wait for it.
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void The_speech_table_follows_the_language_and_a_failing_load_gives_up_after_five_tries()
    {
        using var h = Kit.Harness();
        using var strings = new Strings().Table("Speech", "en-US", ("G_MEAL", "Hungry.")).Table("Speech", "fr-FR", ("G_MEAL", "Faim."));
        var service = NewService(h);
        h.Tick();
        Assert.Equal("Hungry.", service.Speech.table!["G_MEAL"]);

        // Index 1 selects French here, and the service has to reload its table without being
        // restarted.
        LocalizationManager.ChangeLanguage(1);
        h.Tick();
        Assert.Equal("Faim.", service.Speech.table!["G_MEAL"]);

        // With no tables left, switching the object off and on starts a new load that cannot
        // succeed. Each of the five tries logs a warning, the error follows once, and 6 s is
        // enough for all of them.
        StringStore.Configure([]);
        service.Speech.GameObject.SetActive(false);
        service.Speech.GameObject.SetActive(true);
        h.RunFor(6);
        Assert.Equal(5, h.Log.Count(LogLevel.Warning, "Failed loading translation table, retrying..."));
        Assert.Equal(1, h.Log.Count(LogLevel.Error, "Failed loading translation table"));
    }
}
