using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;

namespace Brellin.Engine.Rendering;

/// <summary>
/// Draws the running engine's scenes through a camera: world renderers by sorting order
/// (ties by hierarchy order), then interface renderers in hierarchy order, then the software
/// cursor. The view is letterboxed into the target; group opacity and clip areas apply to
/// their subtrees. All buffers are reused, and the sort is skipped when nothing moved in it.
/// </summary>
public sealed class SceneRenderer
{
    private readonly List<Item> _world = new(1024);
    private readonly List<Item> _ui = new(256);
    private readonly List<Item> _order = new(1280);
    private readonly List<Rect> _clips = new(16);
    private readonly List<RenderTextureView> _views = [];
    private readonly HashSet<Renderer> _failed = new(ReferenceEqualityComparer.Instance);
    private long[] _keys = new long[1024];
    private Renderer?[] _lastRenderers = new Renderer?[1024];
    private int[] _lastOrders = new int[1024];
    private int _lastCount = -1;
    private RenderContext? _context;
    /// <summary>The blur behind menus is made at the window's size divided by this (1: full size).</summary>
    public static int BlurResolutionDivisor { get; set; } = 4;

    /// <summary>Under a settled blur, the picture behind it is made again every this many frames.</summary>
    public static int BlurRefreshFrames { get; set; } = 4;

    private BlurLayer? _blurMadeFor;
    private int _framesSinceBlur;
    private RenderTexture? _blurSource;
    private RenderTexture? _blurTarget;
    private int _currentClip;

    private struct Item
    {
        public Renderer Renderer;
        public float Opacity;
        public int Clip;
    }

    /// <summary>How many renderers the last frame drew.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>How many times the world list had to be sorted (it is skipped when the order is unchanged).</summary>
    public int SortCount { get; private set; }

    /// <summary>False leaves the software cursor out (screenshots for review).</summary>
    public bool DrawSoftwareCursor { get; set; } = true;

    /// <summary>Colour of the bars around the letterboxed view.</summary>
    public Color LetterboxColor { get; set; } = Color.Black;

    /// <summary>A whole frame: begin, <see cref="Draw"/>, end.</summary>
    public void Render(IGraphics graphics, Camera? camera = null)
    {
        graphics.BeginFrame(LetterboxColor);
        Draw(graphics, camera);
        graphics.EndFrame();
    }

    /// <summary>Draws the scenes into a frame the caller has begun.</summary>
    public void Draw(IGraphics graphics, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        var engine = Engine.Current;
        var context = _context ??= new RenderContext(graphics);
        context.Graphics = graphics;
        camera ??= Camera.Main;
        var window = graphics.ScreenSize;
        var view = camera?.View ?? CameraView.Default;
        context.WorldToScreen = view.WorldToViewportMatrix(window);
        context.PixelsPerUnit = view.PixelsPerUnit(window);
        var viewport = CameraView.ViewportRect(window);
        context.Viewport = viewport;

        Collect(engine, viewport, context);
        SortWorld();
        _order.Clear();
        _order.AddRange(_world);
        _order.AddRange(_ui);
        DrawnCount = _order.Count;

        RenderViews(graphics, context);

        var background = camera?.BackgroundColor ?? Color.Black;
        var blurAt = FindBlur();
        var start = 0;
        if (blurAt >= 0)
        {
            var layer = (BlurLayer)_order[blurAt].Renderer;
            var w = Math.Max(1, (int)window.X);
            var h = Math.Max(1, (int)window.Y);
            // A blurred picture has no fine detail to lose: it is made at a fraction of the window's
            // size and stretched back, which costs a small part of a full-size blur every frame.
            var divisor = Math.Max(1, BlurResolutionDivisor);
            _blurSource ??= new RenderTexture("scene behind blur", w, h);
            _blurTarget ??= new RenderTexture("scene blurred", Math.Max(1, w / divisor), Math.Max(1, h / divisor));
            var opacity = Math.Clamp(layer.Color.A * _order[blurAt].Opacity, 0f, 1f);

            // Under a settled blur the picture behind is made again only every few frames: what moves
            // there is too soft to show the difference, and the menu costs about what an unblurred
            // screen does. A fade, a new layer or a new window size makes it at once.
            var settled = opacity >= 0.999f && ReferenceEquals(layer, _blurMadeFor)
                && _blurSource.Width == w && _blurSource.Height == h
                && ++_framesSinceBlur < Math.Max(1, BlurRefreshFrames);
            if (!settled)
            {
                _blurSource.SetSize(w, h);
                _blurTarget.SetSize(Math.Max(1, w / divisor), Math.Max(1, h / divisor));
                graphics.PushRenderTarget(_blurSource, Color.Clear);
                DrawRange(graphics, context, viewport, background, 0, blurAt);
                graphics.PopRenderTarget();
                graphics.Blur(_blurSource, _blurTarget, layer.Radius * (viewport.Height / 1080f));
                _blurMadeFor = layer;
                _framesSinceBlur = 0;
            }

            BeginClips(graphics, viewport);

            // The sharp picture shows only while the blur fades in or out.
            if (opacity < 0.999f) FullScreen(graphics, _blurSource, window, 1f);
            FullScreen(graphics, _blurTarget, window, opacity);
            layer.Draw(context, _order[blurAt].Opacity);
            EndClips(graphics);
            start = blurAt + 1;
            DrawRange(graphics, context, viewport, null, start, _order.Count);
        }
        else
        {
            _blurMadeFor = null;
            DrawRange(graphics, context, viewport, background, 0, _order.Count);
        }

        if (DrawSoftwareCursor) DrawCursor(graphics, engine);
    }

