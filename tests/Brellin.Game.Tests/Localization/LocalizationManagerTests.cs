/*
 * Checks how LocalizationManager keeps three things in step: the current language of the texts,
 * the selected locale of LocaleService, and the saved setting. A change may start on either side,
 * through ChangeLanguage or through SelectedLocale, and must reach the other without echoing back
 * as a second event. The later tests cover Translate and TranslateFrom, including broken formats,
 * missing tables and a listener that throws. Locales and saved settings are prepared before
 * AddManager, because the manager reads them when it starts.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Settings;
using Brellin.LanguageUtils;
using Brellin.Localization;

namespace Brellin.Game.Tests.Localization;

public sealed class LocalizationManagerTests
{
    /// <summary>
    /// The tick lets the manager start before it is returned, so callers can rely on its
    /// subscriptions and on a restored language.
    /// </summary>
    private static LocalizationManager AddManager(GameHarness h)
    {
        var manager = new GameObject("LocalizationManager").AddComponent<LocalizationManager>();
        h.Engine.Tick();
        return manager;
    }

    /// <summary>
    /// Gives each language of the store its locale. Tests that need a gap between the two lists
    /// configure their own instead.
    /// </summary>
    private static void UseGameLocales() => LocaleService.Configure(LocaleService.LocalesFor(StringStore.Languages));

    /// <summary>
    /// Index 0 is English, which is already current, so the call must stop before it raises an
    /// event or touches the locale.
    /// </summary>
    [Fact]
    public void Setting_the_language_that_is_current_raises_nothing_and_leaves_the_locale_alone()
    {
        using var h = new GameHarness();
        UseGameLocales();
        AddManager(h);
        var selected = LocaleService.SelectedLocale;
        var events = 0;
        var localeChanges = 0;
        LocalizationManager.OnLanguageChanged += () => events++;
        LocaleService.SelectedLocaleChanged += _ => localeChanges++;

        LocalizationManager.ChangeLanguage(0);

        Assert.Equal(0, events);
        Assert.Equal(0, localeChanges);
        Assert.Same(selected, LocaleService.SelectedLocale);
        Assert.Equal("en-US", selected!.Identifier);
    }

    /// <summary>
    /// Starts from the locale side. The switch must not bounce between locale and language, hence
    /// exactly one event.
    /// </summary>
    [Fact]
    public void A_locale_chosen_from_outside_switches_the_language_once_and_the_choice_is_saved()
    {
        using var h = new GameHarness();
        UseGameLocales();
        AddManager(h);
        var events = new List<string>();
        // Stores the name seen inside the event, which shows that the current language is already
        // the new one when listeners run.
        LocalizationManager.OnLanguageChanged += () => events.Add(LocalizationManager.CurrentLanguage!.Name);

        LocaleService.SelectedLocale = LocaleService.AvailableLocales.Single(l => l.Identifier == "de-DE");

        Assert.Equal(["German"], events);
        Assert.Equal(SupportedLanguages.German, StringStore.ChosenCode);
        Assert.Equal("de-DE", StoredSettings.GetString(LocalizationManager.LanguageSettingKey));
    }

    /// <summary>
    /// Uses a locale list with gaps: one entry without metadata and none for Japanese. Texts and
    /// locale can therefore drift apart, and the test fixes which side moves.
    /// </summary>
    [Fact]
    public void Changing_the_language_selects_the_matching_locale_and_a_language_without_one_still_switches_texts()
    {
        using var h = new GameHarness();
        LocaleService.Configure(
        [
            new Locale("plain"),
            new Locale("en-US", new LocaleMetadata("English")),
            new Locale("fr-FR", "unrelated", new LocaleMetadata("French")),
        ]);
        AddManager(h);
        Assert.Equal("en-US", LocaleService.SelectedLocale!.Identifier);

        LocalizationManager.ChangeLanguage(1);
        Assert.Equal("fr-FR", LocaleService.SelectedLocale!.Identifier);

        // Index 5 is Japanese, for which no locale is configured: the texts switch and the locale
        // stays at the last match, French.
        LocalizationManager.ChangeLanguage(5);
        Assert.Equal("Japanese", LocalizationManager.CurrentLanguage!.Name);
        Assert.Equal("fr-FR", LocaleService.SelectedLocale!.Identifier);

        // Both indexes lie outside the language list, one below and one above; they are ignored
        // rather than clamped or thrown on.
        LocalizationManager.ChangeLanguage(-1);
        LocalizationManager.ChangeLanguage(12);
        Assert.Equal("Japanese", LocalizationManager.CurrentLanguage!.Name);
    }

    [Fact]
    public void A_saved_language_is_restored_when_the_manager_starts()
    {
        using var h = new GameHarness();
        // Must be written before the manager is added, since the saved value is read at its start.
        // It then decides both the language and the locale.
        StoredSettings.SetString(LocalizationManager.LanguageSettingKey, "ko-KR");
        UseGameLocales();
        AddManager(h);

        Assert.Equal(SupportedLanguages.Korean, LocalizationManager.CurrentLanguage!.Code);
        Assert.Equal("ko-KR", LocaleService.SelectedLocale!.Identifier);
    }

    /// <summary>
    /// The second manager is destroyed during its own start-up tick. Its clean-up must leave the
    /// shared instance and the first manager's subscription alone, which the locale change at the
    /// end proves.
    /// </summary>
    [Fact]
    public void A_second_manager_destroys_itself_and_leaves_the_first_subscribed()
    {
        using var h = new GameHarness();
        UseGameLocales();
        var first = AddManager(h);
        var second = AddManager(h);

        Assert.Same(first, LocalizationManager.instance);
        Assert.True(second.IsDestroyed);

        LocaleService.SelectedLocale = LocaleService.AvailableLocales.Single(l => l.Identifier == "es-ES");
        Assert.Equal(SupportedLanguages.Spanish, LocalizationManager.CurrentLanguage!.Code);
    }

    /// <summary>
    /// The last number in each row is how many warnings are expected. "{1} of {0}" with 4 and 2
    /// gives "2 of 4", while "Needs {1}" with one argument asks for a position that is not there
    /// and comes back unformatted.
    /// </summary>
    [Theory]
    [InlineData("Move {0} steps", new object[] { 3 }, "Move 3 steps", 0)]
    [InlineData("{1} of {0}", new object[] { 4, 2 }, "2 of 4", 0)]
    [InlineData("{0:0.0} s", new object[] { 1.5 }, "1.5 s", 0)]
    [InlineData("No arguments", new object[0], "No arguments", 0)]
    [InlineData("Broken {0", new object[] { 3 }, "Broken {0", 1)]
    [InlineData("Needs {1}", new object[] { 3 }, "Needs {1}", 1)]
    public void Translate_formats_with_its_arguments_and_returns_the_raw_text_when_the_format_is_broken(string text, object[] args, string expected, int logged)
    {
        using var h = new GameHarness();
        StringStore.SetTable("UI", "en-US", new Dictionary<string, string> { ["KEY"] = text });

        Assert.Equal(expected, LocalizationManager.Translate("KEY", args));
        // The second call must return the same text without a second warning, so a broken entry
        // that is translated again and again does not fill the log.
        Assert.Equal(expected, LocalizationManager.Translate("KEY", args));
        Assert.Equal(logged, h.Count(LogLevel.Warning, "Failed formatting translation KEY"));
    }

    /// <summary>
    /// An unknown key, an unknown table and a table name that is a path all give the empty text and
    /// do not throw, even though UI_BUTTON_OK exists in the UI table.
    /// </summary>
    [Fact]
    public void A_missing_key_or_table_translates_to_the_empty_text()
    {
        using var h = new GameHarness();
        Assert.Equal(string.Empty, LocalizationManager.Translate("NO_SUCH_KEY"));
        Assert.Equal(string.Empty, LocalizationManager.TranslateFrom("NoSuchTable", "UI_BUTTON_OK"));
        Assert.Equal(string.Empty, LocalizationManager.TranslateFrom("../UI", "UI_BUTTON_OK"));
    }

    /// <summary>
    /// Both rows expect "OK", because that text is read before the language changes. The longer
    /// message is then compared across the change: equal for index 0, different for index 3.
    /// </summary>
    [Theory]
    [InlineData(0, "OK")]
    [InlineData(3, "OK")]
    public void The_shipped_tables_are_read_for_the_current_language(int index, string englishOk)
    {
        using var h = new GameHarness();
        Assert.Equal(englishOk, LocalizationManager.Translate("UI_BUTTON_OK"));
        var english = LocalizationManager.Translate("UI_MSG_OTHER_PLAYER_LEFT");
        LocalizationManager.ChangeLanguage(index);

        var translated = LocalizationManager.Translate("UI_MSG_OTHER_PLAYER_LEFT");
        Assert.NotEqual(string.Empty, translated);
        Assert.Equal(index == 0, translated == english);
    }

    /// <summary>
    /// The throwing listener is added first, so the second is heard only if each listener is called
    /// on its own; a plain event call would end at the exception. The locale must follow as well,
    /// though a listener failed.
    /// </summary>
    [Fact]
    public void A_failing_listener_does_not_stop_the_others_nor_the_locale_selection()
    {
        using var h = new GameHarness();
        UseGameLocales();
        AddManager(h);
        var heard = 0;
        LocalizationManager.OnLanguageChanged += () => throw new InvalidOperationException("listener fault");
        LocalizationManager.OnLanguageChanged += () => heard++;

        LocalizationManager.ChangeLanguage(1);

        Assert.Equal(1, heard);
        Assert.Equal("fr-FR", LocaleService.SelectedLocale!.Identifier);
    }
}
