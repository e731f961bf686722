using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Raylib.Audio;
using Brellin.Engine.Rendering;
using Brellin.Engine.Timing;
using Raylib_cs;

namespace Brellin.Engine.Raylib;

public sealed class RaylibHostOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Brellin";
    public bool Resizable { get; set; } = true;
    public int TargetFps { get; set; } = 60;

    /// <summary>Engine clock; null uses the system clock (screenshots pass a manual one).</summary>
    public IClock? Clock { get; set; }

    /// <summary>Makes the audio backend; null tries the device and falls back to the silent one.</summary>
    public Func<IAudioBackend>? AudioFactory { get; set; }

    public string? SettingsPath { get; set; }
}

/// <summary>
/// The desktop window and its loop: each frame ticks the engine, then draws the scenes. Owns
/// the engine it creates, the graphics, input and platform services, and the audio backend.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private bool _osCursorHidden;
    private bool _disposed;

    /// <param name="window">A window opened earlier with <see cref="RaylibWindow.Open"/>; null opens one now.</param>
    public RaylibHost(RaylibHostOptions? options = null, RaylibWindow? window = null)
    {
        Options = options ?? new RaylibHostOptions();
        window ??= RaylibWindow.Open(Options);
        window.HandOver();
        Graphics = window.Graphics;
        Input = new RaylibInputSource();
        Platform = new RaylibPlatformServices();
        AudioSystem.Backend = CreateAudio(Options.AudioFactory);
        Engine = new Engine(new EngineOptions
        {
            Clock = Options.Clock,
            Input = Input,
            Platform = Platform,
            SettingsPath = Options.SettingsPath,
        });
        Sprite.LoadRasterScale = CameraView.Default.PixelsPerUnit(Graphics.ScreenSize);
        WindowOpenSeconds = window.OpenSeconds;
    }

    public RaylibHostOptions Options { get; }
    public Engine Engine { get; }
    public RaylibGraphics Graphics { get; }
    public RaylibInputSource Input { get; }
    public RaylibPlatformServices Platform { get; }
    public SceneRenderer Renderer { get; } = new();

    /// <summary>Seconds raylib took to open the window.</summary>
    public double WindowOpenSeconds { get; }

    public int FramesRun { get; private set; }

    public bool ShouldClose => Raylib_cs.Raylib.WindowShouldClose() || Platform.QuitRequested;

    /// <summary>Runs frames until the window is closed or the game quits.</summary>
    public void Run()
    {
        while (!ShouldClose) Frame();
    }

    /// <summary>
    /// One frame: engine tick, then drawing. <paramref name="beforePresent"/> runs after the
    /// scene is drawn and before the buffers swap (screenshots, read-back).
    /// </summary>
    public void Frame(Action<RaylibGraphics>? beforePresent = null)
    {
        Engine.Tick();
        Graphics.BeginFrame(Renderer.LetterboxColor);
        Renderer.Draw(Graphics);
        if (beforePresent is not null)
        {
            Graphics.Flush();
            beforePresent(Graphics);
        }
        Graphics.EndFrame();
        UpdateOsCursor();
        FramesRun++;
    }

    private void UpdateOsCursor()
    {
        var hide = SoftwareCursor.Current is not null;
        if (hide == _osCursorHidden) return;
        if (hide) Raylib_cs.Raylib.HideCursor();
        else Raylib_cs.Raylib.ShowCursor();
        _osCursorHidden = hide;
    }

    private static IAudioBackend CreateAudio(Func<IAudioBackend>? factory)
    {
        try
        {
            return factory?.Invoke() ?? RaylibAudioBackend.CreateOrSilent();
        }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            EngineLog.Warning($"Audio: no device ({ex.Message}); running silent");
            return new SilentAudioBackend();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Engine.Dispose();
        Graphics.Dispose();
        AudioSystem.Backend.Dispose();
        AudioSystem.Reset();
        Raylib_cs.Raylib.CloseWindow();
    }

    /// <summary>The window's drawable size in pixels.</summary>
    public Vector2 WindowSize => Graphics.ScreenSize;
}
