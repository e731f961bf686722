namespace Brellin.Localization;

/// <summary>A locale of the locale service, with the metadata items the game attached to it.</summary>
public sealed class Locale(string identifier, params object[] metadata)
{
    public string Identifier { get; } = identifier;

    public IReadOnlyList<object> Metadata { get; } = metadata;

    public T? GetMetadata<T>() where T : class
    {
        foreach (var item in Metadata)
        {
            if (item is T found)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => Identifier;
}

/// <summary>The locale service: available locales, the selected one and its change notice.</summary>
public static class LocaleService
{
    private static List<Locale> s_locales = [];
    private static Locale? s_selected;

    public static IReadOnlyList<Locale> AvailableLocales => s_locales;

    /// <summary>Raised with the new locale whenever the selection changes, whoever changed it.</summary>
    public static event Action<Locale>? SelectedLocaleChanged;

    public static Locale? SelectedLocale
    {
        get => s_selected;
        set
        {
            if (ReferenceEquals(s_selected, value))
            {
                return;
            }

            s_selected = value;
            if (value != null)
            {
                SelectedLocaleChanged?.Invoke(value);
            }
        }
    }

    public static void Configure(IEnumerable<Locale> locales, Locale? selected = null)
    {
        ArgumentNullException.ThrowIfNull(locales);
        s_locales = [.. locales];
        s_selected = selected;
    }

    /// <summary>One locale per game language, each naming its language through <see cref="LocaleMetadata"/>.</summary>
    public static IEnumerable<Locale> LocalesFor(IEnumerable<SupportedLanguage> languages) =>
        languages.Select(l => new Locale(l.CultureCode, new LocaleMetadata(l.Name)));

    public static void Reset()
    {
        s_locales = [];
        s_selected = null;
        SelectedLocaleChanged = null;
    }
}
