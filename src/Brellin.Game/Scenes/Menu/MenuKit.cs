using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.LanguageUtils;
using Brellin.UI;

namespace Brellin.Scenes;

/// <summary>The menu's art-dressed building blocks: cards, text buttons, icon buttons, pictures.</summary>
public static class MenuKit
{
    public static readonly Color Brick = Color.FromHex("#b5473a");

    /// <summary>A shade of fog grey for quiet text on paper: fog itself is too pale there to read.</summary>
    // Small print on paper: dark enough for 4.5:1 against the paper card.
    public static readonly Color Muted = Color.FromHex("#4f5461");

    /// <summary>Card borders are drawn at twice the art's size: the screen is 3840 units wide.</summary>
    public const float CardBorderScale = 2f;

    public static Sprite Art(string name) => MenuArt.Sprite(name);

    /// <summary>A paper card (nine-sliced) of the given size; it takes pointer hits so clicks stop on it.</summary>
    public static GameObject Card(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = SceneKit.Box(parent, name, position, size);
        go.AddComponent<SlicedImage>(s =>
        {
            s.Sprite = Art("Menu/panel");
            s.Border = new Vector4(64, 64, 64, 64);
            s.BorderScale = CardBorderScale;
        });
        return go;
    }

    public static GameObject Picture(GameObject parent, string name, string art, Vector2 position, Vector2 size)
    {
        var go = SceneKit.Box(parent, name, position, size);
        go.AddComponent<Image>(i =>
        {
            i.Sprite = Art(art);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        return go;
    }

    /// <summary>Translated ink text, for cards.</summary>
    public static TextLabel Text(GameObject parent, string name, string key, Vector2 position, Vector2 size, float fontSize = 64f, TextAlignment alignment = TextAlignment.Center)
    {
        var label = SceneKit.Translated(parent, name, key, position, size, fontSize);
        label.Color = SceneKit.Ink;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>Fixed ink text.</summary>
    public static TextLabel Fixed(GameObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize = 64f, TextAlignment alignment = TextAlignment.Center)
    {
        var label = SceneKit.Label(parent, name, text, position, size, fontSize);

        // Players' names and server names can be long.
        label.MinFontSize = fontSize * SceneKit.MinFontShare;
        label.Color = SceneKit.Ink;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A text button in the art's three states; the label sits in "Label" (translated) and moves down when pressed.</summary>
    public static BrellinButton Button(GameObject parent, string name, string key, Vector2 position, Action? onClick, Vector2? size = null, float fontSize = 64f)
    {
        var s = size ?? new Vector2(900, 200);
        var go = SceneKit.Box(parent, name, position, s);
        var scale = s.Y / 128f * 0.75f;
        var frame = go.AddComponent<SlicedImage>(f =>
        {
            f.Sprite = Art("Menu/button_normal");
            f.Border = new Vector4(48, 48, 48, 48);
            f.BorderScale = scale;
        });
        var caption = SceneKit.Translated(go, "Label", key, new Vector2(0, 4 * scale), new Vector2(s.X - 60, s.Y - 30), fontSize);
        caption.Color = SceneKit.Ink;
        return Faced(go, frame, null, "Menu/button", caption.Transform, 10 * scale, onClick, "ui_click");
    }

    /// <summary>A round icon button; the icon is child "Icon".</summary>
    public static BrellinButton IconButton(GameObject parent, string name, string icon, Vector2 position, Action? onClick, float size = 200f, string pressSound = "ui_click")
    {
        var go = SceneKit.Box(parent, name, position, new Vector2(size, size));
        var image = go.AddComponent<Image>(i => i.Sprite = Art("Menu/icon_button_normal"));
        var k = size / 128f;
        var glyph = Picture(go, "Icon", icon, new Vector2(0, 4 * k), new Vector2(96 * k, 96 * k));
        return Faced(go, null, image, "Menu/icon_button", glyph.Transform, 8 * k, onClick, pressSound);
    }

    /// <summary>A button with the art's normal, hover and pressed faces (<paramref name="art"/> + "_normal" and so on); the content sinks while pressed.</summary>
    private static BrellinButton Faced(GameObject go, SlicedImage? frame, Image? image, string art, Transform content, float pressOffset, Action? onClick, string pressSound)
    {
        var button = ButtonSounds.Set(go.AddComponent<BrellinButton>(), press: pressSound);
        go.AddComponent<ButtonLook>(l =>
        {
            l.button = button;
            l.frame = frame;
            l.image = image;
            l.normalSprite = Art(art + "_normal");
            l.hoverSprite = Art(art + "_hover");
            l.pressedSprite = Art(art + "_pressed");
            l.content = content;
            l.pressOffset = pressOffset;
        });
        if (onClick != null)
        {
            button.OnButtonClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A card with a title and a back button in its top-left corner.</summary>
    public static GameObject TitledCard(GameObject panel, Vector2 size, string titleKey, Action? back, string backSound = "ui_back")
    {
        var card = Card(panel, "Card", Vector2.Zero, size);
        LanguageFonts.UseDisplayFace(Text(card, "Title", titleKey, new Vector2(0, (size.Y / 2) - 190), new Vector2(size.X - 800, 170), 124f));
        IconButton(panel, "BackButton", "Menu/icon_back", new Vector2((-size.X / 2) + 200, (size.Y / 2) - 190), back, 190f, backSound);
        return card;
    }

    /// <summary>Gives a button built elsewhere (a plain ochre one) the art's looks.</summary>
    public static void Dress(BrellinButton button, float fontSize)
    {
        var go = button.GameObject;
        var size = go.RectTransform!.SizeDelta;
        var image = go.GetComponent<Image>();
        if (image != null)
        {
            image.Color = Color.White;
        }

        var scale = size.Y / 128f * 0.75f;
        var look = go.GetComponent<ButtonLook>() ?? go.AddComponent<ButtonLook>();
        look.button = button;
        look.image = image;
        look.normalTint = Color.White;
        look.normalSprite = Art("Menu/button_normal");
        look.hoverSprite = Art("Menu/button_hover");
        look.pressedSprite = Art("Menu/button_pressed");
        ButtonSounds.Set(button, press: "ui_start");
        if (go.Find("Label") is { } label)
        {
            label.RectTransform!.SizeDelta = new Vector2(size.X - 60, size.Y - 30);
            label.RectTransform.AnchoredPosition = new Vector2(0, 4 * scale);
            look.content = label.Transform;
            look.pressOffset = 10 * scale;
            if (label.GetComponent<TextLabel>() is { } text)
            {
                text.FontSize = fontSize;
                text.MinFontSize = fontSize * SceneKit.MinFontShare;
            }
        }

        look.Refresh();
    }
}
