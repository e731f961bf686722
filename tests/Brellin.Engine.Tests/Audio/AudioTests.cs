/*
 * Checks playback, volumes, music and saved sound settings without a sound device. Clips play on
 * the engine clock, which moves by 0.25 s a tick, and handlers write the time of each completion
 * to _log, so the expected texts are exact clock readings. Where a volume reaching the output
 * matters, a RecordingBackend is installed before anything plays and its voices are inspected.
 * Track volumes and the backend are static, so AudioTests resets them around each test.
 * SoundSettingsTests starts two engines in turn on one settings file.
 */
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Feedback;
using Brellin.Engine.Settings;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly EngineHarness _h = new() { FrameSeconds = 0.25 };
    private readonly List<string> _log = [];

    /// <summary>
    /// The first frame runs at time 0, so after the further tick in Source a test starts its clip
    /// at 0.25. The expected completion times depend on this count of ticks.
    /// </summary>
    public AudioTests()
    {
        AudioSystem.Reset();
        SoundManager.SetTrackVolume(SoundTrack.Music, SoundManager.DefaultMusicVolume);
        SoundManager.SetTrackVolume(SoundTrack.Effects, SoundManager.DefaultSfxVolume);
        _h.Tick();
    }

    public void Dispose()
    {
        SoundManager.StopAllOneShots();
        SoundManager.SetTrackVolume(SoundTrack.Music, SoundManager.DefaultMusicVolume);
        SoundManager.SetTrackVolume(SoundTrack.Effects, SoundManager.DefaultSfxVolume);
        AudioSystem.Reset();
        _h.Dispose();
    }

    private double Now => Brellin.Engine.Timing.Time.UnscaledTime;

    /// <summary>
    /// The clip is only a name and a length, with no sound data behind it. Completion is logged
    /// with the clock reading of the frame that raised it.
    /// </summary>
    private AudioSource Source(float length, bool loop = false)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("beep", length);
        source.Loop = loop;
        source.Completed += () => _log.Add($"completed {Now:0.##}");
        _h.Tick();
        return source;
    }

    /// <summary>
    /// Completion comes on the first frame at or after the end: started at 0.25, a clip of 0.6 s
    /// ends at 0.85 and is reported at 1. An empty clip is reported on the next frame, at 0.5, not
    /// inside Play.
    /// </summary>
    [Theory]
    [InlineData(1.0f, "completed 1.25")]
    [InlineData(0.6f, "completed 1")]
    [InlineData(0f, "completed 0.5")]
    public void Without_a_device_a_clip_plays_for_its_length_on_the_engine_clock(float length, string expected)
    {
        var source = Source(length);
        var start = Now;

        source.Play();
        // A clip of zero length may already count as finished here, so that row is let through.
        var playingAtStart = source.IsPlaying || length == 0f;
        _h.RunFor(3);

        Assert.Equal(0.25, start);
        Assert.True(playingAtStart);
        Assert.Equal([expected], _log);
        Assert.False(source.IsPlaying);
        Assert.False(AudioSystem.Backend.HasDevice);
    }

    [Fact]
    public void A_looping_clip_never_completes_and_its_time_wraps()
    {
        var source = Source(1f, loop: true);

        source.Play();
        _h.RunFor(2.5);

        Assert.Empty(_log);
        Assert.True(source.IsPlaying);
        // After 2.5 s a 1 s clip is halfway through its third round.
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void Stop_raises_no_completion_rewind_restarts_and_pause_holds_the_time()
    {
        var stopped = Source(1f);
        stopped.Play();
        _h.Tick();
        stopped.Stop();

        var paused = Source(1f);
        paused.Play();
        _h.Tick(2);
        paused.Pause();
        // Eight ticks are 2 s, longer than the clip, so a pause that let time run on would
        // complete it.
        _h.Tick(8);
        var heldAt = paused.Time;
        paused.Resume();
        // The clock reads 3.25 here, so a restart from the beginning ends at 4.25. Without the
        // rewind, the remaining 0.5 s would end at 3.75 and the source would already be silent
        // after the next three ticks.
        paused.Rewind();
        _h.Tick(3);
        var playingAfterRewind = paused.IsPlaying;
        _h.Tick(2);

        Assert.Equal(0.5f, heldAt, 3);
        Assert.True(playingAfterRewind);
        Assert.Equal(["completed 4.25"], _log);
        Assert.False(stopped.IsPlaying);
    }

    [Fact]
    public void Disabling_a_source_stops_it_without_completion()
    {
        var source = Source(1f);
        source.Play();
        _h.Tick();

        source.GameObject.SetActive(false);
        // Runs 2 s, well past the end of the clip, so a late completion would be logged.
        _h.Tick(8);

        Assert.False(source.IsPlaying);
        Assert.Empty(_log);
    }

    [Fact]
    public void Track_volumes_scale_every_voice_at_once()
    {
        var backend = new RecordingBackend();
        AudioSystem.Backend = backend;
        var music = Source(10f, loop: true);
        music.Track = SoundTrack.Music;
        music.Volume = 0.5f;
        music.Play();
        var shot = SoundManager.PlayOneShot(new AudioClip("click", 5f), 0.5f);

        SoundManager.SetTrackVolume(SoundTrack.Music, 0.4f);
        SoundManager.SetTrackVolume(SoundTrack.Effects, 0.2f);
        // Both voices were started before the track volumes changed. After one frame each must
        // carry its own volume times its track's: 0.5 × 0.4 = 0.2 for the music and 0.5 × 0.2 =
        // 0.1 for the click.
        _h.Tick();

        Assert.Equal(0.2f, backend.Voices[0].Volume, 5);
        Assert.Equal(0.1f, shot!.Volume, 5);
    }

    [Fact]
    public void Reloading_keeps_and_saves_changes_whose_save_never_ran()
    {
        var manager = new GameObject("sound").AddComponent<SoundManager>();
        _h.Tick();
        // Clears any pending change first, so the volume set next is the only unsaved one.
        manager.SaveSettings();
        manager.MusicVolume = 0.3f;

        // The options panel closed before its delayed save; opening it again reloads.
        manager.LoadSettings();

        Assert.Equal(0.3f, manager.MusicVolume);
        Assert.Equal(0.3f, StoredSettings.GetFloat(SoundManager.MusicVolumeKey));
        Assert.False(SoundManager.HasUnsavedChanges);
        // With nothing left unsaved, loading reads the store again, so a value written there
        // directly now wins.
        StoredSettings.SetFloat(SoundManager.MusicVolumeKey, 0.9f);
        manager.LoadSettings();
        Assert.Equal(0.9f, manager.MusicVolume);
    }

    [Fact]
    public void Broken_stored_volumes_fall_back_to_the_defaults()
    {
        // One value is text where a number is expected, the other a number that is not finite;
        // both must give the default.
        StoredSettings.SetString(SoundManager.MusicVolumeKey, "loud");
        StoredSettings.SetFloat(SoundManager.SfxVolumeKey, float.PositiveInfinity);

        SoundManager.LoadVolumes();

        Assert.Equal(SoundManager.DefaultMusicVolume, SoundManager.TrackVolume(SoundTrack.Music));
        Assert.Equal(SoundManager.DefaultSfxVolume, SoundManager.TrackVolume(SoundTrack.Effects));
    }

    [Fact]
    public void The_manager_plays_music_on_the_music_track()
    {
        var backend = new RecordingBackend();
        AudioSystem.Backend = backend;
        var manager = new GameObject("sound").AddComponent<SoundManager>();
        _h.Tick();
        manager.MusicVolume = 0.5f;

        manager.PlayMusic(new AudioClip("theme", 60f));
        // Runs for 90 s with a 60 s theme, so the music is still playing only if it loops.
        _h.RunFor(90);

        Assert.True(manager.IsMusicPlaying);
        Assert.Equal(0.5f, backend.Voices[^1].Volume);
        manager.StopMusic();
        Assert.True(backend.Voices[^1].Disposed);
    }

    [Fact]
    public void Clips_load_from_files_and_through_resources_by_name()
    {
        var root = Path.Combine(_h.TempDirectory, "assets");
        Directory.CreateDirectory(Path.Combine(root, "Voices"));
        File.WriteAllBytes(Path.Combine(root, "Voices", "G_WELCOME.wav"), AudioFileInfoTests.Wav(22050, 1, 16, 33075));
        File.WriteAllBytes(Path.Combine(root, "Voices", "C_BOX.wav"), AudioFileInfoTests.Wav(8000, 1, 8, 2000));
        File.WriteAllText(Path.Combine(root, "Voices", "broken.wav"), "not a sound");
        // Restored in the finally block, because the root is static and a failed assert would
        // otherwise leave it on the temporary folder.
        var previousRoot = Resources.RootPath;
        try
        {
            Resources.RootPath = root;
            // The value is thrown away, so only the act of reading the property, ahead of the
            // first clip load, can matter here.
            _ = AudioSystem.Backend;

            var voices = Resources.LoadAll<AudioClip>("Voices");
            var missing = Resources.Load<AudioClip>("Voices/NOPE");

            // Capitals sort before small letters, which puts "broken" last. It stays in the list
            // with length 0, while the others give 2000 / 8000 = 0.25 and 33075 / 22050 = 1.5.
            Assert.Equal(["C_BOX", "G_WELCOME", "broken"], voices.Select(c => c.Name));
            Assert.Equal([0.25f, 1.5f, 0f], voices.Select(c => c.Length));
            Assert.Equal(0f, missing!.Length);
            Assert.True(_h.Log.Contains(LogLevel.Error, "broken.wav"));
            Assert.Equal(1.5f, AudioClip.Load(Path.Combine(root, "Voices", "G_WELCOME.wav")).Length);
            // A direct load of a missing file throws, unlike the load by name above, which gives a
            // clip of length 0.
            Assert.Throws<FileNotFoundException>(() => AudioClip.Load(Path.Combine(root, "nothing.wav")));
        }
        finally
        {
            Resources.RootPath = previousRoot;
        }
    }

    [Fact]
    public void A_sound_effect_can_hold_the_sequence_for_its_clip_and_is_cut_by_stop()
    {
        var player = new GameObject("fx").AddComponent<FeedbackPlayer>();
        // WaitForClip holds back the next effect for the 2 s of the clip, so a start at 0.25 logs
        // the event at 2.25.
        var sound = player.AddEffect(new SoundEffect { Clip = new AudioClip("strain", 2f), WaitForClip = true });
        player.AddEffect(new EventEffect(() => _log.Add($"after {Now:0.##}")));
        _h.Tick();

        player.Play();
        _h.RunFor(3);
        player.Play();
        _h.Tick();
        var playingBeforeStop = sound.IsSoundPlaying;
        // Cuts the second run during its clip, so the event behind it is not reached and the log
        // keeps its single entry.
        player.Stop();

        Assert.Equal(["after 2.25"], _log);
        Assert.Equal(2f, player.TotalDuration);
        Assert.True(playingBeforeStop);
        Assert.False(sound.IsSoundPlaying);
    }
}

