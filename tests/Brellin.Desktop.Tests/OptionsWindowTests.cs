/*
 * Drives the options panel as a player would and compares the result with what Raylib reports
 * about the window. The test opens the menu scene, goes to the options, applies another
 * resolution, then borderless mode, then windowed mode again. A selection only marks a change as
 * pending; Apply carries it out, and frames must run before the window is measured.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Platform;
using Brellin.Engine.Raylib;
using Brellin.Engine.Scenes;
using Brellin.Engine.Timing;
using Brellin.UI;

namespace Brellin.Desktop.Tests;

/// <summary>The options panel's display rows change the real window, not only what the panel shows.</summary>
[Collection("window")]
public class OptionsWindowTests
{
    [Fact]
    public void Applying_a_resolution_and_then_the_borderless_mode_resizes_the_real_window()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run the tests through tools/test.sh, which starts Xvfb");
        DesktopApp.Prepare();
        var clock = new ManualClock();
        using var host = new RaylibHost(new RaylibHostOptions { Width = 1280, Height = 720, Clock = clock, TargetFps = 0 });
        // The manual clock moves only when told to, so each frame is given a sixtieth of a second
        // first; Frames(3) amounts to 0.05 seconds.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                clock.Advance(1.0 / 60.0);
                host.Frame();
            }
        }

        SceneManager.LoadScene("Main");
        Frames(3);
        GameObject.FindFirstComponent<MainMenuHandler>()!.GoToOptions();
        Frames(3);
        var graphics = GameObject.FindFirstComponent<OptionsGraphics>()!;
        // With nothing pending the apply button is hidden; it appears on a selection and goes away
        // again once that is applied.
        Assert.False(graphics.applyButton!.ActiveSelf);

        graphics.SelectNextResolution();
        var chosen = graphics.selectedResolution;
        // The window opened at 1280 x 720, so choosing that size again would let the check below
        // pass without any resize.
        Assert.NotEqual((1280, 720), (chosen.Width, chosen.Height));
        Assert.True(graphics.applyButton.ActiveSelf);
        graphics.Apply();
        // A window system may carry out a resize some time after the request, hence the ten frames
        // before measuring.
        Frames(10);
        Assert.Equal((chosen.Width, chosen.Height), (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
        Assert.False(graphics.applyButton.ActiveSelf);

        // Borderless covers the monitor; windowed again gives the chosen size back.
        graphics.SelectNextVideoMode();
        // This is the mode selected but not yet applied.
        Assert.Equal(WindowMode.Borderless, graphics.availableModes[graphics.newModeIndex]);
        graphics.Apply();
        Frames(10);
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        Assert.Equal((Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor)), (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
        Assert.Equal(WindowMode.Borderless, host.Platform.WindowMode);

        // One more step must lead back to windowed mode, and the window must return to the size
        // chosen earlier, not to the one it opened with.
        graphics.SelectNextVideoMode();
        graphics.Apply();
        Frames(10);
        Assert.Equal((chosen.Width, chosen.Height), (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
        Assert.Equal(WindowMode.Windowed, host.Platform.WindowMode);
    }
}
