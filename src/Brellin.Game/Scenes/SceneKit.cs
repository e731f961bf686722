using System.Numerics;
using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.LanguageUtils;
using Brellin.Localization;
using Brellin.UI;

namespace Brellin.Scenes;

/// <summary>The plain building blocks every scene builder shares: canvas, panels, labels, buttons, modals, cover.</summary>
public static class SceneKit
{
    public static readonly Vector2 ScreenSize = new(3840, 2160);

    public static readonly Color Navy = Color.FromHex("#1d2333");
    public static readonly Color Ink = Color.FromHex("#0f121b");
    public static readonly Color Paper = Color.FromHex("#efe6d2");
    public static readonly Color Ochre = Color.FromHex("#c8963e");
    public static readonly Color Teal = Color.FromHex("#3f7f7a");
    public static readonly Color Fog = Color.FromHex("#8a8f9c");
    public static readonly Color Brick = Color.FromHex("#b5473a");

    public static GameObject Camera()
    {
        var go = new GameObject("Main Camera");
        go.AddComponent<Camera>().BackgroundColor = Navy;
        return go;
    }

    /// <summary>A full-screen interface root.</summary>
    public static GameObject Canvas(string name = "Canvas")
    {
        var go = new GameObject(name, isUi: true);
        go.RectTransform!.SizeDelta = ScreenSize;
        return go;
    }

    /// <summary>A panel stretched over its parent; with a colour it gets a backdrop that takes pointer hits.</summary>
    public static GameObject Panel(GameObject parent, string name, Color? color = null)
    {
        var go = new GameObject(name, parent.Transform, isUi: true);
        Stretch(go.RectTransform!);
        if (color is { } c)
        {
            go.AddComponent<Image>(i => i.Color = c);
        }

        return go;
    }

