/*
 * Builds the main menu scene in code: a camera, the manager objects, and one canvas that carries
 * the menu handler and a root object per panel. Build runs top to bottom and later steps lean on
 * earlier ones: the managers come first, then the background and overlay, then the panels, and
 * last the font pass over the finished tree. A private method lays out a panel, connects its
 * buttons to the handler or to a component on that panel, and returns the root, which Build stores
 * in the handler's matching field. The two lobbies come from one method with a host flag, and both
 * start managers are given the same fade to play. Positions are measured from the centre, with x
 * growing to the right and y upwards.
 */
using System.Numerics;
using Brellin.Art;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.LanguageUtils;
using Brellin.Localization;
using Brellin.MainMenu;
using Brellin.Network;
using Brellin.UI;

namespace Brellin.Scenes;

/// <summary>
/// The main menu: the long-lived singletons, the nine menu panels and the two lobby panels with
/// the start sequence.
/// </summary>
public static class MainScene
{
    /// <summary>
    /// Taken from the handler's constant, so the name the scene is registered under and the one the
    /// handler uses cannot drift apart.
    /// </summary>
    public const string Name = MainMenuHandler.MainSceneName;

    /// <summary>
    /// Eight of these names are spelled again where the panel methods create their roots, and the
    /// Options root is created by OptionsPanelBuilder. Nothing ties the strings together at compile
    /// time, so rename a panel in both places.
    /// </summary>
    public static readonly IReadOnlyList<string> PanelNames =
        ["MainMenu", "PlayCoop", "CreateGame", "JoinGamePrompt", "JoinGame", "SelectServer", "Options", "Credits", "MoreGames"];

    public static void Register()
    {
        // Passes Build as a delegate, so registering creates no menu objects by itself.
        SceneRegistry.Register(Name, Build);
        MainSceneViews.Register();
    }

    /// <summary>One sound manager for the whole run: the options of every scene show and change its volumes.</summary>
    private static SoundManager KeptSoundManager()
    {
        // Build calls this when SoundManager.Instance is null. The object gets a root of its own,
        // so keeping it does not keep any part of the menu alive with it.
        var sound = new GameObject("SoundManager").AddComponent<SoundManager>();
        sound.GameObject.KeepAcrossSceneLoads();
        return sound;
    }

    /// <summary>
    /// Runs anew each time the scene is built, so whatever outlives a scene has to be looked up
    /// before it is created, as is done for the sound manager.
    /// </summary>
    public static void Build(Scene scene)
    {
        SceneKit.Camera();

        // One root each: the ones that outlive the scene take their whole root with them.
        new GameObject("Player").AddComponent<Player>();
        new GameObject("NetworkManager").AddComponent<NetworkManager>();
        new GameObject("LocalizationManager").AddComponent<LocalizationManager>(m => m.GridName = LocalizationManager.DefaultTable);
        new GameObject("MobileGameServices").AddComponent<MobileGameServices>();
        // Held in a local because its link to the menu handler can be set only after the canvas
        // exists, a few steps further down.
        var matchmaker = new GameObject("MatchmakerManager").AddComponent<MatchmakerManager>();
        // Coming back to the menu finds the manager made earlier and reuses it; a new one is made
        // just when there is no instance, for example on the first build of a run.
        var sound = SoundManager.Instance ?? KeptSoundManager();

        // Without a store account the partner still sees a name.
        NetworkHooks.PlayerName = () => Player.localPlayer?.name ?? LocalPlayerName.Get();

        var canvas = SceneKit.Canvas();
        var menu = canvas.AddComponent<MainMenuHandler>();
        matchmaker._mainMenuHandler = menu;

        // Siblings are drawn in order, later ones on top, so the background is the first child
        // made on the canvas and stays behind the panels.
        var background = SceneKit.Panel(canvas, "Background");
        background.AddComponent<Image>(i =>
        {
            i.Sprite = MenuKit.Art("Menu/background");
            // The picture fills the canvas but has nothing to click, so it is left out of pointer
            // hits.
            i.RaycastTarget = false;
        });
        menu.background = background;
        menu.music = new GameObject("Music", canvas.Transform, isUi: true);
        menu.music.AddComponent<MenuMusic>(m => m.soundManager = sound);

        // Created after the background and before the panels, which places it between the two in
        // the canvas's child order. Moving this line changes what it lies over.
        menu.blur = new GameObject("Blur", canvas.Transform, isUi: true).AddComponent<BackgroundBlur>();

        // Made before the panels, so at this point it would lie under them; it is moved to the end
        // of the child list once they all exist.
        var fade = SceneKit.Panel(canvas, "FadeOverlay", SceneKit.Ink);

        // The panels receive the handler while most of its fields are still empty. That works
        // because the buttons store method delegates such as menu.GoToOptions, which run on a
        // click, after every field has been filled.
        menu.mainMenu = MainMenuPanel(canvas, menu);
        menu.playCoop = PlayCoopPanel(canvas, menu);
        menu.joinGamePrompt = JoinPromptPanel(canvas, menu);
        menu.createGame = LobbyPanel(canvas, menu, "CreateGame", isHost: true);
        menu.joinGame = LobbyPanel(canvas, menu, "JoinGame", isHost: false);
        menu.selectServer = SelectServerPanel(canvas, menu);
        // Unlike the panels built in this class, this one gets just the action for going back and
        // not the handler itself.
        menu.options = OptionsPanelBuilder.Build(canvas, menu.GoToMainMenu);
        menu.credits = CreditsPanel(canvas, menu);
        menu.moreGames = MoreGamesPanel(canvas, menu);

        // Last, so it covers everything while the game starts.
        fade.Transform.SetSiblingIndex(canvas.Transform.Children.Count - 1);
        // Hidden until the game starts; the ActivateEffect below switches it on before it can be
        // seen fading in.
        fade.SetActive(false);
        menu.fadeOverlay = fade;
        var fadeImage = fade.GetComponent<Image>()!;
        // The player sits on the canvas and not on the overlay, because the overlay is inactive
        // until the first effect turns it on. The second effect then takes the ink colour from
        // clear to opaque in 0.6 seconds.
        var fadeFeedback = canvas.AddComponent<FeedbackPlayer>(p =>
        {
            p.AddEffect(new ActivateEffect { Target = fade, SetActive = true });
            p.AddEffect(new OpacityEffect { ColorTarget = fadeImage, From = 0f, To = 1f, Duration = 0.6f });
        });
        // Needs both lobby panels to be built already, with a StartGameManager on each root;
        // StartSequence.Attach is called for that in LobbyPanel. If one were missing, the
        // assignment in the loop would throw and stop the build.
        foreach (var manager in new[] { menu.createGame, menu.joinGame }.Select(p => p!.GetComponent<StartGameManager>()!))
        {
            manager.fadeFeedback = fadeFeedback;
        }

        var modals = SceneKit.ModalManager();

        // Japanese and Korean text takes its own faces; every label follows language changes.
        LanguageFontsSetup.Apply(canvas);
        LanguageFontsSetup.Apply(modals.GameObject);
    }

