/*
 * Runs the rows of the options panel: display, volume, language and player name, each a component
 * that works without the others and reads the current state again in OnEnable. Display choices
 * wait for Apply, volume and language act at once, and a name is taken on submit or loss of focus.
 * Volume goes from the sliders through SetVolume to the sound manager, and a delayed routine or
 * OnDisable saves it. Slider and name field handlers are attached once and stay, while the
 * language handler is attached only while its row is enabled.
 */
using System.Collections;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Platform;
using Brellin.Engine.Rendering;
using Brellin.Engine.Routines;
using Brellin.Localization;

namespace Brellin.UI;

#pragma warning disable IDE1006

/// <summary>The display rows: resolution and window mode, shown first and put in force by Apply.</summary>
public sealed class OptionsGraphics : Component
{
    /// <summary>
    /// OnCreate replaces this list, so entries set beforehand do not survive. Both mode indexes
    /// point into it.
    /// </summary>
    public List<WindowMode> availableModes = [];
    public int selectedModeIndex;
    /// <summary>
    /// The mode shown in the row; selectedModeIndex is the one last applied. A difference between
    /// the two is enough for ApplyNeeded.
    /// </summary>
    public int newModeIndex;
    public Resolution selectedResolution;

    // References
    public TextLabel? resolutionLabel;
    public GameObject? applyButton;
    public GameObject[] rowsToHideOnMobile = [];
    public TranslatedLabel? videoModeButtonLabel;

    public static string ModeKey(WindowMode mode) => mode switch
    {
        WindowMode.Fullscreen => "UI_WINDOW_MODE_FULLSCREEN",
        WindowMode.Borderless => "UI_WINDOW_MODE_BORDERLESS_WINDOW",
        _ => "UI_WINDOW_MODE_WINDOWED",
    };

    /// <summary>
    /// Wraps at the end: with two modes, index 1 gives (1 + 1) % 2 = 0. The list must not be empty,
    /// since a remainder by zero throws.
    /// </summary>
    public void SelectNextVideoMode()
    {
        newModeIndex = (newModeIndex + 1) % availableModes.Count;
        RefreshModeLabel();
    }

    public void SelectPrevVideoMode()
    {
        // Adding Count before taking 1 away keeps the sum from going negative: with two modes,
        // index 0 gives (0 + 2 - 1) % 2 = 1.
        newModeIndex = (newModeIndex + availableModes.Count - 1) % availableModes.Count;
        RefreshModeLabel();
    }

    public void SelectNextResolution()
    {
        var list = Display.Resolutions;
        if (list.Count == 0)
        {
            Logger.Warn("No resulutions found");
            return;
        }

        // Stops one short of the end, so that i + 1 is a valid index. The last resolution, or one
        // that is not in the list, falls through to the first entry.
        for (var i = 0; i + 1 < list.Count; i++)
        {
            if (list[i] == selectedResolution)
            {
                Select(list[i + 1]);
                return;
            }
        }

        Select(list[0]);
    }

    public void SelectPrevResolution()
    {
        var list = Display.Resolutions;
        if (list.Count == 0)
        {
            Logger.Warn("No resulutions found");
            return;
        }

        // Starts at 1 so that i - 1 is valid; the first resolution, or an unlisted one, falls
        // through to the last entry.
        for (var i = 1; i < list.Count; i++)
        {
            if (list[i] == selectedResolution)
            {
                Select(list[i - 1]);
                return;
            }
        }

        Select(list[^1]);
    }

    public void Apply()
    {
        try
        {
            Display.SetResolution(selectedResolution.Width, selectedResolution.Height, availableModes[newModeIndex]);
        }
        catch (Exception ex)
        {
            Logger.Exception("Failed changing the window", ex, ExceptionSeverity.Error);
        }

        selectedModeIndex = newModeIndex;
        // ApplyNeeded compares against Display.CurrentResolution, so the button is judged again
        // two frames later instead of within this call.
        StartRoutine(RefreshApplyLater());
    }

    /// <summary>Whether what the panel shows differs from what is in force.</summary>
    public bool ApplyNeeded()
    {
        if (newModeIndex != selectedModeIndex)
        {
            return true;
        }

        // In a window only width and height count; in the other modes the whole Resolution value
        // must be equal.
        if (availableModes.Count > 0 && availableModes[newModeIndex] == WindowMode.Windowed)
        {
            var window = Display.CurrentResolution;
            return window.Width != selectedResolution.Width || window.Height != selectedResolution.Height;
        }

        return Display.CurrentResolution != selectedResolution;
    }

