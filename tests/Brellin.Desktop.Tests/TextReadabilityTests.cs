/*
 * Draws the game's screens in a window and measures each label's contrast by comparing two
 * captures, one with the labels enabled and one with them disabled. The test lists screens through
 * Screens, loads each one, lets Settle run some frames and calls Check once per language. Check
 * passes each visible label to LineProblems and, unless a shade lies over it, to Contrast.
 * Findings gather in one dictionary, so a run reports its failures together at the end. Scene,
 * language and main camera are process-wide state, so a capture means something only after the
 * load, the language change and the settling frames.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Brellin.Engine.Core;
using Brellin.Engine.Raylib;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Engine.Timing;
using Brellin.Localization;

namespace Brellin.Desktop.Tests;

/// <summary>
/// Every label of every screen (each scene and each of its screenshot views) in every language, drawn
/// in a real window: the text must stand at least 4.5:1 against the pixels drawn behind it, no line
/// may start with closing punctuation, and no name may be split over two lines.
/// </summary>
[Collection("window")]
public sealed partial class TextReadabilityTests
{
    /// <summary>
    /// The same figure is written out in the text Check puts in place of the measured ratio, so the
    /// two must change together.
    /// </summary>
    private const double LeastContrast = 4.5;

    // Development scenes with fixed English text: no player sees them.
    private static readonly HashSet<string> DevelopmentScenes = new(StringComparer.Ordinal) { "Gallery", "DesignSheet", DemoScene.Name };

    /// <summary>
    /// Searched for ordinally in these Latin spellings, so a name that a translation writes in
    /// another script is not looked at.
    /// </summary>
    private static readonly string[] Names = ["VavAzu", "Riru", "Gustav", "Christopher"];

    /// <summary>
    /// Compared one character at a time with the first character of a line; both ASCII and
    /// full-width forms are listed because the languages differ in which they use.
    /// </summary>
    private const string ClosingPunctuation = ")]}»”’、。，．,.:;!?！？：；…）］｝〕〉》」』】〙〗〟";

    /// <summary>
    /// Cuts one language code off the end of a view name: "Shop-ja" and "Shop-en-US" both become
    /// "Shop", while "Shop-de" stays whole, since a bare two-letter code counts only if it is en,
    /// ja or ru.
    /// </summary>
    [GeneratedRegex("-(?:[a-z]{2}-[A-Z]{2}|en|ja|ru)$")]
    private static partial Regex LanguageSuffix();

    [Fact]
    public void Every_label_of_every_screen_in_every_language_reads_against_what_is_drawn_behind_it()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run the tests through tools/test.sh, which starts Xvfb");
        DesktopApp.Prepare();
        var clock = new ManualClock();
        using var host = new RaylibHost(new RaylibHostOptions { Width = 1280, Height = 720, Clock = clock, TargetFps = 0 });
        // A cursor drawn into the frame would cover label pixels and be measured as part of the
        // picture.
        host.Renderer.DrawSoftwareCursor = false;
        // Maps a problem to the languages it occurs in; both levels sort ordinally, so the report
        // keeps the same order from run to run.
        var problems = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        var checkedLabels = 0;

        foreach (var scene in SceneRegistry.Names.Where(n => !DevelopmentScenes.Contains(n)).ToList())
        {
            foreach (var (screen, show) in Screens(scene))
            {
                // Loaded anew for each view, so that what one view's action changed does not reach
                // the next. One frame runs before the action, and the 20 after it move the clock
                // on by a third of a second.
                SceneManager.LoadScene(scene);
                host.Frame();
                show?.Invoke(SceneManager.ActiveScene);
                Settle(host, clock, 20);
                var languages = LocalizationManager.LanguagesSupport;
                for (var l = 0; l < languages.Count; l++)
                {
                    LocalizationManager.ChangeLanguage(l);
                    // The new texts need frames to be laid out and drawn before Check captures
                    // them.
                    Settle(host, clock, 3);
                    checkedLabels += Check(host, scene + screen, languages[l].CultureCode, problems);
                }

                // The language belongs to the process, not to the scene; without this the next
                // screen would load and run its view's action in the last language of the list.
                LocalizationManager.ChangeLanguage(0);
            }
        }

        // Guards against an empty pass: blank screens have no problems either. A label counts once
        // for each screen and language in which its contrast could be measured.
        Assert.True(checkedLabels > 500, $"only {checkedLabels} labels were seen: the screens did not draw");
        Assert.True(problems.Count == 0, $"{problems.Count} unreadable labels:\n" + string.Join("\n", problems.Take(150).Select(p => $"{p.Key} [{string.Join(' ', p.Value)}]")));
    }

    /// <summary>The bare scene and its views, one per view whose name differs only by language.</summary>
    private static List<(string Screen, Action<Scene>? Show)> Screens(string scene)
    {
        var screens = new List<(string, Action<Scene>?)> { (string.Empty, null) };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // English views come first because the set below keeps the first of each group: of
        // "Shop-ja" and "Shop-en" the second is shown. One is enough, as the test switches through
        // the languages itself.
        foreach (var (view, show) in SceneViews.For(scene).OrderBy(v => v.View.EndsWith("en-US", StringComparison.Ordinal) || v.View.EndsWith("-en", StringComparison.Ordinal) ? 0 : 1))
        {
            if (seen.Add(LanguageSuffix().Replace(view, string.Empty)))
            {
                screens.Add(("-" + view, show));
            }
        }

        return screens;
    }

    /// <summary>
    /// Moves the clock before each frame, so each frame sees a time a sixtieth of a second later
    /// than the last.
    /// </summary>
    private static void Settle(RaylibHost host, ManualClock clock, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(1.0 / 60.0);
            host.Frame();
        }
    }

    /// <summary>
    /// Returns how many labels had a measurable contrast and adds the problems to the found
    /// dictionary under the given language.
    /// </summary>
    private static int Check(RaylibHost host, string where, string language, SortedDictionary<string, SortedSet<string>> found)
    {
        var problems = new List<string>();
        // ToList fixes the selection while the labels are still enabled; run again after the loop
        // below, the filter would no longer find them. Labels at an effective alpha of 0.35 or
        // less, such as those in mid-fade, are passed over.
        var labels = GameObject.FindComponents<TextLabel>()
            .Where(t => t.IsActiveAndEnabled && !string.IsNullOrWhiteSpace(t.Text) && EffectiveAlpha(t) > 0.35f)
            .ToList();
        (int Width, int Height, byte[] Pixels) with = default, without = default;
        host.Frame(g => with = g.ReadScreen());
        foreach (var label in labels)
        {
            label.Enabled = false;
        }

        // The clock stands still between the two captures, so movement that follows it does not
        // show up as a difference and what changed can be put down to the labels.
        host.Frame(g => without = g.ReadScreen());
        foreach (var label in labels)
        {
            label.Enabled = true;
        }

        var order = DrawOrder();
        var shades = Shades(with.Width, with.Height);
        var rects = labels.ToDictionary(l => l, l => ScreenRect(l, with.Width, with.Height));
        var count = 0;
        foreach (var label in labels)
        {
            // Runs before the shade test, so line breaks are checked even in a label that a modal
            // covers for now.
            LineProblems(label, where, problems);

            // A label under a shade drawn after it (a modal's backdrop, a close-up's dimmer) is not on show.
            if (order.TryGetValue(label.GameObject, out var at) && shades.Any(s => order.TryGetValue(s, out var shadeAt) && shadeAt > at))
            {
                continue;
            }

            // Rectangles of shaded labels are among these too, since both captures were made with
            // the whole selection switched together.
            var others = rects.Where(r => r.Key != label).Select(r => r.Value).ToList();
            var ratio = Contrast(label, rects[label], others, with, without);
            if (ratio is null)
            {
                // Not measurable is neither a failure nor a checked label.
                continue;
            }

            count++;
            if (ratio < LeastContrast)
            {
                problems.Add($"{where} {Path(label)}: {ratio:0.0}:1 (\"{Clip(label.Text, 16)}\")");
            }
        }

        foreach (var full in problems)
        {
            // One entry per label and screen; the languages it fails in are listed after it.
            var cut = full.LastIndexOf(" (\"", StringComparison.Ordinal);
            // Ratio and text differ between languages, so both are taken out to give one key:
            // "Shop Row/Price: 3.2:1 ("Buy")" is cut to "Shop Row/Price: 3.2:1" and then becomes
            // "Shop Row/Price: under 4.5:1".
            var problem = cut > 0 ? full[..cut] : full;
            problem = Regex.Replace(problem, ": [0-9.]+:1$", ": under 4.5:1");
            if (!found.TryGetValue(problem, out var languages))
            {
                found[problem] = languages = new SortedSet<string>(StringComparer.Ordinal);
            }

            languages.Add(language);
        }

        return count;
    }

    /// <summary>A label's rectangle in window pixels: x0, y0, x1, y1.</summary>
    private static (int X0, int Y0, int X1, int Y1) ScreenRect(TextLabel label, int width, int height)
    {
        if (label.RectTransform is not { } rt || Camera.Main is not { } camera)
        {
            // An empty rectangle gives Contrast no pixels to visit, so it returns null and the
            // label is skipped.
            return (0, 0, 0, 0);
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        var window = new Vector2(width, height);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in corners)
        {
            var p = camera.WorldToScreen(corner, window);
            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
        }

        // Left and top round down, right and bottom round up, so partly covered pixels count: 10.6
        // to 50.2 becomes 10 to 51, with the end excluded. Clamping keeps the pixel indexes inside
        // the captured buffer.
        return (Math.Clamp((int)minX, 0, width), Math.Clamp((int)minY, 0, height), Math.Clamp((int)MathF.Ceiling(maxX), 0, width), Math.Clamp((int)MathF.Ceiling(maxY), 0, height));
    }

    /// <summary>
    /// The worst-lit tenth of the text's pixels against what lies behind them; null when the label
    /// drew nothing. Pixels inside another label's rectangle are left out: they may be that label's.
    /// </summary>
    private static double? Contrast(TextLabel label, (int X0, int Y0, int X1, int Y1) rect, List<(int X0, int Y0, int X1, int Y1)> others, (int Width, int Height, byte[] Pixels) with, (int Width, int Height, byte[] Pixels) without)
    {
        var (x0, y0, x1, y1) = rect;
        bool Shared(int x, int y) => others.Any(o => x >= o.X0 && x < o.X1 && y >= o.Y0 && y < o.Y1);
        var alpha = EffectiveAlpha(label);
        var text = label.Color;
        var ratios = new List<double>();
        // The first pass looks for the pixel that the labels changed most, summed over red, green
        // and blue (0 to 765); there a glyph is most likely solid and not a blended edge.
        var strongest = 0;
        (int X, int Y) core = default;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * with.Width) + x) * 4;
                var diff = Math.Abs(with.Pixels[i] - without.Pixels[i]) + Math.Abs(with.Pixels[i + 1] - without.Pixels[i + 1]) + Math.Abs(with.Pixels[i + 2] - without.Pixels[i + 2]);
                if (diff > strongest && !Shared(x, y))
                {
                    strongest = diff;
                    core = (x, y);
                }
            }
        }

        // A change of 24 equals 8 steps in each of the three channels; below that the label left
        // no usable trace.
        if (strongest < 24)
        {
            return null;
        }

        // The text's colour as drawn, read where the glyphs are solid: rich text colours its runs,
        // and whatever is drawn over the text (a modal's shade) is part of what a player sees.
        var c = ((core.Y * with.Width) + core.X) * 4;
        var drawn = new Vector3(with.Pixels[c], with.Pixels[c + 1], with.Pixels[c + 2]) / 255f;
        var coreBack = new Vector3(without.Pixels[c], without.Pixels[c + 1], without.Pixels[c + 2]) / 255f;
        // What the label's own colour should give at this pixel once blended over the background
        // at its effective alpha.
        var expected = Vector3.Lerp(coreBack, new Vector3(text.R, text.G, text.B), alpha);
        var (drawnLight, expectedLight) = (Luminance(drawn), Luminance(expected));
        // The allowance is 35% of the expected luminance: with 0.50 expected, a drawn value of
        // 0.30 is off by more than 0.175 and counts as covered. The floor of 0.004 keeps the
        // allowance above zero for black text. Tagged text is exempt because its runs may have
        // other colours.
        if (!HasTags(label) && Math.Abs(drawnLight - expectedLight) > 0.35 * Math.Max(expectedLight, 0.004))
        {
            // Covered by something drawn over it (a modal's shade, a panel): not on show.
            return null;
        }

        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * with.Width) + x) * 4;
                var diff = Math.Abs(with.Pixels[i] - without.Pixels[i]) + Math.Abs(with.Pixels[i + 1] - without.Pixels[i + 1]) + Math.Abs(with.Pixels[i + 2] - without.Pixels[i + 2]);
                // Drops soft glyph edges: with a strongest change of 300, a pixel that changed by
                // 100 stays and one that changed by 99 goes.
                if (diff * 3 < strongest || Shared(x, y))
                {
                    continue;
                }

                var back = new Vector3(without.Pixels[i], without.Pixels[i + 1], without.Pixels[i + 2]) / 255f;
                // The text colour is the one found at the core pixel, while the background is read
                // afresh at each pixel, so a label over a busy picture is judged where it is
                // hardest to read.
                ratios.Add(Ratio(Luminance(drawn), Luminance(back)));
            }
        }

        // A sliver at the edge of a clipped list (a wheel's next digit) is not text on show.
        if (ratios.Count < 40)
        {
            return null;
        }

        ratios.Sort();
        // In ascending order the entry a tenth of the way up is taken: of 200 ratios it is number
        // 20 counting from zero, so a few stray pixels cannot fail a label.
        return ratios[ratios.Count / 10];
    }

    /// <summary>
    /// Glyph indexes are used directly as positions in the text, so labels with tags are left out,
    /// as are single-line ones, which have no break to judge.
    /// </summary>
    private static void LineProblems(TextLabel label, string where, List<string> problems)
    {
        var text = label.Text;
        var glyphs = label.Layout.Glyphs;
        if (label.Layout.LineCount < 2 || HasTags(label))
        {
            return;
        }

        var lineOf = new Dictionary<int, int>();
        var firstOfLine = new SortedDictionary<int, int>();
        foreach (var g in glyphs)
        {
            lineOf[g.CharIndex] = g.Line;
            // Keeps the lowest character index per line, so the result does not depend on the
            // order of the glyphs.
            if (!firstOfLine.TryGetValue(g.Line, out var first) || g.CharIndex < first)
            {
                firstOfLine[g.Line] = g.CharIndex;
            }
        }

        foreach (var (line, index) in firstOfLine)
        {
            // The first line is exempt, since a text may itself begin with such a character. Lines
            // count from zero here and from one in the message.
            if (line > 0 && index < text.Length && ClosingPunctuation.Contains(text[index], StringComparison.Ordinal))
            {
                problems.Add($"{where} {Path(label)} \"{Clip(text)}\": line {line + 1} starts with \"{text[index]}\"");
            }
        }

        foreach (var name in Names)
        {
            for (var at = text.IndexOf(name, StringComparison.Ordinal); at >= 0; at = text.IndexOf(name, at + 1, StringComparison.Ordinal))
            {
                // Characters without a glyph are passed over. For "Gustav" at index 10, glyphs 10
                // to 12 on one line and 13 to 15 on the next give two distinct lines, which is a
                // split.
                var lines = Enumerable.Range(at, name.Length).Where(lineOf.ContainsKey).Select(i => lineOf[i]).Distinct().Count();
                if (lines > 1)
                {
                    problems.Add($"{where} {Path(label)} \"{Clip(text)}\": {name} is split over two lines");
                }
            }
        }
    }

    /// <summary>Every object's place in the interface's draw order (depth first, roots in order).</summary>
    private static Dictionary<GameObject, int> DrawOrder()
    {
        var order = new Dictionary<GameObject, int>();
        void Walk(Transform t)
        {
            // The count before insertion is the object's number, so a parent comes before its
            // children: a root with one child takes 0 and 1, and the next root takes 2.
            order[t.GameObject] = order.Count;
            foreach (var child in t.Children)
            {
                Walk(child);
            }
        }

        foreach (var root in SceneManager.ActiveScene.RootObjects)
        {
            Walk(root.Transform);
        }

        return order;
    }

    /// <summary>Images on show that cover nearly the whole window and dim what lies under them.</summary>
    private static List<GameObject> Shades(int width, int height)
    {
        var shades = new List<GameObject>();
        if (Camera.Main is not { } camera)
        {
            return shades;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var image in GameObject.FindComponents<Image>())
        {
            // The image's own alpha times that of its groups must reach 0.3; a fainter one barely
            // dims and does not hide the labels below it.
            if (!image.IsActiveAndEnabled || image.RectTransform is not { } rt || image.Color.A * GroupAlpha(image.Transform) < 0.3f)
            {
                continue;
            }

            rt.GetWorldCorners(corners);
            var a = camera.WorldToScreen(corners[0], new Vector2(width, height));
            var b = camera.WorldToScreen(corners[2], new Vector2(width, height));
            // Corners 0 and 2 serve as opposite corners, and the absolute differences make their
            // order irrelevant. In a 1280 by 720 window the image must span 1152 by 648 pixels.
            if (Math.Abs(b.X - a.X) >= width * 0.9f && Math.Abs(b.Y - a.Y) >= height * 0.9f)
            {
                shades.Add(image.GameObject);
            }
        }

        return shades;
    }

    /// <summary>
    /// Multiplies the alpha of each group from the object up to its root: two nested groups at 0.5
    /// give 0.25, and no group gives 1.
    /// </summary>
    private static float GroupAlpha(Transform? t)
    {
        var alpha = 1f;
        for (; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Brellin.Engine.Rendering.Group>() is { } group)
            {
                alpha *= group.Alpha;
            }
        }

        return alpha;
    }

    /// <summary>
    /// A lone "&lt;" is enough when rich text is on, even if it opens no real tag; such a label
    /// skips the line checks and the cover test.
    /// </summary>
    private static bool HasTags(TextLabel label) => label.RichText && label.Text.Contains('<', StringComparison.Ordinal);

    private static float EffectiveAlpha(TextLabel label)
    {
        return label.Color.A * GroupAlpha(label.Transform);
    }

    /// <summary>
    /// Turns an sRGB channel from 0 to 1 into linear light, as relative luminance requires; the
    /// weights in Luminance add up to 1.
    /// </summary>
    private static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Luminance(Vector3 c) => (0.2126 * Channel(c.X)) + (0.7152 * Channel(c.Y)) + (0.0722 * Channel(c.Z));

    /// <summary>
    /// Lighter over darker whatever the order of the arguments, so it is at least 1; white on black
    /// gives 1.05 / 0.05 = 21.
    /// </summary>
    private static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    /// <summary>
    /// Climbs from the label through at most two ancestors and puts each name in front, outermost
    /// first. Labels on one screen whose three names agree share a report entry.
    /// </summary>
    private static string Path(TextLabel label)
    {
        var parts = new List<string>();
        for (var t = label.Transform; t is not null && parts.Count < 3; t = t.Parent)
        {
            parts.Insert(0, t.GameObject.Name);
        }

        return string.Join('/', parts);
    }

    /// <summary>
    /// Line breaks become spaces so that each problem stays on one line of the report.
    /// </summary>
    private static string Clip(string text, int length = 40)
    {
        var flat = text.ReplaceLineEndings(" ");
        return flat.Length <= length ? flat : flat[..length] + "…";
    }
}
