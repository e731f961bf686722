using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brellin.Engine;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Raylib;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Engine.Timing;

namespace Brellin.Bench.Frame;

/// <summary>
/// Frame cost of a busy scene (2,000 sprites, 200 text labels, a tenth of the sprites moving,
/// one label changing every frame): CPU time of engine update plus draw submission per frame,
/// headless (recording graphics) and in a raylib window, and the time to the first frame.
/// </summary>
internal static class Program
{
    private const int Sprites = 2000;
    private const int Labels = 200;

    private static int Main(string[] args)
    {
        var window = args.Contains("--window");
        var frames = ReadInt(args, "--frames", 1000);
        var warmup = ReadInt(args, "--warmup", 200);
        Resources.RootPath = Path.Combine(AppContext.BaseDirectory, "Assets");
        SceneRegistry.Register("Bench", Build);
        var sinceStart = Stopwatch.StartNew();
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

        Result result = window ? RunWindow(frames, warmup, sinceStart) : RunHeadless(frames, warmup, sinceStart);
        var fromProcess = (DateTime.UtcNow - processStart).TotalMilliseconds;
        Console.WriteLine($"Brellin frame bench ({(window ? "raylib window" : "headless, recording graphics")}): {Sprites} sprites, {Labels} labels, {frames} frames after {warmup} warm-up");
        Console.WriteLine($"  clock: {(ThreadCpuClock.IsCpuTime ? "CPU time of the main thread" : "wall time")}");
        Console.WriteLine($"  update + draw submission per frame: median {result.Median:0.000} ms, p99 {result.P99:0.000} ms, max {result.Max:0.000} ms");
        Console.WriteLine($"  allocated per frame (median): {result.AllocMedian} bytes");
        Console.WriteLine($"  first frame: {result.FirstFrameMs:0} ms after Main, {fromProcess - result.SinceFirst:0} ms after process start");
        Console.WriteLine($"  draw calls in the last frame: {result.Calls}");
        return 0;
    }

    private readonly record struct Result(double Median, double P99, double Max, long AllocMedian, double FirstFrameMs, double SinceFirst, int Calls);

    private static Result RunHeadless(int frames, int warmup, Stopwatch sinceStart)
    {
        var clock = new ManualClock();
        using var engine = new Engine.Engine(new EngineOptions { Clock = clock });
        var graphics = new HeadlessGraphics(1920, 1080);
        var renderer = new SceneRenderer();
        SceneManager.LoadScene("Bench");
        engine.Tick();
        renderer.Render(graphics);
        var first = sinceStart.Elapsed.TotalMilliseconds;
        var afterFirst = Stopwatch.StartNew();
        var tickOnly = Measure(frames / 2, warmup, () =>
        {
            clock.Advance(1.0 / 60.0);
            engine.Tick();
        }).Times;
        var (times, allocs) = Measure(frames, warmup, () =>
        {
            clock.Advance(1.0 / 60.0);
            engine.Tick();
            graphics.BeginFrame(renderer.LetterboxColor);
            renderer.Draw(graphics);
            graphics.EndFrame();
        });
        var nothing = new DiscardGraphics();
        var drawOnly = Measure(frames / 2, warmup, () =>
        {
            nothing.BeginFrame(renderer.LetterboxColor);
            renderer.Draw(nothing);
            nothing.EndFrame();
        }).Times;
        Array.Sort(tickOnly);
        Array.Sort(drawOnly);
        Console.WriteLine($"  (engine update alone: median {tickOnly[tickOnly.Length / 2]:0.000} ms; draw submission into a discarding graphics: median {drawOnly[drawOnly.Length / 2]:0.000} ms)");
        return Summarise(times, allocs, first, afterFirst.Elapsed.TotalMilliseconds, graphics.Commands.Count);
    }

    private static Result RunWindow(int frames, int warmup, Stopwatch sinceStart)
    {
        var clock = new ManualClock();
        using var host = new RaylibHost(new RaylibHostOptions { Width = 1600, Height = 900, Clock = clock, TargetFps = 0 });
        SceneManager.LoadScene("Bench");
        host.Frame();
        var first = sinceStart.Elapsed.TotalMilliseconds;
        var afterFirst = Stopwatch.StartNew();
        var times = new double[frames];
        var allocs = new long[frames];
        for (var i = 0; i < warmup + frames; i++)
        {
            clock.Advance(1.0 / 60.0);
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = ThreadCpuClock.NowMs();
            host.Engine.Tick();
            host.Graphics.BeginFrame(host.Renderer.LetterboxColor);
            host.Renderer.Draw(host.Graphics);
            var t1 = ThreadCpuClock.NowMs();
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            // Presenting (buffer swap, software GL rasterisation) is not CPU time the engine spends.
            host.Graphics.EndFrame();
            if (i >= warmup)
            {
                times[i - warmup] = t1 - t0;
                allocs[i - warmup] = a1 - a0;
            }
        }
        return Summarise(times, allocs, first, afterFirst.Elapsed.TotalMilliseconds, host.Graphics.DrawCallsThisFrame);
    }

