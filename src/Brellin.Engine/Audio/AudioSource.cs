using Brellin.Engine.Core;

namespace Brellin.Engine.Audio;

/// <summary>
/// Plays one clip on a track. <see cref="Completed"/> is raised when a one-shot play reaches the
/// clip's end (on the engine clock without a device); stopping, looping or disabling never raises it.
/// </summary>
public class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private bool _loop;
    private bool _awaitingEnd;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            ReleaseVoice();
            _clip = value;
        }
    }

    /// <summary>Linear 0..1, multiplied by the track's volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null)
            {
                _voice.Loop = value;
            }
        }
    }

    public SoundTrack Track { get; set; } = SoundTrack.Effects;

    public bool PlayOnEnable { get; set; }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _voice?.Time ?? 0f;

    public float ClipLength => _clip?.Length ?? 0f;

    public event Action? Completed;

    /// <summary>Plays from the start (restarting if already playing). Without a clip nothing happens.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            return;
        }

        _voice ??= CreateVoice(_clip);
        _voice.Loop = _loop;
        ApplyVolume();
        _voice.Play();
        _awaitingEnd = true;
    }

    public void Stop()
    {
        _awaitingEnd = false;
        _voice?.Stop();
    }

    public void Pause() => _voice?.Pause();

    public void Resume() => _voice?.Resume();

    /// <summary>Back to the start; a playing source keeps playing from there.</summary>
    public void Rewind() => _voice?.Rewind();

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnUpdate()
    {
        if (_voice is null)
        {
            return;
        }

        _voice.Update();
        ApplyVolume();
        if (_awaitingEnd && !_voice.IsPlaying && !_voice.IsPaused)
        {
            _awaitingEnd = false;
            Completed?.Invoke();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => ReleaseVoice();

    protected override void CopyFrom(Component source)
    {
        // The template's voice and listeners are its own.
        _voice = null;
        _awaitingEnd = false;
        Completed = null;
    }

    private static IAudioVoice CreateVoice(AudioClip clip) => (clip.Backend ?? AudioSystem.Backend).CreateVoice(clip);

    private void ApplyVolume()
    {
        if (_voice is not null)
        {
            _voice.Volume = _volume * SoundManager.TrackVolume(Track);
        }
    }

    private void ReleaseVoice()
    {
        _awaitingEnd = false;
        _voice?.Stop();
        _voice?.Dispose();
        _voice = null;
    }
}
