/*
 * Builds a demonstration scene in code and supplies the small components that make it move and
 * respond. DemoScene.Register hands Build and ShowPanel to the registries as callbacks; Build
 * creates the objects, and ShowPanel adds a panel on top of a scene that is already built. Both
 * use the private helper Button, which attaches a DemoButton to react to the pointer. The
 * component classes find their renderer, image or label with GetComponent on their own GameObject,
 * so they depend on what the builders attached there and on its starting values. Pointer handlers
 * set state or move the object, while OnUpdate and the routines turn state and time into scale,
 * colour and text.
 */
using System.Collections;
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Input;
using Brellin.Engine.Physics;
using Brellin.Engine.Rendering;
using Brellin.Engine.Routines;
using Brellin.Engine.Scenes;
using Brellin.Engine.Timing;

namespace Brellin.Desktop;

/// <summary>
/// The engine's show-piece until the main menu arrives: SVG art, text in three scripts and rich
/// text, a button with hover, press and click feedback and a sound, a draggable badge, an
/// animated routine, and a "panel" view with a blurred background.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static readonly Color Navy = Color.FromHex("#1d2333");
    public static readonly Color Ink = Color.FromHex("#0f121b");
    public static readonly Color Paper = Color.FromHex("#efe6d2");
    public static readonly Color Ochre = Color.FromHex("#c8963e");
    public static readonly Color Teal = Color.FromHex("#3f7f7a");
    public static readonly Color Brick = Color.FromHex("#b5473a");
    public static readonly Color Fog = Color.FromHex("#8a8f9c");

    /// <summary>The texts shown, one per script, for tests and font checks.</summary>
    public static readonly string[] ScriptLines =
    [
        "The door is locked from the outside.",
        "Дверь заперта снаружи.",
        "门从外面锁上了。扉は外から閉められた。문이 밖에서 잠겼다.",
    ];

    /// <summary>
    /// DesktopApp.Prepare calls this only when Name is not yet in SceneRegistry. The view is filed
    /// under the same Name, which is how the screenshot run pairs it with its scene.
    /// </summary>
    public static void Register()
    {
        SceneRegistry.Register(Name, "Scenes/Demo", Build);
        SceneViews.Register(Name, "panel", ShowPanel);
    }

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Navy;

        var picture = new GameObject("House");
        // This is the middle of the frame drawn below: x runs from -1760 to 640 and y from -640 to
        // 880, giving (-560, 120). Move both together.
        picture.Transform.LocalPosition = new Vector2(-560, 120);
        picture.Transform.LocalScale = new Vector2(1.45f, 1.45f);
        picture.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Resources.Load<Sprite>("demo/house");
            r.SortingOrder = 0;
        });

        var moonGlow = new GameObject("Moon glow", picture.Transform);
        // The offset is in the house's space, so its 1.45 scale applies: (480, 310) lands 696
        // right of and 449.5 above the house's position.
        moonGlow.Transform.LocalPosition = new Vector2(480, 310);
        moonGlow.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Resources.Load<Sprite>("demo/glow");
            r.Color = Color.White.WithAlpha(0.55f);
            r.SortingOrder = 1;
        });
        moonGlow.AddComponent<Pulse>();

        var line = new GameObject("Frame");
        line.AddComponent<LineRenderer>(l =>
        {
            l.Width = 10;
            l.Color = Ochre;
            l.Loop = true;
            l.SetPositions([new(-1760, -640), new(640, -640), new(640, 880), new(-1760, 880)]);
            l.SortingOrder = 1;
        });

        var title = Label("Title", new Vector2(1240, 800), new Vector2(1100, 180), "Brellin", 150, Paper, TextAlignment.Center);
        title.Space = RenderSpace.World;

        // Each line sits 230 below the last, at 560, 330 and 100. A fourth entry in ScriptLines
        // would land at -130, on top of the rich text at -150.
        var y = 560f;
        foreach (var text in ScriptLines)
        {
            Label("Script line", new Vector2(1240, y), new Vector2(1100, 220), text, 60, Paper, TextAlignment.Left);
            y -= 230;
        }
        // The two colour tags repeat the hex values of Ochre and Teal, so a palette change has to
        // be made here as well. The time comes from the fixed Unix epoch rather than the current
        // clock, which keeps the text the same on every run.
        Label("Rich text", new Vector2(1240, -150), new Vector2(1100, 120),
            $"<color=#c8963e>VavAzu</color> and <color=#3f7f7a>Riru</color>: <mspace=0.6em>{DateTime.UnixEpoch:HH:mm}</mspace>", 60, Fog, TextAlignment.Left);

        var clock = Label("Clock", new Vector2(-560, -800), new Vector2(1600, 140), "", 72, Ochre, TextAlignment.Center);
        clock.GameObject.AddComponent<ClockText>();

        var badge = new GameObject("Badge");
        badge.Transform.LocalPosition = new Vector2(1660, -560);
        badge.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Resources.Load<Sprite>("demo/badge");
            // DragPiece puts this same 5 back when a drag ends; change the two together.
            r.SortingOrder = 5;
        });
        badge.AddComponent<CircleCollider2D>(c => c.Radius = 120);
        badge.AddComponent<DragPiece>();

        Button("Button", new Vector2(1060, -560), "Knock", () => EngineLog.Info("Demo: knock"));

        var cursor = new GameObject("Cursor");
        cursor.AddComponent<SoftwareCursor>(c => c.Set(Resources.Load<Sprite>("demo/cursor"), new Vector2(2, 2)));
    }

    /// <summary>The view with the panel open over a blurred scene.</summary>
    public static void ShowPanel(Scene scene)
    {
        var blur = new GameObject("Blur", isUi: true);
        blur.AddComponent<BlurLayer>(b => b.Radius = 14);
        var panel = new GameObject("Panel", isUi: true);
        panel.RectTransform!.Size = new Vector2(1800, 1000);
        panel.AddComponent<Image>(i => i.Color = Ink.WithAlpha(0.92f));
        var border = new GameObject("Border", panel.Transform);
        border.AddComponent<LineRenderer>(l =>
        {
            l.Width = 8;
            l.Color = Teal;
            l.Loop = true;
            l.Space = RenderSpace.Ui;
            // The corners are half the panel's 1800 by 1000 size, so resizing the panel means
            // changing them too.
            l.SetPositions([new(-900, -500), new(900, -500), new(900, 500), new(-900, 500)]);
        });
        var clip = new GameObject("Clipped", isUi: true);
        clip.Transform.SetParent(panel.Transform, keepWorld: false);
        clip.RectTransform!.Size = new Vector2(1600, 500);
        clip.RectTransform.AnchoredPosition = new Vector2(0, 120);
        clip.AddComponent<ClipArea>();
        var text = new GameObject("Panel text", isUi: true);
        text.Transform.SetParent(clip.Transform, keepWorld: false);
        text.RectTransform!.Size = new Vector2(1600, 900);
        // With centred pivots, the 900-high text reaches from 250 down to -650 while the clip area
        // spans 250 to -250. The tops line up and the lower 400 units are there to be cut off.
        text.RectTransform.AnchoredPosition = new Vector2(0, -200);
        text.AddComponent<TextLabel>(t =>
        {
            t.Text = "A panel over a blurred room. Long text is wrapped inside the panel and clipped by its area: "
                     + string.Join(" ", ScriptLines) + " " + string.Join(" ", ScriptLines);
            t.FontSize = 64;
            t.Color = Paper;
        });
        // The button, border and clipped text all hang under the panel, so destroying that one
        // object is enough to close them.
        Button("Close", new Vector2(0, -360), "Close", () => GameObject.Destroy(panel), parent: panel.Transform);
    }

    private static TextLabel Label(string name, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAlignment alignment)
    {
        var go = new GameObject(name, isUi: true);
        go.RectTransform!.Size = size;
        go.RectTransform.AnchoredPosition = position;
        return go.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
            t.RaycastTarget = false;
        });
    }

    /// <summary>
    /// The parent is set before the position, so the position is read relative to it; without a
    /// parent the button stays at the root. The Image must have its colour before DemoButton
    /// starts, because that colour becomes the one it rests on.
    /// </summary>
    private static DemoButton Button(string name, Vector2 position, string caption, Action onClick, Transform? parent = null)
    {
        var go = new GameObject(name, isUi: true);
        if (parent is not null) go.Transform.SetParent(parent, keepWorld: false);
        go.RectTransform!.Size = new Vector2(520, 170);
        go.RectTransform.AnchoredPosition = position;
        go.AddComponent<Image>(i => i.Color = Teal);
        var label = new GameObject("Caption", isUi: true);
        label.Transform.SetParent(go.Transform, keepWorld: false);
        label.RectTransform!.Size = new Vector2(520, 170);
        label.AddComponent<TextLabel>(t =>
        {
            t.Text = caption;
            t.FontSize = 72;
            t.Color = Paper;
            t.Alignment = TextAlignment.Center;
            // The caption covers the whole 520 by 170 button, so it is kept out of pointer hits
            // and leaves them to the Image behind it.
            t.RaycastTarget = false;
        });
        var sound = go.AddComponent<AudioSource>();
        sound.Clip = LoadClip("demo/click.wav");
        return go.AddComponent<DemoButton>(b => b.Clicked += onClick);
    }

    /// <summary>
    /// Returns null with a warning when the path does not resolve, the file is missing, or loading
    /// fails with an IO or bad-data error, so the scene still builds without its sound. Other
    /// exceptions pass through.
    /// </summary>
    private static AudioClip? LoadClip(string relative)
    {
        var path = Resources.ResolvePath(relative);
        if (path is null || !File.Exists(path))
        {
            EngineLog.Warning($"Demo: sound '{relative}' is missing");
            return null;
        }
        try
        {
            return AudioClip.Load(path);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            EngineLog.Warning($"Demo: could not load sound '{path}': {ex.Message}");
            return null;
        }
    }
}

