namespace Brellin.Engine.Audio;

/// <summary>The backend in use. The desktop host installs the device backend; everything else runs silent.</summary>
public static class AudioSystem
{
    private static IAudioBackend? _backend;

    static AudioSystem()
    {
        AudioClipLoader.Register();
    }

    public static IAudioBackend Backend
    {
        get => _backend ??= new SilentAudioBackend();
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to a fresh silent backend (tests, shutdown).</summary>
    public static void Reset()
    {
        _backend = null;
    }
}