    private void DrawRange(IGraphics graphics, RenderContext context, Rect viewport, Color? background, int from, int to)
    {
        BeginClips(graphics, viewport);
        if (background is { } bg)
        {
            graphics.DrawQuad(Texture.White, new Quad
            {
                TopLeft = new Vector2(viewport.X, viewport.Y),
                TopRight = new Vector2(viewport.X + viewport.Width, viewport.Y),
                BottomRight = new Vector2(viewport.X + viewport.Width, viewport.Y + viewport.Height),
                BottomLeft = new Vector2(viewport.X, viewport.Y + viewport.Height),
                Source = new Rect(0, 0, 1, 1),
                Tint = bg,
            });
        }
        for (var i = from; i < to; i++)
        {
            var item = _order[i];
            if (item.Renderer is BlurLayer) continue;
            SwitchClip(graphics, item.Clip);
            DrawOne(item.Renderer, context, item.Opacity);
        }
        EndClips(graphics);
    }

    // One faulty renderer must not take the frame (or the game) down with it; it is logged once.
    private void DrawOne(Renderer renderer, RenderContext context, float opacity)
    {
        try
        {
            renderer.Draw(context, opacity);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            if (_failed.Add(renderer)) Diagnostics.EngineLog.Exception(ex, $"Drawing {renderer}");
        }
    }

    private void BeginClips(IGraphics graphics, Rect viewport)
    {
        graphics.PushClip(viewport);
        _currentClip = 0;
    }

    private void EndClips(IGraphics graphics)
    {
        if (_currentClip != 0) graphics.PopClip();
        _currentClip = 0;
        graphics.PopClip();
    }

    private void SwitchClip(IGraphics graphics, int clip)
    {
        if (clip == _currentClip) return;
        if (_currentClip != 0) graphics.PopClip();
        if (clip != 0) graphics.PushClip(_clips[clip]);
        _currentClip = clip;
    }

    private static void FullScreen(IGraphics graphics, RenderTexture texture, Vector2 window, float alpha)
    {
        if (alpha <= 0) return;
        graphics.DrawQuad(texture, new Quad
        {
            TopLeft = Vector2.Zero,
            TopRight = new Vector2(window.X, 0),
            BottomRight = window,
            BottomLeft = new Vector2(0, window.Y),
            Source = new Rect(0, 0, texture.Width, texture.Height),
            Tint = new Color(1, 1, 1, alpha),
        });
    }

    private int FindBlur()
    {
        for (var i = 0; i < _order.Count; i++)
        {
            if (_order[i].Renderer is BlurLayer b && b.Color.A * _order[i].Opacity > 0.001f) return i;
        }
        return -1;
    }

