using System.Diagnostics;
using Raylib_cs;

namespace Brellin.Engine.Raylib;

/// <summary>
/// The raylib window and its graphics, opened on the main thread before anything else so a
/// program can draw its first frame while the rest of its start-up runs elsewhere; a
/// <see cref="RaylibHost"/> made with it takes it over (and closes it when disposed).
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private bool _handedOver;
    private bool _disposed;

    private RaylibWindow(RaylibGraphics graphics, double openSeconds)
    {
        Graphics = graphics;
        OpenSeconds = openSeconds;
    }

    /// <summary>Drawing into the window; the host that takes the window over keeps using it.</summary>
    public RaylibGraphics Graphics { get; }

    /// <summary>Seconds raylib took to open the window and its GL context.</summary>
    public double OpenSeconds { get; }

    /// <summary>True once the player asked to close the window.</summary>
    public static bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    public static RaylibWindow Open(RaylibHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var started = Stopwatch.StartNew();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.VSyncHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Math.Max(320, options.Width), Math.Max(180, options.Height), options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("raylib could not open a window (is a display available?)");
        Raylib_cs.Raylib.SetWindowMinSize(320, 180);
        // Escape belongs to the game's menus, not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        if (options.TargetFps > 0) Raylib_cs.Raylib.SetTargetFPS(options.TargetFps);
        return new RaylibWindow(new RaylibGraphics(), started.Elapsed.TotalSeconds);
    }

    /// <summary>Marks the window as owned by a host, which closes it.</summary>
    internal void HandOver()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_handedOver) throw new InvalidOperationException("the window already belongs to a host");
        _handedOver = true;
    }

    /// <summary>Closes the window unless a host took it over.</summary>
    public void Dispose()
    {
        if (_disposed || _handedOver) return;
        _disposed = true;
        Graphics.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
