using System.Globalization;
using Brellin.Engine.Core;
using Brellin.Engine.Settings;

namespace Brellin.Localization;

#pragma warning disable IDE1006, CA2211

/// <summary>
/// The one place that changes the language: keeps the string store's language and the locale
/// service's selection in step, announces each change and translates keys.
/// </summary>
public sealed class LocalizationManager : Component
{
    /// <summary>Stored-settings key of the chosen language (its culture code), so the choice survives a restart.</summary>
    public const string LanguageSettingKey = "Language";

    /// <summary>The table read when no manager names one.</summary>
    public const string DefaultTable = "UI";

    public static LocalizationManager? instance;

    // Keys whose text failed to format; each is logged once.
    private static readonly HashSet<string> FormatFailures = new(StringComparer.Ordinal);

    private string _gridName = DefaultTable;
    private bool _skipCleanup;
    private bool _subscribed;

    /// <summary>Raised after each change of the current language.</summary>
    public static event Action? OnLanguageChanged;

    public static IReadOnlyList<SupportedLanguage> LanguagesSupport => StringStore.Languages;

    public static SupportedLanguage? CurrentLanguage
    {
        get => StringStore.CurrentLanguage;
        private set => SetCurrentLanguage(value);
    }

    /// <summary>The string-store table that <see cref="Translate"/> reads.</summary>
    public string GridName
    {
        get => _gridName;
        set => _gridName = string.IsNullOrEmpty(value) ? DefaultTable : value;
    }

    /// <summary>Makes entry <paramref name="langIndex"/> of the language list current; anything outside the list is ignored.</summary>
    public static void ChangeLanguage(int langIndex)
    {
        var languages = LanguagesSupport;
        if (langIndex >= 0 && langIndex < languages.Count)
        {
            CurrentLanguage = languages[langIndex];
        }
    }

    /// <summary>The text of <paramref name="key"/> in the current language, formatted with <paramref name="paramsList"/>; "" for a missing key.</summary>
    public static string Translate(string key, params object?[]? paramsList) =>
        TranslateFrom(instance?._gridName ?? DefaultTable, key, paramsList);

    /// <summary>As <see cref="Translate"/>, from a named table.</summary>
    public static string TranslateFrom(string table, string key, params object?[]? paramsList)
    {
        if (string.IsNullOrEmpty(key))
        {
            return string.Empty;
        }

        var text = StringStore.GetText(table, key) ?? string.Empty;
        if (text.Length == 0)
        {
            return text;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, paramsList ?? []);
        }
        catch (FormatException ex)
        {
            // Table texts are data: a stray brace must never take a screen down with it.
            if (FormatFailures.Add(table + "/" + key))
            {
                Logger.Exception("Failed formatting translation " + key, ex, ExceptionSeverity.Warn);
            }

            return text;
        }
    }

    protected override void OnCreate()
    {
        if (!Singleton.Claim(ref instance, this))
        {
            _skipCleanup = true;
            return;
        }

        GameObject.KeepAcrossSceneLoads();
        RestoreSavedLanguage();
        if (CurrentLanguage is { } current)
        {
            SelectMatchingLocale(current);
        }

        LocaleService.SelectedLocaleChanged += OnSelectedLocaleChanged;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_skipCleanup)
        {
            return;
        }

        if (_subscribed)
        {
            LocaleService.SelectedLocaleChanged -= OnSelectedLocaleChanged;
            _subscribed = false;
        }

        Singleton.Release(ref instance, this);
    }

    /// <summary>Forgets every subscriber and logged failure (tests start from a clean slate).</summary>
    internal static void ResetStatics()
    {
        OnLanguageChanged = null;
        FormatFailures.Clear();
        instance = null;
    }

    private static void SetCurrentLanguage(SupportedLanguage? language)
    {
        if (language is null || language == StringStore.CurrentLanguage)
        {
            return;
        }

        StringStore.ChosenCode = language.Code;
        SaveLanguage(language);
        RaiseLanguageChanged();
        SelectMatchingLocale(language);
    }

    private static void RaiseLanguageChanged()
    {
        var handlers = OnLanguageChanged;
        if (handlers is null)
        {
            return;
        }

        // One failing listener must not leave the language half switched for the others.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Logger.Exception("Failed handling the language change", ex, ExceptionSeverity.Error);
            }
        }
    }

    private static void SelectMatchingLocale(SupportedLanguage language)
    {
        foreach (var locale in LocaleService.AvailableLocales)
        {
            if (locale.Metadata.Count == 0)
            {
                continue;
            }

            foreach (var item in locale.Metadata)
            {
                if (item is LocaleMetadata metadata && metadata.StringStoreId == language.Name)
                {
                    LocaleService.SelectedLocale = locale;
                    return;
                }
            }
        }
    }

    private static void OnSelectedLocaleChanged(Locale locale)
    {
        var metadata = locale.GetMetadata<LocaleMetadata>();
        if (metadata is null)
        {
            return;
        }

        var languages = LanguagesSupport;
        for (var i = 0; i < languages.Count; i++)
        {
            if (languages[i].Name == metadata.StringStoreId)
            {
                ChangeLanguage(i);
                return;
            }
        }
    }

    private static void RestoreSavedLanguage()
    {
        var saved = StoredSettings.GetString(LanguageSettingKey, string.Empty);
        if (saved.Length == 0)
        {
            return;
        }

        foreach (var language in LanguagesSupport)
        {
            if (string.Equals(language.CultureCode, saved, StringComparison.OrdinalIgnoreCase))
            {
                CurrentLanguage = language;
                return;
            }
        }

        Logger.Warn("Ignoring an unknown saved language", new { saved });
    }

    private static void SaveLanguage(SupportedLanguage language)
    {
        if (Engine.Engine.Current is null)
        {
            return;
        }

        StoredSettings.SetString(LanguageSettingKey, language.CultureCode);
    }
}
