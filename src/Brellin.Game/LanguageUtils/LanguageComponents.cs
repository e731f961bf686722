/*
 * Adapts labels and rectangles to the current language by keeping what they had at creation and
 * replacing it while the language has an entry of its own. Each adapting component captures the
 * original value in OnCreate, builds a dictionary keyed by culture code, refreshes once, then
 * refreshes again on LocalizationManager.OnLanguageChanged until OnDestroy unsubscribes. A
 * language without an entry gets the original back, so switching back and forth leaves nothing
 * behind. LanguageFontsSetup.Apply walks a subtree and gives its labels the matching font
 * component.
 */
using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Localization;

namespace Brellin.LanguageUtils;

#pragma warning disable IDE1006

/// <summary>Base of the components that adapt a translated label to the current language.</summary>
public abstract class LanguageUtilBase : Component
{
    public TranslatedLabel? Translator { get; private set; }

    /// <summary>
    /// Read once in OnCreate, so a font set on the label later is lost at the next Refresh.
    /// </summary>
    public Font? OriginalFont { get; private set; }

    public abstract void Refresh();

    protected static string? CurrentCode => LocalizationManager.CurrentLanguage?.CultureCode;

    /// <summary>
    /// The translator's target wins; a label on the same object serves when there is no translator
    /// or it has no target.
    /// </summary>
    protected TextLabel? Label => Translator?.Target ?? GetComponent<TextLabel>();

    protected override void OnCreate()
    {
        Translator = GetComponent<TranslatedLabel>();
        // Must precede Refresh, which overwrites the label's font; afterwards the original could
        // no longer be read.
        OriginalFont = Label?.Font;
        Refresh();
        LocalizationManager.OnLanguageChanged += Refresh;
    }

    /// <summary>
    /// The static event would otherwise keep the destroyed component reachable and go on calling
    /// it.
    /// </summary>
    protected override void OnDestroy() => LocalizationManager.OnLanguageChanged -= Refresh;
}

/// <summary>Swaps the font of a translated label by language.</summary>
public sealed class LanguageSpecificFontSelector : LanguageUtilBase
{
    public FontsSelectionData? fontsSelectionData;

    private Dictionary<string, Font> _settingsDictionary = new(StringComparer.Ordinal);

    public override void Refresh()
    {
        if (Label is { } label)
        {
            // With the shared table, "ja-JP" finds the Japanese face if its file was present,
            // while a language outside the table takes OriginalFont.
            label.Font = CurrentCode is { } code && _settingsDictionary.TryGetValue(code, out var font) ? font : OriginalFont;
        }
    }

    protected override void OnCreate()
    {
        // Filled before the base call, because that runs the first Refresh, which looks fonts up
        // here. A language listed twice throws in ToDictionary, before the event is subscribed.
        _settingsDictionary = (fontsSelectionData ?? LanguageFonts.Table).ToDictionary();
        base.OnCreate();
    }
}

/// <summary>Swaps the font of any text label (interface or world) by language.</summary>
public sealed class UniversalLanguageFontChanger : Component
{
    public FontsSelectionData? _fontData;
    public TextLabel? _text;
    public TextLabel? _alternativeText;

    private Font? _originalFont;
    private Dictionary<string, Font> _settingsDictionary = new(StringComparer.Ordinal);

    public void Refresh()
    {
        var code = LocalizationManager.CurrentLanguage?.CultureCode;
        // Both labels receive this one font, so without an entry _alternativeText also takes the
        // original font of _text when both are set.
        var font = code != null && _settingsDictionary.TryGetValue(code, out var f) ? f : _originalFont;
        if (_alternativeText != null)
        {
            _alternativeText.Font = font;
        }

        if (_text != null)
        {
            _text.Font = font;
        }
    }

    protected override void OnCreate()
    {
        // Searches its own object only when neither label was assigned; an alternative alone
        // leaves _text null.
        _text ??= _alternativeText is null ? GetComponent<TextLabel>() : null;
        _settingsDictionary = (_fontData ?? LanguageFonts.Table).ToDictionary();
        _originalFont = (_text ?? _alternativeText)?.Font;
        Refresh();
        LocalizationManager.OnLanguageChanged += Refresh;
    }

    protected override void OnDestroy() => LocalizationManager.OnLanguageChanged -= Refresh;
}

/// <summary>Moves and resizes a rectangle by language (longer words need more room).</summary>
public sealed class LanguageRectModifier : Component
{
    public List<TransformSettings> transformSettings = [];

    private Dictionary<string, Vector4> _settingsDictionary = new(StringComparer.Ordinal);
    private RectTransform? _rectTransform;
    private Vector2 _originalSize;
    private Vector2 _originalPosition;

    public void Refresh()
    {
        if (_rectTransform is null)
        {
            return;
        }

        var code = LocalizationManager.CurrentLanguage?.CultureCode;
        if (code != null && _settingsDictionary.TryGetValue(code, out var r))
        {
            // X and Y are the position, Z and W the size: (10, 20, 300, 80) places it at (10, 20),
            // 300 wide and 80 high.
            _rectTransform.AnchoredPosition = new Vector2(r.X, r.Y);
            _rectTransform.SizeDelta = new Vector2(r.Z, r.W);
        }
        else
        {
            _rectTransform.AnchoredPosition = _originalPosition;
            _rectTransform.SizeDelta = _originalSize;
        }
    }

    protected override void OnCreate()
    {
        _rectTransform = GameObject.RectTransform;
        if (_rectTransform != null)
        {
            _originalPosition = _rectTransform.AnchoredPosition;
            _originalSize = _rectTransform.SizeDelta;
        }

        _settingsDictionary = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        foreach (var entry in transformSettings)
        {
            // Keys must equal the culture code exactly, including case; a repeated language
            // throws.
            _settingsDictionary.Add(entry.language, entry.rectTransform);
        }

        Refresh();
        LocalizationManager.OnLanguageChanged += Refresh;
    }

    protected override void OnDestroy() => LocalizationManager.OnLanguageChanged -= Refresh;
}

/// <summary>
/// Marks a label whose text reads the same in every language (the game's name, the version): it
/// keeps its own face, so a Japanese face with fixed-width Latin letters does not respace it.
/// </summary>
public sealed class LanguageNeutralText : Component
{
}

/// <summary>Puts the language font components on every label of a subtree except language-neutral ones.</summary>
public static class LanguageFontsSetup
{
    public static void Apply(GameObject root)
    {
        foreach (var label in root.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            var go = label.GameObject;
            // Skipping objects that already carry a font component makes a repeated Apply harmless
            // and keeps components configured by hand.
            if (go.GetComponent<LanguageSpecificFontSelector>() != null || go.GetComponent<UniversalLanguageFontChanger>() != null
                || go.GetComponent<LanguageNeutralText>() != null)
            {
                continue;
            }

            if (go.GetComponent<TranslatedLabel>() != null)
            {
                go.AddComponent<LanguageSpecificFontSelector>();
            }
            else
            {
                go.AddComponent<UniversalLanguageFontChanger>(c => c._text = label);
            }
        }
    }
}
