/*
 * Activates the objects paired with the current language, and the default object when no pair
 * names that language. OnCreate indexes the pairs by language, hides everything and subscribes;
 * OnEnable and each language change then run Refresh. Refresh switches paired objects from the
 * list but decides the default from the index, so a pair added after OnCreate is switched without
 * holding back the default.
 */
using Brellin.Engine.Core;
using Brellin.LanguageUtils;
using Brellin.Localization;

#pragma warning disable CA1050 // Lives in the global namespace on purpose, like its scene data.
#pragma warning disable IDE1006

/// <summary>A language and the object shown in it.</summary>
public sealed class LanguageObjectPair
{
    public SupportedLanguages language;

    public GameObject? objectToActivate;
}

/// <summary>Shows one object per language (pictures with text in them), or a default one.</summary>
public sealed class LanguageObjectActivator : Component
{
    private readonly List<LanguageObjectPair> _languageWithObjects = [];
    private readonly Dictionary<SupportedLanguages, GameObject?> _languageObjectMap = [];
    private GameObject? _defaultObject;
    private bool _subscribed;

    public List<LanguageObjectPair> LanguageWithObjects => _languageWithObjects;

    public GameObject? DefaultObject
    {
        get => _defaultObject;
        set => _defaultObject = value;
    }

    public void Refresh()
    {
        // Having no current language counts as None, which a pair may also name.
        var current = LocalizationManager.CurrentLanguage?.Code ?? SupportedLanguages.None;
        foreach (var pair in _languageWithObjects)
        {
            if (pair.objectToActivate is { IsDestroyed: false } target)
            {
                // Each pair overwrites the state set before it: an object listed under two
                // languages follows the later pair.
                target.SetActive(pair.language == current);
            }
        }

        if (_defaultObject is { IsDestroyed: false })
        {
            // Only the key counts: a pair with a null object still keeps the default hidden in its
            // language.
            _defaultObject.SetActive(!_languageObjectMap.ContainsKey(current));
        }
    }

    protected override void OnCreate()
    {
        _languageObjectMap.Clear();
        foreach (var pair in _languageWithObjects)
        {
            // A code listed twice keeps its first object in the map.
            _languageObjectMap.TryAdd(pair.language, pair.objectToActivate);
        }

        _defaultObject?.SetActive(false);
        foreach (var pair in _languageWithObjects)
        {
            pair.objectToActivate?.SetActive(false);
        }

        LocalizationManager.OnLanguageChanged += Refresh;
        _subscribed = true;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            LocalizationManager.OnLanguageChanged -= Refresh;
        }
    }
}
