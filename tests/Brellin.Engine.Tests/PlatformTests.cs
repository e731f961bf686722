/*
 * Checks the static entry points UrlOpener, Clipboard, Display and Application against a headless
 * engine. xUnit builds a new instance for each test case, so each case has its own EngineHarness
 * and starts with no opened addresses. The tests call the static API and then read it back, or
 * look in _h.Platform and _h.Log for what arrived there.
 */
using System.Reflection;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Platform;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests;

public sealed class PlatformTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData("https://example.org/page?q=1", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("/usr/bin/evil", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--flag", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened(string? url, bool opened)
    {
        Assert.Equal(opened, UrlOpener.Open(url));
        // The return value is not enough: an accepted address must reach the platform exactly
        // once, a refused one not at all.
        Assert.Equal(opened ? 1 : 0, _h.Platform.OpenedUrls.Count);
        if (!opened)
        {
            Assert.True(_h.Log.Contains(LogLevel.Warning, "Refused to open address"));
        }
    }

    [Fact]
    public void Of_all_files_only_html_pages_inside_the_resources_folder_open()
    {
        var root = Directory.CreateTempSubdirectory("brellin-pages").FullName;
        var previous = Brellin.Engine.Assets.Resources.RootPath;
        try
        {
            Brellin.Engine.Assets.Resources.RootPath = root;
            File.WriteAllText(Path.Combine(root, "page.html"), "<p>hi</p>");
            File.WriteAllText(Path.Combine(root, "script.sh"), "echo");
            // This page exists and ends in .html, so only its place outside the root can get it
            // refused.
            var outside = Path.Combine(Path.GetTempPath(), "brellin-outside.html");
            File.WriteAllText(outside, "<p>no</p>");

            Assert.True(UrlOpener.Open(new Uri(Path.Combine(root, "page.html")).AbsoluteUri));
            Assert.False(UrlOpener.Open(new Uri(Path.Combine(root, "script.sh")).AbsoluteUri));
            Assert.False(UrlOpener.Open(new Uri(Path.Combine(root, "missing.html")).AbsoluteUri));
            Assert.False(UrlOpener.Open(new Uri(outside).AbsoluteUri));
            // The root lies directly in the temp folder, so this path leads back to the same
            // outside page; climbing out with .. must not help.
            Assert.False(UrlOpener.Open(new Uri(Path.Combine(root, "..", "brellin-outside.html")).AbsoluteUri));
            Assert.Single(_h.Platform.OpenedUrls);
        }
        finally
        {
            // RootPath is static and outlives this test, so it is put back even when an assertion
            // fails.
            Brellin.Engine.Assets.Resources.RootPath = previous;
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_clipboard_is_in_memory_when_headless()
    {
        Clipboard.SetText("ABC123");
        Assert.Equal("ABC123", Clipboard.GetText());
    }

    [Fact]
    public void Platform_facts_come_from_the_platform_services()
    {
        Assert.False(Application.IsMobile);
        Assert.Contains(Application.PlatformName, new[] { "Linux", "Windows", "macOS" });
        Display.SetResolution(1280, 720, WindowMode.Borderless);
        Assert.Equal(new Resolution(1280, 720), Display.CurrentResolution);
        Assert.Equal(WindowMode.Borderless, Display.WindowMode);
        Assert.NotEmpty(Display.Resolutions);
        Application.Quit();
        Assert.True(_h.Platform.QuitRequested);
    }

    [Fact]
    public void The_version_drops_build_metadata()
    {
        // The literal has to follow the engine's own version number.
        Assert.Equal("0.1.0", Application.ReadVersion(typeof(Engine).Assembly));
        Assert.DoesNotContain("+", Application.Version, StringComparison.Ordinal);
        // Without an assembly there is no version to read, and the result falls back to 0.0.0.
        Assert.Equal("0.0.0", Application.ReadVersion(null));
        Assert.NotNull(typeof(Engine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>());
    }
}
