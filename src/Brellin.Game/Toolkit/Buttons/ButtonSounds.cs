using Brellin.Engine.Core;
using Brellin.Engine.Feedback;

namespace Brellin.UI;

/// <summary>The game's button sounds on a <see cref="BrellinButton"/>: one on entering, one on pressing.</summary>
public static class ButtonSounds
{
    /// <summary>
    /// Sets the enter and press sounds (clip names under Assets/Sounds; null for none), reusing the
    /// button's sound players when it has them. The press carries the click sound: the button
    /// plays no effect of its own on a click.
    /// </summary>
    public static BrellinButton Set(BrellinButton button, string? hover = "ui_hover", string? press = "ui_click")
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnButtonEnterFeedback = Sound(button, button.OnButtonEnterFeedback, "HoverSound", hover);
        button.OnButtonPressedFeedback = Sound(button, button.OnButtonPressedFeedback, "PressSound", press);
        return button;
    }

    // No player at all where the sound file is missing (tests, a trimmed build).
    private static FeedbackPlayer? Sound(BrellinButton button, FeedbackPlayer? player, string name, string? sound)
    {
        if (sound is null || MenuArt.Clip(sound) is not { } clip)
        {
            if (player != null)
            {
                GameObject.Destroy(player.GameObject);
            }

            return null;
        }

        if (player?.GetEffect<SoundEffect>() is { } effect)
        {
            effect.Clip = clip;
            return player;
        }

        player = new GameObject(name, button.GameObject.Transform).AddComponent<FeedbackPlayer>();
        player.AddEffect(new SoundEffect { Clip = clip });
        return player;
    }
}
