using System.Numerics;

namespace Brellin.Engine.Core;

/// <summary>
/// Orthographic view math: a fixed 16:9 view of (2 × half height × aspect) by (2 × half height)
/// world units around a centre, letterboxed into any window. World y grows upwards, window y downwards.
/// </summary>
public readonly record struct CameraView(Vector2 Center, float HalfHeight)
{
    public const float DefaultHalfHeight = 1080f;
    public const float Aspect = 16f / 9f;

    public static CameraView Default => new(Vector2.Zero, DefaultHalfHeight);

    public Vector2 WorldSize => new(HalfHeight * 2f * Aspect, HalfHeight * 2f);

    public Rect WorldRect => Rect.FromCenter(Center, WorldSize);

    /// <summary>The letterboxed area of the window the view is drawn into, in pixels.</summary>
    public static Rect ViewportRect(Vector2 windowSize)
    {
        var w = Math.Max(1f, windowSize.X);
        var h = Math.Max(1f, windowSize.Y);
        float vw, vh;
        if (w / h > Aspect)
        {
            vh = h;
            vw = h * Aspect;
        }
        else
        {
            vw = w;
            vh = w / Aspect;
        }

        return new Rect((w - vw) * 0.5f, (h - vh) * 0.5f, vw, vh);
    }

    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit(Vector2 windowSize) => ViewportRect(windowSize).Height / (HalfHeight * 2f);

    public Vector2 ScreenToWorld(Vector2 pixels, Vector2 windowSize)
    {
        var vp = ViewportRect(windowSize);
        var u = (pixels.X - vp.X) / vp.Width;
        var v = (pixels.Y - vp.Y) / vp.Height;
        var size = WorldSize;
        return new Vector2(Center.X + ((u - 0.5f) * size.X), Center.Y + ((0.5f - v) * size.Y));
    }

    public Vector2 WorldToScreen(Vector2 world, Vector2 windowSize)
    {
        var vp = ViewportRect(windowSize);
        var size = WorldSize;
        var u = ((world.X - Center.X) / size.X) + 0.5f;
        var v = 0.5f - ((world.Y - Center.Y) / size.Y);
        return new Vector2(vp.X + (u * vp.Width), vp.Y + (v * vp.Height));
    }

    /// <summary>Maps world points to viewport-relative pixels (row vectors), for renderers.</summary>
    public Matrix3x2 WorldToViewportMatrix(Vector2 windowSize)
    {
        var vp = ViewportRect(windowSize);
        var ppu = vp.Height / (HalfHeight * 2f);
        return Matrix3x2.CreateTranslation(-Center)
               * Matrix3x2.CreateScale(ppu, -ppu)
               * Matrix3x2.CreateTranslation(vp.X + (vp.Width * 0.5f), vp.Y + (vp.Height * 0.5f));
    }
}

/// <summary>The camera component: its object's position is the view centre.</summary>
public sealed class Camera : Component
{
    public static Camera? Main => Engine.Current?.Cameras.Main;

    /// <summary>Half the view height in world units (1080 shows 3840 × 2160).</summary>
    public float OrthographicHalfHeight { get; set; } = CameraView.DefaultHalfHeight;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Layers of world colliders that receive pointer events through this camera.</summary>
    public int EventMask { get; set; } = -1;

    /// <summary>Higher depth draws later; the main camera is the enabled one with the lowest depth, then the earliest.</summary>
    public int Depth { get; set; }

    public CameraView View => new(Transform.Position, OrthographicHalfHeight);

    /// <summary>Width over height of the view (fixed at 16:9; the window is letterboxed).</summary>
    public static float Aspect => CameraView.Aspect;

    /// <summary>The view's size in world units.</summary>
    public Vector2 ViewSize => View.WorldSize;

    /// <summary>Window pixels to world units, for the current window size.</summary>
    public Vector2 ScreenToWorld(Vector2 pixels) => View.ScreenToWorld(pixels, CurrentWindowSize);

    public Vector2 WorldToScreen(Vector2 world) => View.WorldToScreen(world, CurrentWindowSize);

    /// <summary>Height in window pixels of the letterboxed view.</summary>
    public float PixelHeight => CameraView.ViewportRect(CurrentWindowSize).Height;

    internal static Vector2 CurrentWindowSize => Engine.Current?.Input.WindowSize ?? new Vector2(1920, 1080);

    public Vector2 ScreenToWorld(Vector2 pixels, Vector2 windowSize) => View.ScreenToWorld(pixels, windowSize);

    public Vector2 WorldToScreen(Vector2 world, Vector2 windowSize) => View.WorldToScreen(world, windowSize);

    public Rect ViewportRect(Vector2 windowSize) => CameraView.ViewportRect(windowSize);

    internal override void OnLiveChanged(bool live)
    {
        var registry = Engine.Current?.Cameras;
        if (registry == null)
        {
            return;
        }

        if (live)
        {
            registry.Add(this);
        }
        else
        {
            registry.Remove(this);
        }
    }
}

internal sealed class CameraRegistry
{
    private readonly List<Camera> _cameras = [];

    public IReadOnlyList<Camera> All => _cameras;

    public Camera? Main
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                var tagged = c.GameObject.Tag == "MainCamera";
                if (best == null
                    || (tagged && best.GameObject.Tag != "MainCamera")
                    || (tagged == (best.GameObject.Tag == "MainCamera") && c.Depth < best.Depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    public void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    public void Remove(Camera camera) => _cameras.Remove(camera);
}