    private void RenderViews(IGraphics graphics, RenderContext context)
    {
        if (_views.Count == 0) return;
        var saved = context.WorldToScreen;
        var savedPpu = context.PixelsPerUnit;
        var savedViewport = context.Viewport;
        foreach (var v in _views)
        {
            var (w, h) = v.PixelSize(context);
            var target = v.EnsureTexture(w, h);
            var src = v.SourceRect;
            if (src.Width <= 0 || src.Height <= 0) continue;
            context.WorldToScreen = Matrix3x2.CreateTranslation(-src.X, -(src.Y + src.Height))
                                    * Matrix3x2.CreateScale(w / src.Width, -h / src.Height);
            context.PixelsPerUnit = h / src.Height;
            context.Viewport = new Rect(0, 0, w, h);
            graphics.PushRenderTarget(target, Color.Clear);
            foreach (var item in _world)
            {
                if (item.Renderer is RenderTextureView or BlurLayer) continue;
                DrawOne(item.Renderer, context, item.Opacity);
            }
            graphics.PopRenderTarget();
            if (v.BlurRadius > 0 && v.BlurTexture is not null) graphics.Blur(target, v.BlurTexture, v.BlurRadius);
            context.WorldToScreen = saved;
            context.PixelsPerUnit = savedPpu;
            context.Viewport = savedViewport;
        }
    }

    private static void DrawCursor(IGraphics graphics, Engine? engine)
    {
        var cursor = SoftwareCursor.Current;
        if (cursor is null || engine is null || !engine.Input.HasPointer) return;
        cursor.Draw(graphics, engine.Input.PointerPosition);
    }

    private void Collect(Engine? engine, Rect viewport, RenderContext context)
    {
        _world.Clear();
        _ui.Clear();
        _clips.Clear();
        _views.Clear();
        _clips.Add(viewport);
        if (engine is null) return;
        Visit(engine.Scenes.ActiveScene, context);
        Visit(engine.Scenes.KeptScene, context);
    }

    private void Visit(Scenes.Scene scene, RenderContext context)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], 1f, 0, context);
    }

    private void Visit(GameObject go, float opacity, int clip, RenderContext context)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyRequested) return;
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Group g) opacity *= g.Alpha;
            else if (c is ClipArea area)
            {
                var r = area.ScreenRect(context);
                var outer = _clips[clip];
                var x0 = MathF.Max(outer.X, r.X);
                var y0 = MathF.Max(outer.Y, r.Y);
                var x1 = MathF.Min(outer.X + outer.Width, r.X + r.Width);
                var y1 = MathF.Min(outer.Y + outer.Height, r.Y + r.Height);
                _clips.Add(new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0)));
                clip = _clips.Count - 1;
            }
        }
        // A fully transparent group hides its whole subtree.
        if (opacity <= 0f) return;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer r || !r.IsActiveAndEnabled) continue;
            var item = new Item { Renderer = r, Opacity = opacity, Clip = clip };
            if (r.IsUiPass) _ui.Add(item);
            else _world.Add(item);
            if (r is RenderTextureView view) _views.Add(view);
        }
        var children = go.Transform._children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, opacity, clip, context);
    }

    private void SortWorld()
    {
        var n = _world.Count;
        if (n < 2) return;
        var same = n == _lastCount;
        var sorted = true;
        var previous = int.MinValue;
        for (var i = 0; i < n; i++)
        {
            var r = _world[i].Renderer;
            if (same && (!ReferenceEquals(_lastRenderers[i], r) || _lastOrders[i] != r.SortingOrder)) same = false;
            if (r.SortingOrder < previous) sorted = false;
            previous = r.SortingOrder;
        }
        if (sorted)
        {
            Remember(n);
            return;
        }
        if (!same)
        {
            Remember(n);
            if (_keys.Length < n) _keys = new long[Math.Max(n, _keys.Length * 2)];
            for (var i = 0; i < n; i++)
                _keys[i] = ((long)_world[i].Renderer.SortingOrder << 32) | (uint)i;
            Array.Sort(_keys, 0, n);
            SortCount++;
        }
        // Same renderers and orders as last frame: the sorted keys still hold.
        _order.Clear();
        for (var i = 0; i < n; i++) _order.Add(_world[(int)(_keys[i] & 0xFFFFFFFF)]);
        _world.Clear();
        _world.AddRange(_order);
    }

    private void Remember(int n)
    {
        if (_lastRenderers.Length < n)
        {
            _lastRenderers = new Renderer?[Math.Max(n, _lastRenderers.Length * 2)];
            _lastOrders = new int[_lastRenderers.Length];
        }
        for (var i = 0; i < n; i++)
        {
            _lastRenderers[i] = _world[i].Renderer;
            _lastOrders[i] = _world[i].Renderer.SortingOrder;
        }
        for (var i = n; i < _lastCount && i < _lastRenderers.Length; i++) _lastRenderers[i] = null;
        _lastCount = n;
    }
}
