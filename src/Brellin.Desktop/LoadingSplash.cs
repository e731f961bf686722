using System.Numerics;
using System.Runtime.InteropServices;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Rendering;
using Brellin.Scenes;
using Brellin.UI;
using SkiaSharp;
using EngineColor = Brellin.Engine.Core.Color;

namespace Brellin.Desktop;

/// <summary>
/// What the window shows from its first frame while the menu loads: the menu's night sky, emblem
/// and title where the menu will put them, and a bar that fills as the menu's pictures arrive.
/// Each part is drawn once it is ready, so no frame waits for anything: the title is rendered on
/// a worker while the window opens, the emblem and the sky come from the menu's own loads.
/// </summary>
internal sealed class LoadingSplash
{
    public const string Emblem = "Menu/emblem";
    public const string Backdrop = "Menu/background";

    // Where the main menu puts its emblem and title, in canvas units (3840 x 2160, y up).
    private static readonly Vector2 EmblemCentre = new(-1150, 640);
    private const float EmblemSide = 520f;
    private static readonly Vector2 TitleCentre = new(-1150, 282);
    private const float TitleSize = 250f;
    private static readonly Vector2 BarCentre = new(-1150, 90);
    private static readonly Vector2 BarSize = new(620, 12);
    private const float FadeSeconds = 0.25f;

    private readonly Task<Texture?> _title;
    private readonly Func<float> _progress;
    private double _backdropShownAt = double.NaN;

    public LoadingSplash(Task<Texture?> title, Func<float> progress)
    {
        _title = title;
        _progress = progress;
    }

    public int FramesDrawn { get; private set; }

    /// <summary>Starts rendering the title for a window of the given size on a worker.</summary>
    public static Task<Texture?> RenderTitleAsync(string fontPath, Vector2 windowSize)
    {
        var pixels = TitleSize * CameraView.ViewportRect(windowSize).Height / (CameraView.DefaultHalfHeight * 2f);
        return Task.Run(() => RenderTitle(fontPath, "Brellin", pixels, SceneKit.Paper));
    }

    /// <summary>The text in the face at <paramref name="fontPath"/>, tight round its ink; null when the face cannot be read.</summary>
    internal static Texture? RenderTitle(string fontPath, string text, float pixelHeight, EngineColor color)
    {
        try
        {
            using var typeface = SKTypeface.FromFile(fontPath);
            if (typeface is null)
            {
                EngineLog.Warning($"Desktop: the title face '{fontPath}' could not be read; the loading screen shows no title");
                return null;
            }
            using var font = new SKFont(typeface, Math.Max(8f, pixelHeight)) { Edging = SKFontEdging.Antialias, Subpixel = true };
            using var paint = new SKPaint { Color = new SKColor(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A)), IsAntialias = true };
            font.MeasureText(text, out var ink, paint);
            var w = Math.Max(1, (int)MathF.Ceiling(ink.Width) + 4);
            var h = Math.Max(1, (int)MathF.Ceiling(ink.Height) + 4);
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            var bytes = new byte[w * h * 4];
            var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
            try
            {
                using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), info.RowBytes);
                surface.Canvas.Clear(SKColors.Transparent);
                surface.Canvas.DrawText(text, 2 - ink.Left, 2 - ink.Top, SKTextAlign.Left, font, paint);
                surface.Canvas.Flush();
            }
            finally
            {
                handle.Free();
            }
            return new Texture("loading title", w, h, bytes);
        }
