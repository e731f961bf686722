using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;

namespace Brellin.Engine.Rendering;

/// <summary>
/// Blurs everything drawn before it (the scene behind a close-up or a menu) and lays
/// <see cref="Renderer.Color"/> over it as a dim. Its opacity (colour alpha times the groups
/// above) fades the blur in and out. Interface pass by default.
/// </summary>
public sealed class BlurLayer : Renderer
{
    public BlurLayer() => Color = new Color(0.06f, 0.07f, 0.11f, 1f);

    /// <summary>Blur radius in pixels of a 1080-pixel-high view (scaled with the window).</summary>
    public float Radius { get; set; } = 12f;

    /// <summary>How strongly the dim colour covers the blurred picture, 0 to 1.</summary>
    public float Dim { get; set; } = 0.35f;

    protected override RenderSpace DefaultSpace => RenderSpace.Ui;

    // The scene renderer composes blur layers itself; drawn on their own they show the dim only.
    protected internal override void Draw(RenderContext context, float opacity)
    {
        var a = Color.A * opacity * Dim;
        if (a <= 0) return;
        var v = context.Viewport;
        context.Graphics.DrawQuad(Texture.White, new Quad
        {
            TopLeft = new Vector2(v.X, v.Y),
            TopRight = new Vector2(v.X + v.Width, v.Y),
            BottomRight = new Vector2(v.X + v.Width, v.Y + v.Height),
            BottomLeft = new Vector2(v.X, v.Y + v.Height),
            Source = new Rect(0, 0, 1, 1),
            Tint = Color.WithAlpha(a),
        });
    }
}

/// <summary>
/// Shows a region of the world (<see cref="SourceRect"/>) rendered into a texture, on its own
/// rectangle: a magnifier, a picture-in-picture. <see cref="BlurRadius"/> blurs the copy.
/// </summary>
public sealed class RenderTextureView : Renderer
{
    /// <summary>The world region captured.</summary>
    public Rect SourceRect { get; set; } = new(-480, -270, 960, 540);

    /// <summary>Where the copy is shown, in local units, when the object has no rectangle transform.</summary>
    public Rect LocalRect { get; set; } = new(-480, -270, 960, 540);

    public float BlurRadius { get; set; }

    /// <summary>The texture drawn into (made on first draw, resized to the shown pixel size).</summary>
    public RenderTexture? Texture { get; private set; }

    internal RenderTexture? BlurTexture { get; private set; }

    public Rect CurrentLocalRect => Transform is RectTransform rt ? rt.Rect : LocalRect;

    internal (int Width, int Height) PixelSize(RenderContext context)
    {
        var m = context.LocalToScreen(Transform);
        var r = CurrentLocalRect;
        var bounds = RenderContext.MakeQuad(m, r, default, default).Bounds;
        return (Math.Clamp((int)MathF.Ceiling(bounds.Width), 1, 4096), Math.Clamp((int)MathF.Ceiling(bounds.Height), 1, 4096));
    }

    internal RenderTexture EnsureTexture(int w, int h)
    {
        Texture ??= new RenderTexture($"{Name} view", w, h);
        Texture.SetSize(w, h);
        if (BlurRadius > 0)
        {
            BlurTexture ??= new RenderTexture($"{Name} view blur", w, h);
            BlurTexture.SetSize(w, h);
        }
        return Texture;
    }

    protected override void CopyFrom(Component source)
    {
        Texture = null;
        BlurTexture = null;
    }

    protected internal override void Draw(RenderContext context, float opacity)
    {
        var shown = BlurRadius > 0 && BlurTexture is not null ? BlurTexture : Texture;
        if (shown is null) return;
        var m = context.LocalToScreen(Transform);
        var tint = Color.WithAlpha(Color.A * opacity);
        context.Graphics.DrawQuad(shown, RenderContext.MakeQuad(m, CurrentLocalRect, new Rect(0, 0, shown.Width, shown.Height), tint));
    }
}

/// <summary>
/// The pointer drawn by the engine (last in the frame) instead of the system's: an image
/// and the hotspot, in image pixels from its top-left corner, that sits on the pointer.
/// The most recently enabled one is shown.
/// </summary>
public sealed class SoftwareCursor : Component
{
    private static readonly List<SoftwareCursor> Live = [];

    public Sprite? Image { get; set; }

    public Vector2 Hotspot { get; set; }

    /// <summary>Size multiplier on the image's pixels.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The cursor shown now, or null for the system pointer.</summary>
    public static SoftwareCursor? Current
    {
        get
        {
            for (var i = Live.Count - 1; i >= 0; i--)
            {
                var c = Live[i];
                // Cursors of an engine that was shut down never got their disable call.
                if (c.IsDestroyRequested || !BelongsToRunningEngine(c))
                {
                    Live.RemoveAt(i);
                    continue;
                }
                if (c.Image is not null && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    private static bool BelongsToRunningEngine(SoftwareCursor c)
    {
        var engine = Engine.Current;
        var scene = c.GameObject.Scene;
        return engine is not null && scene is not null
               && (ReferenceEquals(scene, engine.Scenes.ActiveScene) || ReferenceEquals(scene, engine.Scenes.KeptScene));
    }

    /// <summary>Shows another image and hotspot.</summary>
    public void Set(Sprite? image, Vector2 hotspot)
    {
        Image = image;
        Hotspot = hotspot;
    }

    protected internal override void OnEnable()
    {
        Live.Remove(this);
        Live.Add(this);
    }

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy() => Live.Remove(this);

    internal void Draw(IGraphics graphics, Vector2 pointer)
    {
        if (Image is null) return;
        var texture = Image.ResolveTexture(Scale, out var source);
        var w = source.Width * Scale * (Image.IsVector ? Image.Size.X / source.Width : 1f);
        var h = source.Height * Scale * (Image.IsVector ? Image.Size.Y / source.Height : 1f);
        var tl = pointer - (Hotspot * Scale);
        graphics.DrawQuad(texture, new Quad
        {
            TopLeft = tl,
            TopRight = tl + new Vector2(w, 0),
            BottomRight = tl + new Vector2(w, h),
            BottomLeft = tl + new Vector2(0, h),
            Source = source,
            Tint = Color.White,
        });
    }
}