/// <summary>Hover lightens, press shrinks, click pops and plays the sound.</summary>
public sealed class DemoButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Image? _image;
    /// <summary>
    /// The Image's colour as it was at start. OnUpdate writes the Image's colour from this each
    /// time, so a colour set on the Image later does not last.
    /// </summary>
    private Color _rest;
    private bool _hover;
    private bool _pressed;
    private float _pop;

    public event Action? Clicked;

    public int ClickCount { get; private set; }

    protected override void OnStart()
    {
        _image = GetComponent<Image>();
        _rest = _image?.Color ?? Color.White;
    }

    public void OnPointerEnter(PointerEventData eventData) => _hover = true;

    public void OnPointerExit(PointerEventData eventData)
    {
        _hover = false;
        // Leaving also drops the press, so a button released elsewhere does not stay shrunk.
        _pressed = false;
    }

    public void OnPointerDown(PointerEventData eventData) => _pressed = true;

    public void OnPointerUp(PointerEventData eventData) => _pressed = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        ClickCount++;
        _pop = 1f;
        GetComponent<AudioSource>()?.Play();
        // Runs last because a handler may destroy this button's own parent, as the panel's Close
        // does; the count, pop and sound are already done by then.
        Clicked?.Invoke();
    }

    protected override void OnUpdate()
    {
        // Falls by 4 per unscaled second, so a click's pop is gone after a quarter of a second.
        _pop = MathF.Max(0f, _pop - (Time.UnscaledDeltaTime * 4f));
        // Pressed wins over hover. Hovering with the pop at 0.5 gives 1.04 + 0.04 = 1.08; pressed
        // with no pop gives 0.94.
        var scale = (_pressed ? 0.94f : _hover ? 1.04f : 1f) + (_pop * 0.08f);
        Transform.LocalScale = new Vector2(scale, scale);
        if (_image is not null) _image.Color = _hover ? Color.Lerp(_rest, Color.White, 0.25f) : _rest;
    }
}

