using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Rendering.Atlas;
using Raylib_cs;
using EngineColor = Brellin.Engine.Core.Color;
using EngineRenderTexture = Brellin.Engine.Assets.RenderTexture;
using EngineTexture = Brellin.Engine.Assets.Texture;
using RlColor = Raylib_cs.Color;

namespace Brellin.Engine.Raylib;

/// <summary>
/// <see cref="IGraphics"/> over raylib. Small textures (SVG rasters, images, glyph pages) live on
/// shared atlas pages, placed on first use and uploaded again when their version moves; large
/// ones and render targets are textures of their own. Quads go into a vertex array of ours and
/// each run of quads on one page (or one lone texture) is a single GL draw, in submission order.
/// Everything is drawn with premultiplied alpha, so scaled art has no dark fringes and group
/// opacity composes correctly.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphics, IDisposable
{
    private readonly List<Rect> _clips = [];
    private readonly List<TargetState> _targets = [];
    private readonly List<(WeakReference<EngineTexture> Owner, Upload Upload)> _uploaded = [];
    private readonly TextureAtlas _atlas = new();
    private readonly List<Texture2D> _pages = [];
    private readonly QuadBatch _batch;
    private readonly Shader _spriteShader;
    private byte[] _staging = [];
    private bool _raylibBatchUsed;
    private int _raylibFlushes;
    private int _frames;
    private int _atlasRepacks;
    private object? _scene;
    private int _sceneChangedAt = -1;
    private BlurShader? _blur;
    private EngineRenderTexture? _blurScratch;
    private EngineRenderTexture? _blurSmall;

    // The last texture drawn and how its texels map onto what the GPU samples.
    private EngineTexture? _mappedTexture;
    private int _mappedVersion;
    private Mapping _mapping;

    private sealed class Upload
    {
        public Texture2D Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public bool IsAlone;
        public int Version;
        public bool Smooth;
        public AtlasEntry? Entry;
    }

    /// <summary>Texel (x, y) of a texture samples at ((x + OffsetX) / Width, (y + OffsetY) / Height), v turned for render targets.</summary>
    private readonly record struct Mapping(uint TextureId, float OffsetX, float OffsetY, float Width, float Height, bool FlipV, float Flag);

    public RaylibGraphics()
    {
        var shader = BatchShader.Load(BatchShader.SpriteFragment, out _spriteShader);
        if (!shader.IsValid) throw new InvalidOperationException("the sprite shader did not compile");
        _batch = new QuadBatch(shader) { BeforeDraw = FlushRaylibBatch };
    }

    private readonly record struct TargetState(EngineRenderTexture Target, List<Rect> SavedClips);

    public Vector2 ScreenSize => _targets.Count > 0
        ? new Vector2(_targets[^1].Target.Width, _targets[^1].Target.Height)
        : new Vector2(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());

    /// <summary>GL draw calls of the frame so far: one per run of quads on one texture, and one per flush of raylib's own batch (lines).</summary>
    public int DrawCallsThisFrame => _batch.Draws + _raylibFlushes;

    /// <summary>Quads of the frame so far (sprites, glyphs, full-target copies).</summary>
    public int QuadsThisFrame => _batch.Quads;

    /// <summary>Atlas pages in use, and how often they were packed again.</summary>
    public (int Pages, int Repacks) AtlasState => (_atlas.PageCount, _atlas.RepackCount);

    public void BeginFrame(EngineColor background)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(ToRl(background));
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        // A mirrored object (a negative scale) turns its quads round; culled, it would vanish.
        Rlgl.DisableBackfaceCulling();
        _batch.BeginFrame();
        _batch.Draws = 0;
        _batch.Quads = 0;
        _raylibFlushes = 0;
        _mappedTexture = null;
        NoticeSceneChange();
    }

    /// <summary>Flushes pending geometry so the back buffer holds the frame (screenshots read it before <see cref="EndFrame"/>).</summary>
    public void Flush() => _batch.Flush();

    public void EndFrame()
    {
        while (_targets.Count > 0) PopRenderTarget();
        if (_clips.Count > 0)
        {
            _clips.Clear();
            ApplyClip();
        }
        _batch.Flush();
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndDrawing();
        ++_frames;
        CompactAfterSceneChange();
        if (_frames % 600 == 0) CollectDeadUploads();
    }

    public void DrawQuad(EngineTexture texture, in Quad quad)
    {
        if (!ReferenceEquals(texture, _mappedTexture) || texture.Version != _mappedVersion) Map(texture);
        Emit(_mapping, quad);
    }

    public void DrawGlyphs(EngineTexture atlas, ReadOnlySpan<Quad> glyphs, string text)
    {
        if (glyphs.Length == 0) return;
        if (!ReferenceEquals(atlas, _mappedTexture) || atlas.Version != _mappedVersion) Map(atlas);
        var mapping = _mapping;
        foreach (ref readonly var g in glyphs) Emit(mapping, g);
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, EngineColor color, bool closed)
    {
        if (points.Length == 0) return;
        // Lines go through raylib's own batch; what came before them is drawn first.
        _batch.Flush();
        _raylibBatchUsed = true;
        var c = ToRl(color);
        var radius = width * 0.5f;
        for (var i = 0; i + 1 < points.Length; i++) Raylib_cs.Raylib.DrawLineEx(points[i], points[i + 1], width, c);
        if (closed && points.Length > 2) Raylib_cs.Raylib.DrawLineEx(points[^1], points[0], width, c);
        if (radius >= 1.5f)
        {
            foreach (var p in points) Raylib_cs.Raylib.DrawCircleV(p, radius, c);
        }
    }

    /// <summary>
    /// Places and uploads a texture before its first draw (a loading screen can spread the uploads
    /// of a scene's pictures over its frames). Main thread only, between or during frames.
    /// </summary>
    public void Preload(EngineTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsRenderTarget) EnsureAlone(texture);
        else Map(texture);
    }

    /// <summary>Draws with <paramref name="shader"/> from here on (null: the sprite shader).</summary>
    internal void UseShader(BatchShader? shader) => _batch.UseShader(shader ?? _batch.DefaultShader);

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
        var upload = EnsureAlone(target);
        _batch.Flush();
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
        _batch.Flush();
        Raylib_cs.Raylib.EndTextureMode();
        var state = _targets[^1];
        _targets.RemoveAt(_targets.Count - 1);
        _clips.Clear();
        _clips.AddRange(state.SavedClips);
        if (_targets.Count > 0) Raylib_cs.Raylib.BeginTextureMode(EnsureAlone(_targets[^1].Target).Target);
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
        _batch.Flush();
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
        _batch.Flush();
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

    private void Emit(in Mapping m, in Quad q)
    {
        var u0 = (q.Source.X + m.OffsetX) / m.Width;
        var u1 = (q.Source.X + q.Source.Width + m.OffsetX) / m.Width;
        var v0 = (q.Source.Y + m.OffsetY) / m.Height;
        var v1 = (q.Source.Y + q.Source.Height + m.OffsetY) / m.Height;
        if (m.FlipV)
        {
            // Render textures are stored bottom row first.
            v0 = 1f - v0;
            v1 = 1f - v1;
        }
        _batch.Add(m.TextureId, q.TopLeft, q.TopRight, q.BottomRight, q.BottomLeft, u0 + m.Flag, v0, u1 + m.Flag, v1, PackColor(q.Tint));
    }

    // Finds where the texture's texels are on the GPU, placing or uploading it first when needed.
    private void Map(EngineTexture texture)
    {
        var upload = texture.BackendData as Upload;
        if (upload is null)
        {
            upload = new Upload();
            texture.BackendData = upload;
            _uploaded.Add((new WeakReference<EngineTexture>(texture), upload));
        }
        if (_atlas.Accepts(texture))
        {
            if (upload.IsAlone) UnloadAlone(upload);
            var entry = PlaceInAtlas(upload, texture);
            entry.LastUsedFrame = _frames;
            var page = _pages[entry.Page];
            _mapping = new Mapping(page.Id, entry.X, entry.Y, page.Width, page.Height, false, texture.Smooth ? 0f : BatchShader.NearestFlag);
        }
        else
        {
            if (upload.Entry is not null)
            {
                _atlas.Release(upload.Entry);
                upload.Entry = null;
            }
            EnsureAlone(texture);
            var id = upload.IsTarget ? upload.Target.Texture.Id : upload.Texture.Id;
            _mapping = new Mapping(id, 0, 0, texture.Width, texture.Height, upload.IsTarget, 0f);
        }
        _mappedTexture = texture;
        _mappedVersion = texture.Version;
    }

    private AtlasEntry PlaceInAtlas(Upload upload, EngineTexture texture)
    {
        var entry = upload.Entry;
        if (entry is not null && entry.IsPlaced && (entry.Width != texture.Width || entry.Height != texture.Height))
        {
            _atlas.Release(entry);
            entry = null;
        }
        if (entry is null || !entry.IsPlaced)
        {
            if (!_atlas.TryPlace(texture, _frames, out entry))
            {
                // Packing again moves every picture: what is batched must be drawn from the old places first.
                _batch.Flush();
                entry = _atlas.Place(texture, _frames);
                if (_atlas.RepackCount != _atlasRepacks) AfterRepack();
            }
            upload.Entry = entry;
            SyncPages();
        }
        if (entry.UploadedVersion != texture.Version) UploadEntry(entry, texture);
        return entry;
    }

    private void UploadEntry(AtlasEntry entry, EngineTexture texture)
    {
        var page = _pages[entry.Page];
        // Quads already batched from this page keep the picture as it was when they were drawn.
        if (_batch.PendingTexture == page.Id) _batch.Flush();
        var w = texture.Width + (2 * TextureAtlas.Gutter);
        var h = texture.Height + (2 * TextureAtlas.Gutter);
        if (_staging.Length < w * h * 4) _staging = new byte[w * h * 4];
        TextureAtlas.CopyWithGutter(texture, _staging);
        fixed (byte* p = _staging)
            Rlgl.UpdateTexture(page.Id, entry.X - TextureAtlas.Gutter, entry.Y - TextureAtlas.Gutter, w, h, PixelFormat.UncompressedR8G8B8A8, p);
        entry.UploadedVersion = texture.Version;
    }

    // GPU pages follow the atlas's page count.
    private void SyncPages()
    {
        while (_pages.Count < _atlas.PageCount)
        {
            var size = _atlas.PageSize;
            var id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
            var page = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib_cs.Raylib.SetTextureFilter(page, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(page, TextureWrap.Clamp);
            _pages.Add(page);
        }
        while (_pages.Count > _atlas.PageCount)
        {
            Rlgl.UnloadTexture(_pages[^1].Id);
            _pages.RemoveAt(_pages.Count - 1);
        }
    }

    private void AfterRepack()
    {
        _atlasRepacks = _atlas.RepackCount;
        _mappedTexture = null;
        SyncPages();
    }

    // The first frames of a new scene show which pictures it draws; the pages are then packed
    // again with just those (and whatever the kept scene draws), so the last scene's art goes.
    private void NoticeSceneChange()
    {
        var scene = Engine.Current is null ? null : Brellin.Engine.Scenes.SceneManager.ActiveScene;
        if (ReferenceEquals(scene, _scene)) return;
        _scene = scene;
        _sceneChangedAt = _frames;
    }

    private void CompactAfterSceneChange()
    {
        if (_sceneChangedAt < 0 || _frames < _sceneChangedAt + 2) return;
        if (_atlas.Repack(_sceneChangedAt)) AfterRepack();
        _sceneChangedAt = -1;
    }

    private void FlushRaylibBatch()
    {
        if (!_raylibBatchUsed) return;
        _raylibBatchUsed = false;
        Rlgl.DrawRenderBatchActive();
        _raylibFlushes++;
    }

    private void ApplyClip()
    {
        _batch.Flush();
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

    // A texture of its own on the GPU: render targets and pictures too large for a page.
    private Upload EnsureAlone(EngineTexture texture)
    {
        if (texture.BackendData is not Upload upload)
        {
            upload = new Upload();
            texture.BackendData = upload;
            _uploaded.Add((new WeakReference<EngineTexture>(texture), upload));
        }
        if (!upload.IsAlone)
        {
            Create(upload, texture);
            return upload;
        }
        if (upload.Version != texture.Version) Refresh(upload, texture);
        return upload;
    }

    private void UnloadAlone(Upload upload)
    {
        _batch.Flush();
        Unload(upload);
        upload.IsAlone = false;
        upload.IsTarget = false;
    }

    private static void Create(Upload upload, EngineTexture texture)
    {
        upload.IsAlone = true;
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

    private void Refresh(Upload upload, EngineTexture texture)
    {
        _batch.Flush();
        if (upload.IsTarget)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(upload.Target);
            Create(upload, texture);
            return;
        }
        if (upload.Texture.Width == texture.Width && upload.Texture.Height == texture.Height)
        {
            Raylib_cs.Raylib.UpdateTexture(upload.Texture, texture.Pixels);
            upload.Version = texture.Version;
            if (upload.Smooth != texture.Smooth)
            {
                upload.Smooth = texture.Smooth;
                Raylib_cs.Raylib.SetTextureFilter(upload.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            }
            return;
        }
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
        _atlas.DropDead();
    }

    private static void Unload(Upload u)
    {
        if (!u.IsAlone) return;
        if (u.IsTarget) Raylib_cs.Raylib.UnloadRenderTexture(u.Target);
        else Raylib_cs.Raylib.UnloadTexture(u.Texture);
    }

    private static uint PackColor(EngineColor c)
    {
        var rl = ToRl(c);
        return rl.R | ((uint)rl.G << 8) | ((uint)rl.B << 16) | ((uint)rl.A << 24);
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
        _batch.Dispose();
        foreach (var page in _pages) Rlgl.UnloadTexture(page.Id);
        _pages.Clear();
        Raylib_cs.Raylib.UnloadShader(_spriteShader);
        foreach (var (owner, upload) in _uploaded)
        {
            Unload(upload);
            if (owner.TryGetTarget(out var t)) t.BackendData = null;
        }
        _uploaded.Clear();
    }
}
