namespace Brellin.Engine.Audio;

/// <summary>A sound asset. <see cref="Length"/> is known with or without a sound device.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip length is a finite, non-negative number of seconds.");
        }

        Name = name;
        Length = length;
        Path = path;
    }

    /// <summary>The file name without folder or extension (how resources and voice lines name clips).</summary>
    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public string? Path { get; }

    /// <summary>The backend that loaded it and its own handle; null for clips made in code.</summary>
    public IAudioBackend? Backend { get; init; }

    public object? BackendData { get; init; }

    /// <summary>Loads through the current backend (<see cref="AudioSystem.Backend"/>).</summary>
    public static AudioClip Load(string path) => AudioSystem.Backend.LoadClip(path);

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
