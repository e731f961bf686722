using System.Diagnostics;
using Brellin.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brellin.Engine.Raylib.Audio;

/// <summary>
/// Sound through raylib's device. Short clips are decoded once into memory and played through
/// aliases (one per voice); long ones stream from their file, one stream per voice.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Clips longer than this stream from disk instead of being decoded into memory.</summary>
    public const float StreamAboveSeconds = 20f;

    /// <summary>
    /// Owns each decoded sound until the backend is disposed. There is no lookup by path, so
    /// loading the same short file twice decodes and keeps it twice.
    /// </summary>
    private readonly List<Sound> _loadedSounds = [];
    /// <summary>
    /// Voices still to be released with the backend; sound and music voices take themselves out
    /// when disposed earlier.
    /// </summary>
    private readonly HashSet<IDisposable> _voices = [];
    private bool _disposed;

    /// <summary>
    /// Private so that an instance exists only after CreateOrSilent has seen the device ready.
    /// </summary>
    private RaylibAudioBackend()
    {
    }

    public bool HasDevice => !_disposed && RL.IsAudioDeviceReady();

    /// <summary>
    /// Opens the device; without one (no sound card, a headless machine) returns the silent backend,
    /// which still reports clip lengths and completions.
    /// </summary>
    public static IAudioBackend CreateOrSilent(Func<double>? clock = null)
    {
        // A missing native library or entry point ends up at the same silent fallback as a device
        // that did not open; the clock is used only there.
        try
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady())
            {
                return new RaylibAudioBackend();
            }
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }

        return new SilentAudioBackend(clock);
    }

    public AudioClip LoadClip(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("No such sound file.", path);
        }

        var name = Path.GetFileNameWithoutExtension(path);
        var headerLength = AudioFileInfo.ReadLength(path);
        // Exactly 20 seconds is still decoded; 20.1 streams. A clip whose header gives no length
        // is decoded whatever its size. A streamed file is not opened by raylib here, so one it
        // cannot read fails later, in CreateVoice.
        if (headerLength is { } known && known > StreamAboveSeconds)
        {
            return new AudioClip(name, (float)known, path) { Backend = this, BackendData = new StreamedClip(path) };
        }

        var sound = RL.LoadSound(path);
        if (!RL.IsSoundValid(sound))
        {
            throw new InvalidDataException($"raylib could not decode {path}");
        }

        _loadedSounds.Add(sound);
        var rate = sound.Stream.SampleRate;
        // The header's length wins; otherwise it comes from the decoded frames, so 88200 frames at
        // 44100 per second give 2 seconds. A zero rate gives length 0 rather than a division by
        // zero.
        var length = headerLength ?? (rate > 0 ? (double)sound.FrameCount / rate : 0);
        return new AudioClip(name, (float)length, path) { Backend = this, BackendData = new DecodedClip(sound) };
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        IAudioVoice voice = clip.BackendData switch
        {
            DecodedClip decoded => new SoundVoice(this, clip, decoded.Sound),
            StreamedClip streamed => new MusicVoice(this, clip, streamed.Path),
            // A clip from another backend or made in code: keep its timing, play nothing.
            _ => new SilentAudioBackend().CreateVoice(clip),
        };
        // Reached only when the voice was built, so a stream that fails to open leaves nothing
        // registered.
        _voices.Add(voice);
        return voice;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Aliases and streams go before the sounds they share and before the device.
        foreach (var voice in _voices.ToArray())
        {
            voice.Dispose();
        }

        // Voices made by the silent backend cannot remove themselves from this set, so it is
        // emptied here.
        _voices.Clear();
        // Set only after the voices are disposed: their Dispose returns early once this is true,
        // and their aliases and streams would never be unloaded.
        _disposed = true;
        foreach (var sound in _loadedSounds)
        {
            RL.UnloadSound(sound);
        }

        _loadedSounds.Clear();
        if (RL.IsAudioDeviceReady())
        {
            RL.CloseAudioDevice();
        }
    }

    private sealed record DecodedClip(Sound Sound);

    private sealed record StreamedClip(string Path);

    private sealed class SoundVoice : IAudioVoice
    {
        private readonly Sound _alias;
        /// <summary>
        /// Stands in for a playback position: Time is read from this clock, so each play, pause,
        /// resume and stop must move it along with the alias.
        /// </summary>
        private readonly Stopwatch _played = new();
        private float _volume = 1f;
        /// <summary>
        /// Playback was asked for and has not been stopped or seen to end. It stays true through a
        /// pause, and lets Update tell a sound that ran out from one that was never started.
        /// </summary>
        private bool _wantPlaying;
        private bool _released;

        private readonly RaylibAudioBackend _owner;

        // Once the backend is gone the native handles are too.
        private bool Gone => _released || _owner._disposed;

        public SoundVoice(RaylibAudioBackend owner, AudioClip clip, Sound source)
        {
            _owner = owner;
            Clip = clip;
            // An alias shares the source's samples but has its own playback state, so several
            // voices of one clip can overlap.
            _alias = RL.LoadSoundAlias(source);
        }

        public AudioClip Clip { get; }

        public bool Loop { get; set; }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (!Gone)
                {
                    RL.SetSoundVolume(_alias, _volume);
                }
            }
        }

        /// <summary>
        /// A looping sound counts as playing in the gap between its end and the Update that
        /// restarts it.
        /// </summary>
        public bool IsPlaying => !Gone && (RL.IsSoundPlaying(_alias) || (_wantPlaying && Loop));

        public bool IsPaused { get; private set; }

        /// <summary>
        /// Wraps at the clip's length: 7.5 seconds on the clock of a 3 second clip reads as 1.5.
        /// The length check avoids a remainder by zero, which would give NaN.
        /// </summary>
        public float Time => Clip.Length <= 0 ? 0f : (float)(_played.Elapsed.TotalSeconds % Clip.Length);

        public void Play()
        {
            if (Gone)
            {
                return;
            }

            RL.SetSoundVolume(_alias, _volume);
            RL.PlaySound(_alias);
            _played.Restart();
            _wantPlaying = true;
            IsPaused = false;
        }

        public void Stop()
        {
            if (Gone)
            {
                return;
            }

            RL.StopSound(_alias);
            _played.Reset();
            _wantPlaying = false;
            IsPaused = false;
        }

        public void Pause()
        {
            if (Gone || !IsPlaying)
            {
                return;
            }

            RL.PauseSound(_alias);
            _played.Stop();
            IsPaused = true;
        }

        public void Resume()
        {
            if (Gone || !IsPaused)
            {
                return;
            }

            RL.ResumeSound(_alias);
            _played.Start();
            IsPaused = false;
        }

        public void Rewind()
        {
            if (_wantPlaying && !IsPaused)
            {
                Play();
            }
            else
            {
                _played.Reset();
            }
        }

        public void Update()
        {
            // A paused alias does not report as playing either, so without the pause check a pause
            // would be taken for the end of the sound.
            if (Gone || !_wantPlaying || IsPaused || RL.IsSoundPlaying(_alias))
            {
                return;
            }

            if (Loop)
            {
                // Looping is done by playing again from the start, which also restarts the clock,
                // so the gap between rounds depends on how often Update runs.
                Play();
            }
            else
            {
                _wantPlaying = false;
            }
        }

        public void Dispose()
        {
            if (Gone)
            {
                return;
            }

            // Makes Gone true, so a second Dispose or a late call does not touch the unloaded
            // alias.
            _released = true;
            _owner._voices.Remove(this);
            RL.StopSound(_alias);
            RL.UnloadSoundAlias(_alias);
        }
    }

    private sealed class MusicVoice : IAudioVoice
    {
        /// <summary>
        /// Not readonly, because Looping is written into this struct; raylib receives it by value
        /// and sees the new setting at the next Update.
        /// </summary>
        private Music _music;
        private float _volume = 1f;
        private bool _loop;
        private bool _released;

        private readonly RaylibAudioBackend _owner;

        // Once the backend is gone the native handles are too.
        private bool Gone => _released || _owner._disposed;

        public MusicVoice(RaylibAudioBackend owner, AudioClip clip, string path)
        {
            _owner = owner;
            Clip = clip;
            _music = RL.LoadMusicStream(path);
            if (!RL.IsMusicValid(_music))
            {
                throw new InvalidDataException($"raylib could not open the stream {path}");
            }

            // raylib turns looping on for a newly loaded stream; this matches it to Loop, which
            // starts out false.
            _music.Looping = false;
        }

        public AudioClip Clip { get; }

        public bool Loop
        {
            get => _loop;
            set
            {
                _loop = value;
                _music.Looping = value;
            }
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (!Gone)
                {
                    RL.SetMusicVolume(_music, _volume);
                }
            }
        }

        public bool IsPlaying => !Gone && RL.IsMusicStreamPlaying(_music);

        public bool IsPaused { get; private set; }

        public float Time => Gone ? 0f : RL.GetMusicTimePlayed(_music);

        public void Play()
        {
            if (Gone)
            {
                return;
            }

            // Stopping first takes the stream back to its beginning, so Play restarts a stream
            // that is already running or paused.
            RL.StopMusicStream(_music);
            RL.SetMusicVolume(_music, _volume);
            RL.PlayMusicStream(_music);
            IsPaused = false;
        }

        public void Stop()
        {
            if (!Gone)
            {
                RL.StopMusicStream(_music);
            }

            IsPaused = false;
        }

        public void Pause()
        {
            if (Gone || !IsPlaying)
            {
                return;
            }

            RL.PauseMusicStream(_music);
            IsPaused = true;
        }

        public void Resume()
        {
            if (Gone || !IsPaused)
            {
                return;
            }

            RL.ResumeMusicStream(_music);
            IsPaused = false;
        }

        public void Rewind()
        {
            if (!Gone)
            {
                RL.SeekMusicStream(_music, 0f);
            }
        }

        public void Update()
        {
            if (!Gone && IsPlaying)
            {
                // Decodes the next part of the file into the stream's buffers. If these calls come
                // too seldom, the buffers run dry and the sound breaks up.
                RL.UpdateMusicStream(_music);
            }
        }

        public void Dispose()
        {
            if (Gone)
            {
                return;
            }

            _released = true;
            _owner._voices.Remove(this);
            RL.StopMusicStream(_music);
            RL.UnloadMusicStream(_music);
        }
    }
}
