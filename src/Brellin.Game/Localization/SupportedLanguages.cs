namespace Brellin.LanguageUtils;

/// <summary>The languages the game is translated into; the values are the string store's language codes.</summary>
public enum SupportedLanguages
{
    English = 0,
    French = 2,
    ChineseSimplified = 3,
    German = 5,
    Italian = 6,
    Japanese = 7,
    Korean = 8,
    Polish = 9,
    Portuguese = 10,
    Russian = 11,
    Spanish = 12,
    Turkish = 136,
    None = 999,
}
