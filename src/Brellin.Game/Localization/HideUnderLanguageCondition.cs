/*
 * Gives all listed objects one shared visibility, worked out at creation and again on each
 * language change until destruction. The list properties hand out the live lists, so a later edit
 * shows only at the next language change.
 */
using Brellin.Engine.Core;
using Brellin.LanguageUtils;

namespace Brellin.Localization;

/// <summary>Hides some objects while the language is one of a list.</summary>
public sealed class HideUnderLanguageCondition : Component
{
    private readonly List<GameObject> _gameObjects = [];
    private readonly List<SupportedLanguages> _excludedLanguages = [];

    public List<GameObject> GameObjects => _gameObjects;

    public List<SupportedLanguages> ExcludedLanguages => _excludedLanguages;

    protected override void OnCreate()
    {
        Apply();
        LocalizationManager.OnLanguageChanged += Apply;
    }

    protected override void OnDestroy() => LocalizationManager.OnLanguageChanged -= Apply;

    private void Apply()
    {
        var current = LocalizationManager.CurrentLanguage;
        // Before a language is known, or with nothing excluded, the objects are shown.
        var show = current is null || !_excludedLanguages.Contains(current.Code);
        foreach (var go in _gameObjects)
        {
            if (go is { IsDestroyed: false })
            {
                go.SetActive(show);
            }
        }
    }
}
