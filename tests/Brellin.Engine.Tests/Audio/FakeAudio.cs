/*
 * Lets tests inspect the audio voices that code under test creates. The backend wraps each voice
 * from a silent backend and adds it to a list in creation order. Playback calls and playing state
 * pass through to the silent voice, so its timing applies, while volume and disposal are recorded
 * in the wrapper.
 */
using Brellin.Engine.Audio;

namespace Brellin.Engine.Tests.Audio;

/// <summary>A backend whose voices can be inspected: what volume they were given, whether they play.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    private readonly SilentAudioBackend _timing = new();

    public List<RecordingVoice> Voices { get; } = [];

    public bool HasDevice => true;

    public AudioClip LoadClip(string path) => _timing.LoadClip(path);

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new RecordingVoice(_timing.CreateVoice(clip));
        Voices.Add(voice);
        return voice;
    }

    public void Dispose()
    {
    }
}

internal sealed class RecordingVoice(IAudioVoice inner) : IAudioVoice
{
    public AudioClip Clip => inner.Clip;

    public bool Loop { get => inner.Loop; set => inner.Loop = value; }

    /// <summary>
    /// Kept here and not passed to the inner voice, so a test reads back the last value set, or 1
    /// if none was.
    /// </summary>
    public float Volume { get; set; } = 1f;

    public bool IsPlaying => inner.IsPlaying;

    public bool IsPaused => inner.IsPaused;

    public float Time => inner.Time;

    public bool Disposed { get; private set; }

    public void Play() => inner.Play();

    public void Stop() => inner.Stop();

    public void Pause() => inner.Pause();

    public void Resume() => inner.Resume();

    public void Rewind() => inner.Rewind();

    public void Update() => inner.Update();

    public void Dispose()
    {
        Disposed = true;
        inner.Dispose();
    }
}