    protected override void OnCreate()
    {
        availableModes = [WindowMode.Borderless, WindowMode.Windowed];
        var index = availableModes.IndexOf(Display.WindowMode);
        // A mode outside the list, such as Fullscreen, gives -1 and leaves both indexes as they
        // were, which is 0 (Borderless) unless they were set elsewhere.
        if (index >= 0)
        {
            selectedModeIndex = index;
            newModeIndex = index;
        }

        RefreshModeLabel();
    }

    protected override void OnEnable()
    {
        // What is in force, not a choice left unapplied last time.
        newModeIndex = selectedModeIndex;
        selectedResolution = Display.CurrentResolution;
        if (resolutionLabel != null)
        {
            resolutionLabel.Text = $"{selectedResolution.Width}x{selectedResolution.Height}";
        }

        if (Application.IsMobile)
        {
            foreach (var row in rowsToHideOnMobile)
            {
                row?.SetActive(false);
            }
        }

        // Also refreshes the Apply button, so it has to come after the mode and the resolution are
        // reset above.
        RefreshModeLabel();
    }

    private void Select(Resolution resolution)
    {
        selectedResolution = resolution;
        if (resolutionLabel != null)
        {
            resolutionLabel.Text = $"{resolution.Width} x {resolution.Height}";
        }

        RefreshApply();
    }

    private void RefreshModeLabel()
    {
        if (videoModeButtonLabel != null && availableModes.Count > 0)
        {
            videoModeButtonLabel.Key = ModeKey(availableModes[newModeIndex]);
        }

        RefreshApply();
    }

    private void RefreshApply() => applyButton?.SetActive(ApplyNeeded());

    private IEnumerator RefreshApplyLater()
    {
        yield return new WaitFrames(2);
        RefreshApply();
    }
}

/// <summary>
/// The volume rows. A burst of changes is saved once, a second after the last; a panel closed
/// before that second saves at once, so the change is never lost.
/// </summary>
public sealed class OptionsSound : Component
{
    public const float SaveDelaySeconds = 1f;

    // References
    public VolumeSlider? musicVolumeSlider;
    public VolumeSlider? sfxVolumeSlider;
    public SoundManager? soundManager;
    /// <summary>
    /// Names the newest save request. A waiting SaveLater whose id no longer matches gives up.
    /// </summary>
    public Guid lastSoundManagerSaveGuid;

    /// <summary>
    /// True from a volume change until its save, which tells OnDisable whether anything is left to
    /// write.
    /// </summary>
    private bool _savePending;
    private bool _wired;

    public void SetMusicVolume(float volume) => SetVolume(SoundTrack.Music, volume);

    public void SetSfxVolume(float volume) => SetVolume(SoundTrack.Effects, volume);

    protected override void OnEnable()
    {
        // Comes before the manager check, so the sliders are connected even when no manager is
        // found; SetVolume then ignores their changes.
        Wire();
        soundManager = SoundManager.Instance ?? GameObject.FindFirstComponent<SoundManager>();
        if (soundManager is null)
        {
            Logger.Error(nameof(SoundManager) + " not found, options won't work correctly");
            return;
        }

        soundManager.LoadSettings();

        // Showing the stored volumes is not a change: no save.
        musicVolumeSlider?.SetValueWithoutNotify(soundManager.GetVolume(SoundTrack.Music));
        sfxVolumeSlider?.SetValueWithoutNotify(soundManager.GetVolume(SoundTrack.Effects));
    }

    protected override void OnDisable()
    {
        if (_savePending && soundManager is { IsDestroyed: false } manager)
        {
            _savePending = false;
            Logger.Info("Saving sound manager settings");
            manager.SaveSettings();
        }
    }

    /// <summary>
    /// The handlers are lambdas that are not removed again. Without the flag, each reopening of the
    /// panel would add another set, and one step would click several times.
    /// </summary>
    private void Wire()
    {
        if (_wired)
        {
            return;
        }

        _wired = true;
        if (musicVolumeSlider != null)
        {
            musicVolumeSlider.Changed += (v, _) => SetMusicVolume(v);
        }

        if (sfxVolumeSlider != null)
        {
            // A drag raises Changed repeatedly with final false, so the click sounds on release or
            // on a button step, at the new volume because it is set first.
            sfxVolumeSlider.Changed += (v, final) =>
            {
                SetSfxVolume(v);
                if (final)
                {
                    MenuArt.Play("ui_click");
                }
            };
        }
    }

