using System.Collections;
using Brellin.Cutscenes;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Routines;

namespace Brellin.UI;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// The in-game menu of a level: the corner button, the menu and the options panel, the local
/// look at the level-1 room and back, and the way back to the main menu.
/// </summary>
public sealed class GameMenuHandler : Component, IMenuCornerButtons
{
    /// <summary>Seconds between choosing the main menu and leaving for it.</summary>
    public const float ReturnSeconds = 2f;

    // Back to level 1 button
    public bool canReturnToLevel1;
    public bool isInLevel1View;
    public FeedbackPlayer? fadeToBlackFeedback;
    public FeedbackPlayer? fadeFromBlackFeedback;
    public GameObject? currentLevelView;
    public GameObject? level1View;

    // References
    public GameObject? button;
    public GameObject? backToLevel1Button;
    public GameObject? menu;

    /// <summary>The options panel; until one is set the options button does nothing.</summary>
    public GameObject? options;
    public GameObject? optionsButton;
    public GameObject? backgroundBlur;

    // References - Return To Main Menu
    public GameObject? returnCanvas;
    public Image? returnImage;
    public ImageColorToggle? returnAnimation;

    private bool _isFading;
    private bool _isReturning;

    public bool IsFading => _isFading;

    public bool IsReturning => _isReturning;

    public bool IsMenuOpen => menu?.ActiveSelf == true || options?.ActiveSelf == true;

    public void OpenMenu()
    {
        // During a view fade or the return the corner button is gone; a key must not open it either.
        if (_isFading || _isReturning)
        {
            return;
        }

        HideButton();
        menu?.SetActive(true);
        options?.SetActive(false);
        backgroundBlur?.SetActive(true);
    }

    public void CloseMenu()
    {
        if (_isReturning)
        {
            return;
        }

        // Closing from the options state closes the options too, never leaving them over an unblurred level.
        menu?.SetActive(false);
        options?.SetActive(false);
        backgroundBlur?.SetActive(false);
        ShowButton();
    }

    /// <summary>Opens the menu when closed and closes it when open (a key binding).</summary>
    public void ToggleMenu()
    {
        if (IsMenuOpen)
        {
            CloseMenu();
        }
        else
        {
            OpenMenu();
        }
    }

    public void ShowOptions()
    {
        if (options is null)
        {
            Logger.Info("No options panel in this scene");
            return;
        }

        options.SetActive(true);
        menu?.SetActive(false);
    }

    public void HideOptions()
    {
        menu?.SetActive(true);
        options?.SetActive(false);
    }

    public void HideButton()
    {
        button?.SetActive(false);
        backToLevel1Button?.SetActive(false);
    }

    public void ShowButton()
    {
        if (_isFading || _isReturning)
        {
            return;
        }

        button?.SetActive(true);
        backToLevel1Button?.SetActive(canReturnToLevel1 && !isInLevel1View);
    }

    public void ReturnToMainMenu()
    {
        if (_isReturning)
        {
            return;
        }

        _isReturning = true;
        returnCanvas?.SetActive(true);
        if (returnImage != null)
        {
            returnImage.RaycastTarget = true;
        }

        if (returnAnimation != null)
        {
            returnAnimation.toggle = true;
        }

        // The scene goes with the load; the leave must not depend on this object living on.
        if (Routines.StartUnblockedRoutine(ReturnLater()) is null)
        {
            StartRoutine(ReturnLater());
        }
    }

    public void ShowLevel1View()
    {
        if (_isFading || isInLevel1View || !canReturnToLevel1)
        {
            return;
        }

        _isFading = true;
        StartRoutine(ToLevel1View());
    }

    public void ShowCurrentLevelView()
    {
        if (_isFading || !isInLevel1View)
        {
            return;
        }

        _isFading = true;
        StartRoutine(ToCurrentLevelView());
    }

    public void CloseAllZooms()
    {
        try
        {
            foreach (var zoom in GameObject.FindComponents<ZoomHandler>(includeInactive: false))
            {
                zoom.Hide();
            }
        }
        catch (Exception ex)
        {
            Logger.Exception("Failed closing all zooms", ex, ExceptionSeverity.Error);
        }
    }

    protected override void OnStart()
    {
        backToLevel1Button?.SetActive(canReturnToLevel1 && !isInLevel1View);
        optionsButton?.SetActive(true);
    }

    protected override void OnDisable()
    {
        // A routine cut off by deactivation must not leave the guard set for good.
        _isFading = false;
    }

    private static IEnumerator ReturnLater()
    {
        yield return new WaitSeconds(ReturnSeconds);
        Player.localPlayer?.ReturnToMainMenu();
    }

    private IEnumerator ToLevel1View()
    {
        CloseAllZooms();
        backToLevel1Button?.SetActive(false);
        button?.SetActive(false);
        yield return Fade(fadeToBlackFeedback);
        level1View?.SetActive(true);
        currentLevelView?.SetActive(false);
        isInLevel1View = true;
        yield return Fade(fadeFromBlackFeedback);
        _isFading = false;
        if (!IsMenuOpen)
        {
            button?.SetActive(true);
        }
    }

    private IEnumerator ToCurrentLevelView()
    {
        button?.SetActive(false);
        yield return Fade(fadeToBlackFeedback);
        level1View?.SetActive(false);
        currentLevelView?.SetActive(true);
        isInLevel1View = false;
        yield return Fade(fadeFromBlackFeedback);
        _isFading = false;
        if (!IsMenuOpen)
        {
            button?.SetActive(true);
            backToLevel1Button?.SetActive(canReturnToLevel1);
        }
    }

    private static IEnumerator Fade(FeedbackPlayer? fade)
    {
        if (fade is null || !fade.IsActiveAndEnabled)
        {
            yield return null;
            yield break;
        }

        yield return fade.PlayAndWait();
    }
}
