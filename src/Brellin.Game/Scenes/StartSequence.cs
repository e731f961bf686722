using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin.Scenes;

/// <summary>The start sequence's part of a lobby panel: its manager, and the host's start button.</summary>
internal static class StartSequence
{
    public static StartGameManager Attach(GameObject panel, bool isHost)
    {
        var manager = panel.AddComponent<StartGameManager>(m => m.isHost = isHost);
        if (isHost)
        {
            SceneKit.Button(panel, "StartButton", "UI_LOBBY_START", new Vector2(0, -450), manager.StartGame);
        }

        return manager;
    }
}
