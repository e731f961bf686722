using System.Numerics;
using Brellin.Cutscenes;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Scenes;
using Brellin.UI;

namespace Brellin.Levels.Kit;

/// <summary>The buttons of a level: captioned ones, and any object made clickable, with the game's button sounds.</summary>
public static class LevelButtons
{
    /// <summary>A captioned button's tint while the pointer is over it: the paper warms.</summary>
    public static readonly Color HoverColor = Color.FromHex("#ffe2a8");

    /// <summary>A captioned button with the menus' rounded paper face and an ink caption, that warms under the pointer.</summary>
    public static BrellinButton Captioned(GameObject parent, string name, string key, Vector2 position, Action? onClick, Vector2? size = null)
    {
        var box = size ?? new Vector2(900, 180);
        var go = SceneKit.Box(parent, name, position, box);
        var face = go.AddComponent<Image>(i =>
        {
            i.Sprite = StoryArt.Sprite("Menu/button_normal");
            i.Color = Color.White;
        });
        var caption = SceneKit.Translated(go, "Label", key, Vector2.Zero, box, 64f);
        caption.Color = SceneKit.Ink;
        caption.Alignment = TextAlignment.Center;
        var button = On(go, onClick);
        button.image = face;
        button.highlightedChangeColor = true;
        button.highlightedColor = HoverColor;
        button.text = caption;
        return button;
    }

    /// <summary>
    /// Makes <paramref name="target"/> (which takes pointer hits) a button: <paramref name="onClick"/>
    /// on click, the hover sound on entering and the click sound on pressing.
    /// </summary>
    public static BrellinButton On(GameObject target, Action? onClick)
    {
        ArgumentNullException.ThrowIfNull(target);
        var button = target.AddComponent<BrellinButton>();
        if (onClick != null)
        {
            button.OnButtonClick.AddListener(onClick);
        }

        return ButtonSounds.Set(button);
    }
}
