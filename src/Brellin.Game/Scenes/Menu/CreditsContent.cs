using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.LanguageUtils;

namespace Brellin.Scenes;

/// <summary>One thing the game ships that others made, its licence, and the package or file it arrives in.</summary>
public sealed record Credit(string Name, string Licence, params string[] Sources)
{
    /// <summary>A translated note after the name (what a tool made, where a library comes from).</summary>
    public string? NoteKey { get; init; }
}

/// <summary>The people, and everything the game ships that others made, each with its licence.</summary>
public static class CreditsContent
{
    /// <summary>Libraries; the sources are the NuGet packages the game's projects reference.</summary>
    public static readonly IReadOnlyList<Credit> Libraries =
    [
        new(".NET runtime, ASP.NET Core", "MIT"),
        new("raylib, GLFW", "zlib"),
        new("miniaudio, stb", "public domain / MIT") { NoteKey = "UI_CREDITS_INSIDE_RAYLIB" },
        new("Raylib-cs", "zlib", "Raylib-cs"),
        new("SkiaSharp, HarfBuzzSharp", "MIT", "SkiaSharp", "SkiaSharp.NativeAssets.Linux.NoDependencies"),
        new("Skia", "BSD 3-Clause"),
        new("HarfBuzz", "MIT (Old MIT)"),
        new("Svg.Skia, Svg.Model, ShimSkiaSharp", "MIT", "Svg.Skia"),
        new("SVG.NET (Svg.Custom)", "MS-PL"),
        new("ExCSS", "MIT"),
        new("MessagePack for C#", "MIT", "MessagePack"),
        new("Microsoft.NET.StringTools", "MIT"),
        new("StackExchange.Redis, RESPite, System.IO.Hashing", "MIT", "StackExchange.Redis"),
    ];

    /// <summary>Fonts; the sources are the files under the shipped fonts folder.</summary>
    public static readonly IReadOnlyList<Credit> Fonts =
    [
        new("DejaVu Sans, DejaVu Sans Mono", "Bitstream Vera / DejaVu", "DejaVuSans.ttf", "DejaVuSansMono.ttf"),
        new("Droid Sans Fallback", "Apache 2.0", "DroidSansFallbackFull.ttf"),
        new("Nanum Gothic", "SIL OFL 1.1", "NanumGothic.ttf"),
        new("IPAPGothic", "IPA Font Licence 1.0", "ipagp.ttf"),
        new("Yanone Kaffeesatz (titles and headings)", "SIL OFL 1.1", "YanoneKaffeesatz-Bold.otf"),
    ];

    /// <summary>Tools that made what ships (sounds, voices) and that test it.</summary>
    public static readonly IReadOnlyList<Credit> Tools =
    [
        new("SoX", "GPL 2.0") { NoteKey = "UI_CREDITS_TOOL_SOUNDS" },
        new("eSpeak NG", "GPL 3.0") { NoteKey = "UI_CREDITS_TOOL_VOICES" },
        new("FFmpeg", "GPL 2.0+") { NoteKey = "UI_CREDITS_TOOL_VOICES" },
        new("xUnit.net, CsCheck", "Apache 2.0") { NoteKey = "UI_CREDITS_TOOL_TESTS" },
    ];

    private const float HeadingHeight = 90f;

    public static void Build(GameObject panel)
    {
        float y = 0;
        void Heading(GameObject column, string key, float width)
        {
            // Ink, not a detective's colour: headings belong to nobody.
            LanguageFonts.UseDisplayFace(MenuKit.Text(column, key, key, new Vector2(0, y), new Vector2(width, 80), 64f, TextAlignment.Left)).Color = SceneKit.Ink;
            y -= HeadingHeight;
        }

        // Names and licences are the same in every language: they keep the Latin face.
        TextLabel Line(GameObject column, string name, string text, float width, float size, Color color, float height)
        {
            var label = MenuKit.Fixed(column, name, text, new Vector2(0, y), new Vector2(width, height), size, TextAlignment.Left);
            label.Color = color;
            label.GameObject.AddComponent<LanguageNeutralText>();
            y -= height;
            return label;
        }

        // Three columns: the people, the libraries, then the fonts and tools.
        const float top = 640;
        var people = SceneKit.Box(panel, "People", new Vector2(-1170, -60), new Vector2(900, 1500));
        y = top;
        // One team made all of it: its name once, then what it did.
        Heading(people, "UI_CREDITS_MADE_BY", 860);
        MenuKit.Text(people, "Team", "UI_CREDITS_TEAM_NAME", new Vector2(0, y), new Vector2(860, 70), 48f, TextAlignment.Left);
        y -= 100;
        foreach (var key in new[] { "UI_CREDITS_DESIGN", "UI_CREDITS_CODE", "UI_CREDITS_ART", "UI_CREDITS_SOUND", "UI_CREDITS_TRANSLATION" })
        {
            MenuKit.Text(people, key, key, new Vector2(0, y), new Vector2(860, 60), 42f, TextAlignment.Left);
            y -= 70;
        }

        y -= 40;

        MenuKit.Text(people, "Thanks", "UI_CREDITS_THANKS", new Vector2(0, y - 40), new Vector2(860, 100), 58f, TextAlignment.Left).Color = SceneKit.Navy;

        // Each entry: its name, and under it the licence in a quieter shade.
        void Block(GameObject column, string key, IReadOnlyList<Credit> entries, string id)
        {
            Heading(column, key, 1080);
            for (var i = 0; i < entries.Count; i++)
            {
                Line(column, id + i, entries[i].Name, 1080, 42f, SceneKit.Ink, 54);
                if (entries[i].NoteKey is { } note)
                {
                    MenuKit.Text(column, id + i + "Note", note, new Vector2(0, y), new Vector2(1080, 50), 34f, TextAlignment.Left).Color = SceneKit.Navy;
                    y -= 50;
                }

                Line(column, id + i + "Licence", entries[i].Licence, 1080, 34f, MenuKit.Muted, 54);
            }

            y -= 40;
        }

        var libraries = SceneKit.Box(panel, "Libraries", new Vector2(-90, -60), new Vector2(1100, 1500));
        y = top;
        Block(libraries, "UI_CREDITS_LIBRARIES", Libraries, "Library");

        var fontsAndTools = SceneKit.Box(panel, "FontsAndTools", new Vector2(1080, -60), new Vector2(1100, 1500));
        y = top;
        Block(fontsAndTools, "UI_CREDITS_FONTS", Fonts, "Font");
        Block(fontsAndTools, "UI_CREDITS_TOOLS", Tools, "Tool");
    }
}
