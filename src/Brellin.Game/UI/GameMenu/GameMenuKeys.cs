using Brellin.Engine.Core;
using Brellin.Engine.Input;

namespace Brellin.UI;

/// <summary>Escape opens and closes the in-game menu, unless a text field has the keyboard.</summary>
public sealed class GameMenuKeys : Component
{
#pragma warning disable IDE1006, CA1051
    public GameMenuHandler? handler;
#pragma warning restore IDE1006, CA1051

    protected override void OnUpdate()
    {
        if (handler != null && Keyboard.WasPressed(Key.Escape) && FocusedTextInput.Current is null)
        {
            handler.ToggleMenu();
        }
    }
}
