using Brellin.Engine.Core;
using Brellin.Engine.Rendering;

namespace Brellin.Localization;

/// <summary>
/// A text label bound to a string-store key: it fetches its text when it becomes active and when
/// its key is set. With a <see cref="DynamicTranslator"/> it also follows language changes.
/// </summary>
public sealed class TranslatedLabel : Component
{
    private string _key = string.Empty;

    /// <summary>The string-store table; the manager's table when empty.</summary>
    public string Table { get; set; } = string.Empty;

    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? string.Empty;
            RefreshString();
        }
    }

    /// <summary>Format arguments of the text.</summary>
    public object?[] Arguments { get; set; } = [];

    /// <summary>The label this writes to (the one on the same object when not set).</summary>
    public TextLabel? Target { get; set; }

    public void SetKey(string key, params object?[] arguments)
    {
        Arguments = arguments;
        Key = key;
    }

    public void RefreshString()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var label = Target ?? GetComponent<TextLabel>();
        if (label is null)
        {
            return;
        }

        var table = Table.Length > 0 ? Table : LocalizationManager.instance?.GridName ?? LocalizationManager.DefaultTable;
        label.Text = LocalizationManager.TranslateFrom(table, _key, Arguments);
    }

    protected override void OnEnable() => RefreshString();
}
