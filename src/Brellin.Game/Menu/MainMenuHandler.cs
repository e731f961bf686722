/*
 * Switches the main menu between panels by hiding all of them and then activating the one asked
 * for. The GoTo methods other than GoToMainMenu run through ShowOnly, which also sets the blur;
 * GoToMainMenu turns on the background and the music as well. Those two and the fade overlay are
 * not in Panels, so moving between panels leaves them alone and only Reset hides them. While
 * enabled, the component resets on a scene load and returns to the main menu if the loaded scene
 * is the main one.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Platform;
using Brellin.Engine.Scenes;

namespace Brellin.UI;

#pragma warning disable IDE1006

/// <summary>Shows one main-menu panel at a time.</summary>
public sealed class MainMenuHandler : Component
{
    public const string MainSceneName = "Main";

    // References
    public GameObject? background;
    public GameObject? music;

    // Menu screens to show/hide
    public GameObject? options;
    public GameObject? mainMenu;
    public GameObject? credits;
    public GameObject? moreGames;
    public GameObject? playCoop;
    public GameObject? createGame;
    public GameObject? joinGame;
    public GameObject? joinGamePrompt;
    public GameObject? selectServer;

    // Overlay
    public GameObject? fadeOverlay;

    /// <summary>The blur between the background and the panels.</summary>
    public BackgroundBlur? blur;

    /// <summary>
    /// True between OnEnable and OnDisable, so the scene handler is removed only if it was added.
    /// </summary>
    private bool _listening;

    public void GoToMainMenu()
    {
        HideAllMenus();
        Show(mainMenu);
        Show(background);
        Show(music);
        SetBlur(false);
    }

    public void GoToPlayCoop() => ShowOnly(playCoop, blurred: true);

    public void GoToCreateGame() => ShowOnly(createGame, blurred: true);

    public void GoToJoinGame() => ShowOnly(joinGame, blurred: true);

    public void GoToJoinGamePrompt() => ShowOnly(joinGamePrompt, blurred: true);

    public void GoToSelectServer() => ShowOnly(selectServer, blurred: true);

    public void GoToOptions() => ShowOnly(options, blurred: true);

    public void GoToCredits() => ShowOnly(credits, blurred: false);

    public void GoToMoreGames() => ShowOnly(moreGames, blurred: true);

    public void HideAllMenus()
    {
        try
        {
            foreach (var panel in Panels())
            {
                // The pattern skips both an unassigned panel and one whose object is already
                // destroyed, since a destroyed object can still sit in a non-null field.
                if (panel is { IsDestroyed: false })
                {
                    panel.SetActive(false);
                }
            }
        }
        catch (Exception)
        {
            // A broken panel must not keep the menu from switching.
        }
    }

    public void Reset()
    {
        HideAllMenus();
        Hide(fadeOverlay);
        Hide(background);
        Hide(music);
    }

    public void QuitGame() => Application.Quit();

    /// <summary>The panel shown now, or null.</summary>
    public GameObject? VisiblePanel => Panels().FirstOrDefault(p => p is { ActiveSelf: true });

    protected override void OnCreate()
    {
        HideAllMenus();
        GoToMainMenu();
    }

    protected override void OnEnable()
    {
        SceneManager.SceneLoaded += OnSceneLoaded;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (_listening)
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            _listening = false;
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        Reset();
        // The comparison is exact and case-sensitive. For any other scene the method stops here,
        // with panels, overlay, background and music all left hidden by Reset.
        if (scene.Name != MainSceneName)
        {
            return;
        }

        try
        {
            Show(background);
        }
        catch (Exception ex)
        {
            Logger.Warn("Failed enabling the background...", new { ex.Message });
        }

        GoToMainMenu();
    }

    /// <summary>
    /// A new panel field has to be listed here too, or switching will not hide it and VisiblePanel
    /// will not find it. The order matters only to VisiblePanel, which returns the first active
    /// entry.
    /// </summary>
    private GameObject?[] Panels() =>
        [options, mainMenu, credits, moreGames, playCoop, createGame, joinGame, joinGamePrompt, selectServer];

    /// <summary>
    /// Hiding has to come first: the requested panel is itself in Panels, so the reverse order
    /// would switch it off again.
    /// </summary>
    private void ShowOnly(GameObject? panel, bool blurred)
    {
        HideAllMenus();
        Show(panel);
        SetBlur(blurred);
    }

    private void SetBlur(bool on)
    {
        if (blur is { IsDestroyed: false })
        {
            blur.SetBlur(on);
        }
    }

    private static void Show(GameObject? go)
    {
        if (go is { IsDestroyed: false })
        {
            go.SetActive(true);
        }
    }

    private static void Hide(GameObject? go)
    {
        if (go is { IsDestroyed: false })
        {
            go.SetActive(false);
        }
    }
}
