using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;

namespace Brellin.UI;

#pragma warning disable IDE1006

/// <summary>Draws a text field's content in a label, with a caret while it has the focus.</summary>
public sealed class TextFieldView : Component
{
    public TextInputField? field;

    public TextLabel? label;

    public string placeholder = string.Empty;

    /// <summary>The placeholder's colour, greyer than typed text yet 4.5:1 on the paper field.</summary>
    public Color placeholderColor = Color.FromHex("#575c69");

    /// <summary>Shows the content in capitals (the invitation code field: the join upper-cases it too).</summary>
    public bool upperCase;

    private Color? _textColor;

    protected override void OnEnable()
    {
        if (field != null)
        {
            field.ValueChanged += OnChanged;
            field.FocusChanged += OnFocusChanged;
        }

        Redraw();
    }

    protected override void OnDisable()
    {
        if (field != null)
        {
            field.ValueChanged -= OnChanged;
            field.FocusChanged -= OnFocusChanged;
        }
    }

    private void OnChanged(string text) => Redraw();

    private void OnFocusChanged(bool focused) => Redraw();

    private void Redraw()
    {
        if (label is null || field is null)
        {
            return;
        }

        _textColor ??= label.Color;
        var text = upperCase ? field.Text.ToUpperInvariant() : field.Text;
        var showsPlaceholder = text.Length == 0 && !field.IsFocused;
        label.RichText = false;
        label.Color = showsPlaceholder ? placeholderColor : _textColor.Value;
        label.Text = showsPlaceholder ? placeholder : text + (field.IsFocused ? "|" : string.Empty);
    }
}