/// <summary>Follows the pointer while dragged and comes to the front.</summary>
public sealed class DragPiece : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData eventData)
    {
        var r = GetComponent<SpriteRenderer>();
        if (r is not null) r.SortingOrder = 10;
    }

    /// <summary>
    /// Adds the movement instead of jumping to the pointer, so the piece keeps the offset at which
    /// it was grabbed.
    /// </summary>
    public void OnDrag(PointerEventData eventData) => Transform.Position += eventData.Delta;

    public void OnEndDrag(PointerEventData eventData)
    {
        var r = GetComponent<SpriteRenderer>();
        if (r is not null) r.SortingOrder = 5;
    }
}

/// <summary>An animated routine: a slow glow around the moon.</summary>
public sealed class Pulse : Component
{
    protected override void OnStart() => StartRoutine(Breathe());

    private IEnumerator Breathe()
    {
        var r = GetComponent<SpriteRenderer>()!;
        // Taken once, before the loop: scaling the current colour's alpha each time round would
        // compound and fade the glow away.
        var baseColor = r.Color;
        while (true)
        {
            // The sine swings the scale between 0.78 and 1.02, and one full breath takes pi, about
            // 3.14, units of Time.Now.
            var s = 0.9f + (0.12f * MathF.Sin((float)Time.Now * 2f));
            Transform.LocalScale = new Vector2(s, s);
            // The factor runs from 0.6 to 1, in step with the size. With the 0.55 alpha set in
            // Build, the glow moves between 0.33 and 0.55.
            r.Color = baseColor.WithAlpha(baseColor.A * (0.8f + (0.2f * MathF.Sin((float)Time.Now * 2f))));
            // Hands control back to the engine on each pass; without it the endless loop would
            // never return.
            yield return null;
        }
    }
}

/// <summary>A routine that ticks a monospace clock once a second.</summary>
public sealed class ClockText : Component
{
    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var label = GetComponent<TextLabel>()!;
        var seconds = 0;
        while (true)
        {
            // Written before the first wait, so the label, created empty, shows 00:00 as soon as
            // the routine runs. 75 gives 01:15, and minutes do not roll into hours: 3600 gives
            // 60:00.
            label.Text = $"<mspace=0.62em>{seconds / 60:00}:{seconds % 60:00}</mspace>  the night goes on";
            yield return new WaitSeconds(1);
            seconds++;
        }
    }
}
