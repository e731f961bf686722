namespace Brellin.Engine.Audio;

/// <summary>Where sound goes: a real device, or the silent stand-in that keeps only time.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False for the silent backend: nothing is heard, but lengths and completions still hold.</summary>
    bool HasDevice { get; }

    /// <summary>Loads a clip from a file. Throws <see cref="FileNotFoundException"/> or <see cref="InvalidDataException"/> on a bad file.</summary>
    AudioClip LoadClip(string path);

    /// <summary>A playback channel for one clip; each audio source owns one.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}

/// <summary>One playing instance of a clip.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    bool Loop { get; set; }

    /// <summary>Linear gain, 0..1.</summary>
    float Volume { get; set; }

    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>Seconds into the clip.</summary>
    float Time { get; }

    /// <summary>Starts from the beginning, even when already playing.</summary>
    void Play();

    void Stop();

    void Pause();

    void Resume();

    /// <summary>Back to the start without changing whether it plays.</summary>
    void Rewind();

    /// <summary>Called once a frame by the owner (streams refill here, loops restart).</summary>
    void Update();
}
