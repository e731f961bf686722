using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Raylib_cs;
using EngineColor = Brellin.Engine.Core.Color;
using EngineRenderTexture = Brellin.Engine.Assets.RenderTexture;
using EngineTexture = Brellin.Engine.Assets.Texture;
using RlColor = Raylib_cs.Color;

namespace Brellin.Engine.Raylib;

/// <summary>
/// <see cref="IGraphics"/> over raylib's immediate-mode batcher. Textures are uploaded on
/// first use and again when their version moves; everything is drawn with premultiplied
/// alpha, so scaled art has no dark fringes and group opacity composes correctly.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphics, IDisposable
{
    private readonly List<Rect> _clips = [];
    private readonly List<TargetState> _targets = [];
    private readonly List<(WeakReference<EngineTexture> Owner, Upload Upload)> _uploaded = [];
    private int _frames;
    private BlurShader? _blur;
    private EngineRenderTexture? _blurScratch;
    private EngineRenderTexture? _blurSmall;

    private sealed class Upload
    {
        public Texture2D Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public int Version;
        public bool Smooth;
    }

    private readonly record struct TargetState(EngineRenderTexture Target, List<Rect> SavedClips);

    public Vector2 ScreenSize => _targets.Count > 0
        ? new Vector2(_targets[^1].Target.Width, _targets[^1].Target.Height)
        : new Vector2(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());

    public int DrawCallsThisFrame { get; private set; }

    public void BeginFrame(EngineColor background)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(ToRl(background));
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        // A mirrored object (a negative scale) turns its quads round; culled, it would vanish.
        Rlgl.DisableBackfaceCulling();
        DrawCallsThisFrame = 0;
    }

    /// <summary>Flushes pending geometry so the back buffer holds the frame (screenshots read it before <see cref="EndFrame"/>).</summary>
    public void Flush() => Rlgl.DrawRenderBatchActive();

    public void EndFrame()
    {
        while (_targets.Count > 0) PopRenderTarget();
        if (_clips.Count > 0)
        {
            _clips.Clear();
            ApplyClip();
        }
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndDrawing();
        if (++_frames % 600 == 0) CollectDeadUploads();
    }

    public void DrawQuad(EngineTexture texture, in Quad quad)
    {
        var upload = Ensure(texture);
        EmitQuad(upload, texture, quad);
    }

    public void DrawGlyphs(EngineTexture atlas, ReadOnlySpan<Quad> glyphs, string text)
    {
        if (glyphs.Length == 0) return;
        var upload = Ensure(atlas);
        foreach (ref readonly var g in glyphs) EmitQuad(upload, atlas, g);
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, EngineColor color, bool closed)
    {
        if (points.Length == 0) return;
        var c = ToRl(color);
        var radius = width * 0.5f;
        for (var i = 0; i + 1 < points.Length; i++) Raylib_cs.Raylib.DrawLineEx(points[i], points[i + 1], width, c);
        if (closed && points.Length > 2) Raylib_cs.Raylib.DrawLineEx(points[^1], points[0], width, c);
        if (radius >= 1.5f)
        {
            foreach (var p in points) Raylib_cs.Raylib.DrawCircleV(p, radius, c);
        }
        DrawCallsThisFrame++;
    }

    public void PushClip(Rect pixels)
    {
        if (_clips.Count > 0)
        {
            var c = _clips[^1];
            var x0 = MathF.Max(c.X, pixels.X);
            var y0 = MathF.Max(c.Y, pixels.Y);
            var x1 = MathF.Min(c.X + c.Width, pixels.X + pixels.Width);
            var y1 = MathF.Min(c.Y + c.Height, pixels.Y + pixels.Height);
            pixels = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clips.Add(pixels);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        ApplyClip();
    }

    public void PushRenderTarget(EngineRenderTexture target, EngineColor clear)
    {
        var upload = Ensure(target);
        Rlgl.DrawRenderBatchActive();
        if (_targets.Count > 0) Raylib_cs.Raylib.EndTextureMode();
        _targets.Add(new TargetState(target, [.. _clips]));
        _clips.Clear();
        ApplyClip();
        Raylib_cs.Raylib.BeginTextureMode(upload.Target);
        Raylib_cs.Raylib.ClearBackground(ToRl(clear));
    }

    public void PopRenderTarget()
    {
        if (_targets.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndTextureMode();
        var state = _targets[^1];
        _targets.RemoveAt(_targets.Count - 1);
        _clips.Clear();
        _clips.AddRange(state.SavedClips);
        if (_targets.Count > 0) Raylib_cs.Raylib.BeginTextureMode(Ensure(_targets[^1].Target).Target);
        ApplyClip();
    }

    public void Blur(EngineRenderTexture source, EngineRenderTexture destination, float radius)
    {
        _blur ??= new BlurShader();
        if (!_blur.IsValid || radius <= 0.5f)
        {
            CopyTexture(source, destination);
            return;
        }
        // A smaller destination: shrink first and blur at that size, with the radius shrunk alike.
        if (destination.Width < source.Width || destination.Height < source.Height)
        {
            _blurSmall ??= new EngineRenderTexture("blur small", destination.Width, destination.Height);
            _blurSmall.SetSize(destination.Width, destination.Height);
            radius *= destination.Height / (float)source.Height;
            CopyTexture(source, _blurSmall);
            source = _blurSmall;
        }

        _blurScratch ??= new EngineRenderTexture("blur scratch", source.Width, source.Height);
        _blurScratch.SetSize(source.Width, source.Height);
        // Large radii take several passes at a wider step instead of a huge kernel.
        var step = MathF.Max(1f, radius / 8f);
        _blur.Pass(this, source, _blurScratch, new Vector2(step / source.Width, 0));
        _blur.Pass(this, _blurScratch, destination, new Vector2(0, step / source.Height));
    }

    /// <summary>Reads the frame drawn so far as RGBA rows, top row first.</summary>
    public (int Width, int Height, byte[] Pixels) ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            if (image.Format == PixelFormat.UncompressedR8G8B8A8)
                new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return (image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes the frame drawn so far to a PNG file.</summary>
    public bool SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            return Raylib_cs.Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    internal void DrawFullTarget(EngineTexture source, float width, float height)
    {
        var quad = new Quad
        {
            TopLeft = new Vector2(0, 0),
            TopRight = new Vector2(width, 0),
            BottomRight = new Vector2(width, height),
            BottomLeft = new Vector2(0, height),
            Source = new Rect(0, 0, source.Width, source.Height),
            Tint = new EngineColor(1, 1, 1, 1),
        };
        DrawQuad(source, quad);
    }

    private void CopyTexture(EngineRenderTexture source, EngineRenderTexture destination)
    {
        PushRenderTarget(destination, new EngineColor(0, 0, 0, 0));
        DrawFullTarget(source, destination.Width, destination.Height);
        PopRenderTarget();
    }

    private void EmitQuad(Upload upload, EngineTexture texture, in Quad q)
    {
        var id = upload.IsTarget ? upload.Target.Texture.Id : upload.Texture.Id;
        var tw = (float)texture.Width;
        var th = (float)texture.Height;
        var u0 = q.Source.X / tw;
        var u1 = (q.Source.X + q.Source.Width) / tw;
        var v0 = q.Source.Y / th;
        var v1 = (q.Source.Y + q.Source.Height) / th;
        if (upload.IsTarget)
        {
            // Render textures are stored bottom row first.
            v0 = 1f - v0;
            v1 = 1f - v1;
        }
        var c = ToRl(q.Tint);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(q.TopLeft.X, q.TopLeft.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(q.BottomLeft.X, q.BottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(q.BottomRight.X, q.BottomRight.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(q.TopRight.X, q.TopRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawCallsThisFrame++;
    }

    private void ApplyClip()
    {
        Rlgl.DrawRenderBatchActive();
        if (_clips.Count == 0)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var c = _clips[^1];
        var targetHeight = ScreenSize.Y;
        var x = (int)MathF.Floor(c.X);
        var y = (int)MathF.Floor(c.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(c.X + c.Width) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(c.Y + c.Height) - y);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, (int)targetHeight - (y + h), w, h);
    }

    private Upload Ensure(EngineTexture texture)
    {
        if (texture.BackendData is Upload existing)
        {
            if (existing.Version == texture.Version) return existing;
            Refresh(existing, texture);
            return existing;
        }
        var upload = new Upload();
        Create(upload, texture);
        texture.BackendData = upload;
        _uploaded.Add((new WeakReference<EngineTexture>(texture), upload));
        return upload;
    }

    private static void Create(Upload upload, EngineTexture texture)
    {
        upload.Version = texture.Version;
        upload.Smooth = texture.Smooth;
        if (texture is EngineRenderTexture)
        {
            upload.IsTarget = true;
            upload.Target = Raylib_cs.Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Raylib_cs.Raylib.SetTextureFilter(upload.Target.Texture, TextureFilter.Bilinear);
            return;
        }
        fixed (byte* data = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            upload.Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(upload.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);

        // Sprites are drawn whole, never tiled: repeating would bleed a picture's bottom edge into
        // its top (a hairline above art that runs to the edge) when it is filtered.
        Raylib_cs.Raylib.SetTextureWrap(upload.Texture, TextureWrap.Clamp);
    }

    private static void Refresh(Upload upload, EngineTexture texture)
    {
        if (upload.IsTarget)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.UnloadRenderTexture(upload.Target);
            Create(upload, texture);
            return;
        }
        if (upload.Texture.Width == texture.Width && upload.Texture.Height == texture.Height)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.UpdateTexture(upload.Texture, texture.Pixels);
            upload.Version = texture.Version;
            if (upload.Smooth != texture.Smooth)
            {
                upload.Smooth = texture.Smooth;
                Raylib_cs.Raylib.SetTextureFilter(upload.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            }
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.UnloadTexture(upload.Texture);
        Create(upload, texture);
    }

    // GPU copies of textures nothing refers to any more would otherwise live until exit.
    private void CollectDeadUploads()
    {
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Owner.TryGetTarget(out _)) continue;
            Unload(_uploaded[i].Upload);
            _uploaded.RemoveAt(i);
        }
    }

    private static void Unload(Upload u)
    {
        if (u.IsTarget) Raylib_cs.Raylib.UnloadRenderTexture(u.Target);
        else Raylib_cs.Raylib.UnloadTexture(u.Texture);
    }

    internal static RlColor ToRl(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new RlColor(
            (byte)(Math.Clamp(c.R, 0f, 1f) * a * 255f + 0.5f),
            (byte)(Math.Clamp(c.G, 0f, 1f) * a * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * a * 255f + 0.5f),
            (byte)(a * 255f + 0.5f));
    }

    public void Dispose()
    {
        _blur?.Dispose();
        foreach (var (owner, upload) in _uploaded)
        {
            Unload(upload);
            if (owner.TryGetTarget(out var t)) t.BackendData = null;
        }
        _uploaded.Clear();
    }
}
