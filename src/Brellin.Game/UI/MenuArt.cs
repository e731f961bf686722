using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;

namespace Brellin.UI;

/// <summary>The game's own art and sounds, read from the program's Assets folder and kept once loaded.</summary>
public static class MenuArt
{
    // A load that a worker runs is an unfinished task here, so a second request never loads the file again.
    private static readonly ConcurrentDictionary<string, Task<Sprite>> Sprites = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, AudioClip?> Clips = new(StringComparer.Ordinal);

    /// <summary>The folder the art and sounds are read from; tests point it elsewhere.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// "Menu/panel" → Assets/Art/Menu/panel.svg; a missing file gives the placeholder and one log line.
    /// A load a worker has in hand is waited for, unless <see cref="WaitForBackgroundLoads"/> is off:
    /// then this use gets the placeholder and the finished picture serves the next one.
    /// </summary>
    public static Sprite Sprite(string name)
    {
        if (Sprites.TryGetValue(name, out var entry))
        {
            if (entry.IsCompleted || WaitForBackgroundLoads) return entry.GetAwaiter().GetResult();
            Logger.Warn("Art still loading, showing the placeholder for now", new { name });
            return Engine.Assets.Sprite.CreatePlaceholder(name);
        }

        var loading = new TaskCompletionSource<Sprite>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!Sprites.TryAdd(name, loading.Task)) return Sprite(name);
        try
        {
            var sprite = Load(name);
            loading.SetResult(sprite);
            return sprite;
        }
        catch (Exception ex)
        {
            // Nobody may wait on a load that will never finish; the next request tries again.
            Sprites.TryRemove(name, out _);
            loading.SetException(ex);
            throw;
        }
    }

    /// <summary>False while a scene is built after giving up on a stalled background load.</summary>
    public static bool WaitForBackgroundLoads { get; set; } = true;

    /// <summary>The sprite if its load has finished; never waits.</summary>
    public static bool TryGetLoaded(string name, [NotNullWhen(true)] out Sprite? sprite)
    {
        sprite = Sprites.TryGetValue(name, out var entry) && entry.IsCompletedSuccessfully ? entry.Result : null;
        return sprite is not null;
    }

    /// <summary>
    /// The names of every picture under Assets/Art/<paramref name="folder"/> ("Menu" → "Menu/panel", ...),
    /// <paramref name="first"/> ahead of the rest; none when the folder is missing.
    /// </summary>
    public static IReadOnlyList<string> NamesIn(string folder, params string[] first)
    {
        var dir = Path.Combine(Root, "Art", folder);
        if (!Directory.Exists(dir)) return [];
        var names = Directory.EnumerateFiles(dir, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Path.Combine(Root, "Art"), f)[..^4].Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        var ordered = first.Where(names.Contains).ToList();
        ordered.AddRange(names.Where(n => !ordered.Contains(n)));
        return ordered;
    }

    /// <summary>Loads the named pictures on worker threads into the cache that <see cref="Sprite"/> reads.</summary>
    public static AssetBatch Preload(IReadOnlyList<string> names, int parallelism = 0) =>
        AssetBatch.Start(names, name => Sprite(name), parallelism);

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
