/*
 * Sets up one render test: an engine harness for the scene, a HeadlessGraphics that records draw
 * commands, and the SceneRenderer between them. A test creates the fixture before its objects,
 * calls Frame, reads Graphics.Commands or QuadTextures, and disposes the fixture at the end, since
 * the static Resources it sets up are shared with other tests.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests.Rendering;

/// <summary>A headless engine, a recorder and the repository's shipped fonts.</summary>
internal sealed class RenderFixture : IDisposable
{
    public RenderFixture(float width = 1920, float height = 1080)
    {
        Resources.RootPath = RepositoryAssets();
        Harness = new EngineHarness();
        Graphics = new HeadlessGraphics(width, height);
    }

    public EngineHarness Harness { get; }
    public HeadlessGraphics Graphics { get; }
    public SceneRenderer Renderer { get; } = new();

    public void Frame()
    {
        Harness.Tick();
        Renderer.Render(Graphics);
    }

    /// <summary>Textured quads (sprites, images) of the last frame, by texture name, in draw order.</summary>
    public List<string> QuadTextures() =>
        Graphics.Commands.Where(c => c.Kind == DrawKind.Quad && c.Texture != Texture.White).Select(c => c.Texture!.Name).ToList();

    /// <summary>
    /// One texture pixel covers 25 units, so the default 4 x 4 sprite is 100 units wide.
    /// </summary>
    public static Sprite SolidSprite(string name, int w = 4, int h = 4) =>
        new(new Texture(name, w, h), pixelsPerUnit: 1f / 25f, name: name);

    public static SpriteRenderer Sprite(string name, int order = 0, Transform? parent = null, Vector2? position = null)
    {
        var go = new GameObject(name, parent);
        if (position is { } p) go.Transform.LocalPosition = p;
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = SolidSprite(name);
            r.SortingOrder = order;
        });
    }

    public static string RepositoryAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            // A folder that is merely called assets is not enough; the font file identifies the
            // right one.
            if (File.Exists(Path.Combine(candidate, "fonts", "DejaVuSans.ttf"))) return candidate;
        }
        throw new DirectoryNotFoundException("the repository's assets folder (with fonts/DejaVuSans.ttf) was not found above the test binaries");
    }

    public void Dispose()
    {
        Harness.Dispose();
        // The cache is static, so leftovers would reach the next test.
        Resources.ClearCache();
    }
}
