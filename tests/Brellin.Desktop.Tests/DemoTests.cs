/*
 * Runs the demo scene without a window and checks its controls, art and texts, then the
 * command-line parser and the headless mode. The scene tests share one order: prepare the app,
 * create the harness, load the scene, and tick before looking up objects by name. After each input
 * they tick again, since the components react during a tick and not at the moment of the call.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Engine.Testing;

namespace Brellin.Desktop.Tests;

/// <summary>The demo scene run headless: its controls react to the pointer.</summary>
[Collection("window")]
public class DemoTests
{
    [Fact]
    public void The_button_grows_on_hover_shrinks_on_press_and_counts_a_click()
    {
        DesktopApp.Prepare();
        using var h = new EngineHarness();
        SceneManager.LoadScene(DemoScene.Name);
        h.Tick(2);
        var button = GameObject.FindObject("Button")!.GetComponent<DemoButton>()!;
        // Read before any input, so the pointer is aimed at where the button rests.
        var at = button.Transform.Position;
        h.MovePointerTo(at);
        h.Tick(2);
        Assert.True(button.Transform.LocalScale.X > 1f);
        h.Input.Press();
        h.Tick(2);
        Assert.True(button.Transform.LocalScale.X < 1f);
        h.Input.Release();
        // A single tick, so the click count and the enlarged scale are both checked straight after
        // the release.
        h.Tick();
        Assert.Equal(1, button.ClickCount);
        Assert.True(button.Transform.LocalScale.X > 1.04f, "the click pops the button");
    }

    [Fact]
    public void The_badge_follows_a_drag_and_comes_to_the_front_while_dragged()
    {
        DesktopApp.Prepare();
        using var h = new EngineHarness();
        SceneManager.LoadScene(DemoScene.Name);
        h.Tick(2);
        var badge = GameObject.FindObject("Badge")!;
        var from = badge.Transform.Position;
        h.DragFromTo(from, from + new Vector2(-300, 200));
        h.Tick();
        // The drag is about 361 units long, so a tolerance of 30 allows the badge to trail a
        // little but fails one that stayed where it was.
        Assert.InRange(Vector2.Distance(badge.Transform.Position, from + new Vector2(-300, 200)), 0, 30);
        Assert.Equal(5, badge.GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void The_demo_loads_its_art_without_placeholders_and_draws_three_scripts()
    {
        DesktopApp.Prepare();
        using var h = new EngineHarness();
        SceneManager.LoadScene(DemoScene.Name);
        h.Tick(2);
        // The scene is rendered once more into graphics of the test's own, which can list the
        // texts drawn.
        var graphics = new HeadlessGraphics();
        new SceneRenderer().Render(graphics);
        Assert.False(GameObject.FindObject("House")!.GetComponent<SpriteRenderer>()!.Sprite!.IsPlaceholder);
        var texts = graphics.Texts().ToList();
        foreach (var line in DemoScene.ScriptLines) Assert.Contains(line, texts);
        Assert.DoesNotContain(h.Log.Entries, e => e.Level == Brellin.Engine.Diagnostics.LogLevel.Error);
        // Every character of the three scripts has a glyph in the shipped fonts.
        foreach (var c in string.Concat(DemoScene.ScriptLines).Where(c => !char.IsWhiteSpace(c)))
            Assert.True(Font.Default.HasGlyph(c), $"no glyph for {c}");
    }

    /// <summary>
    /// An option that is not given stays null, and a switch the parser does not know is passed over
    /// without an error, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, null, null)]
    [InlineData(new[] { "--headless", "--frames", "12" }, true, 12, null)]
    [InlineData(new[] { "--screenshot", "out", "--size", "800x450" }, false, null, "out")]
    [InlineData(new[] { "--some-game-switch" }, false, null, null)]
    public void Arguments_select_the_mode(string[] args, bool headless, int? frames, string? dir)
    {
        var parsed = DesktopArguments.Parse(args);
        Assert.Equal(headless, parsed.Headless);
        Assert.Equal(frames, parsed.Frames);
        Assert.Equal(dir, parsed.ScreenshotDir);
    }

    /// <summary>
    /// The rows cover a count of zero, a value that is not a number, a size that is well formed but
    /// still refused, a size without numbers, and an option whose value is missing. The params
    /// array lets that last row pass a single argument.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "x")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "wide")]
    [InlineData("--frames")]
    public void Bad_arguments_are_refused_with_a_message(params string[] args) =>
        Assert.Throws<ArgumentException>(() => DesktopArguments.Parse(args));

    /// <summary>
    /// The output goes to a StringWriter, so the report can be searched. The exit code must be 0,
    /// and the report must name the five frames asked for and a text from the scene.
    /// </summary>
    [Fact]
    public void Headless_mode_ticks_the_frames_and_reports_what_was_drawn()
    {
        var output = new StringWriter();
        Assert.Equal(0, DesktopApp.RunHeadless(new DesktopArguments(true, 5, null, null, 1280, 720), output));
        Assert.Contains("5 frames of \"Demo\"", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("text: Brellin", output.ToString(), StringComparison.Ordinal);
    }
}
