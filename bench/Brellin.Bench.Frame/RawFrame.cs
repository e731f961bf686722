/*
 * Draws the bench scene with plain raylib calls, as the yardstick for the engine's frame. The
 * constructor needs an open window: it turns the BenchScene into pixel positions, one picture
 * sheet, one font and unmanaged UTF-8 strings, so a frame has little left to do but submit. Each
 * DrawFrame must be followed by Present, which shows the frame and gives up the render batch;
 * CountFrame calls Present itself and reads the batch to count draws. Dispose has to run before
 * the window closes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Brellin.Engine.Assets;
using Raylib_cs;
using Font = Raylib_cs.Font;
using EngineTexture = Brellin.Engine.Assets.Texture;

namespace Brellin.Bench.Frame;

/// <summary>
/// The bench scene's frame as a raylib user would draw it without our engine: the three pictures
/// on one sprite sheet, one font holding every glyph of the labels, DrawTexturePro per sprite in
/// the engine's draw order and DrawTextEx per coloured run of each label, over the same pixels,
/// rotations, tints and texts. Its update moves the same tenth of the sprites.
/// </summary>
internal sealed unsafe class RawFrame : IDisposable
{
    private readonly SpriteSpec[] _sprites;
    /// <summary>
    /// The text pointers in here and in _counterTexts are unmanaged memory that this object owns
    /// until Dispose.
    /// </summary>
    private readonly List<TextRun> _runs = [];
    private readonly nint[] _counterTexts;
    private readonly Vector2 _counterCentre;
    private readonly Texture2D _sheet;
    private readonly Rectangle[] _cells;
    private readonly Font _font;
    private readonly float _fontSize;
    private readonly float _pixelsPerUnit;
    private readonly RlColor _background;
    private RenderBatch _batch;
    private int _frame;

    /// <summary>
    /// Centre and Size are in screen pixels. Update changes the elements in place, inside the
    /// array.
    /// </summary>
    private struct SpriteSpec
    {
        public Vector2 Centre;
        public Vector2 Size;
        public float Rotation;
        public int Art;
        public Raylib_cs.Color Tint;
        public bool Drifts;
    }

    private readonly record struct TextRun(nint Text, Vector2 Position, Raylib_cs.Color Tint);

    private readonly record struct RlColor(byte R, byte G, byte B);

    public RawFrame(BenchScene scene, Vector2 window, float pixelsPerUnit, Matrix3x2 worldToScreen)
    {
        _pixelsPerUnit = pixelsPerUnit;
        var bg = scene.Background;
        _background = new RlColor((byte)(bg.R * 255 + 0.5f), (byte)(bg.G * 255 + 0.5f), (byte)(bg.B * 255 + 0.5f));

        // The pictures as the engine rasterised them for this window, side by side with a gap.
        var textures = scene.Art.Select(a => a.ResolveTexture(pixelsPerUnit, out _)).ToArray();
        (_sheet, _cells) = BuildSheet(textures);

        _sprites = new SpriteSpec[scene.Sprites.Count];
        for (var i = 0; i < _sprites.Length; i++)
        {
            var s = scene.Sprites[i];
            var a = Math.Clamp(s.Alpha, 0f, 1f);
            // Positions go to screen pixels once, here. The angle changes sign because raylib
            // turns the other way, and the alpha goes into all four tint channels because the
            // pictures are premultiplied: 0.72 gives 183.6, rounded to 184.
            _sprites[i] = new SpriteSpec
            {
                Centre = Vector2.Transform(s.Position, worldToScreen),
                Size = scene.Art[s.Art].Size * pixelsPerUnit,
                Rotation = -s.Rotation,
                Art = s.Art,
                Tint = new Raylib_cs.Color((byte)(a * 255 + 0.5f), (byte)(a * 255 + 0.5f), (byte)(a * 255 + 0.5f), (byte)(a * 255 + 0.5f)),
                Drifts = s.Drifts,
            };
        }

        // A whole number of pixels, since the font is rasterised at an integer size; drawn at that
        // same size, its glyphs are not scaled.
        _fontSize = MathF.Round(scene.FontSize * pixelsPerUnit);
        // The digits, colon and space are added for the counter, whose text is not among the
        // labels.
        var codepoints = scene.Labels.SelectMany(l => l.Runs).SelectMany(r => r.Text).Concat("0123456789: ").Distinct().Select(c => (int)c).ToArray();
        _font = LoadFont((int)_fontSize, codepoints);

        var centre = new Vector2(window.X / 2, window.Y / 2);
        foreach (var label in scene.Labels)
        {
            var at = Vector2.Transform(label.Position, worldToScreen);
            // Runs are laid end to end around the label's centre: with widths 100 and 60 at x =
            // 500, they start at 420 and 520. Measure needs _font and _fontSize, so both must be
            // set by now.
            var width = label.Runs.Sum(r => Measure(r.Text));
            var x = at.X - (width / 2);
            foreach (var run in label.Runs)
            {
                var c = run.Color;
                _runs.Add(new TextRun(Utf8(run.Text), new Vector2(x, at.Y - (_fontSize / 2)), new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255)));
                x += Measure(run.Text);
            }
        }
        _counterTexts = Enumerable.Range(0, 600).Select(i => Utf8($"{i / 60:00}:{i % 60:00}")).ToArray();
        _counterCentre = centre;

        // raylib's batch as it makes it by default (one buffer of 8,192 quads), but ours to read.
        _batch = Rlgl.LoadRenderBatch(1, 8192);
    }

    /// <summary>One frame over the measured span: update, clear, submission and the batch flush (no buffer swap).</summary>
    public void DrawFrame(float deltaTime)
    {
        // Set again for each frame because Present hands drawing back to raylib's own batch.
        fixed (RenderBatch* batch = &_batch) Rlgl.SetRenderBatchActive(batch);
        Update(deltaTime);
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(_background.R, _background.G, _background.B, (byte)255));
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Submit(counting: false, out _);
        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Presents the frame drawn by <see cref="DrawFrame"/> and gives raylib its own batch back.</summary>
    public static void Present()
    {
        // Ends the frame while our batch is still the active one; null then selects raylib's
        // default batch.
        Raylib_cs.Raylib.EndDrawing();
        Rlgl.SetRenderBatchActive(null);
    }

    /// <summary>
    /// An unmeasured frame that reads the batch after every call: how many GL draws raylib makes
    /// for it (one per non-empty draw entry of each flush) and how many quads.
    /// </summary>
    public (int Draws, int Quads) CountFrame(string? savePath)
    {
        fixed (RenderBatch* batch = &_batch) Rlgl.SetRenderBatchActive(batch);
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(_background.R, _background.G, _background.B, (byte)255));
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Submit(counting: true, out var counted);
        // Read before EndBlendMode, since changing the blend mode makes rlgl flush and empty the
        // batch. What was flushed during Submit is already in counted.
        var draws = counted.Draws + DrawsInBatch(out var quads);
        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        if (savePath is not null)
        {
            // The screen is read after the flush and before Present, while the finished frame is
            // still in the back buffer.
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            Raylib_cs.Raylib.ExportImage(image, savePath);
            Raylib_cs.Raylib.UnloadImage(image);
        }
        Present();
        return (draws, counted.Quads + quads);
    }

    private void Update(float dt)
    {
        for (var i = 0; i < _sprites.Length; i++)
        {
            // By reference, so the changes land in the array. The rates match Drift, with the turn
            // negated and the movement scaled to pixels.
            ref var s = ref _sprites[i];
            if (!s.Drifts) continue;
            s.Rotation -= 30f * dt;
            s.Centre.X += 10f * dt * _pixelsPerUnit;
        }
    }

    /// <summary>
    /// Sends sprites, labels and the counter, in that order. With counting on, flushed reports only
    /// what the batch drew by itself along the way, and the caller adds what is still in it at the
    /// end; otherwise it stays (0, 0).
    /// </summary>
    private void Submit(bool counting, out (int Draws, int Quads) flushed)
    {
        flushed = (0, 0);
        var pendingDraws = 0;
        var pendingQuads = 0;
        for (var i = 0; i < _sprites.Length; i++)
        {
            ref readonly var s = ref _sprites[i];
            Raylib_cs.Raylib.DrawTexturePro(_sheet, _cells[s.Art], new Rectangle(s.Centre.X, s.Centre.Y, s.Size.X, s.Size.Y), s.Size / 2, s.Rotation, s.Tint);
            if (counting) Track(ref flushed, ref pendingDraws, ref pendingQuads);
        }
        foreach (var run in _runs)
        {
            Raylib_cs.Raylib.DrawTextEx(_font, (sbyte*)run.Text, run.Position, _fontSize, 0, run.Tint);
            if (counting) Track(ref flushed, ref pendingDraws, ref pendingQuads);
        }
        var counter = (sbyte*)_counterTexts[_frame++ % _counterTexts.Length];
        var size = Raylib_cs.Raylib.MeasureTextEx(_font, counter, _fontSize, 0);
        Raylib_cs.Raylib.DrawTextEx(_font, counter, _counterCentre - (size / 2), _fontSize, 0, new Raylib_cs.Color(255, 255, 255, 255));
        if (counting) Track(ref flushed, ref pendingDraws, ref pendingQuads);
    }

    // The batch draws itself when full: its entries shrink back, and what it held was drawn.
    private void Track(ref (int Draws, int Quads) flushed, ref int pendingDraws, ref int pendingQuads)
    {
        // Quads only grow while the batch fills, so a lower number than at the last call means a
        // flush. With 8,000 pending and a new reading of 4, the 8,000 quads and their draws go
        // into flushed and 4 becomes pending.
        var draws = DrawsInBatch(out var quads);
        if (quads < pendingQuads)
        {
            flushed.Draws += pendingDraws;
            flushed.Quads += pendingQuads;
        }
        pendingDraws = draws;
        pendingQuads = quads;
    }

    private int DrawsInBatch(out int quads)
    {
        var draws = 0;
        quads = 0;
        for (var i = 0; i < _batch.DrawCounter; i++)
        {
            var n = _batch.Draws[i].VertexCount;
            // An entry without vertices causes no draw. A quad has four vertices, so 12 vertices
            // count as 3 quads.
            if (n <= 0) continue;
            draws++;
            quads += n / 4;
        }
        return draws;
    }

    private float Measure(string text)
    {
        var p = Utf8(text);
        try
        {
            return Raylib_cs.Raylib.MeasureTextEx(_font, (sbyte*)p, _fontSize, 0).X;
        }
        finally
        {
            Marshal.FreeHGlobal(p);
        }
    }

    private static nint Utf8(string text)
    {
        // raylib reads up to a zero byte, so one is appended: a three-byte character takes 4 bytes
        // here. The caller must release the pointer with FreeHGlobal.
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        var p = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, p, bytes.Length);
        return p;
    }

    private static (Texture2D, Rectangle[]) BuildSheet(EngineTexture[] pictures)
    {
        const int Gap = 2;
        // Pictures stand in a row, each followed by the gap, which keeps bilinear filtering from
        // mixing in a neighbour. Widths of 120, 160 and 64 would give a sheet of 350 and cells at
        // 0, 122 and 284.
        var width = pictures.Sum(p => p.Width + Gap);
        var height = pictures.Max(p => p.Height);
        var pixels = new byte[width * height * 4];
        var cells = new Rectangle[pictures.Length];
        var x = 0;
        for (var i = 0; i < pictures.Length; i++)
        {
            var p = pictures[i];
            for (var row = 0; row < p.Height; row++)
                Buffer.BlockCopy(p.Pixels, row * p.Width * 4, pixels, ((row * width) + x) * 4, p.Width * 4);
            cells[i] = new Rectangle(x, 0, p.Width, p.Height);
            x += p.Width + Gap;
        }
        fixed (byte* data = pixels)
        {
            // The image borrows the pinned array and is not passed to UnloadImage, as raylib did
            // not allocate its data.
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return (texture, cells);
        }
    }

    // One font texture with every glyph of the labels: Latin and Cyrillic from the engine's
    // default face, CJK from its fallback face, premultiplied like the pictures so one blend
    // state serves the frame.
    private static Font LoadFont(int size, int[] codepoints)
    {
        var cjk = codepoints.Where(c => c >= 0x2E80).ToArray();
        var rest = codepoints.Where(c => c < 0x2E80).ToArray();
        var faces = new[] { ("DejaVuSans.ttf", rest), ("DroidSansFallbackFull.ttf", cjk) };
        // Comes from raylib's allocator because UnloadFont later frees this array.
        var glyphs = (GlyphInfo*)Raylib_cs.Raylib.MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo)));
        var count = 0;
        foreach (var (file, points) in faces)
        {
            var data = File.ReadAllBytes(Path.Combine(Resources.RootPath, "fonts", file));
            GlyphInfo* loaded;
            fixed (byte* d = data)
            fixed (int* cp = points)
                loaded = Raylib_cs.Raylib.LoadFontData(d, data.Length, size, cp, points.Length, FontType.Default);
            for (var i = 0; i < points.Length; i++) glyphs[count++] = loaded[i];
            // Frees just the outer array: the copied entries still point at their glyph bitmaps,
            // which the atlas needs next.
            Raylib_cs.Raylib.MemFree(loaded);
        }
        Rectangle* recs;
        // The rectangles come out in the order of glyphs. The padding of 4 must equal GlyphPadding
        // below, which DrawTextEx uses to place each glyph.
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, count, size, 4, 0);
        Raylib_cs.Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        Raylib_cs.Raylib.ImageAlphaPremultiply(ref atlas);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = 4,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas),
        };
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.UnloadImage(atlas);
        return font;
    }

    public void Dispose()
    {
        // Our batch is deactivated first, so rlgl does not hold on to one that is being unloaded.
        // UnloadFont also frees the glyphs, rectangles and atlas texture.
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(_batch);
        Raylib_cs.Raylib.UnloadTexture(_sheet);
        Raylib_cs.Raylib.UnloadFont(_font);
        foreach (var run in _runs) Marshal.FreeHGlobal(run.Text);
        foreach (var t in _counterTexts) Marshal.FreeHGlobal(t);
    }
}