    /// <summary>
    /// A single column at x = -1150, running from the emblem at y = 640 down to the quit button at
    /// y = -950. The buttons are 200 to 220 apart and 160 to 210 high, so a taller button needs the
    /// ones below it moved as well.
    /// </summary>
    private static GameObject MainMenuPanel(GameObject canvas, MainMenuHandler menu)
    {
        var panel = SceneKit.Panel(canvas, "MainMenu");
        const float x = -1150f;
        MenuKit.Picture(panel, "Emblem", "Menu/emblem", new Vector2(x, 640), new Vector2(520, 520));
        var title = LanguageFonts.UseDisplayFace(SceneKit.Translated(panel, "Title", "UI_MENU_TITLE", new Vector2(x, 250), new Vector2(1500, 300), 250f));
        title.Color = SceneKit.Paper;
        title.GameObject.AddComponent<LanguageNeutralText>();
        var tagline = SceneKit.Translated(panel, "Tagline", "UI_MENU_TAGLINE", new Vector2(x, 90), new Vector2(1500, 110), 64f);
        tagline.Color = SceneKit.Ochre;
        MenuKit.Button(panel, "PlayCoopButton", "UI_MENU_PLAY_COOP", new Vector2(x, -130), menu.GoToPlayCoop, new Vector2(1000, 210), 76f);
        MenuKit.Button(panel, "OptionsButton", "UI_MENU_OPTIONS", new Vector2(x, -350), menu.GoToOptions, new Vector2(900, 180));
        MenuKit.Button(panel, "CreditsButton", "UI_MENU_CREDITS", new Vector2(x, -550), menu.GoToCredits, new Vector2(900, 180));
        MenuKit.Button(panel, "MoreGamesButton", "UI_MENU_MORE_GAMES", new Vector2(x, -750), menu.GoToMoreGames, new Vector2(900, 180));
        MenuKit.Button(panel, "QuitButton", "UI_MENU_QUIT", new Vector2(x, -950), menu.QuitGame, new Vector2(900, 160), 56f);
        var version = SceneKit.Label(panel, "BuildVersion", string.Empty, new Vector2(1300, -1030), new Vector2(1200, 80), 40f);
        version.Color = SceneKit.Fog;
        version.Alignment = TextAlignment.Right;
        version.GameObject.AddComponent<BuildVersionIndicator>();
        version.GameObject.AddComponent<LanguageNeutralText>();
        return panel;
    }

