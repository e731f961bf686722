using Brellin.Engine.Core;

namespace Brellin.UI;

// Shared surface, owned by the game-core work: bodies are filled there.
#pragma warning disable CA1822

/// <summary>Shows one main-menu panel at a time.</summary>
public sealed class MainMenuHandler : Component
{
    public void GoToMainMenu() => throw new NotImplementedException();

    public void GoToPlayCoop() => throw new NotImplementedException();

    public void GoToCreateGame() => throw new NotImplementedException();

    public void GoToJoinGame() => throw new NotImplementedException();

    public void GoToJoinGamePrompt() => throw new NotImplementedException();
}
