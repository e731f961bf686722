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
            foreach (var panel in MainScene.PanelNames)
            {
                SceneViews.Register(MainScene.Name, panel + "-" + code, scene => Show(scene, panel, index));
            }
        }
    }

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
            case "CreateGame": menu.GoToCreateGame(); break;
            case "JoinGame": menu.GoToJoinGame(); break;
            case "JoinGamePrompt": menu.GoToJoinGamePrompt(); break;
            case "SelectServer": menu.GoToSelectServer(); break;
            case "Options": menu.GoToOptions(); break;
            case "Credits": menu.GoToCredits(); break;
            case "MoreGames": menu.GoToMoreGames(); break;
            default: throw new ArgumentException("no such panel: " + panel, nameof(panel));
        }

        menu.blur?.Snap();
        if (panel is "CreateGame" or "JoinGame")
        {
            var you = " " + LocalizationManager.Translate("UI_MSG_YOU");
            Set(canvas, panel + "/InvitationCode", "K7Q2XM");
            Set(canvas, panel + "/Detectives/VavAzuName", "Alexandra Wiśniewska\n" + (panel == "CreateGame" ? you : string.Empty));
            Set(canvas, panel + "/Detectives/RiruName", "Tomasz\n" + (panel == "JoinGame" ? you : string.Empty));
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