    private static (double[] Times, long[] Allocs) Measure(int frames, int warmup, Action frame)
    {
        var times = new double[frames];
        var allocs = new long[frames];
        for (var i = 0; i < warmup + frames; i++)
        {
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = ThreadCpuClock.NowMs();
            frame();
            var t1 = ThreadCpuClock.NowMs();
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            if (i >= warmup)
            {
                times[i - warmup] = t1 - t0;
                allocs[i - warmup] = a1 - a0;
            }
        }
        return (times, allocs);
    }

    private static Result Summarise(double[] times, long[] allocs, double first, double sinceFirst, int calls)
    {
        Array.Sort(times);
        Array.Sort(allocs);
        var p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
        return new Result(times[times.Length / 2], p99, times[^1], allocs[allocs.Length / 2], first, sinceFirst, calls);
    }

    private static void Build(Scene scene)
    {
        new GameObject("Camera").AddComponent<Camera>().BackgroundColor = Color.FromHex("#1d2333");
        var random = new Random(7);
        var art = new[]
        {
            AssetLoading.SvgSpriteFromText("<svg xmlns='http://www.w3.org/2000/svg' width='120' height='120'><circle cx='60' cy='60' r='56' fill='#c8963e'/></svg>", "disc"),
            AssetLoading.SvgSpriteFromText("<svg xmlns='http://www.w3.org/2000/svg' width='160' height='90'><rect width='160' height='90' rx='12' fill='#3f7f7a'/></svg>", "card"),
            new Sprite(Texture.CreatePlaceholder("checker"), pixelsPerUnit: 0.5f),
        };
        var parents = new List<Transform>();
        for (var g = 0; g < 20; g++)
        {
            var group = new GameObject($"group {g}");
            if (g % 5 == 0) group.AddComponent<Group>(x => x.Alpha = 0.8f);
            parents.Add(group.Transform);
        }
        for (var i = 0; i < Sprites; i++)
        {
            var go = new GameObject($"sprite {i}", parents[i % parents.Count]);
            go.Transform.LocalPosition = new Vector2(random.Next(-1800, 1800), random.Next(-1000, 1000));
            go.Transform.LocalRotation = random.Next(0, 360);
            go.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = art[i % art.Length];
                r.SortingOrder = random.Next(0, 10);
                r.Color = new Color(1, 1, 1, 0.9f);
            });
            if (i % 10 == 0) go.AddComponent<Drift>();
        }
        var words = new[] { "door", "locked", "Дверь", "заперта", "门", "锁上了", "<color=#c8963e>VavAzu</color>", "<mspace=0.6em>12:07</mspace>", "Riru", "clue" };
        for (var i = 0; i < Labels; i++)
        {
            var go = new GameObject($"label {i}", isUi: true);
            go.RectTransform!.Size = new Vector2(600, 120);
            go.RectTransform.AnchoredPosition = new Vector2(random.Next(-1600, 1600), random.Next(-1000, 1000));
            var text = string.Join(' ', Enumerable.Range(0, 4).Select(_ => words[random.Next(words.Length)]));
            go.AddComponent<TextLabel>(t =>
            {
                t.Text = text;
                t.FontSize = 48;
                t.Alignment = TextAlignment.Center;
            });
        }
        if (!Environment.GetCommandLineArgs().Contains("--static"))
            new GameObject("counter", isUi: true).AddComponent<TextLabel>().GameObject.AddComponent<Counter>();
    }

    private static int ReadInt(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}

/// <summary>Takes every call and keeps nothing: the engine's own share of draw submission.</summary>
internal sealed class DiscardGraphics : IGraphics
{
    public Vector2 ScreenSize => new(1920, 1080);
    public void BeginFrame(Color background) { }
    public void EndFrame() { }
    public void DrawQuad(Texture texture, in Quad quad) { }
    public void DrawGlyphs(Texture atlas, ReadOnlySpan<Quad> glyphs, string text) { }
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed) { }
    public void PushClip(Rect pixels) { }
    public void PopClip() { }
    public void PushRenderTarget(RenderTexture target, Color clear) { }
    public void PopRenderTarget() { }
    public void Blur(RenderTexture source, RenderTexture destination, float radius) { }
}

/// <summary>Moves and turns its sprite every frame.</summary>
internal sealed class Drift : Component
{
    protected override void OnUpdate()
    {
        Transform.LocalRotation += 30f * Time.DeltaTime;
        Transform.LocalPosition += new Vector2(10f * Time.DeltaTime, 0);
    }
}

/// <summary>A label whose text changes every frame (relayout each frame, few new glyphs).</summary>
internal sealed class Counter : Component
{
    private readonly string[] _texts = Enumerable.Range(0, 600).Select(i => $"<mspace=0.6em>{i / 60:00}:{i % 60:00}</mspace>").ToArray();
    private TextLabel? _label;
    private int _frame;

    protected override void OnStart() => _label = GetComponent<TextLabel>();

    protected override void OnUpdate() => _label!.Text = _texts[_frame++ % _texts.Length];
}
