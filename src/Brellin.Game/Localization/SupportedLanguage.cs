using Brellin.LanguageUtils;

namespace Brellin.Localization;

/// <summary>One entry of the string store's language list.</summary>
/// <param name="Name">The name locales refer to through <see cref="LocaleMetadata"/>.</param>
/// <param name="Code">The store's language code.</param>
/// <param name="CultureCode">The culture tag, which is also the file name of the language's tables.</param>
/// <param name="NativeName">How the language calls itself, for the options.</param>
public sealed record SupportedLanguage(string Name, SupportedLanguages Code, string CultureCode, string NativeName)
{
    /// <summary>The game's languages, in the order the options cycle through them.</summary>
    public static IReadOnlyList<SupportedLanguage> GameLanguages { get; } =
    [
        new("English", SupportedLanguages.English, "en-US", "English"),
        new("French", SupportedLanguages.French, "fr-FR", "Français"),
        new("ChineseSimplified", SupportedLanguages.ChineseSimplified, "zh-CN", "简体中文"),
        new("German", SupportedLanguages.German, "de-DE", "Deutsch"),
        new("Italian", SupportedLanguages.Italian, "it-IT", "Italiano"),
        new("Japanese", SupportedLanguages.Japanese, "ja-JP", "日本語"),
        new("Korean", SupportedLanguages.Korean, "ko-KR", "한국어"),
        new("Polish", SupportedLanguages.Polish, "pl-PL", "Polski"),
        new("Portuguese", SupportedLanguages.Portuguese, "pt-BR", "Português (Brasil)"),
        new("Russian", SupportedLanguages.Russian, "ru-RU", "Русский"),
        new("Spanish", SupportedLanguages.Spanish, "es-ES", "Español"),
        new("Turkish", SupportedLanguages.Turkish, "tr-TR", "Türkçe"),
    ];
}
