using System.Numerics;
using Brellin.Engine.Core;

namespace Brellin.Scenes;

/// <summary>The start sequence's part of a lobby panel.</summary>
internal static class StartSequence
{
    public static void Attach(GameObject panel, bool isHost)
    {
        if (isHost)
        {
            SceneKit.Button(panel, "StartButton", "UI_LOBBY_START", new Vector2(0, -450), null);
        }
    }
}