    /// <summary>
    /// Key is a stem, not a full translation key: the panel appends _TITLE and _TEXT, so
    /// "UI_COOP_STEP_1" needs both UI_COOP_STEP_1_TITLE and UI_COOP_STEP_1_TEXT. The loop and the
    /// page counter read the array's length, so a new row here adds a page without other changes in
    /// this class.
    /// </summary>
    private static readonly (string Art, string Key)[] CoopSteps =
    [
        ("Menu/coop_step_1_devices", "UI_COOP_STEP_1"),
        ("Menu/coop_step_2_talk", "UI_COOP_STEP_2"),
        ("Menu/coop_step_3_share", "UI_COOP_STEP_3"),
        ("Menu/coop_step_4_together", "UI_COOP_STEP_4"),
    ];

    /// <summary>
    /// Has two halves: step pages with arrows, run by PlayCoopController, and below them the
    /// buttons that create or join a game.
    /// </summary>
    private static GameObject PlayCoopPanel(GameObject canvas, MainMenuHandler menu)
    {
        var panel = SceneKit.Panel(canvas, "PlayCoop");
        MenuKit.TitledCard(panel, new Vector2(3400, 1960), "UI_COOP_TITLE", menu.GoToMainMenu);

        var stepsContainer = SceneKit.Box(panel, "Steps", new Vector2(0, 180), new Vector2(3000, 900));
        for (var i = 0; i < CoopSteps.Length; i++)
        {
            var (art, key) = CoopSteps[i];
            // The pages all lie at the same spot, one over another, so which one is seen depends
            // on the Step components fading their groups and not on position.
            var page = SceneKit.Box(stepsContainer, "Step" + (i + 1), Vector2.Zero, new Vector2(3000, 900));
            var group = page.AddComponent<Group>();
            MenuKit.Picture(page, "Picture", art, new Vector2(-720, 0), new Vector2(1200, 800));
            // Counts from one for the reader: the first of four pages shows "1 / 4".
            MenuKit.Fixed(page, "Number", $"{i + 1} / {CoopSteps.Length}", new Vector2(650, 300), new Vector2(1300, 90), 52f, TextAlignment.Left).Color = MenuKit.Muted;
            LanguageFonts.UseDisplayFace(MenuKit.Text(page, "Heading", key + "_TITLE", new Vector2(650, 170), new Vector2(1300, 150), 100f, TextAlignment.Left));
            MenuKit.Text(page, "Body", key + "_TEXT", new Vector2(650, -120), new Vector2(1300, 420), 60f, TextAlignment.TopLeft);
            page.AddComponent<Step>(s =>
            {
                // Forward and backward moves share one fader for showing and one for hiding, so a
                // page looks the same whichever arrow was pressed. To make the directions differ,
                // give each field a Fader of its own.
                s.onShowIncrementalFeedback = Fader(page, group, 0f, 1f, 0.3f);
                s.onShowDecrementalFeedback = s.onShowIncrementalFeedback;
                s.onHideIncrementalFeedback = Fader(page, group, 1f, 0f, 0.3f);
                s.onHideDecrementalFeedback = s.onHideIncrementalFeedback;
            });
        }

        // Both arrows start without an action, because the controller needs their objects and they
        // need the controller's methods. The listeners are added once it exists.
        var previous = MenuKit.IconButton(panel, "StepBackButton", "Menu/icon_back", new Vector2(-1480, 180), null, 170f);
        var next = MenuKit.IconButton(panel, "StepNextButton", "Menu/icon_back", new Vector2(1480, 180), null, 170f);
        // There is one arrow picture, for going back; turned by half a circle it points forward.
        // The icon alone is turned, so the button around it keeps its orientation.
        next.GameObject.Find("Icon")!.Transform.LocalRotation = 180f;
        var controller = panel.AddComponent<PlayCoopController>(c =>
        {
            c.mainMenuHandler = menu;
            c.stepsContainer = stepsContainer;
            c.backButton = previous.GameObject;
            c.nextButton = next.GameObject;
        });
        previous.OnButtonClick.AddListener(controller.Back);
        next.OnButtonClick.AddListener(controller.Next);

        // Creating a game goes through this component, whereas joining merely moves to the code
        // prompt, so the join button calls the handler directly.
        var create = panel.AddComponent<CreateLobbyButtonHandler>(h => h.mainMenuHandler = menu);
        MenuKit.Text(panel, "CreateText", "UI_COOP_CREATE_GAME_TEXT", new Vector2(-750, -500), new Vector2(1300, 150), 50f);
        MenuKit.Button(panel, "CreateButton", "UI_COOP_CREATE_GAME", new Vector2(-750, -720), create.OnClick, new Vector2(1000, 210), 72f);
        MenuKit.Text(panel, "JoinText", "UI_COOP_JOIN_GAME_TEXT", new Vector2(750, -500), new Vector2(1300, 150), 50f);
        MenuKit.Button(panel, "JoinButton", "UI_COOP_JOIN_GAME", new Vector2(750, -720), menu.GoToJoinGamePrompt, new Vector2(1000, 210), 72f);
        return panel;
    }

