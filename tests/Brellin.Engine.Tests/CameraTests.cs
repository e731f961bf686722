/*
 * Checks the conversions between window pixels, world units and a rectangle's local space. The
 * first tests call CameraView directly with chosen window sizes; the last one goes through the
 * engine harness, where the main camera and the pointer state supply the same inputs.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests;

public class CameraTests
{
    /// <summary>
    /// The view keeps a 16:9 shape and the spare space is split evenly between two bars. For 800 by
    /// 800 the height is 800 * 9 / 16 = 450, leaving (800 - 450) / 2 = 175 above.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 0f, 0f, 1920f, 1080f)]
    [InlineData(3840f, 2160f, 0f, 0f, 3840f, 2160f)]
    [InlineData(1920f, 1200f, 0f, 60f, 1920f, 1080f)]
    [InlineData(2560f, 1080f, 320f, 0f, 1920f, 1080f)]
    [InlineData(800f, 800f, 0f, 175f, 800f, 450f)]
    public void The_view_is_letterboxed_into_any_window(float w, float h, float x, float y, float vw, float vh)
    {
        Assert.Equal(new Rect(x, y, vw, vh), CameraView.ViewportRect(new Vector2(w, h)));
    }

    /// <summary>
    /// A 1920 by 1080 window shows 3840 by 2160 units, so one pixel is two units and the window
    /// centre is the origin. In the 2560 wide window the left bar takes 320 pixels, so x = 320 is
    /// the view's left edge, -1920.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 960f, 540f, 0f, 0f)]
    [InlineData(1920f, 1080f, 0f, 0f, -1920f, 1080f)]
    [InlineData(1920f, 1080f, 1920f, 1080f, 1920f, -1080f)]
    [InlineData(2560f, 1080f, 320f, 1080f, -1920f, -1080f)]
    public void Screen_pixels_map_to_world_units_with_y_up(float w, float h, float px, float py, float wx, float wy)
    {
        var world = CameraView.Default.ScreenToWorld(new Vector2(px, py), new Vector2(w, h));
        Assert.Equal(wx, world.X, 2);
        Assert.Equal(wy, world.Y, 2);
    }

    [Fact]
    public void World_to_screen_inverts_screen_to_world_for_a_moved_and_zoomed_view()
    {
        // The second argument is half the visible height: 540 gives a world size of 1920 by 1080.
        var view = new CameraView(new Vector2(300, -200), 540);
        var window = new Vector2(1366, 768);
        var world = new Vector2(123, 456);

        var back = view.ScreenToWorld(view.WorldToScreen(world, window), window);

        Assert.True(Vector2.Distance(world, back) < 0.01f);
        Assert.Equal(new Vector2(1920, 1080), view.WorldSize);
        var m = view.WorldToViewportMatrix(window);
        Assert.True(Vector2.Distance(view.WorldToScreen(world, window), Vector2.Transform(world, m)) < 0.01f);
    }

    [Fact]
    public void Pointer_positions_convert_through_the_main_camera_into_a_rectangle()
    {
        using var h = new EngineHarness();
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector2(1000, 0);
        var camera = cameraObject.AddComponent<Camera>();
        var board = new GameObject("board", isUi: true).RectTransform!;
        // The pointer below sits at the window centre, so it maps to the camera position (1000,
        // 0), which is 500 units below this board.
        board.Position = new Vector2(1000, 500);
        h.Input.MovePointer(960, 540);
        h.Tick();

        Assert.Same(camera, Camera.Main);
        Assert.Equal(new Vector2(1000, 0), Mouse.WorldPosition);
        Assert.Equal(new Vector2(0, -500), board.ScreenToLocalPoint(Mouse.ScreenPosition));
        Assert.Equal(new Vector2(3840, 2160), camera.ViewSize);
        Assert.Equal(1080f, camera.PixelHeight);
    }
}
