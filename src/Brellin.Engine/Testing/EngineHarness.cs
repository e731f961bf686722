using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Input;
using Brellin.Engine.Platform;
using Brellin.Engine.Timing;

namespace Brellin.Engine.Testing;

/// <summary>
/// An engine for tests: manual clock, scripted input, headless platform, a settings file in a
/// fresh temporary folder and log entries captured in memory (not printed).
/// </summary>
public sealed class EngineHarness : IDisposable
{
    private readonly string _tempDir;
    private readonly IReadOnlyList<ILogSink> _previousSinks;

    public EngineHarness(Action<EngineOptions>? configure = null)
    {
        _tempDir = Path.Combine(Path.GetTempPath(), "brellin-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_tempDir);
        _previousSinks = EngineLog.Sinks;
        Log = new MemoryLogSink();
        EngineLog.SetSinks(Log);
        Clock = new ManualClock();
        Input = new TestInput();
        Platform = new HeadlessPlatformServices();
        var options = new EngineOptions
        {
            Clock = Clock,
            Input = Input,
            Platform = Platform,
            SettingsPath = Path.Combine(_tempDir, "settings.json"),
            MaxDeltaTime = 0,
        };
        configure?.Invoke(options);
        try
        {
            Engine = new Engine(options);
        }
        catch
        {
            EngineLog.SetSinks([.. _previousSinks]);
            throw;
        }
    }

    public Engine Engine { get; }

    public ManualClock Clock { get; }

    public TestInput Input { get; }

    public HeadlessPlatformServices Platform { get; }

    public MemoryLogSink Log { get; }

    /// <summary>A folder that is deleted with the harness.</summary>
    public string TempDirectory => _tempDir;

    /// <summary>Clock step per frame, in seconds.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>Runs frames, advancing the clock by <see cref="FrameSeconds"/> before each.</summary>
    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            Engine.Tick();
        }
    }

    /// <summary>Runs one frame after advancing the clock by <paramref name="seconds"/>.</summary>
    public void TickSeconds(double seconds)
    {
        Clock.Advance(seconds);
        Engine.Tick();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of clock time have passed.</summary>
    public void RunFor(double seconds)
    {
        var frames = (int)Math.Ceiling((seconds / FrameSeconds) - 1e-9);
        Tick(Math.Max(0, frames));
    }

    /// <summary>
    /// Ticks until the condition holds; throws after <paramref name="maxFrames"/>. Give
    /// <paramref name="realTimePerFrame"/> when the awaited work runs on other threads (sockets,
    /// files), so that each frame also lets some wall-clock time pass.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 1000, TimeSpan? realTimePerFrame = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            if (realTimePerFrame is { } pause && pause > TimeSpan.Zero)
            {
                Thread.Sleep(pause);
            }

            Tick();
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    /// <summary>Ticks until the task completes, then returns its result or rethrows its failure.</summary>
    public void RunUntilComplete(Task task, int maxFrames = 1000, TimeSpan? realTimePerFrame = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        RunUntil(() => task.IsCompleted, maxFrames, realTimePerFrame);
        task.GetAwaiter().GetResult();
    }

    public T RunUntilComplete<T>(Task<T> task, int maxFrames = 1000, TimeSpan? realTimePerFrame = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        RunUntil(() => task.IsCompleted, maxFrames, realTimePerFrame);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Window pixels of a world point under the main camera (or the default view).</summary>
    public Vector2 WorldToScreen(Vector2 world) =>
        (Camera.Main?.View ?? CameraView.Default).WorldToScreen(world, Input.WindowSize);

    public void MovePointerTo(Vector2 world) => Input.MovePointer(WorldToScreen(world));

    /// <summary>Move, press, release and tick: one click at a world point.</summary>
    public void ClickAt(Vector2 world)
    {
        MovePointerTo(world);
        Tick();
        Input.Press();
        Tick();
        Input.Release();
        Tick();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/>, releases.</summary>
    public void DragFromTo(Vector2 from, Vector2 to, int steps = 5)
    {
        MovePointerTo(from);
        Tick();
        Input.Press();
        Tick();
        for (var i = 1; i <= steps; i++)
        {
            MovePointerTo(Vector2.Lerp(from, to, i / (float)steps));
            Tick();
        }

        Input.Release();
        Tick();
    }

    public void Dispose()
    {
        Engine.Dispose();
        EngineLog.SetSinks([.. _previousSinks]);
        try
        {
            Directory.Delete(_tempDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