    /// <summary>
    /// Each call makes a separate child object with its own player, so a page's fade in and fade
    /// out are two players acting on one Group. The object's name follows from the direction: 0 to
    /// 1 gives "FadeIn", 1 to 0 gives "FadeOut".
    /// </summary>
    private static FeedbackPlayer Fader(GameObject page, Group group, float from, float to, float seconds)
    {
        var holder = new GameObject(to > from ? "FadeIn" : "FadeOut", page.Transform, isUi: true);
        return holder.AddComponent<FeedbackPlayer>(p =>
        {
            // Unscaled time keeps the fade at its stated length even when the game's time scale is
            // slowed or zero.
            p.UseUnscaledTime = true;
            p.AddEffect(new OpacityEffect { AlphaTarget = group, From = from, To = to, Duration = seconds });
        });
    }

    private static GameObject JoinPromptPanel(GameObject canvas, MainMenuHandler menu)
    {
        var panel = SceneKit.Panel(canvas, "JoinGamePrompt");
        MenuKit.TitledCard(panel, new Vector2(2600, 1500), "UI_JOIN_TITLE", menu.GoToPlayCoop);
        MenuKit.Text(panel, "Hint", "UI_JOIN_ENTER_CODE", new Vector2(0, 300), new Vector2(2200, 120), 72f);

        // The field takes the code's letters and digits only, six at most: a pasted "ab 12-c9" reads "AB12C9".
        var fieldGo = SceneKit.Box(panel, "CodeField", new Vector2(-220, 60), new Vector2(1500, 240));
        fieldGo.AddComponent<SlicedImage>(s =>
        {
            s.Sprite = MenuKit.Art("Menu/panel");
            s.Color = Color.FromHex("#f7f1e3");
        });
        var field = fieldGo.AddComponent<Engine.Input.TextInputField>(f =>
        {
            f.CharacterLimit = JoinButtonHandler.CodeLength;
            // Letters of both cases pass the filter; upper case is a setting of the view below,
            // not of the field.
            f.CharacterFilter = char.IsAsciiLetterOrDigit;
        });
        var text = MenuKit.Fixed(fieldGo, "Text", string.Empty, Vector2.Zero, new Vector2(1400, 200), 110f);
        text.GameObject.AddComponent<LanguageNeutralText>();
        // The field holds the typed text and the label draws it; this view is given both, which is
        // why the label above is created empty.
        fieldGo.AddComponent<TextFieldView>(v =>
        {
            v.field = field;
            v.label = text;
            v.placeholder = JoinButtonHandler.CodePlaceholder;
            v.upperCase = true;
        });
        var join = panel.AddComponent<JoinButtonHandler>(h =>
        {
            h.mainMenuHandler = menu;
            h.accessCodeInputField = field;
        });
        // Submitting the field and pressing the join button end in the same OnClick, so a change
        // to joining belongs there and not in either trigger.
        field.Submitted += _ => join.OnClick();
        field.ValueChanged += _ => MenuArt.Play("ui_type");
        var paste = MenuKit.Button(panel, "PasteButton", "UI_JOIN_PASTE", new Vector2(850, 60), join.PasteCode, new Vector2(560, 200));
        MenuKit.Picture(paste.GameObject, "Icon", "Menu/icon_paste", new Vector2(-200, 8), new Vector2(110, 110));
        // The label is moved 60 to the right and narrowed to 380 to make room for the icon at x =
        // -200. Change the button's width and these numbers have to follow.
        paste.GameObject.Find("Label")!.RectTransform!.AnchoredPosition = new Vector2(60, 6);
        paste.GameObject.Find("Label")!.RectTransform!.SizeDelta = new Vector2(380, 170);
        MenuKit.Text(panel, "CodeHint", "UI_JOIN_CODE_HINT", new Vector2(0, -150), new Vector2(2200, 110), 48f).Color = MenuKit.Muted;
        MenuKit.Button(panel, "JoinButton", "UI_JOIN_BUTTON", new Vector2(0, -440), join.OnClick, new Vector2(900, 210), 76f);
        return panel;
    }