    public static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    public static GameObject Box(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform, isUi: true);
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    /// <summary>A label with fixed text (not translated).</summary>
    public static TextLabel Label(GameObject parent, string name, string text, Vector2 position, Vector2? size = null, float fontSize = 72f)
    {
        var go = Box(parent, name, position, size ?? new Vector2(2400, 160));
        return go.AddComponent<TextLabel>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = Paper;
            l.Alignment = TextAlignment.Center;
            l.RaycastTarget = false;
        });
    }

    /// <summary>How far a translated label may shrink to fit, as a share of its authored size.</summary>
    public const float MinFontShare = 0.6f;

    /// <summary>A label bound to a string-store key that follows language changes.</summary>
    public static TextLabel Translated(GameObject parent, string name, string key, Vector2 position, Vector2? size = null, float fontSize = 72f)
    {
        var label = Label(parent, name, string.Empty, position, size, fontSize);

        // A longer translation draws a little smaller rather than run out of its box.
        label.MinFontSize = fontSize * MinFontShare;
        var translated = label.GameObject.AddComponent<TranslatedLabel>();
        translated.Key = key;
        label.GameObject.AddComponent<DynamicTranslator>();
        return label;
    }

    /// <summary>A button with a translated caption; <paramref name="onClick"/> is its binding.</summary>
    public static BrellinButton Button(GameObject parent, string name, string key, Vector2 position, Action? onClick, Vector2? size = null)
    {
        var go = Box(parent, name, position, size ?? new Vector2(900, 180));
        var face = go.AddComponent<Image>(i => i.Color = Ochre);
        var button = ButtonSounds.Set(go.AddComponent<BrellinButton>());
        go.AddComponent<ButtonLook>(l =>
        {
            l.button = button;
            l.image = face;
            l.normalTint = Ochre;
        });
        if (onClick != null)
        {
            button.OnButtonClick.AddListener(onClick);
        }

        var caption = Translated(go, "Label", key, Vector2.Zero, size ?? new Vector2(900, 180), 64f);
        caption.Color = Ink;
        caption.Alignment = TextAlignment.Center;
        return button;
    }

    public static TextInputField InputField(GameObject parent, string name, Vector2 position, string placeholder, int characterLimit)
    {
        var go = Box(parent, name, position, new Vector2(1600, 200));
        go.AddComponent<Image>(i => i.Color = Paper);
        var field = go.AddComponent<TextInputField>();
        field.CharacterLimit = characterLimit;
        var text = Label(go, "Text", string.Empty, Vector2.Zero, new Vector2(1500, 180), 80f);
        text.Color = Ink;
        go.AddComponent<TextFieldView>(v =>
        {
            v.field = field;
            v.label = text;
            v.placeholder = placeholder;
        });
        return field;
    }

    /// <summary>The scene's modal manager with its alert and loading templates (kept inactive).</summary>
    public static ModalManager ModalManager()
    {
        var root = new GameObject("ModalManager");
        var manager = root.AddComponent<ModalManager>();

        var alert = Canvas("AlertTemplate");
        alert.Transform.SetParent(root.Transform, keepWorld: false);
        alert.SetActive(false);
        alert.AddComponent<Image>(i => i.Color = Ink.WithAlpha(0.7f));

        // A paper card with a brick band that carries the alert mark; ink text below it.
        var alertPanel = Box(alert, "Panel", Vector2.Zero, new Vector2(2200, 1100));
        alertPanel.AddComponent<SlicedImage>(f =>
        {
            f.Sprite = MenuKit.Art("Menu/alert_frame");
            f.Border = new Vector4(64, 64, 144, 64);
            f.BorderScale = MenuKit.CardBorderScale;
        });
        MenuKit.Picture(alertPanel, "Icon", "Menu/icon_alert", new Vector2(0, 430), new Vector2(170, 170));
        var message = Label(alertPanel, "Message", string.Empty, new Vector2(0, 110), new Vector2(1900, 460), 64f);
        message.Color = Ink;
        message.MinFontSize = 64f * MinFontShare;
        // Clear of the card's inner frame line, shadow included.
        var confirm = MenuKit.Button(alertPanel, "ConfirmButton", "UI_BUTTON_OK", new Vector2(0, -300), null, new Vector2(700, 180), 68f);
        var handler = alert.AddComponent<AlertHandler>();
        handler.text = message;
        handler.confirmButton = confirm;

        var loading = Canvas("LoadingTemplate");
        loading.Transform.SetParent(root.Transform, keepWorld: false);
        loading.SetActive(false);
        loading.AddComponent<Image>(i => i.Color = Ink.WithAlpha(0.8f));

        // On a card of its own, so the message stays legible over a busy panel. The message is
        // the template's first label: the manager writes into it.
        var card = MenuKit.Card(loading, "Card", Vector2.Zero, new Vector2(1900, 900));
        var waiting = Label(card, "Message", string.Empty, new Vector2(0, -150), new Vector2(1700, 420), 72f);
        waiting.Color = Ink;
        waiting.MinFontSize = 72f * MinFontShare;
        var spinner = MenuKit.Picture(card, "Spinner", "Menu/spinner", new Vector2(0, 210), new Vector2(240, 240));
        spinner.AddComponent<Spinner>();
        manager.alertTemplate = alert;
        manager.loadingTemplate = loading;
        return manager;
    }

    /// <summary>
    /// The full-screen cover of a story scene. Its animator fades it out on "showLevel" and in on
    /// "hideLevel", and tells the switcher when each fade has finished.
    /// </summary>
    public static Animator Cover(LevelSwitcher switcher, float fadeSeconds = 0.5f)
    {
        var cover = Canvas("Cover");
        var image = cover.AddComponent<Image>(i => i.Color = Ink);
        void SetOpacity(float alpha)
        {
            image.Color = Ink.WithAlpha(alpha);

            // Only a visible cover stops the pointer.
            image.RaycastTarget = alpha > 0.001f;
        }

        var controller = new AnimatorController();
        controller.AddState("Covered", Hold("Covered", SetOpacity, 1f));
        controller.AddState("Showing", Fade("Showing", SetOpacity, 1f, 0f, fadeSeconds).AddEvent(fadeSeconds, "OnShowLevelCompleted", switcher.OnShowLevelCompleted));
        controller.AddState("Shown", Hold("Shown", SetOpacity, 0f));
        controller.AddState("Hiding", Fade("Hiding", SetOpacity, 0f, 1f, fadeSeconds).AddEvent(fadeSeconds, "OnFadeInCompleted", switcher.OnFadeInCompleted));
        controller.AddState("Hidden", Hold("Hidden", SetOpacity, 1f));
        controller.AddTransition(null, "Showing").WhenTrigger(LevelSwitcher.ShowLevelTrigger);
        controller.AddTransition(null, "Hiding").WhenTrigger(LevelSwitcher.HideLevelTrigger);
        controller.AddTransition("Showing", "Shown").AfterExitTime();
        controller.AddTransition("Hiding", "Hidden").AfterExitTime();

        var animator = cover.AddComponent<Animator>();
        animator.Controller = controller;
        switcher.mainAnimator = animator;
        PartnerNotices(cover, switcher);
        return animator;
    }

    public const string WaitingForPartnerKey = "UI_LOBBY_WAITING_FOR_PARTNER";
    public const string PartnerWentOnKey = "UI_MSG_PARTNER_WENT_ON";

    /// <summary>
    /// On the cover, the spinner and "Waiting for your partner…" while this device waits; over the
    /// shown scene, a banner when the partner has already moved on.
    /// </summary>
    private static void PartnerNotices(GameObject cover, LevelSwitcher switcher)
    {
        var waiting = new GameObject("Waiting", cover.Transform, isUi: true);
        Stretch(waiting.RectTransform!);
        var spinner = MenuKit.Picture(waiting, "Spinner", "Menu/spinner", new Vector2(0, 160), new Vector2(260, 260));
        spinner.AddComponent<Spinner>();
        var text = Translated(waiting, "Label", WaitingForPartnerKey, new Vector2(0, -140), new Vector2(2600, 160), 84f);
        text.Color = Paper;
        waiting.SetActive(false);

        // Along the bottom edge: the top bar holds every level's corner and hint buttons, and
        // the close-ups' Close buttons sit in the bottom right corner from x 1150 on.
        var banner = Box(cover, "PartnerAhead", new Vector2(0, -995), new Vector2(2200, 160));
        banner.AddComponent<SlicedImage>(f =>
        {
            f.Sprite = MenuKit.Art("Menu/panel");
            f.Border = new Vector4(64, 64, 64, 64);
            f.BorderScale = MenuKit.CardBorderScale * 0.6f;

            // A notice: the scene under it stays playable.
            f.RaycastTarget = false;
        });
        var note = Translated(banner, "Label", PartnerWentOnKey, Vector2.Zero, new Vector2(2040, 130), 64f);
        note.Color = Ink;
        banner.SetActive(false);

        cover.AddComponent<PartnerWaitNotice>(n =>
        {
            n.switcher = switcher;
            n.waiting = waiting;
            n.partnerAhead = banner;
        });
        LanguageFontsSetup.Apply(cover);
    }

    private static AnimationClip Hold(string name, Action<float> setter, float value) =>
        new AnimationClip(name).AddTrack(new FloatTrack(setter, AnimationCurve.Constant(value)));

    private static AnimationClip Fade(string name, Action<float> setter, float from, float to, float seconds) =>
        new AnimationClip(name).AddTrack(new FloatTrack(setter, AnimationCurve.Linear(0f, from, seconds, to)));
}
