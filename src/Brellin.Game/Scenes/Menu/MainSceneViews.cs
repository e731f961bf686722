using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Localization;
using Brellin.UI;

namespace Brellin.Scenes;

/// <summary>Screenshot views of the main menu: every panel in every language ("CreateGame-ja-JP").</summary>
public static class MainSceneViews
{
    public static void Register()
    {
        var languages = StringStore.Languages;
        for (var l = 0; l < languages.Count; l++)
        {
            var index = l;
            var code = languages[l].CultureCode;
            foreach (var panel in MainScene.PanelNames.Concat(GuideSteps).Concat(Overlays))
            {
                SceneViews.Register(MainScene.Name, panel + "-" + code, scene => Show(scene, panel, index));
            }
        }
    }

    /// <summary>The play-together guide's later pages ("PlayCoop" shows the first).</summary>
    public static readonly IReadOnlyList<string> GuideSteps = ["PlayCoopStep2", "PlayCoopStep3", "PlayCoopStep4"];

    /// <summary>The alert with its longest message, the loading panel and the starting-point popup, over the host's lobby.</summary>
    public static readonly IReadOnlyList<string> Overlays = ["Alert", "Loading", "LevelPopup"];

    /// <summary>Servers with long names, so the list's layout can be judged.</summary>
    public static readonly IReadOnlyList<Network.AvailableServer> SampleServers =
    [
        new(1, "Frankfurt am Main (Europe, Central)", "127.0.0.1", 2567),
        new(2, "São Paulo", "127.0.0.1", 2568),
        new(3, "Tokyo 東京", "127.0.0.1", 2569),
    ];

    /// <summary>Sample arguments for the messages that take a session id and a version.</summary>
    public static readonly object[] SampleMessageArguments = ["hV3kQ9xZ2", "0.1.0"];

    /// <summary>Shows one panel in one language, the lobbies with sample players so their layout can be judged.</summary>
    public static void Show(Scene scene, string panel, int languageIndex)
    {
        LocalizationManager.ChangeLanguage(languageIndex);
        var canvas = scene.RootObjects.First(o => o.Name == "Canvas");
        var menu = canvas.GetComponent<MainMenuHandler>()!;
        switch (panel)
        {
            case "MainMenu": menu.GoToMainMenu(); break;
            case "PlayCoop": menu.GoToPlayCoop(); break;
            case "PlayCoopStep2" or "PlayCoopStep3" or "PlayCoopStep4":
                // The guide shows the step it is on whenever its panel opens.
                canvas.Find("PlayCoop")!.GetComponent<MainMenu.PlayCoopController>()!.step = panel[^1] - '1';
                menu.GoToPlayCoop();
                break;
            case "CreateGame": menu.GoToCreateGame(); break;
            case "JoinGame": menu.GoToJoinGame(); break;
            case "JoinGamePrompt": menu.GoToJoinGamePrompt(); break;
            case "SelectServer":
                menu.GoToSelectServer();
                canvas.Find("SelectServer")!.GetComponent<AvailableServerList>()!.Show(SampleServers);
                break;
            case "Options": menu.GoToOptions(); break;
            case "Credits": menu.GoToCredits(); break;
            case "MoreGames": menu.GoToMoreGames(); break;
            case "Alert":
                menu.GoToCreateGame();
                ModalManager.Alert("UI_MSG_CONNECTION_ERROR", null, SampleMessageArguments);
                break;
            case "LevelPopup":
                // Every starting point offered: the screenshots run on a settings file of their own.
                SaveManager.TriggerSavePoint(SavePoint.Cutscene5);
                menu.GoToCreateGame();
                canvas.Find("CreateGame")!.GetComponent<ChooseLevelModalHandler>()!.Open();
                break;
            case "Loading":
                menu.GoToCreateGame();
                ModalManager.Loading("UI_MSG_SWITCHING_CHARACTERS");
                break;
            default: throw new ArgumentException("no such panel: " + panel, nameof(panel));
        }

        menu.blur?.Snap();
        if (panel is "CreateGame" or "JoinGame" or "Alert" or "Loading" or "LevelPopup")
        {
            var you = " " + LocalizationManager.Translate("UI_MSG_YOU");
            var lobby = panel == "JoinGame" ? "JoinGame" : "CreateGame";
            Set(canvas, lobby + "/InvitationCode", "K7Q2XM");
            Set(canvas, lobby + "/Detectives/VavAzuName", "Alexandra Wiśniewska\n" + (lobby == "CreateGame" ? you : string.Empty));
            Set(canvas, lobby + "/Detectives/RiruName", "Tomasz\n" + (lobby == "JoinGame" ? you : string.Empty));
        }
    }

    private static void Set(GameObject canvas, string path, string text)
    {
        if (canvas.Find(path)?.GetComponent<TextLabel>() is { } label)
        {
            label.Text = text;
        }
    }
}
