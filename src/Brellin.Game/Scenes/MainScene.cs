using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Localization;
using Brellin.Network;
using Brellin.UI;

namespace Brellin.Scenes;

/// <summary>
/// The main menu: the long-lived singletons, the nine menu panels and the two lobby panels with
/// the start sequence.
/// </summary>
public static class MainScene
{
    public const string Name = MainMenuHandler.MainSceneName;

    public static void Register() => SceneRegistry.Register(Name, Build);

    public static void Build(Scene scene)
    {
        SceneKit.Camera();

        // One root each: the ones that outlive the scene take their whole root with them.
        new GameObject("Player").AddComponent<Player>();
        new GameObject("NetworkManager").AddComponent<NetworkManager>();
        new GameObject("LocalizationManager").AddComponent<LocalizationManager>(m => m.GridName = LocalizationManager.DefaultTable);
        var matchmaker = new GameObject("MatchmakerManager").AddComponent<MatchmakerManager>();

        var canvas = SceneKit.Canvas();
        var menu = canvas.AddComponent<MainMenuHandler>();
        matchmaker._mainMenuHandler = menu;

        menu.background = SceneKit.Panel(canvas, "Background", SceneKit.Navy);
        menu.music = new GameObject("Music", canvas.Transform, isUi: true);

        menu.mainMenu = MainMenuPanel(canvas, menu);
        menu.playCoop = PlayCoopPanel(canvas, menu);
        menu.joinGamePrompt = JoinPromptPanel(canvas, menu);
        menu.createGame = LobbyPanel(canvas, menu, "CreateGame", isHost: true);
        menu.joinGame = LobbyPanel(canvas, menu, "JoinGame", isHost: false);
        menu.selectServer = TitledPanel(canvas, "SelectServer", "UI_SERVER_TITLE", menu.GoToCreateGame);
        menu.options = TitledPanel(canvas, "Options", "UI_OPTIONS_TITLE", menu.GoToMainMenu);
        menu.credits = TitledPanel(canvas, "Credits", "UI_CREDITS_TITLE", menu.GoToMainMenu);
        menu.moreGames = TitledPanel(canvas, "MoreGames", "UI_MORE_GAMES_TITLE", menu.GoToMainMenu);

        var fade = SceneKit.Panel(canvas, "FadeOverlay", SceneKit.Ink);
        fade.SetActive(false);
        menu.fadeOverlay = fade;

        SceneKit.ModalManager();
    }

    private static GameObject MainMenuPanel(GameObject canvas, MainMenuHandler menu)
    {
        var panel = SceneKit.Panel(canvas, "MainMenu");
        SceneKit.Translated(panel, "Title", "UI_MENU_TITLE", new Vector2(0, 700), fontSize: 160f);
        SceneKit.Button(panel, "PlayCoopButton", "UI_MENU_PLAY_COOP", new Vector2(0, 250), menu.GoToPlayCoop);
        SceneKit.Button(panel, "OptionsButton", "UI_MENU_OPTIONS", new Vector2(0, 0), menu.GoToOptions);
        SceneKit.Button(panel, "CreditsButton", "UI_MENU_CREDITS", new Vector2(0, -250), menu.GoToCredits);
        SceneKit.Button(panel, "MoreGamesButton", "UI_MENU_MORE_GAMES", new Vector2(0, -500), menu.GoToMoreGames);
        SceneKit.Button(panel, "QuitButton", "UI_MENU_QUIT", new Vector2(0, -750), menu.QuitGame);
        return panel;
    }

    private static GameObject PlayCoopPanel(GameObject canvas, MainMenuHandler menu)
    {
        var panel = SceneKit.Panel(canvas, "PlayCoop");
        SceneKit.Translated(panel, "Title", "UI_COOP_TITLE", new Vector2(0, 700), fontSize: 120f);
        var create = panel.AddComponent<CreateLobbyButtonHandler>(h => h.mainMenuHandler = menu);
        SceneKit.Button(panel, "CreateButton", "UI_COOP_CREATE_GAME", new Vector2(0, 200), create.OnClick);
        SceneKit.Button(panel, "JoinButton", "UI_COOP_JOIN_GAME", new Vector2(0, -100), menu.GoToJoinGamePrompt);
        SceneKit.Button(panel, "BackButton", "UI_BUTTON_BACK", new Vector2(0, -700), menu.GoToMainMenu);
        return panel;
    }