    /// <summary>
    /// Builds both lobbies. The shared part is the code, the detectives and the starting level; the
    /// host also gets the level popup, the start button's layout and the server choice, and a guest
    /// gets the waiting text and the check for a host who left. The name becomes the root's name,
    /// so it has to match PanelNames.
    /// </summary>
    private static GameObject LobbyPanel(GameObject canvas, MainMenuHandler menu, string name, bool isHost)
    {
        var panel = SceneKit.Panel(canvas, name);
        var back = panel.AddComponent<LobbyBackButton>(b => b.mainMenuHandler = menu);
        MenuKit.TitledCard(panel, new Vector2(3500, 2000), "UI_LOBBY_TITLE", back.OnClick);

        // The invitation code, top left.
        MenuKit.Text(panel, "CodeCaption", "UI_LOBBY_INVITATION_CODE", new Vector2(-1150, 650), new Vector2(1200, 100), 56f);
        var code = MenuKit.Fixed(panel, "InvitationCode", string.Empty, new Vector2(-1150, 500), new Vector2(1000, 190), 150f);
        code.Color = SceneKit.Navy;
        code.GameObject.AddComponent<InvitationCode>(c => c.label = code);
        code.GameObject.AddComponent<LanguageNeutralText>();
        var copy = panel.AddComponent<CopyToClipboardButton>();
        var copyButton = MenuKit.IconButton(panel, "CopyButton", "Menu/icon_copy", new Vector2(-650, 500), copy.OnClick, 170f);
        // Has the same position as the share hint made next, so the two must not be visible
        // together; this one starts hidden.
        var copied = MenuKit.Text(panel, "CopiedLabel", "UI_LOBBY_COPIED", new Vector2(-1150, 370), new Vector2(1200, 90), 48f);
        copied.Color = SceneKit.Teal;
        copied.GameObject.SetActive(false);
        var shareHint = MenuKit.Text(panel, "ShareHint", "UI_LOBBY_SHARE_CODE", new Vector2(-1150, 370), new Vector2(1200, 90), 44f);
        shareHint.Color = MenuKit.Muted;

        // "Copied!" takes the hint's place for a moment rather than being drawn over it.
        copy.Copied += () => ShowBriefly(copied.GameObject, shareHint.GameObject);
        if (!isHost)
        {
            // For a guest the button and hint are built and then hidden, so the wiring above is
            // the same in both lobbies.
            copyButton.GameObject.SetActive(false);
            panel.Find("ShareHint")!.SetActive(false);
        }

        // The two detectives, with the player's name under each.
        var detectives = SceneKit.Box(panel, "Detectives", new Vector2(0, -140), new Vector2(2000, 900));
        // Builds one side of the pair and returns the empty name label for ChooseCharacter to
        // fill. The role key comes from the detective's name: "Riru" gives UI_DETECTIVE_RIRU_ROLE.
        // Upper-casing is culture-invariant because a Turkish culture would turn the i into a
        // dotted capital and the key would no longer match.
        TextLabel Seat(string detective, SheetCharacter who, float x, Color color)
        {
            MenuKit.Picture(detectives, detective + "Portrait", ArtSheet.Figure(who, Pose.Portrait).SpriteName, new Vector2(x, 110), new Vector2(440, 550));
            var heading = MenuKit.Text(detectives, detective + "Role", "UI_DETECTIVE_" + detective.ToUpperInvariant() + "_ROLE", new Vector2(x, -200), new Vector2(760, 80), 46f);
            heading.Color = color;
            var nameLabel = MenuKit.Fixed(detectives, detective + "Name", string.Empty, new Vector2(x, -340), new Vector2(760, 180), 60f, TextAlignment.Top);
            return nameLabel;
        }

        var vavazu = Seat("VavAzu", SheetCharacter.VavAzu, -550, ArtSheet.TextColourOf(Detective.VavAzu));
        var riru = Seat("Riru", SheetCharacter.Riru, 550, ArtSheet.TextColourOf(Detective.Riru));
        var choose = detectives.AddComponent<ChooseCharacter>(c =>
        {
            c.playerNicknameVavAzuLabel = vavazu;
            c.playerNicknameRiruLabel = riru;
        });
        MenuKit.IconButton(detectives, "SwapButton", "Menu/icon_swap", new Vector2(0, 130), choose.SwitchCharacter, 200f);
        MenuKit.Text(detectives, "SwapCaption", "UI_LOBBY_SWAP", new Vector2(0, -20), new Vector2(300, 80), 44f);

        // The starting point, top right.
        var level = SceneKit.Box(panel, "StartingLevel", new Vector2(1050, 540), new Vector2(1200, 400));
        MenuKit.Text(level, "Caption", "UI_LOBBY_STARTING_LEVEL", new Vector2(0, 150), new Vector2(1100, 90), 56f);
        var number = MenuKit.Fixed(level, "LevelNumber", string.Empty, new Vector2(0, 40), new Vector2(1100, 110), 84f);
        number.Color = SceneKit.Navy;
        var levelLabel = number.GameObject.AddComponent<LevelLabel>(l => l.label = number);
        var levelName = MenuKit.Text(level, "LevelName", "UI_LEVEL_CUTSCENE1INTRO", new Vector2(0, -60), new Vector2(1100, 90), 56f);
        level.AddComponent<ChooseLevelIndicatorManager>(m =>
        {
            m._levelLabel = levelLabel;
            // Takes the TranslatedLabel and not the text, so the level name can be changed by key
            // and still follow the language. The key set above is just the starting value.
            m._levelName = levelName.GameObject.GetComponent<TranslatedLabel>();
        });

        // A guest's panel has no popup, which is why the reordering at the end of this method
        // accepts a missing "LevelPopup".
        if (isHost)
        {
            var popup = LevelPopup(panel, out var buttons);
            var handler = panel.AddComponent<ChooseLevelModalHandler>(h =>
            {
                h.parent = popup;
                // The buttons come in the order of EntryPoints, so index 0 is the first entry
                // point. Five are read here: with fewer entries the indexing would throw, and a
                // sixth would have no field to go to.
                h.level1Button = buttons[0];
                h.level2Button = buttons[1];
                h.level3Button = buttons[2];
                h.level4Button = buttons[3];
                h.level5Button = buttons[4];
            });
            // Closes a circle: the handler needs the finished buttons and they need the handler,
            // so their side is set last.
            foreach (var b in buttons)
            {
                b.GetComponent<ChooseLevelButtonHandler>()!.modalHandler = handler;
            }

            MenuKit.Button(level, "ChooseLevelButton", "UI_LOBBY_CHOOSE_LEVEL", new Vector2(0, -175), handler.Open, new Vector2(900, 140), 48f);
        }

        // Has to come before the host's layout below, which looks up "StartButton" on the panel
        // and uses the returned manager.
        var manager = StartSequence.Attach(panel, isHost);
        if (isHost)
        {
            // No line in this class creates the start button; it is found by name after the attach
            // step and then moved, resized and dressed to suit this lobby. If the name changed,
            // the lookup would give null and the next line would throw.
            var start = panel.Find("StartButton")!.RectTransform!;
            start.AnchoredPosition = new Vector2(1150, -780);
            start.SizeDelta = new Vector2(900, 210);
            MenuKit.Dress(start.GameObject.GetComponent<BrellinButton>()!, 76f);

            // The server choice and what is chosen now, bottom left; only the host has them.
            var server = SceneKit.Box(panel, "Server", new Vector2(-1000, -780), new Vector2(1300, 220));
            MenuKit.Picture(server, "Icon", "Menu/icon_server", new Vector2(-560, 0), new Vector2(130, 130));
            MenuKit.Text(server, "Caption", "UI_LOBBY_SERVER", new Vector2(-80, 50), new Vector2(800, 80), 48f, TextAlignment.Left);
            var defaultLabel = MenuKit.Text(server, "DefaultLabel", "UI_LOBBY_SERVER_DEFAULT", new Vector2(-80, -40), new Vector2(800, 90), 56f, TextAlignment.Left);
            defaultLabel.Color = SceneKit.Navy;
            // Lies exactly over the default label, since one of the two is meant to show at a
            // time. The default is a translated text, while a server's name is fixed text with no
            // key.
            var serverName = MenuKit.Fixed(server, "ServerName", string.Empty, new Vector2(-80, -40), new Vector2(800, 90), 56f, TextAlignment.Left);
            serverName.Color = SceneKit.Navy;
            server.AddComponent<SelectedServerLabels>(l =>
            {
                l._defaultLabel = defaultLabel.GameObject;
                l._serverNameLabel = serverName;
            });
            var select = MenuKit.IconButton(panel, "SelectServerButton", "Menu/icon_gear", new Vector2(-150, -780), menu.GoToSelectServer, 170f);
            panel.AddComponent<ShowOrHideServerSelectButton>(s =>
            {
                s._startGameManager = manager;
                // The gear button is a child of the panel and not of the server box, so it must be
                // listed too, or it would stay when the box is hidden.
                s._serverSelectObjects = [server, select.GameObject];
            });
        }
        else
        {
            panel.AddComponent<DetectIfHostLeft>(d => d.mainMenuHandler = menu);
            MenuKit.Text(panel, "WaitingForHost", "UI_LOBBY_WAITING_FOR_HOST", new Vector2(0, -790), new Vector2(2400, 110), 60f).Color = MenuKit.Muted;
        }

        // Last of all, so the open popup is drawn over every lobby control and takes the pointer first.
        panel.Find("LevelPopup")?.Transform.SetSiblingIndex(panel.Transform.Children.Count - 1);
        return panel;
    }

