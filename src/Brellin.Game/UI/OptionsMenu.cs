/*
 * Connects the panel's sliders and cyclers to the audio, display and localization services, and
 * restores a stored window setup through a static method that needs no panel. Enabling wires the
 * controls once, then copies the current state into them without raising their events. From then
 * on a control's Changed event drives the work: volumes go through OnVolume, window size and mode
 * both go through ApplyDisplay, and the language goes straight to LocalizationManager.
 * ApplyDisplay writes the three public keys and ApplySavedDisplay reads them back, so both must
 * agree on them.
 */
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Platform;
using Brellin.Engine.Settings;
using Brellin.Localization;

namespace Brellin.UI;

#pragma warning disable IDE1006

/// <summary>
/// The options panel: window size and mode on the real window, music and effects volumes, the
/// language. Every finished change is saved at once, so closing the panel right after a change
/// loses nothing.
/// </summary>
public sealed class OptionsMenu : Component
{
    public const string ResolutionWidthKey = "ResolutionWidth";
    public const string ResolutionHeightKey = "ResolutionHeight";
    public const string WindowModeKey = "WindowMode";

    /// <summary>
    /// List position is the cycler's index, so index 1 shows Borderless. Settings store the enum's
    /// number instead, so reordering this list leaves saved values valid.
    /// </summary>
    public static readonly IReadOnlyList<WindowMode> WindowModes = [WindowMode.Windowed, WindowMode.Borderless, WindowMode.Fullscreen];

    /// <summary>
    /// Controls may be left null, and each use checks for that. Handlers attach on the first enable
    /// only, so a control assigned later gets none.
    /// </summary>
    public VolumeSlider? musicSlider;
    public VolumeSlider? sfxSlider;
    public OptionCycler? resolutionCycler;
    public OptionCycler? windowModeCycler;
    public OptionCycler? languageCycler;

    /// <summary>
    /// Handlers stay attached while the panel is disabled. Without this flag each reopening would
    /// subscribe again and one change would be applied several times.
    /// </summary>
    private bool _wired;

    public static string WindowModeKeyOf(WindowMode mode) => mode switch
    {
        WindowMode.Borderless => "UI_WINDOW_MODE_BORDERLESS_WINDOW",
        WindowMode.Fullscreen => "UI_WINDOW_MODE_FULLSCREEN",
        _ => "UI_WINDOW_MODE_WINDOWED",
    };

    /// <summary>Applies the saved window size and mode, if any were saved.</summary>
    public static void ApplySavedDisplay()
    {
        // Either key is enough to continue, and missing values come from the current display. With
        // only a mode saved, the present size is kept.
        if (!StoredSettings.HasKey(ResolutionWidthKey) && !StoredSettings.HasKey(WindowModeKey))
        {
            return;
        }

        var current = Display.CurrentResolution;
        var width = StoredSettings.GetInt(ResolutionWidthKey, current.Width);
        var height = StoredSettings.GetInt(ResolutionHeightKey, current.Height);
        var mode = (WindowMode)StoredSettings.GetInt(WindowModeKey, (int)Display.WindowMode);
        // The cast above accepts any integer, so the mode needs its own check. One bad value
        // rejects all three: 319 × 200 is ignored even with a valid mode, while 320 × 200 passes.
        if (width < 320 || height < 200 || !Enum.IsDefined(mode))
        {
            Logger.Warn("Saved display settings ignored", new { width, height, mode = (int)mode });
            return;
        }

        Display.SetResolution(width, height, mode);
    }

    protected override void OnEnable()
    {
        // Wiring comes first so the cyclers have their count and format delegates before an index
        // is set.
        Wire();
        SoundManager.LoadVolumes();
        musicSlider?.SetValueWithoutNotify(SoundManager.TrackVolume(SoundTrack.Music));
        sfxSlider?.SetValueWithoutNotify(SoundManager.TrackVolume(SoundTrack.Effects));

        var resolutions = Display.Resolutions;
        var current = Display.CurrentResolution;
        // Stays 0 when no listed size matches; among equal sizes the last one wins.
        var index = 0;
        for (var i = 0; i < resolutions.Count; i++)
        {
            if (resolutions[i].Width == current.Width && resolutions[i].Height == current.Height)
            {
                index = i;
            }
        }

        resolutionCycler?.SetIndexWithoutNotify(index);
        // IndexOf gives -1 for a mode not in the list, which Max turns into the first entry.
        windowModeCycler?.SetIndexWithoutNotify(Math.Max(0, WindowModes.ToList().IndexOf(Display.WindowMode)));
        var language = LocalizationManager.CurrentLanguage;
        languageCycler?.SetIndexWithoutNotify(language is null ? 0 : Math.Max(0, LocalizationManager.LanguagesSupport.ToList().IndexOf(language)));
        LocalizationManager.OnLanguageChanged += RedrawAll;
    }