    private static GameObject JoinPromptPanel(GameObject canvas, MainMenuHandler menu)
    {
        var panel = SceneKit.Panel(canvas, "JoinGamePrompt");
        SceneKit.Translated(panel, "Title", "UI_JOIN_TITLE", new Vector2(0, 700), fontSize: 120f);
        SceneKit.Translated(panel, "Hint", "UI_JOIN_ENTER_CODE", new Vector2(0, 400));

        // Room for a pasted code with blanks and hyphens; the join keeps only letters and digits.
        var field = SceneKit.InputField(panel, "CodeField", new Vector2(0, 150), "ABC123", characterLimit: 32);
        var join = panel.AddComponent<JoinButtonHandler>(h =>
        {
            h.mainMenuHandler = menu;
            h.accessCodeInputField = field;
        });
        field.Submitted += _ => join.OnClick();
        SceneKit.Button(panel, "PasteButton", "UI_JOIN_PASTE", new Vector2(1300, 150), join.PasteCode, new Vector2(600, 180));
        SceneKit.Button(panel, "JoinButton", "UI_JOIN_BUTTON", new Vector2(0, -200), join.OnClick);
        SceneKit.Button(panel, "BackButton", "UI_BUTTON_BACK", new Vector2(0, -700), menu.GoToPlayCoop);
        return panel;
    }

    private static GameObject LobbyPanel(GameObject canvas, MainMenuHandler menu, string name, bool isHost)
    {
        var panel = SceneKit.Panel(canvas, name);
        SceneKit.Translated(panel, "Title", "UI_LOBBY_TITLE", new Vector2(0, 800), fontSize: 120f);
        SceneKit.Translated(panel, "CodeCaption", "UI_LOBBY_INVITATION_CODE", new Vector2(0, 580));
        var code = SceneKit.Label(panel, "InvitationCode", string.Empty, new Vector2(0, 420), fontSize: 120f);
        code.GameObject.AddComponent<InvitationCode>(c => c.label = code);

        var players = SceneKit.Box(panel, "Players", new Vector2(0, 100), new Vector2(2400, 400));
        var seats = new List<TextLabel>
        {
            SceneKit.Label(players, "Seat1", string.Empty, new Vector2(0, 100)),
            SceneKit.Label(players, "Seat2", string.Empty, new Vector2(0, -100)),
        };
        players.AddComponent<LobbyPlayersView>(v => v.seats = seats);

        var back = panel.AddComponent<LobbyBackButton>(b => b.mainMenuHandler = menu);
        SceneKit.Button(panel, "BackButton", "UI_BUTTON_BACK", new Vector2(0, -800), back.OnClick);

        if (isHost)
        {
            SceneKit.Button(panel, "SelectServerButton", "UI_LOBBY_SERVER", new Vector2(-1000, -450), menu.GoToSelectServer);
        }
        else
        {
            panel.AddComponent<DetectIfHostLeft>(d => d.mainMenuHandler = menu);
            SceneKit.Translated(panel, "WaitingForHost", "UI_LOBBY_WAITING_FOR_HOST", new Vector2(0, -450));
        }

        StartSequence.Attach(panel, isHost);
        return panel;
    }

    private static GameObject TitledPanel(GameObject canvas, string name, string titleKey, Action back)
    {
        var panel = SceneKit.Panel(canvas, name);
        SceneKit.Translated(panel, "Title", titleKey, new Vector2(0, 700), fontSize: 120f);
        SceneKit.Button(panel, "BackButton", "UI_BUTTON_BACK", new Vector2(0, -700), back);
        return panel;
    }
}