    private void SetVolume(SoundTrack track, float volume)
    {
        if (soundManager is not { IsDestroyed: false } manager)
        {
            return;
        }

        manager.SetVolume(track, volume);
        RequestSave();
    }

    /// <summary>
    /// Each change starts its own routine, and only the one with the latest id saves. Changes at 0,
    /// 0.4 and 0.9 seconds wake at 1, 1.4 and 1.9, and only the last writes.
    /// </summary>
    private void RequestSave()
    {
        var id = Guid.NewGuid();
        lastSoundManagerSaveGuid = id;
        _savePending = true;
        StartRoutine(SaveLater(id));
    }

    private IEnumerator SaveLater(Guid id)
    {
        yield return new WaitSecondsUnscaled(SaveDelaySeconds);
        if (lastSoundManagerSaveGuid != id || soundManager is not { IsDestroyed: false } manager)
        {
            yield break;
        }

        _savePending = false;
        Logger.Info("Saving sound manager settings");
        manager.SaveSettings();
    }
}

/// <summary>The language row: steps through the supported languages.</summary>
public sealed class OptionsLanguage : Component
{
    public TextLabel? languageLabel;

    /// <summary>Index of the current language in the supported list, −1 when it is not in it.</summary>
    public static int SelectedLanguageIndex
    {
        get
        {
            var current = LocalizationManager.CurrentLanguage;
            return current is null ? -1 : LocalizationManager.LanguagesSupport.ToList().IndexOf(current);
        }
    }

    public void SelectNextLanguage()
    {
        var n = LocalizationManager.LanguagesSupport.Count;
        if (n > 0)
        {
            // An index of -1, for no known language, becomes 0 and so picks the first; the last
            // one wraps to the first.
            LocalizationManager.ChangeLanguage((SelectedLanguageIndex + 1) % n);
        }
    }

    public void SelectPrevLanguage()
    {
        var n = LocalizationManager.LanguagesSupport.Count;
        if (n == 0)
        {
            return;
        }

        // From no language, back means the last one, not the one before it.
        var index = SelectedLanguageIndex;
        // With three languages, index 0 gives (0 + 3 - 1) % 3 = 2, while -1 in the same formula
        // would give 1.
        LocalizationManager.ChangeLanguage(index < 0 ? n - 1 : (index + n - 1) % n);
    }

    protected override void OnEnable()
    {
        LocalizationManager.OnLanguageChanged += Redraw;
        // Catches up with a language change made while the row was disabled and not subscribed.
        Redraw();
    }

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged -= Redraw;

    private void Redraw()
    {
        if (languageLabel != null)
        {
            languageLabel.Text = LocalizationManager.Translate("UI_LANGUAGE_NAME");
        }
    }
}

/// <summary>
/// The name row: the name the partner sees in the lobby. A typed name is cleaned and kept when it
/// has a letter or digit (on Enter or when the field loses focus); otherwise the stored one comes back
/// and the row says why.
/// </summary>
public sealed class OptionsPlayerName : Component
{
    public TextInputField? nameField;

    /// <summary>Shown after a refused name, until the next change.</summary>
    public GameObject? invalidNote;

    /// <summary>
    /// Keeps the field's handlers from being added again at each enable, which would run Commit
    /// several times for one submit.
    /// </summary>
    private bool _wired;

    /// <summary>Keeps the field's name if it is valid; true when it was kept.</summary>
    public bool Commit()
    {
        if (nameField is null)
        {
            return false;
        }

        // When the name is refused, stored holds the name in use instead. "  Ana   7 " is kept as
        // "Ana 7"; "***" has no letter or digit and is refused.
        var kept = LocalPlayerName.TrySet(nameField.Text, out var stored);
        nameField.Text = stored;
        // Set after the text, because the ValueChanged handler hides this note: if assigning Text
        // raises that event, the reverse order would hide the note at once.
        invalidNote?.SetActive(!kept);
        if (kept)
        {
            Logger.Info("Player name changed");
        }

        return kept;
    }

    protected override void OnEnable()
    {
        if (nameField is null)
        {
            return;
        }

        if (!_wired)
        {
            _wired = true;
            nameField.Submitted += _ => Commit();
            nameField.FocusChanged += focused =>
            {
                if (!focused)
                {
                    Commit();
                }
            };
            nameField.ValueChanged += _ => invalidNote?.SetActive(false);
        }

        nameField.Text = LocalPlayerName.Get();
        invalidNote?.SetActive(false);
    }
}
