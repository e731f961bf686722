using Brellin.Engine.Core;

namespace Brellin;

// Shared surface, owned by the game-core work: bodies are filled there.
#pragma warning disable IDE1006, CA1822, CA2211

/// <summary>The local player: which detective this device controls, and the scene of every level.</summary>
public sealed class Player : Component
{
    public static Player? localPlayer;

    public Detective detective;

    public event Action? OnDetectiveChange;

    public string? name => throw new NotImplementedException();

    public LoadableLevel currentLevel => throw new NotImplementedException();

    public string GetScenePathForLevel(LoadableLevel level) => throw new NotImplementedException();

    public void MoveToLevel(LoadableLevel level) => throw new NotImplementedException();

    public void ReturnToMainMenu() => throw new NotImplementedException();

    public void DetectWhichDetectivePlayerIsControlling() => OnDetectiveChange?.Invoke();
}
