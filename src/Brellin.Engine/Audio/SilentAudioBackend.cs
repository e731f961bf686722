/*
 * Stands in for a sound device by computing playback from clock readings instead of running a
 * timer. LoadClip takes the length from AudioFileInfo and marks the clip with this backend, so
 * AudioSource and SoundManager come back here for its voices. A voice's position is its stored
 * offset plus the time since it was last started, and a one-shot's end is noticed only when Settle
 * runs, from IsPlaying, Time, Pause or Update.
 */
namespace Brellin.Engine.Audio;

/// <summary>
/// Plays nothing, but keeps time: a voice is "playing" for exactly its clip's length on the given
/// clock, so waits, completion notices and loops behave as with a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> _clock;

    /// <param name="clock">Seconds, never going back. Defaults to the engine's unscaled time.</param>
    public SilentAudioBackend(Func<double>? clock = null)
    {
        _clock = clock ?? DefaultClock;
    }

    public bool HasDevice => false;

    public AudioClip LoadClip(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("No such sound file.", path);
        }

        var length = AudioFileInfo.ReadLength(path) ?? throw new InvalidDataException($"Not a WAV or Ogg file: {path}");
        return new AudioClip(System.IO.Path.GetFileNameWithoutExtension(path), (float)length, path) { Backend = this };
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new SilentVoice(clip, _clock);
    }

    public void Dispose()
    {
    }

    private static double DefaultClock() => Brellin.Engine.Timing.Time.UnscaledTime;

    private sealed class SilentVoice(AudioClip clip, Func<double> clock) : IAudioVoice
    {
        private bool _running;
        private bool _paused;
        private double _startedAt;
        /// <summary>
        /// Seconds played before _startedAt. Paused at 3 s and resumed, a voice reads 3 plus the
        /// time since resuming.
        /// </summary>
        private double _offset;

        public AudioClip Clip { get; } = clip;

        public bool Loop { get; set; }

        public float Volume { get; set; } = 1f;

        public bool IsPlaying
        {
            get
            {
                Settle();
                return _running;
            }
        }

        public bool IsPaused => _paused;

        public float Time
        {
            get
            {
                // Settling first makes a finished one-shot read 0, not its full length.
                Settle();
                if (!_running)
                {
                    return (float)_offset;
                }

                var position = _offset + (clock() - _startedAt);
                // A looping 2-second clip at position 5 reads 1. The length check avoids a
                // remainder by zero, which would be NaN.
                return (float)(Loop && Clip.Length > 0 ? position % Clip.Length : Math.Min(position, Clip.Length));
            }
        }

        public void Play()
        {
            _offset = 0;
            _startedAt = clock();
            _running = true;
            _paused = false;
        }

        public void Stop()
        {
            _running = false;
            _paused = false;
            _offset = 0;
        }

        public void Pause()
        {
            // IsPlaying settles first, so a one-shot that has already run out ends instead of
            // becoming paused.
            if (!IsPlaying)
            {
                return;
            }

            // Time must be read while _running is still true; afterwards it would return the old
            // offset.
            _offset = Time;
            _running = false;
            _paused = true;
        }

        public void Resume()
        {
            if (!_paused)
            {
                return;
            }

            _paused = false;
            _running = true;
            // Restarting the count here leaves the paused time out of the position.
            _startedAt = clock();
        }

        public void Rewind()
        {
            // The flags stay as they are, so a paused voice remains paused, now at the start.
            _offset = 0;
            _startedAt = clock();
        }

        public void Update()
        {
            Settle();
        }

        public void Dispose()
        {
            _running = false;
        }

        // A one-shot ends when its length has passed on the clock.
        private void Settle()
        {
            // A one-shot of zero length ends at the first check after Play.
            if (_running && !Loop && _offset + (clock() - _startedAt) >= Clip.Length)
            {
                _running = false;
                _offset = 0;
            }
        }
    }
}
