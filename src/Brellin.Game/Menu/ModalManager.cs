using Brellin.Engine.Core;

namespace Brellin.UI;

// Shared surface, owned by the game-core work: bodies are filled there.
#pragma warning disable IDE1006, CA2211

/// <summary>The loading panel and the alert; every message is a localization key.</summary>
public sealed class ModalManager : Component
{
    public static ModalManager? instance;

    public static void Loading(string translationKey, params object?[] paramsList) => throw new NotImplementedException();

    public static void CloseLoading() => throw new NotImplementedException();

    public static void Alert(string translationKey, Action? callback = null, params object?[] paramsList) =>
        throw new NotImplementedException();
}