    /// <summary>
    /// Returns the popup hidden and hands the buttons out in the order of EntryPoints, which the
    /// caller relies on when it assigns them by index.
    /// </summary>
    private static GameObject LevelPopup(GameObject panel, out List<GameObject> buttons)
    {
        var popup = SceneKit.Panel(panel, "LevelPopup", SceneKit.Ink.WithAlpha(0.6f));
        var card = MenuKit.Card(popup, "Card", Vector2.Zero, new Vector2(1700, 1650));
        LanguageFonts.UseDisplayFace(MenuKit.Text(card, "Title", "UI_LOBBY_CHOOSE_LEVEL", new Vector2(0, 640), new Vector2(1400, 130), 92f));
        buttons = [];
        for (var i = 0; i < ChooseLevelModalHandler.EntryPoints.Count; i++)
        {
            var entry = ChooseLevelModalHandler.EntryPoints[i];
            // Rows are 230 apart and 190 high: the first is at y = 380 and the fifth at 380 - 4 *
            // 230 = -540. A sixth would be at -770 and reach past the lower edge of the 1650-high
            // card. The translation key is the entry's enum name in capitals, so renaming an enum
            // member changes the key it needs.
            var button = MenuKit.Button(popup, "Level" + (i + 1) + "Button", "UI_LEVEL_" + entry.ToString().ToUpperInvariant(), new Vector2(0, 380 - (i * 230)), null, new Vector2(1300, 190), 60f);
            var handler = button.GameObject.AddComponent<ChooseLevelButtonHandler>(h => h.level = entry);
            // Added after creation because the handler lives on the button's own object and so
            // cannot exist before it.
            button.OnButtonClick.AddListener(handler.OnClick);
            var label = button.GameObject.Find("Label")!.GetComponent<TextLabel>()!;
            // Shifts and narrows the label so that a long level name stays clear of the number at
            // x = -520.
            label.RectTransform!.AnchoredPosition = new Vector2(90, 6);
            label.RectTransform.SizeDelta = new Vector2(1050, 160);
            MenuKit.Fixed(button.GameObject, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(-520, 6), new Vector2(120, 150), 72f).Color = SceneKit.Navy;
            buttons.Add(button.GameObject);
        }

        popup.SetActive(false);
        // Closing just hides the popup and calls no level handler, so the choice made before is
        // left alone.
        MenuKit.IconButton(popup, "CloseButton", "Menu/icon_cross", new Vector2(700, 660), () => popup.SetActive(false), 150f, "ui_back");
        return popup;
    }

