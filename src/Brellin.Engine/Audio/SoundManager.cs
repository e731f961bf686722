using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Settings;

namespace Brellin.Engine.Audio;

/// <summary>The mixer tracks every sound plays on.</summary>
public enum SoundTrack
{
    Music,
    Effects,
}

/// <summary>
/// Per-track volumes (linear 0..1, saved in stored settings), the music channel and fire-and-forget
/// effect sounds. The volumes are process-wide, so they hold across scene loads and for sounds
/// played while no manager is in the scene; the component is how scenes and options reach them.
/// </summary>
public sealed class SoundManager : Component
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string SfxVolumeKey = "SfxVolume";
    public const float DefaultMusicVolume = 0.8f;
    public const float DefaultSfxVolume = 1f;

    private static readonly List<OneShot> OneShots = [];
    private static float s_musicVolume = DefaultMusicVolume;
    private static float s_sfxVolume = DefaultSfxVolume;
    private static SoundManager? s_instance;
    // The run whose volume changes are not saved yet (null: none). A new engine is a new run.
    private static Engine? s_unsavedIn;

    private IAudioVoice? _music;
    private float _musicClipVolume = 1f;

    /// <summary>The live manager, if a scene has one.</summary>
    public static SoundManager? Instance => s_instance is { IsDestroyed: false } live ? live : null;

    public float MusicVolume
    {
        get => s_musicVolume;
        set => SetTrackVolume(SoundTrack.Music, value);
    }

    public float SfxVolume
    {
        get => s_sfxVolume;
        set => SetTrackVolume(SoundTrack.Effects, value);
    }

    public AudioClip? MusicClip => _music?.Clip;

    /// <summary>Volumes changed in this run since the last load or save.</summary>
    public static bool HasUnsavedChanges => s_unsavedIn is { } engine && engine == Engine.Current;

    public bool IsMusicPlaying => _music?.IsPlaying ?? false;

    /// <summary>The volume of a track, whether or not a manager exists.</summary>
    public static float TrackVolume(SoundTrack track) => track == SoundTrack.Music ? s_musicVolume : s_sfxVolume;

    public float GetVolume(SoundTrack track) => TrackVolume(track);

    public void SetVolume(SoundTrack track, float volume) => SetTrackVolume(track, volume);

    /// <summary>Reads the saved volumes (the options panel does this when it opens).</summary>
    public void LoadSettings() => LoadVolumes();

    /// <summary>Saves the volumes now.</summary>
    public void SaveSettings() => SaveVolumes();

    /// <summary>Sets a track's volume (clamped to 0..1; not-a-number is ignored). Sounds follow at once.</summary>
    public static void SetTrackVolume(SoundTrack track, float volume)
    {
        if (float.IsNaN(volume))
        {
            return;
        }

        volume = Math.Clamp(volume, 0f, 1f);
        if (volume == TrackVolume(track))
        {
            return;
        }

        if (track == SoundTrack.Music)
        {
            s_musicVolume = volume;
        }
        else
        {
            s_sfxVolume = volume;
        }

        s_unsavedIn = Engine.Current;

        ApplyVolumes();
    }

    /// <summary>
    /// Reads both volumes from stored settings; missing or broken values give the defaults.
    /// Changes not saved yet are newer than the file: they are saved instead of being overwritten,
    /// so a save request that never ran (its panel closed first) loses nothing.
    /// </summary>
    public static void LoadVolumes()
    {
        if (HasUnsavedChanges)
        {
            SaveVolumes();
            return;
        }

        s_unsavedIn = null;
        s_musicVolume = Read(MusicVolumeKey, DefaultMusicVolume);
        s_sfxVolume = Read(SfxVolumeKey, DefaultSfxVolume);
        ApplyVolumes();
    }

    /// <summary>Writes both volumes to stored settings and saves the file (off the main thread).</summary>
    public static void SaveVolumes()
    {
        StoredSettings.SetFloat(MusicVolumeKey, s_musicVolume);
        StoredSettings.SetFloat(SfxVolumeKey, s_sfxVolume);
        StoredSettings.Save();
        s_unsavedIn = null;
    }

    /// <summary>Plays a clip once on a track; returns its voice (to stop it early) or null without a clip.</summary>
    public static IAudioVoice? PlayOneShot(AudioClip? clip, float volume = 1f, SoundTrack track = SoundTrack.Effects)
    {
        if (clip is null)
        {
            return null;
        }

        SweepOneShots();
        IAudioVoice voice;
        try
        {
            voice = (clip.Backend ?? AudioSystem.Backend).CreateVoice(clip);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or ObjectDisposedException)
        {
            EngineLog.Warning($"Sound \"{clip.Name}\" could not play: {e.Message}");
            return null;
        }

        var shot = new OneShot(voice, Math.Clamp(float.IsNaN(volume) ? 1f : volume, 0f, 1f), track);
        voice.Volume = shot.Volume * TrackVolume(track);
        voice.Play();
        OneShots.Add(shot);
        return voice;
    }

    public void PlayMusic(AudioClip clip, bool loop = true, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        StopMusic();
        _music = (clip.Backend ?? AudioSystem.Backend).CreateVoice(clip);
        _musicClipVolume = Math.Clamp(volume, 0f, 1f);
        _music.Loop = loop;
        _music.Volume = _musicClipVolume * s_musicVolume;
        _music.Play();
    }

    public void StopMusic()
    {
        _music?.Stop();
        _music?.Dispose();
        _music = null;
    }

    /// <summary>Stops every one-shot sound still playing.</summary>
    public static void StopAllOneShots()
    {
        foreach (var shot in OneShots)
        {
            shot.Voice.Stop();
            shot.Voice.Dispose();
        }

        OneShots.Clear();
    }

    protected internal override void OnCreate()
    {
        if (Instance is null)
        {
            s_instance = this;
        }

        LoadVolumes();
    }

    protected internal override void OnUpdate()
    {
        _music?.Update();
        if (_music is not null)
        {
            _music.Volume = _musicClipVolume * s_musicVolume;
        }

        foreach (var shot in OneShots)
        {
            shot.Voice.Update();
        }

        SweepOneShots();
    }

    protected override void CopyFrom(Component source)
    {
        _music = null;
    }

    protected internal override void OnDestroy()
    {
        if (HasUnsavedChanges)
        {
            SaveVolumes();
        }

        StopMusic();
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private static float Read(string key, float fallback)
    {
        if (!StoredSettings.HasKey(key))
        {
            return fallback;
        }

        var value = StoredSettings.GetFloat(key, fallback);
        return float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback;
    }

    private static void ApplyVolumes()
    {
        foreach (var shot in OneShots)
        {
            shot.Voice.Volume = shot.Volume * TrackVolume(shot.Track);
        }

        if (Instance is { _music: { } music } manager)
        {
            music.Volume = manager._musicClipVolume * s_musicVolume;
        }
    }

    private static void SweepOneShots()
    {
        for (var i = OneShots.Count - 1; i >= 0; i--)
        {
            var voice = OneShots[i].Voice;
            if (!voice.IsPlaying && !voice.IsPaused)
            {
                voice.Dispose();
                OneShots.RemoveAt(i);
            }
        }
    }

    private sealed record OneShot(IAudioVoice Voice, float Volume, SoundTrack Track);
}
