using Brellin.Engine.Assets;

namespace Brellin.Engine.Audio;

/// <summary>Lets <see cref="Resources"/> load clips by name ("Voices/G_WELCOME") through the current backend.</summary>
public sealed class AudioClipLoader : IResourceLoader<AudioClip>
{
    private static int s_registered;

    public IReadOnlyList<string> Extensions { get; } = [".wav", ".ogg"];

    /// <summary>Registers the loader once; <see cref="AudioSystem"/> does this when first used.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 0)
        {
            Resources.RegisterLoader(new AudioClipLoader());
        }
    }

    public AudioClip Load(string path, string name) => AudioSystem.Backend.LoadClip(path);

    /// <summary>A silent clip of no length: a missing sound plays nothing and ends at once.</summary>
    public AudioClip CreatePlaceholder(string name) => new(Path.GetFileName(name ?? string.Empty), 0f);
}