    /// <summary>
    /// The first call adds the HideAfter component and later calls reuse it. That means inPlaceOf
    /// is taken from the first call for a label; a different value passed later has no effect.
    /// Every call gives the timer 1.5 seconds afresh.
    /// </summary>
    private static void ShowBriefly(GameObject label, GameObject? inPlaceOf = null)
    {
        label.SetActive(true);
        if (label.GetComponent<HideAfter>() is not { } hide)
        {
            hide = label.AddComponent<HideAfter>(h => h.inPlaceOf = inPlaceOf);
        }

        hide.Restart(1.5f);
    }

    /// <summary>
    /// Going back leads to the host's lobby and not to the main menu, because the button that opens
    /// this panel is built for the host alone.
    /// </summary>
    private static GameObject SelectServerPanel(GameObject canvas, MainMenuHandler menu)
    {
        var panel = SceneKit.Panel(canvas, "SelectServer");
        MenuKit.TitledCard(panel, new Vector2(2600, 1800), "UI_SERVER_TITLE", menu.GoToCreateGame);
        MenuKit.Text(panel, "Hint", "UI_SERVER_HINT", new Vector2(0, 520), new Vector2(2200, 100), 52f).Color = MenuKit.Muted;
        var container = SceneKit.Box(panel, "List", new Vector2(0, 330), new Vector2(1800, 200));

        // A sibling of the list and not a child, so the pattern is not itself one of the entries
        // in the container.
        var template = SceneKit.Box(panel, "ServerItemTemplate", Vector2.Zero, new Vector2(1800, 200));
        var button = MenuKit.Button(template, "Button", "UI_SERVER_DEFAULT", Vector2.Zero, null, new Vector2(1800, 200), 60f);
        var defaultText = button.GameObject.Find("Label")!.GetComponent<TextLabel>()!;
        // Shares the button with the translated default text. ServerItem receives both labels, so
        // an entry can stand for the default choice or for a named server.
        var nameText = MenuKit.Fixed(button.GameObject, "ServerName", string.Empty, new Vector2(0, 6), new Vector2(1500, 170), 60f);
        var check = MenuKit.Picture(button.GameObject, "Checkmark", "Menu/icon_check", new Vector2(-760, 6), new Vector2(130, 130));
        template.AddComponent<ServerItem>(s =>
        {
            s._checkmark = check;
            s._serverNameText = nameText;
            s._defaultServerNameText = defaultText;
            // The button was created without an action; ServerItem is given it here, so what a
            // click does is decided there.
            s.button = button;
        });
        // Hidden once it is fully wired, so the pattern does not show up on the panel as an extra
        // entry.
        template.SetActive(false);
        panel.AddComponent<AvailableServerList>(l =>
        {
            l._container = container;
            l._serverItemTemplate = template;
        });
        return panel;
    }