    protected override void OnDisable()
    {
        LocalizationManager.OnLanguageChanged -= RedrawAll;

        // A drag that never reached its release is still saved.
        if (SoundManager.HasUnsavedChanges)
        {
            SoundManager.SaveVolumes();
        }
    }

    /// <summary>
    /// Labels are built by the format delegates, so translated text changes only when the cyclers
    /// draw again.
    /// </summary>
    private void RedrawAll()
    {
        resolutionCycler?.Redraw();
        windowModeCycler?.Redraw();
        languageCycler?.Redraw();
    }

    private void Wire()
    {
        if (_wired)
        {
            return;
        }

        _wired = true;
        if (musicSlider != null)
        {
            musicSlider.Changed += (v, final) => OnVolume(SoundTrack.Music, v, final);
        }

        if (sfxSlider != null)
        {
            sfxSlider.Changed += (v, final) => OnVolume(SoundTrack.Effects, v, final);
        }

        if (resolutionCycler != null)
        {
            resolutionCycler.count = () => Display.Resolutions.Count;
            // The "is var" pattern always matches; it only gives the element a name.
            resolutionCycler.format = i => Display.Resolutions[i] is var r ? $"{r.Width} × {r.Height}" : string.Empty;
            // The new index is ignored because ApplyDisplay reads both cyclers itself.
            resolutionCycler.Changed += _ => ApplyDisplay();
        }

        if (windowModeCycler != null)
        {
            windowModeCycler.count = () => WindowModes.Count;
            windowModeCycler.format = i => LocalizationManager.Translate(WindowModeKeyOf(WindowModes[i]));
            windowModeCycler.Changed += _ => ApplyDisplay();
        }

        if (languageCycler != null)
        {
            languageCycler.count = () => LocalizationManager.LanguagesSupport.Count;
            languageCycler.format = i => LocalizationManager.TranslateFrom(LocalizationManager.DefaultTable, "UI_LANGUAGE_NAME");
            languageCycler.Changed += LocalizationManager.ChangeLanguage;
        }
    }

    private static void OnVolume(SoundTrack track, float value, bool final)
    {
        // Values are applied during a drag so the change is heard at once, but stored only on the
        // final one. The click further down therefore plays at the new effects level.
        SoundManager.SetTrackVolume(track, value);
        if (final)
        {
            SoundManager.SaveVolumes();
        }

        if (final && track == SoundTrack.Effects)
        {
            MenuArt.Play("ui_click");
        }
    }

    private void ApplyDisplay()
    {
        var resolutions = Display.Resolutions;
        var current = Display.CurrentResolution;
        // Clamping covers a list that shrank since the index was set: index 7 of 5 entries picks
        // entry 4. An empty list keeps the current size.
        var r = resolutionCycler != null && resolutions.Count > 0 ? resolutions[Math.Clamp(resolutionCycler.Index, 0, resolutions.Count - 1)] : current;
        var mode = windowModeCycler != null ? WindowModes[windowModeCycler.Index] : Display.WindowMode;
        try
        {
            // Runs before anything is stored, so a size or mode that throws here is not saved for
            // ApplySavedDisplay to try again.
            Display.SetResolution(r.Width, r.Height, mode);
            StoredSettings.SetInt(ResolutionWidthKey, r.Width);
            StoredSettings.SetInt(ResolutionHeightKey, r.Height);
            StoredSettings.SetInt(WindowModeKey, (int)mode);
            StoredSettings.Save();
        }
        catch (Exception ex)
        {
            Logger.Exception("Failed changing the window", ex, ExceptionSeverity.Error);
        }
    }
}
