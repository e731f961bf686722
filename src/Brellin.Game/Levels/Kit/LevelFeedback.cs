using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;

namespace Brellin.Levels.Kit;

/// <summary>Feedback players for level objects, and the game's sound effects to start them with.</summary>
public static class LevelFeedback
{
    /// <summary>A player on a child object of <paramref name="parent"/>, with the effects in order.</summary>
    public static FeedbackPlayer Player(GameObject parent, string name, params FeedbackEffect[] effects)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(effects);
        var player = new GameObject(name, parent.Transform).AddComponent<FeedbackPlayer>();
        foreach (var effect in effects)
        {
            player.AddEffect(effect);
        }

        return player;
    }

    /// <summary>A sound effect of the game's "Sounds" folder by name without ".wav"; null when it is missing.</summary>
    public static AudioClip? Sound(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Assets", "Sounds", name + ".wav");
        return File.Exists(path) ? AudioClip.Load(path) : null;
    }

    /// <summary>
    /// The sound first and the effects alongside it, so they start together; without the sound
    /// file, the effects alone.
    /// </summary>
    public static FeedbackEffect[] WithSound(string sound, params FeedbackEffect[] effects)
    {
        ArgumentNullException.ThrowIfNull(effects);
        if (Sound(sound) is not { } clip)
        {
            return effects;
        }

        foreach (var effect in effects)
        {
            effect.RunAlongsidePrevious = true;
        }

        return [new SoundEffect { Clip = clip }, .. effects];
    }
}
