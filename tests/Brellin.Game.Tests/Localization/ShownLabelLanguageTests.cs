using System.Text.RegularExpressions;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.LanguageUtils;
using Brellin.Localization;

namespace Brellin.Game.Tests.Localization;

/// <summary>
/// Every scene and every still view, shown in other languages: no label may show the English text
/// of a key that has a translation, and no fixed label may carry English words from code.
/// </summary>
public sealed partial class ShownLabelLanguageTests
{
    /// <summary>Every shipped table: one folder each under the strings root.</summary>
    private static string[] Tables => [.. Directory.GetDirectories(StringStore.Root).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)];

    // Two or more Latin letters in a row: a word, where a fixed label should show none.
    private static readonly Regex LatinWord = LatinWordPattern();

    /// <summary>Fixed texts that are the same in every language: names, marks, units.</summary>
    private static readonly HashSet<string> NeutralWords = new(StringComparer.Ordinal)
    {
        "VavAzu", "Riru", "Christopher", "Gustav", "Brellin", "OK",

        // What the bomb's screen shows when its time is up, in every language.
        "KABOOM",
    };

    /// <summary>Labels that show what people typed or named: players' and servers' names.</summary>
    private static readonly string[] TypedByPeople = ["Detectives/VavAzuName", "Detectives/RiruName", "Button/ServerName", "NameField/Text"];

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    [InlineData("ru-RU")]
    [InlineData("pt-BR")]
    public void No_label_shows_English_in_another_language(string culture)
    {
        using var h = new GameHarness();
        var language = StringStore.Languages.Select((l, i) => (l, i)).Single(p => p.l.CultureCode == culture);
        var english = Tables.SelectMany(t =>
        {
            var en = StringStore.GetTable(t, "en-US");
            var other = StringStore.GetTable(t, culture);
            return en.Where(e => other.TryGetValue(e.Key, out var translated) && translated != e.Value).Select(e => (e.Value, Key: t + "/" + e.Key));
        }).GroupBy(e => e.Value.Trim(), StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First().Key, StringComparer.Ordinal);
        var own = Tables.SelectMany(t => StringStore.GetTable(t, culture).Values).Select(v => v.Trim()).ToHashSet(StringComparer.Ordinal);
        var ownFormats = own.Where(v => v.Contains('{', StringComparison.Ordinal))
            .Select(v => new Regex("^" + Placeholder().Replace(Regex.Escape(v).Replace(@"\{", "{", StringComparison.Ordinal), ".+") + "$"))
            .ToList();
        var otherLanguages = StringStore.Languages.Select(l => l.CultureCode).Concat(["-en", "-ja"])
            .Where(c => c != culture && !(c == "-ja" && culture == "ja-JP")).ToList();

        var faults = new SortedSet<string>(StringComparer.Ordinal);
        void Look(string where)
        {
            foreach (var label in GameObject.FindComponents<TextLabel>())
            {
                // The hint count sentence stays English in every language, as the hint rules have it.
                var text = label.Text?.Split(Hints.AvailableHintsSentence)[0].Trim();
                if (string.IsNullOrEmpty(text))
                    continue;
                var path = where + " " + PathOf(label.GameObject);
                if (english.TryGetValue(text, out var key))
                {
                    faults.Add($"{path}: \"{text}\" is the English of {key}");
                }
                else if (label.GameObject.GetComponent<TranslatedLabel>() is null
                         && label.GameObject.GetComponent<Brellin.UI.LevelLabel>() is null
                         && label.GameObject.GetComponent<LanguageNeutralText>() is null
                         && !own.Contains(text)
                         && !ownFormats.Any(f => f.IsMatch(text))
                         && !TypedByPeople.Any(p => path.EndsWith(p, StringComparison.Ordinal))
                         && LatinWord.Matches(RichTextTag().Replace(text, " ")).Any(m => !NeutralWords.Contains(m.Value) && !RomanNumeral().IsMatch(m.Value)))
                {
                    faults.Add($"{path}: fixed text \"{text}\" in {culture}");
                }
            }
        }

        // The scenes a player reaches (other tests register scenes of their own).
        foreach (var scene in GameSetup.StoryScenes.Prepend(Brellin.Scenes.LoadingScene.Name).Prepend(GameSetup.FirstScene))
        {
            LocalizationManager.ChangeLanguage(language.i);
            SceneManager.LoadSceneNow(scene);
            h.Engine.Tick(3);
            GameObject.FindFirstComponent<LevelSwitcher>()?.mainAnimator?.Play("Shown");
            LocalizationManager.ChangeLanguage(language.i);
            h.Engine.Tick(3);
            Look(scene);
            foreach (var (view, show) in SceneViews.For(scene))
            {
                // Views named after a language set that language themselves: only this one's.
                if (otherLanguages.Any(c => view.EndsWith(c, StringComparison.Ordinal)))
                    continue;
                LocalizationManager.ChangeLanguage(language.i);
                SceneManager.LoadSceneNow(scene);
                h.Engine.Tick(3);
                show(SceneManager.ActiveScene);

                // Some stills pick English; a player would have opened them in their own language.
                LocalizationManager.ChangeLanguage(language.i);
                foreach (var translated in GameObject.FindComponents<TranslatedLabel>())
                    translated.RefreshString();
                h.Engine.Tick(5);
                Look(scene + "-" + view);
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent)
            parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    [GeneratedRegex(@"\{\d+[^}]*\}")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"^[IVXL]+$")]
    private static partial Regex RomanNumeral();

    [GeneratedRegex(@"[A-Za-z]{2,}")]
    private static partial Regex LatinWordPattern();

    // A rich-text tag (a fixed width, a colour) is not shown: only the text between tags is read.
    [GeneratedRegex(@"<[^<>]*>")]
    private static partial Regex RichTextTag();
}
