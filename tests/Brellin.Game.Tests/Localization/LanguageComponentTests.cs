/*
 * Checks the components that make scene objects and labels follow the chosen language. Each test
 * builds objects by hand under a GameHarness, ticks once so the components start, then changes the
 * language and reads the result without another tick, because the reaction has to come within the
 * change itself. Languages are switched by position in StringStore.Languages, which IndexOf looks
 * up from the code.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.LanguageUtils;
using Brellin.Localization;

namespace Brellin.Game.Tests.Localization;

public sealed class LanguageComponentTests
{
    /// <summary>
    /// ChangeLanguage takes a position, not a code. Looking it up keeps the tests independent of
    /// the list's order, and Single throws if a language is missing or listed twice.
    /// </summary>
    private static int IndexOf(SupportedLanguages code) =>
        StringStore.Languages.Select((l, i) => (l, i)).Single(p => p.l.Code == code).i;

    /// <summary>
    /// Walks through four states: a start language without a pair, French with two pairs, Turkish
    /// with none, and German after the activator is gone. The default object shows exactly when no
    /// pair matches.
    /// </summary>
    [Fact]
    public void With_two_pairs_for_one_language_both_objects_show_in_it_and_the_default_hides()
    {
        using var h = new GameHarness();
        var french1 = new GameObject("French1");
        var french2 = new GameObject("French2");
        var german = new GameObject("German");
        var fallback = new GameObject("Default");
        // The lists are filled in the configuring callback. The German pair stands between the
        // French ones, so stopping at the first match, or letting a later pair undo it, would
        // fail.
        var activator = new GameObject("Activator").AddComponent<LanguageObjectActivator>(a =>
        {
            a.LanguageWithObjects.Add(new LanguageObjectPair { language = SupportedLanguages.French, objectToActivate = french1 });
            a.LanguageWithObjects.Add(new LanguageObjectPair { language = SupportedLanguages.German, objectToActivate = german });
            a.LanguageWithObjects.Add(new LanguageObjectPair { language = SupportedLanguages.French, objectToActivate = french2 });
            a.DefaultObject = fallback;
        });
        // The objects are created active; the first tick is what applies the current language and
        // hides the three that do not match.
        h.Engine.Tick();

        Assert.True(fallback.ActiveSelf);
        Assert.False(french1.ActiveSelf || french2.ActiveSelf || german.ActiveSelf);

        LocalizationManager.ChangeLanguage(IndexOf(SupportedLanguages.French));
        Assert.True(french1.ActiveSelf && french2.ActiveSelf);
        Assert.False(german.ActiveSelf || fallback.ActiveSelf);

        LocalizationManager.ChangeLanguage(IndexOf(SupportedLanguages.Turkish));
        Assert.True(fallback.ActiveSelf);
        Assert.False(french1.ActiveSelf || french2.ActiveSelf || german.ActiveSelf);

        // Destroyed: it stops following the language.
        GameObject.Destroy(activator.GameObject);
        // The tick lets the destruction take effect before the language changes. Had the activator
        // kept listening, German would now turn its object on.
        h.Engine.Tick();
        LocalizationManager.ChangeLanguage(IndexOf(SupportedLanguages.German));
        Assert.False(german.ActiveSelf);
    }

    /// <summary>
    /// The sign is visible at first, hidden in Japanese, and must return in Polish, so leaving an
    /// excluded language has to undo the hiding.
    /// </summary>
    [Fact]
    public void Objects_hidden_under_a_language_come_back_in_the_others()
    {
        using var h = new GameHarness();
        var sign = new GameObject("Sign");
        new GameObject("Condition").AddComponent<HideUnderLanguageCondition>(c =>
        {
            c.GameObjects.Add(sign);
            c.ExcludedLanguages.Add(SupportedLanguages.Japanese);
        });
        h.Engine.Tick();
        Assert.True(sign.ActiveSelf);

        LocalizationManager.ChangeLanguage(IndexOf(SupportedLanguages.Japanese));
        Assert.False(sign.ActiveSelf);
        LocalizationManager.ChangeLanguage(IndexOf(SupportedLanguages.Polish));
        Assert.True(sign.ActiveSelf);
    }

    /// <summary>
    /// Both labels use the same key, but only one has a DynamicTranslator. After the switch to
    /// French that one changes at once, while the plain one keeps its English text until it is
    /// activated again.
    /// </summary>
    [Fact]
    public void A_dynamic_label_follows_language_changes_and_a_plain_one_only_refreshes_when_it_becomes_active()
    {
        using var h = new GameHarness();
        // Own texts replace the UI table in both languages, so the test does not depend on shipped
        // wording.
        StringStore.SetTable("UI", "en-US", new Dictionary<string, string> { ["HELLO"] = "Hello {0}" });
        StringStore.SetTable("UI", "fr-FR", new Dictionary<string, string> { ["HELLO"] = "Bonjour {0}" });
        var dynamic = new GameObject("Dynamic", isUi: true);
        var dynamicLabel = dynamic.AddComponent<TextLabel>();
        dynamic.AddComponent<TranslatedLabel>().SetKey("HELLO", "Riru");
        dynamic.AddComponent<DynamicTranslator>();
        var plain = new GameObject("Plain", isUi: true);
        var plainLabel = plain.AddComponent<TextLabel>();
        // No argument is set, so the placeholder stays in the text as written: "Hello {0}".
        plain.AddComponent<TranslatedLabel>().Key = "HELLO";
        h.Engine.Tick();
        Assert.Equal("Hello Riru", dynamicLabel.Text);

        LocalizationManager.ChangeLanguage(IndexOf(SupportedLanguages.French));

        Assert.Equal("Bonjour Riru", dynamicLabel.Text);
        Assert.Equal("Hello {0}", plainLabel.Text);
        // Switching off and on again makes the component read its text anew, this time in French.
        plain.SetActive(false);
        plain.SetActive(true);
        Assert.Equal("Bonjour {0}", plainLabel.Text);
    }
}