    private static GameObject CreditsPanel(GameObject canvas, MainMenuHandler menu)
    {
        var panel = SceneKit.Panel(canvas, "Credits");
        var group = panel.AddComponent<Group>();
        var credits = panel.AddComponent<Credits>(c =>
        {
            c.onFadeInFeedback = Fader(panel, group, 0f, 1f, 0.4f);
            c.onFadeOutFeedback = Fader(panel, group, 1f, 0f, 0.8f);
        });
        // The close button calls credits.Close, and the move to the main menu hangs on OnClose.
        // Linking the button straight to the handler would bypass Credits and the fade out it has
        // been given.
        credits.OnClose += menu.GoToMainMenu;
        MenuKit.TitledCard(panel, new Vector2(3500, 2000), "UI_CREDITS_TITLE", credits.Close);
        CreditsContent.Build(panel);
        return panel;
    }

    private static GameObject MoreGamesPanel(GameObject canvas, MainMenuHandler menu)
    {
        var panel = SceneKit.Panel(canvas, "MoreGames");
        MenuKit.TitledCard(panel, new Vector2(3200, 1800), "UI_MORE_GAMES_TITLE", menu.GoToMainMenu);
        (GameCover.Game Game, string Art, Color Tint)[] covers =
        [
            // Deep tints of no detective's colour, so the paper names read on them.
            (GameCover.Game.Corvane, "Menu/cover_corvane", Color.FromHex("#4a3a5c")),
            (GameCover.Game.Lumeris, "Menu/cover_lumeris", Color.FromHex("#2f4a66")),
            (GameCover.Game.Marrowgate, "Menu/cover_marrowgate", MenuKit.Brick),
        ];
        for (var i = 0; i < covers.Length; i++)
        {
            var (game, art, tint) = covers[i];
            // Places the covers at -980, 0 and 980, which is centred for three. A fourth would
            // land at 1960, outside the 3200-wide card, so the formula and sizes need to change
            // along with the array.
            var x = (i - 1) * 980f;
            var cover = SceneKit.Box(panel, game + "Cover", new Vector2(x, 150), new Vector2(880, 900));
            cover.AddComponent<SlicedImage>(s =>
            {
                s.Sprite = MenuKit.Art("Menu/panel");
                s.Color = tint;
            });
            var picture = MenuKit.Picture(cover, "Picture", art, new Vector2(0, 90), new Vector2(780, 520));
            // The enum member's name is shown to the player as it is and also begins the names of
            // the objects, so renaming a member changes visible text.
            var name = MenuKit.Fixed(cover, "Name", game.ToString(), new Vector2(0, -290), new Vector2(800, 120), 80f);
            name.Color = SceneKit.Paper;
            name.GameObject.AddComponent<LanguageNeutralText>();
            var link = cover.AddComponent<GameCover>(c => c.game = game);
            // The whole cover acts as a button and opens the same link as the store button under
            // it, as both call OpenWebsite on this one component.
            var coverButton = ButtonSounds.Set(cover.AddComponent<BrellinButton>());
            coverButton.OnButtonClick.AddListener(link.OpenWebsite);
            cover.AddComponent<ButtonLook>(l =>
            {
                // The cover lights up under the pointer and its picture sinks when pressed.
                l.button = coverButton;
                l.frame = cover.GetComponent<SlicedImage>();
                l.normalTint = tint;
                // A quarter of the way from the tint to the paper colour, so each cover brightens
                // in its own hue.
                l.hoverTint = Color.Lerp(tint, SceneKit.Paper, 0.25f);
                l.content = picture.Transform;
                l.pressOffset = 12f;
            });
            var store = MenuKit.Button(panel, game + "StoreButton", "UI_STORE_WEBSITE", new Vector2(x, -440), link.OpenWebsite, new Vector2(820, 160), 52f);
            store.GameObject.AddComponent<ChangeButtonLabel>(c =>
            {
                // Holds the translated label, so the caption is swapped by key. The default key
                // equals the one the button was created with.
                c.buttonLabel = store.GameObject.Find("Label")!.GetComponent<TranslatedLabel>();
                c.labelSteam = "UI_STORE_STEAM";
                c.labelAppStore = "UI_STORE_APP_STORE";
                c.labelGooglePlay = "UI_STORE_GOOGLE_PLAY";
                c.labelDefault = "UI_STORE_WEBSITE";
            });
        }

        MenuKit.Text(panel, "FollowUs", "UI_MENU_FOLLOW_US", new Vector2(-500, -700), new Vector2(900, 100), 56f, TextAlignment.Right);
        // The address is looked up by key while the panel is built and stored, not fetched again
        // on a click.
        var community = panel.AddComponent<SocialMediaButton>(s => s.urlToOpen = GameCover.Link("Links.Social.Community"));
        MenuKit.IconButton(panel, "CommunityButton", "Menu/icon_globe", new Vector2(100, -700), community.Open, 150f);
        var news = panel.AddComponent<SocialMediaButton>(s => s.urlToOpen = GameCover.Link("Links.Social.News"));
        MenuKit.IconButton(panel, "NewsButton", "Menu/icon_speaker", new Vector2(300, -700), news.Open, 150f);
        return panel;
    }
}
