using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;

namespace Brellin.Scenes;

/// <summary>The people, and everything the game ships that others made, each with its licence.</summary>
public static class CreditsContent
{
    public static readonly IReadOnlyList<(string Name, string Licence)> Libraries =
    [
        (".NET runtime and ASP.NET Core", "MIT"),
        ("Raylib", "zlib"),
        ("Raylib-cs", "zlib"),
        ("SkiaSharp", "MIT"),
        ("Svg.Skia", "MIT"),
        ("MessagePack for C#", "MIT"),
    ];

    public static readonly IReadOnlyList<(string Name, string Licence)> Fonts =
    [
        ("DejaVu Sans", "Bitstream Vera / DejaVu"),
        ("Droid Sans Fallback", "Apache 2.0"),
        ("Nanum Gothic", "SIL OFL 1.1"),
        ("IPAGothic", "IPA Font Licence 1.0"),
    ];

    public static readonly IReadOnlyList<(string Name, string Licence)> Tools =
    [
        ("SoX (sounds and music)", "GPL 2.0, output is ours"),
        ("xunit, CsCheck (tests)", "Apache 2.0"),
    ];

    public static void Build(GameObject panel)
    {
        var left = SceneKit.Box(panel, "People", new Vector2(-1050, -60), new Vector2(1200, 1500));
        float y = 620;
        void Heading(GameObject column, string key)
        {
            MenuKit.Text(column, key, key, new Vector2(0, y), new Vector2(1150, 90), 56f, TextAlignment.Left).Color = SceneKit.Teal;
            y -= 90;
        }

        void Line(GameObject column, string name, string text, float size = 46f)
        {
            MenuKit.Fixed(column, name, text, new Vector2(0, y), new Vector2(1150, 70), size, TextAlignment.Left);
            y -= 70;
        }

        foreach (var key in new[] { "UI_CREDITS_DESIGN", "UI_CREDITS_CODE", "UI_CREDITS_ART", "UI_CREDITS_SOUND", "UI_CREDITS_TRANSLATION" })
        {
            Heading(left, key);
            Line(left, key + "_Who", "The Brellin team");
            y -= 40;
        }

        MenuKit.Text(left, "Thanks", "UI_CREDITS_THANKS", new Vector2(0, y - 40), new Vector2(1150, 100), 60f, TextAlignment.Left).Color = SceneKit.Navy;

        var right = SceneKit.Box(panel, "Licences", new Vector2(600, -60), new Vector2(1900, 1500));
        y = 620;
        void Block(string key, IReadOnlyList<(string Name, string Licence)> entries, string id)
        {
            Heading(right, key);
            var i = 0;
            foreach (var (name, licence) in entries)
            {
                Line(right, id + i++, name + "  -  " + licence, 44f);
            }

            y -= 40;
        }

        Block("UI_CREDITS_LIBRARIES", Libraries, "Library");
        Block("UI_CREDITS_FONTS", Fonts, "Font");
        Block("UI_CREDITS_TOOLS", Tools, "Tool");
    }
}
