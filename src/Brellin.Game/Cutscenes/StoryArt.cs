/*
 * Finds story art and sounds by short name and loads each on first use. Sprite and Clip go through
 * a cache to a loader, which builds the path and logs a warning when the file is missing: a sprite
 * then becomes a placeholder, a clip becomes null.
 */
using System.Collections.Concurrent;
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;

namespace Brellin.Cutscenes;

/// <summary>The story's pictures and sounds, read from the program's Assets folder and kept once loaded.</summary>
public static class StoryArt
{
    private static readonly ConcurrentDictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    /// <summary>
    /// A null is cached too, so a missing or unreadable sound is not tried again while the program
    /// runs.
    /// </summary>
    private static readonly ConcurrentDictionary<string, AudioClip?> Clips = new(StringComparer.Ordinal);

    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>"bg_hall" → Art/Cutscenes/bg_hall.svg; a name with a folder ("Menu/background") is taken from Art as it is.</summary>
    public static string SpritePath(string name) =>
        Path.Combine(Root, "Art", name.Contains('/', StringComparison.Ordinal) ? name + ".svg" : Path.Combine("Cutscenes", name + ".svg"));

    /// <summary>"door_slam" → Sounds/Story/door_slam.wav (or .ogg); null when missing.</summary>
    public static string? SoundPath(string name)
    {
        // The order decides: with both files present, the .wav wins.
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var path = Path.Combine(Root, "Sounds", "Story", name + ext);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>
    /// Two threads asking for a new name together may both run the loader, but both receive the one
    /// sprite that was stored.
    /// </summary>
    public static Sprite Sprite(string name) => Sprites.GetOrAdd(name, LoadSprite);

    public static AudioClip? Clip(string name) => Clips.GetOrAdd(name, LoadClip);

    private static Sprite LoadSprite(string name)
    {
        var path = SpritePath(name);
        if (!File.Exists(path))
        {
            Logger.Warn("Missing story art, using a placeholder", new { name });
            return Engine.Assets.Sprite.CreatePlaceholder(name);
        }

        return AssetLoading.LoadSvgSprite(path, name);
    }

    private static AudioClip? LoadClip(string name)
    {
        if (SoundPath(name) is not { } path)
        {
            Logger.Warn("Missing story sound", new { name });
            return null;
        }

        // A file that fails to load costs only its sound; the caller gets null, as for a missing
        // one.
        try
        {
            return AudioSystem.Backend.LoadClip(path);
        }
        catch (Exception ex)
        {
            Logger.Exception("Failed loading a story sound", ex, ExceptionSeverity.Warn);
            return null;
        }
    }
}
