/*
 * Builds a busy scene and times what the engine spends per frame on update and draw submission.
 * Main registers Build under the scene name, runs either RunHeadless or RunWindow, and prints the
 * Result. Both step a manual clock by 1/60 s per frame, so motion does not depend on the machine's
 * speed. Build also records the scene in _spec as plain data; RunWindow hands that to RawFrame, so
 * the scene has to be loaded before RawFrame is made. Drift and Counter supply the per-frame
 * changes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Group = Brellin.Engine.Rendering.Group;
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

        var notes = new List<string>();
        Result result = window ? RunWindow(frames, warmup, sinceStart, notes, ReadString(args, "--save")) : RunHeadless(frames, warmup, sinceStart);
        // Read right after the run, so taking away the time since the first frame gives the moment
        // of that frame: 9,000 ms after process start less 8,400 ms gives 600 ms.
        var fromProcess = (DateTime.UtcNow - processStart).TotalMilliseconds;
        Console.WriteLine($"Brellin frame bench ({(window ? "raylib window" : "headless, recording graphics")}): {Sprites} sprites, {Labels} labels, {frames} frames after {warmup} warm-up");
        Console.WriteLine($"  clock: {(ThreadCpuClock.IsCpuTime ? "CPU time of the main thread" : "wall time")}");
        Console.WriteLine($"  update + draw submission per frame: median {result.Median:0.000} ms, p99 {result.P99:0.000} ms, max {result.Max:0.000} ms");
        Console.WriteLine($"  allocated per frame (median): {result.AllocMedian} bytes");
        Console.WriteLine($"  first frame: {result.FirstFrameMs:0} ms after Main, {fromProcess - result.SinceFirst:0} ms after process start");
        if (!window) Console.WriteLine($"  draw commands recorded in the last frame (a text run is one): {result.Calls}");
        foreach (var line in notes) Console.WriteLine(line);
        return 0;
    }

    /// <summary>
    /// Times are in milliseconds and AllocMedian in bytes. SinceFirst runs from the first frame to
    /// the end of the run, and Main prints Calls for the headless run only.
    /// </summary>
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
        // Half as many frames, run before the full measurement. The clock advance is inside the
        // timed action, and only the times are kept.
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
        // No Tick runs in this part, so the same still scene is drawn each time. Drawing into
        // another target leaves the commands of the last full frame in graphics, which are counted
        // below.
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

    private static Result RunWindow(int frames, int warmup, Stopwatch sinceStart, List<string> notes, string? saveTo)
    {
        var clock = new ManualClock();
        using var host = new RaylibHost(new RaylibHostOptions { Width = 1600, Height = 900, Clock = clock, TargetFps = 0 });
        SceneManager.LoadScene("Bench");
        host.Frame();
        var first = sinceStart.Elapsed.TotalMilliseconds;
        var afterFirst = Stopwatch.StartNew();

        var window = host.Graphics.ScreenSize;
        var view = Camera.Main!.View;
        // Takes positions and the view as they are after the first frame, so both sides start from
        // the same picture. Declared after host, so it is disposed before it and can still release
        // its GL resources.
        using var raw = new RawFrame(_spec, window, view.PixelsPerUnit(window), view.WorldToViewportMatrix(window));

        // Ours and raw raylib take turns frame by frame, so both see the same machine.
        var times = new double[frames];
        var allocs = new long[frames];
        var rawTimes = new double[frames];
        const float Step = 1f / 60f;
        for (var i = 0; i < warmup + frames; i++)
        {
            clock.Advance(Step);
            // Allocation is read outside the clock reads, so the time span does not include the
            // counter calls. Measure nests its readings the same way.
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = ThreadCpuClock.NowMs();
            host.Engine.Tick();
            host.Graphics.BeginFrame(host.Renderer.LetterboxColor);
            host.Renderer.Draw(host.Graphics);
            // Sends what is still batched while the clock runs, as RawFrame.DrawFrame does with
            // its own batch; otherwise this cost would fall in EndFrame, outside the measurement.
            host.Graphics.Flush();
            var t1 = ThreadCpuClock.NowMs();
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            // Presenting (buffer swap, software GL rasterisation) is not CPU time the engine spends.
            host.Graphics.EndFrame();

            var r0 = ThreadCpuClock.NowMs();
            raw.DrawFrame(Step);
            var r1 = ThreadCpuClock.NowMs();
            RawFrame.Present();
            if (i >= warmup)
            {
                times[i - warmup] = t1 - t0;
                allocs[i - warmup] = a1 - a0;
                rawTimes[i - warmup] = r1 - r0;
            }
        }

        host.Frame(g =>
        {
            if (saveTo is not null) g.SaveScreen(Path.Combine(saveTo, "ours.png"));
        });
        var (draws, quads) = (host.Graphics.DrawCallsThisFrame, host.Graphics.QuadsThisFrame);
        var (rawDraws, rawQuads) = raw.CountFrame(saveTo is null ? null : Path.Combine(saveTo, "raw.png"));
        var pages = host.Graphics.AtlasState.Pages;
        Array.Sort(rawTimes);
        var rawMedian = rawTimes[rawTimes.Length / 2];
        var rawP99 = P99(rawTimes);
        var result = Summarise(times, allocs, first, afterFirst.Elapsed.TotalMilliseconds, draws);
        notes.Add($"  ours: {draws} GL draw calls (batches), {quads} quads, {pages} atlas page(s)");
        notes.Add($"  raw Raylib-cs, the same frame, interleaved: median {rawMedian:0.000} ms, p99 {rawP99:0.000} ms; {rawDraws} GL draw calls, {rawQuads} quads");
        notes.Add($"  ours / raw: median {result.Median / rawMedian:0.00}x, p99 {result.P99 / rawP99:0.00}x");
        return result;
    }

    /// <summary>
    /// Nearest-rank percentile; the input must be sorted ascending and not empty. For 1,000 values
    /// the index is ceil(990) - 1 = 989, and for 10 it is 9, the largest.
    /// </summary>
    private static double P99(double[] sorted) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];

    /// <summary>
    /// Runs the frame warmup + frames times and stores only those after the warm-up. The arrays are
    /// made up front, so they do not show in the allocation figures.
    /// </summary>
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
        // Sorts the caller's arrays in place and separately, so times[i] and allocs[i] no longer
        // belong to one frame. For an even count the median is the upper middle value: index 500
        // of 1,000.
        Array.Sort(times);
        Array.Sort(allocs);
        return new Result(times[times.Length / 2], P99(times), times[^1], allocs[allocs.Length / 2], first, sinceFirst, calls);
    }

    /// <summary>What the bench scene holds, for the same frame drawn with raw raylib calls.</summary>
    private static BenchScene _spec = new();

    /// <summary>
    /// Each sprite and label goes into the scene and also into _spec. A change to one side needs
    /// the same change to the other, or the two renderers no longer draw the same frame.
    /// </summary>
    private static void Build(Scene scene)
    {
        _spec = new BenchScene { Background = Color.FromHex("#1d2333"), FontSize = 48 };
        new GameObject("Camera").AddComponent<Camera>().BackgroundColor = _spec.Background;
        // The fixed seed gives the same layout on each run. An extra or reordered call on it
        // shifts what is placed afterwards.
        var random = new Random(7);
        var art = new[]
        {
            AssetLoading.SvgSpriteFromText("<svg xmlns='http://www.w3.org/2000/svg' width='120' height='120'><circle cx='60' cy='60' r='56' fill='#c8963e'/></svg>", "disc"),
            AssetLoading.SvgSpriteFromText("<svg xmlns='http://www.w3.org/2000/svg' width='160' height='90'><rect width='160' height='90' rx='12' fill='#3f7f7a'/></svg>", "card"),
            new Sprite(Texture.CreatePlaceholder("checker"), pixelsPerUnit: 0.5f),
        };
        _spec.Art = art;
        var placed = new List<(int Order, int Group, int Index, GameObject Go, int Art, float Alpha, bool Drifts)>();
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
            // RawFrame has no groups, so the group's alpha is multiplied in by hand, by the same
            // rule that faded the groups above. Sprite 25 sits in group 5 and gets 0.9 * 0.8 =
            // 0.72; sprite 26 in group 6 keeps 0.9.
            var groupAlpha = i % parents.Count % 5 == 0 ? 0.8f : 1f;
            placed.Add((go.GetComponent<SpriteRenderer>()!.SortingOrder, i % parents.Count, i, go, i % art.Length, 0.9f * groupAlpha, i % 10 == 0));
        }
        // The engine's draw order: sorting order, then hierarchy order (group by group).
        foreach (var p in placed.OrderBy(p => p.Order).ThenBy(p => p.Group).ThenBy(p => p.Index))
            _spec.Sprites.Add(new BenchSprite(p.Go, p.Art, p.Alpha, p.Drifts));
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
                // Has to equal _spec.FontSize, which RawFrame uses for its own text.
                t.FontSize = 48;
                t.Alignment = TextAlignment.Center;
            });
            _spec.Labels.Add(new BenchLabel(go, BenchScene.Runs(text)));
        }
        // Build gets only the scene, so the switch is read from the process command line.
        // TextLabel is added before Counter, which looks it up on the same object when it starts.
        if (!Environment.GetCommandLineArgs().Contains("--static"))
            new GameObject("counter", isUi: true).AddComponent<TextLabel>().GameObject.AddComponent<Counter>();
    }

    private static string? ReadString(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int ReadInt(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        // NumberStyles.None takes digits only, so a sign, space or separator gives the fallback,
        // as do zero, overflow and a missing value.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}

/// <summary>The bench scene as plain data: its pictures, sprites in draw order and labels as coloured runs.</summary>
internal sealed partial class BenchScene
{
    public Color Background { get; init; }
    public float FontSize { get; init; }
    /// <summary>
    /// BenchSprite.Art is an index into this array, and RawFrame keeps its sheet cells in the same
    /// order.
    /// </summary>
    public Sprite[] Art { get; set; } = [];
    public List<BenchSprite> Sprites { get; } = [];
    public List<BenchLabel> Labels { get; } = [];

    /// <summary>The label text as runs: colour tags give their run a colour, other tags are left out.</summary>
    public static List<(string Text, Color Color)> Runs(string rich)
    {
        var runs = new List<(string, Color)>();
        var at = 0;
        // The variable at marks the end of the last match, so text between matches becomes a white
        // run. A plain, a coloured and a plain word give three runs, with the spaces kept in the
        // white ones; empty text gives none.
        foreach (Match m in ColorTag().Matches(rich))
        {
            if (m.Index > at) runs.Add((Plain(rich[at..m.Index]), Color.White));
            runs.Add((Plain(m.Groups[2].Value), Color.FromHex(m.Groups[1].Value)));
            at = m.Index + m.Length;
        }
        if (at < rich.Length) runs.Add((Plain(rich[at..]), Color.White));
        return runs;
    }

    private static string Plain(string text) => OtherTag().Replace(text, "");

    /// <summary>
    /// Six hex digits are required: a shorter colour does not match, so its tags are stripped by
    /// the other pattern and its text stays white. The lazy group stops at the nearest closing tag,
    /// which keeps two coloured words apart.
    /// </summary>
    [GeneratedRegex("<color=(#[0-9a-fA-F]{6})>(.*?)</color>")]
    private static partial Regex ColorTag();

    [GeneratedRegex("</?[a-z]+(=[^>]*)?>")]
    private static partial Regex OtherTag();
}

internal sealed record BenchSprite(GameObject Go, int Art, float Alpha, bool Drifts)
{
    /// <summary>
    /// Read live from the transform, so the value depends on when it is asked for; RawFrame reads
    /// it once, in its constructor.
    /// </summary>
    public Vector2 Position => Go.Transform.Position;
    /// <summary>
    /// Local rotation is enough here because Build leaves the parent groups unrotated.
    /// </summary>
    public float Rotation => Go.Transform.LocalRotation;
}

internal sealed record BenchLabel(GameObject Go, List<(string Text, Color Color)> Runs)
{
    public Vector2 Position => Go.Transform.Position;
}

/// <summary>Takes every call and keeps nothing: the engine's own share of draw submission.</summary>
internal sealed class DiscardGraphics : IGraphics
{
    /// <summary>
    /// Same size as the HeadlessGraphics of the full run, so both are given the scene at one scale.
    /// </summary>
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
        // At 1/60 s per frame this is half a degree and a sixth of a unit. RawFrame.Update repeats
        // these rates and has to change with them.
        Transform.LocalRotation += 30f * Time.DeltaTime;
        Transform.LocalPosition += new Vector2(10f * Time.DeltaTime, 0);
    }
}

/// <summary>A label whose text changes every frame (relayout each frame, few new glyphs).</summary>
internal sealed class Counter : Component
{
    /// <summary>
    /// Built once, so that formatting does not show up in the allocation per frame. Entry 75 shows
    /// 01:15 and entry 599, the last, 09:59; after that the texts start over.
    /// </summary>
    private readonly string[] _texts = Enumerable.Range(0, 600).Select(i => $"<mspace=0.6em>{i / 60:00}:{i % 60:00}</mspace>").ToArray();
    private TextLabel? _label;
    private int _frame;

    protected override void OnStart() => _label = GetComponent<TextLabel>();

    protected override void OnUpdate() => _label!.Text = _texts[_frame++ % _texts.Length];
}