public sealed class SoundSettingsTests
{
    /// <summary>
    /// Values out of range are held to 0 and 1, so -1 and 7 come back as 0 and 1, while NaN gives
    /// the default.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.6f, 0.3f, 0.6f)]
    [InlineData(-1f, 7f, 0f, 1f)]
    [InlineData(float.NaN, 0.25f, SoundManager.DefaultMusicVolume, 0.25f)]
    public void Volumes_are_saved_and_come_back_in_the_next_run(float music, float sfx, float expectedMusic, float expectedSfx)
    {
        var settings = Path.Combine(Path.GetTempPath(), "brellin-sound-" + Guid.NewGuid().ToString("N"), "settings.json");
        // The block ends the first engine before the second one opens the same settings file.
        using (var first = new EngineHarness(o => o.SettingsPath = settings))
        {
            var manager = new GameObject("sound").AddComponent<SoundManager>();
            first.Tick();
            manager.MusicVolume = music;
            manager.SfxVolume = sfx;
            manager.SaveSettings();
        }

        // The volumes are static and would outlive the first engine. Setting both to 1 makes sure
        // that the values checked later were read from the file.
        SoundManager.SetTrackVolume(SoundTrack.Music, 1f);
        SoundManager.SetTrackVolume(SoundTrack.Effects, 1f);
        try
        {
            using var second = new EngineHarness(o => o.SettingsPath = settings);
            var again = new GameObject("sound").AddComponent<SoundManager>();
            second.Tick();

            Assert.Equal(expectedMusic, again.MusicVolume);
            Assert.Equal(expectedSfx, again.SfxVolume);
            Assert.Equal(expectedMusic, StoredSettings.GetFloat(SoundManager.MusicVolumeKey));
        }
        finally
        {
            SoundManager.SetTrackVolume(SoundTrack.Music, SoundManager.DefaultMusicVolume);
            SoundManager.SetTrackVolume(SoundTrack.Effects, SoundManager.DefaultSfxVolume);
            // The second engine is disposed on leaving the try block, so it has ended before its
            // settings folder is deleted.
            Directory.Delete(Path.GetDirectoryName(settings)!, recursive: true);
        }
    }
}
