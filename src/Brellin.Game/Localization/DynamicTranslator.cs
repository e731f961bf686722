/*
 * Ties the label on the same object to the static language event from creation to destruction;
 * without the removal, the event would keep calling a label whose object is gone.
 */
using Brellin.Engine.Core;

namespace Brellin.Localization;

/// <summary>Refreshes the translated label of its object on every language change.</summary>
public sealed class DynamicTranslator : Component
{
    private TranslatedLabel? _translator;

    protected override void OnCreate()
    {
        _translator = GetComponent<TranslatedLabel>();
        if (_translator is null)
        {
            Logger.Warn("Dynamic translator without a translated label", new { name = Name });
            // Nothing is subscribed on this path, and the null field tells OnDestroy to skip the
            // removal.
            return;
        }

        LocalizationManager.OnLanguageChanged += _translator.RefreshString;
    }

    protected override void OnDestroy()
    {
        if (_translator != null)
        {
            LocalizationManager.OnLanguageChanged -= _translator.RefreshString;
        }
    }
}