#pragma warning disable CA1031 // A loading screen without its title is still a loading screen.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            EngineLog.Warning($"Desktop: the loading screen's title could not be drawn: {ex.Message}");
            return null;
        }
    }

    /// <summary>What ended a wait on the loading screen.</summary>
    public enum WaitOutcome
    {
        Ready,
        Closed,
        Stalled,
    }

    /// <summary>
    /// Draws loading frames until <paramref name="ready"/> says so, the window is closing, or
    /// <paramref name="stalledFor"/> passes <paramref name="stallLimit"/>; it only ever polls, so
    /// a load that hangs never holds the window up.
    /// </summary>
    public WaitOutcome ShowUntil(IGraphics graphics, Func<bool> ready, Func<bool> closing, Func<TimeSpan> stalledFor, TimeSpan stallLimit, Func<double> seconds)
    {
        while (!ready())
        {
            if (closing()) return WaitOutcome.Closed;
            if (stalledFor() > stallLimit) return WaitOutcome.Stalled;
            Draw(graphics, seconds());
        }
        return WaitOutcome.Ready;
    }

    /// <summary>Draws one frame of the loading screen.</summary>
    public void Draw(IGraphics graphics, double seconds)
    {
        var screen = graphics.ScreenSize;
        var view = CameraView.ViewportRect(screen);
        var scale = view.Height / (CameraView.DefaultHalfHeight * 2f);
        Vector2 ToPixels(Vector2 canvas) => new(view.X + (view.Width / 2f) + (canvas.X * scale), view.Y + (view.Height / 2f) - (canvas.Y * scale));

        graphics.BeginFrame(SceneKit.Ink);
        Fill(graphics, view, SceneKit.Navy);

        // The first frame carries only small textures, so it shows at once; the full-window sky
        // and the emblem join from the next frame on, the sky fading in.
        var pictures = FramesDrawn > 0;
        if (pictures && MenuArt.TryGetLoaded(Backdrop, out var sky) && !sky.IsPlaceholder)
        {
            if (double.IsNaN(_backdropShownAt)) _backdropShownAt = seconds;
            var alpha = (float)Math.Clamp((seconds - _backdropShownAt) / FadeSeconds, 0, 1);
            DrawTexture(graphics, sky.Texture, view, EngineColor.White.WithAlpha(alpha));
        }
        if (pictures && MenuArt.TryGetLoaded(Emblem, out var emblem) && !emblem.IsPlaceholder)
        {
            var side = EmblemSide * scale;
            var c = ToPixels(EmblemCentre);
            DrawTexture(graphics, emblem.Texture, new Rect(c.X - (side / 2f), c.Y - (side / 2f), side, side), EngineColor.White);
        }
        if (_title.IsCompletedSuccessfully && _title.Result is { } title)
        {
            var c = ToPixels(TitleCentre);
            DrawTexture(graphics, title, new Rect(c.X - (title.Width / 2f), c.Y - (title.Height / 2f), title.Width, title.Height), EngineColor.White);
        }

        var bar = ToPixels(BarCentre);
        var track = new Rect(bar.X - (BarSize.X * scale / 2f), bar.Y - (BarSize.Y * scale / 2f), BarSize.X * scale, Math.Max(2f, BarSize.Y * scale));
        Fill(graphics, track, SceneKit.Paper.WithAlpha(0.18f));
        var done = Math.Clamp(_progress(), 0f, 1f);
        if (done > 0f) Fill(graphics, track with { Width = track.Width * done }, SceneKit.Ochre);
        graphics.EndFrame();
        FramesDrawn++;
    }

    private static void Fill(IGraphics graphics, Rect pixels, EngineColor color) =>
        DrawTexture(graphics, Texture.White, pixels, color);

    private static void DrawTexture(IGraphics graphics, Texture texture, Rect pixels, EngineColor tint)
    {
        graphics.DrawQuad(texture, new Quad
        {
            TopLeft = new Vector2(pixels.X, pixels.Y),
            TopRight = new Vector2(pixels.X + pixels.Width, pixels.Y),
            BottomRight = new Vector2(pixels.X + pixels.Width, pixels.Y + pixels.Height),
            BottomLeft = new Vector2(pixels.X, pixels.Y + pixels.Height),
            Source = new Rect(0, 0, texture.Width, texture.Height),
            Tint = tint,
        });
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0, 255);
}
