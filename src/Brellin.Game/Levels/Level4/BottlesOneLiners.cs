using Brellin.Engine.Core;
using Brellin.Level4.Flashlight;
using Brellin.LanguageUtils;
using Brellin.Localization;

namespace Brellin.Level4.Bottles;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>VavAzu's remark on the bottles: dark until the flashlight works, then what its light shows.</summary>
public sealed class BottlesOneLiners : Component
{
    public FlashlightController? _flashlightController;
    public PlaySpeechBubble? _playSpeechBubble;

    public void Play() => _playSpeechBubble?.Play(Choose());

    /// <summary>
    /// The Polish line is a joke that only reads in Polish; it is chosen by the language's code,
    /// which every language has, rather than by a display name.
    /// </summary>
    public SpeechBubbleKeys Choose()
    {
        if (_flashlightController is not { Solved: true })
        {
            return SpeechBubbleKeys.O_L4_BOTTLES_DARK;
        }

        return LocalizationManager.CurrentLanguage?.Code == SupportedLanguages.Polish
            ? SpeechBubbleKeys.O_L3_NASI_TU_BYLI
            : SpeechBubbleKeys.O_L3_EMPTY;
    }
}
