using System.Collections.Concurrent;
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;

namespace Brellin.UI;

/// <summary>The game's own art and sounds, read from the program's Assets folder and kept once loaded.</summary>
public static class MenuArt
{
    private static readonly ConcurrentDictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, AudioClip?> Clips = new(StringComparer.Ordinal);

    /// <summary>The folder the art and sounds are read from; tests point it elsewhere.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>"Menu/panel" → Assets/Art/Menu/panel.svg; a missing file gives the placeholder and one log line.</summary>
    public static Sprite Sprite(string name) => Sprites.GetOrAdd(name, Load);

    /// <summary>"ui_click" → Assets/Sounds/ui_click.wav (or .ogg); null when missing.</summary>
    public static AudioClip? Clip(string name) => Clips.GetOrAdd(name, LoadClip);

    /// <summary>Plays an effect once on the effects track; nothing when the clip is missing.</summary>
    public static void Play(string name)
    {
        try
        {
            SoundManager.PlayOneShot(Clip(name));
        }
        catch (Exception ex)
        {
            Logger.Exception("Failed playing a sound", ex, ExceptionSeverity.Warn);
        }
    }

    private static Sprite Load(string name)
    {
        var path = Path.Combine(Root, "Art", name + ".svg");
        if (!File.Exists(path))
        {
            Logger.Warn("Missing art, using the placeholder", new { name });
            return File.Exists(Path.Combine(Root, "Art", "Common", "placeholder.svg"))
                ? AssetLoading.LoadSvgSprite(Path.Combine(Root, "Art", "Common", "placeholder.svg"), name)
                : Engine.Assets.Sprite.CreatePlaceholder(name);
        }

        return AssetLoading.LoadSvgSprite(path, name);
    }

    private static AudioClip? LoadClip(string name)
    {
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var path = Path.Combine(Root, "Sounds", name + ext);
            if (File.Exists(path))
            {
                try
                {
                    return AudioSystem.Backend.LoadClip(path);
                }
                catch (Exception ex)
                {
                    Logger.Exception("Failed loading a sound", ex, ExceptionSeverity.Warn);
                    return null;
                }
            }
        }

        Logger.Warn("Missing sound", new { name });
        return null;
    }
}
