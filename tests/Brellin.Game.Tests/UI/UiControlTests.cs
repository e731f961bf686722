/*
 * Tests interface controls, from frame geometry and button states to the options screen. Pure
 * functions such as SlicedImage.Cells, VolumeSlider.ValueAt and LocalPlayerName.Clean are called
 * directly with table rows. The options tests start a GameHarness, put stored settings or window
 * sizes in place, and then call OpenOptions, since the screen shows the values it finds on
 * opening. They act on the components found in the scene and check labels, platform state or saved
 * settings. Reread stands in for a restart by opening the settings file in a new store.
 */
using System.Numerics;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Scenes;
using Brellin.Engine.Settings;
using Brellin.UI;

namespace Brellin.Game.Tests.UI;

public sealed class UiControlTests
{
    /// <summary>
    /// The counts are columns times rows: 3 x 3 with room to spare, 2 x 3 when the two 64 unit
    /// borders use up the whole width of 128, and 2 x 2 when neither direction has a middle.
    /// </summary>
    [Theory]
    [InlineData(2000f, 600f, 9)] // plenty of room: corners, edges and middle
    [InlineData(128f, 600f, 6)] // exactly the two side borders: no middle column
    [InlineData(60f, 60f, 4)] // smaller than the borders: the corners shrink and meet
    public void A_sliced_frame_keeps_its_corners_and_never_overlaps_them(float width, float height, int cells)
    {
        var rect = new Rect(-width / 2, -height / 2, width, height);
        var parts = SlicedImage.Cells(rect, new Vector2(512, 512), new Vector4(64, 64, 64, 64), 1f);

        Assert.Equal(cells, parts.Count);
        // The cell areas have to add up to the frame's area, 128 x 600 = 76800 in the second row.
        // Together with the overlap check below, this rules out gaps.
        Assert.Equal(width * height, parts.Sum(p => p.Local.Width * p.Local.Height), 1f);
        foreach (var (a, i) in parts.Select((p, i) => (p, i)))
        {
            // Skipping the first i + 1 cells compares each pair once and no cell with itself.
            foreach (var b in parts.Skip(i + 1))
            {
                // The overlap along an axis is the nearer right edge minus the farther left edge.
                // Cells spanning 0 to 64 and 64 to 128 give 64 - 64 = 0, so touching is allowed; a
                // real overlap needs a positive size on both axes.
                var overlapW = Math.Min(a.Local.X + a.Local.Width, b.Local.X + b.Local.Width) - Math.Max(a.Local.X, b.Local.X);
                var overlapH = Math.Min(a.Local.Y + a.Local.Height, b.Local.Y + b.Local.Height) - Math.Max(a.Local.Y, b.Local.Y);
                Assert.False(overlapW > 0.01f && overlapH > 0.01f, "cells overlap");
            }
        }

        // Corners keep their full size only when both directions exceed the borders, so the
        // smaller frames skip this part.
        if (width > 128f && height > 128f)
        {
            // The top-left corner shows the art's top-left 64 units at their own size.
            var corner = parts[0];
            Assert.Equal(64f, corner.Local.Width, 0.01f);
            // Y grows upwards here, so the top edge is the cell's Y plus its height.
            Assert.Equal(rect.Y + height, corner.Local.Y + corner.Local.Height, 0.01f);
            // Source rectangles are fractions of the art: 64 / 512 = 0.125.
            Assert.Equal(0.125f, corner.Source.Width, 0.0001f);
        }
    }

    [Fact]
    public void A_button_shows_hover_press_and_disabled_and_only_clicks_when_enabled()
    {
        using var h = new GameHarness();
        new GameObject("Camera").AddComponent<Camera>();
        var go = new GameObject("Button", isUi: true);
        go.RectTransform!.SizeDelta = new Vector2(800, 400);
        var image = go.AddComponent<Engine.Rendering.Image>();
        var clicks = 0;
        var rest = Color.FromHex("#3f7f7a");
        var lit = Color.FromHex("#70a29c");
        var button = go.AddComponent<BrellinButton>();
        var look = go.AddComponent<ButtonLook>(l =>
        {
            l.button = button;
            l.image = image;
            l.normalTint = rest;
            l.hoverTint = lit;
        });
        button.OnButtonClick.AddListener(() => clicks++);
        var input = h.Engine.Input;
        // The pointer starts in a corner, away from the button, so the first state read is the
        // resting one. Later moves to 960, 540 land on the button.
        input.MovePointer(10, 10);
        h.Engine.Tick();

        Assert.Equal(ButtonState.Normal, look.State);
        Assert.Equal(rest, image.Color);
        input.MovePointer(960, 540);
        h.Engine.Tick();
        Assert.Equal(ButtonState.Hover, look.State);
        Assert.Equal(lit, image.Color);
        input.Press();
        h.Engine.Tick();
        Assert.Equal(ButtonState.Pressed, look.State);
        // Pressing changes the state but keeps the hover tint.
        Assert.Equal(lit, image.Color);
        // The click is counted on release, with the pointer still over the button, and the state
        // falls back to Hover rather than Normal.
        input.Release();
        h.Engine.Tick();
        Assert.Equal(ButtonState.Hover, look.State);
        Assert.Equal(1, clicks);

        // Leaving while pressed drops the press and the click.
        input.Press();
        h.Engine.Tick();
        input.MovePointer(10, 10);
        h.Engine.Tick();
        Assert.Equal(ButtonState.Normal, look.State);
        Assert.Equal(rest, image.Color);
        input.Release();
        h.Engine.Tick();
        Assert.Equal(1, clicks);

        // A button hidden while hovered comes back plain.
        input.MovePointer(960, 540);
        h.Engine.Tick();
        // No tick runs between the two calls or before the check, so the hover has to be dropped
        // by the deactivation or reactivation itself.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(ButtonState.Normal, look.State);

        // The pointer is still over the button, so this press and release would count as a click
        // if the button were interactable.
        button.SetInteractable(false);
        input.Press();
        h.Engine.Tick();
        input.Release();
        h.Engine.Tick();
        Assert.Equal(ButtonState.Disabled, look.State);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The value is the distance from the bar's left edge divided by its width: x = 200 gives (200
    /// + 400) / 800 = 0.75. Results outside the range are clamped, so 900, which works out at
    /// 1.625, becomes 1.
    /// </summary>
    [Theory]
    [InlineData(-500f, 0f)]
    [InlineData(-400f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(200f, 0.75f)]
    [InlineData(900f, 1f)]
    public void A_volume_bar_maps_the_pointer_to_zero_to_one(float x, float expected) =>
        Assert.Equal(expected, VolumeSlider.ValueAt(x, new Rect(-400, -35, 800, 70)), 0.0001f);

    /// <summary>
    /// A name made of punctuation and spaces is refused just like an empty one, and then the stored
    /// "Sam" stays in force. Letters beyond ASCII and underscores are accepted.
    /// </summary>
    [Theory]
    [InlineData("  Ann \t  Lee ", true, "Ann Lee")]
    [InlineData("Zoë_7", true, "Zoë_7")]
    [InlineData("  - . -  ", false, "Sam")]
    [InlineData("", false, "Sam")]
    public void The_name_typed_in_the_options_is_cleaned_kept_and_sent_to_the_lobby_or_refused_with_a_note(string typed, bool kept, string name)
    {
        using var h = new GameHarness();
        // Stored before the options open, so the field has a known name to show and to fall back
        // on.
        StoredSettings.SetString(LocalPlayerName.SettingKey, "Sam");
        var menu = OpenOptions(h);
        var row = GameObject.FindFirstComponent<OptionsPlayerName>()!;
        Assert.Equal("Sam", row.nameField!.Text);

        row.nameField.Focus();
        // Typing goes into the field's existing text, so the old name is cleared first.
        row.nameField.Text = string.Empty;
        h.Engine.Input.Type(typed);
        h.Engine.Tick();
        h.Engine.Input.TapKey(Engine.Input.Key.Enter);
        h.Engine.Tick(2);

        Assert.Equal(name, LocalPlayerName.Get());
        Assert.Equal(name, row.nameField.Text);
        // The note appears exactly when the typed name was refused.
        Assert.Equal(!kept, row.invalidNote!.ActiveSelf);
        Assert.Equal(name, Brellin.Network.NetworkHooks.PlayerName());

        // The next visit shows the kept name.
        menu.GoToMainMenu();
        menu.GoToOptions();
        h.Engine.Tick();
        Assert.Equal(name, row.nameField.Text);
        // Reopening the screen also clears the note left by a refused name.
        Assert.False(row.invalidNote.ActiveSelf);
    }

    /// <summary>
    /// Loads the main scene and opens its options. The first tick lets the scene start before the
    /// menu is used, the second lets the options screen settle. It needs a running harness, and
    /// anything the screen should show has to be set beforehand.
    /// </summary>
    private static MainMenuHandler OpenOptions(GameHarness h)
    {
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        var menu = GameObject.FindFirstComponent<MainMenuHandler>()!;
        menu.GoToOptions();
        h.Engine.Tick();
        return menu;
    }

    /// <summary>
    /// Opens the settings file afresh every 20 ms until the key is present or 10 seconds pass,
    /// because the write may land after the tick that asked for it. It waits for the key, not for a
    /// particular value. On timeout it returns the last store read, so the caller's assertion fails
    /// instead of the test hanging.
    /// </summary>
    private static SettingsStore Reread(string path, string key)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        SettingsStore restarted;
        do
        {
            Thread.Sleep(20);
            restarted = new SettingsStore(path);
        }
        while (!restarted.HasKey(key) && DateTime.UtcNow < deadline);
        return restarted;
    }

    [Fact]
    public void A_volume_change_is_saved_even_when_the_options_close_in_the_same_frame_and_a_restart_reads_it()
    {
        using var h = new GameHarness();
        var menu = OpenOptions(h);
        var sound = GameObject.FindFirstComponent<OptionsSound>()!;

        // One step for music and two for effects end at different values, 0.7 and 0.8, so swapped
        // keys would be noticed.
        sound.musicVolumeSlider!.StepDown();
        sound.sfxVolumeSlider!.StepDown();
        sound.sfxVolumeSlider.StepDown();
        // No tick has run since the changes, so the usual one second wait cannot have elapsed;
        // closing the options has to trigger the save.
        menu.GoToMainMenu();
        h.Engine.Tick();

        // A new run reads the file the options wrote.
        var restarted = Reread(StoredSettings.FilePath, SoundManager.SfxVolumeKey);
        Assert.Equal(0.7f, restarted.GetFloat(SoundManager.MusicVolumeKey), 0.001f);
        Assert.Equal(0.8f, restarted.GetFloat(SoundManager.SfxVolumeKey), 0.001f);
    }

    [Fact]
    public void A_burst_of_volume_changes_is_saved_once_a_second_after_the_last_and_opening_saves_nothing()
    {
        using var h = new GameHarness();
        var menu = OpenOptions(h);
        var sound = GameObject.FindFirstComponent<OptionsSound>()!;
        // Closing and reopening without a change, then waiting 1.5 seconds, longer than the save
        // delay, shows that filling the sliders does not count as a change.
        menu.GoToMainMenu();
        menu.GoToOptions();
        h.Engine.TickSeconds(1.5);
        Assert.Equal(0, h.Count(Engine.Diagnostics.LogLevel.Info, "Saving sound manager settings"));

        // The changes come at 0, 0.5 and 1 second, and each restarts the wait. At 1.9 seconds the
        // last is just 0.9 old and nothing is saved; at 2.2 it is 1.2 old and one save has
        // happened.
        sound.SetMusicVolume(0.5f);
        h.Engine.TickSeconds(0.5);
        sound.SetMusicVolume(0.4f);
        h.Engine.TickSeconds(0.5);
        sound.SetMusicVolume(0.3f);
        h.Engine.TickSeconds(0.9);
        Assert.Equal(0, h.Count(Engine.Diagnostics.LogLevel.Info, "Saving sound manager settings"));
        h.Engine.TickSeconds(0.3);
        Assert.Equal(1, h.Count(Engine.Diagnostics.LogLevel.Info, "Saving sound manager settings"));
        // The single save carries the last value of the burst.
        Assert.Equal(0.3f, Reread(StoredSettings.FilePath, SoundManager.MusicVolumeKey).GetFloat(SoundManager.MusicVolumeKey), 0.001f);
    }

    /// <summary>
    /// The list has two entries and wraps: next from 1920 x 1080, at index 1, returns to index 0,
    /// and previous from index 0 goes to index 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true, "1280 x 720")]
    [InlineData(1920, 1080, false, "1280 x 720")]
    [InlineData(1280, 720, false, "1920 x 1080")]
    [InlineData(1280, 720, true, "1920 x 1080")]
    [InlineData(800, 600, true, "1280 x 720")] // not in the list: next is the first
    [InlineData(800, 600, false, "1920 x 1080")] // and previous the last
    public void The_resolution_arrows_walk_the_window_s_list(int width, int height, bool next, string shown)
    {
        using var h = new GameHarness();
        h.Engine.Platform.Resolutions = [new(1280, 720), new(1920, 1080)];
        h.Engine.Platform.SetResolution(width, height, Engine.Platform.WindowMode.Windowed);
        OpenOptions(h);
        var graphics = GameObject.FindFirstComponent<OptionsGraphics>()!;
        // Until an arrow is used the label shows the window's own size, written without spaces,
        // and there is nothing to apply yet.
        Assert.Equal($"{width}x{height}", graphics.resolutionLabel!.Text);
        Assert.False(graphics.applyButton!.ActiveSelf);

        if (next)
        {
            graphics.SelectNextResolution();
        }
        else
        {
            graphics.SelectPrevResolution();
        }

        Assert.Equal(shown, graphics.resolutionLabel.Text);
        Assert.True(graphics.applyButton.ActiveSelf);
    }

    [Fact]
    public void A_window_mode_shown_and_taken_back_hides_apply_and_apply_acts_on_the_window()
    {
        using var h = new GameHarness();
        h.Engine.Platform.Resolutions = [new(1280, 720), new(1920, 1080)];
        OpenOptions(h);
        var graphics = GameObject.FindFirstComponent<OptionsGraphics>()!;
        // Comparing the translation key rather than the text keeps the check independent of the
        // current language.
        Assert.Equal("UI_WINDOW_MODE_WINDOWED", graphics.videoModeButtonLabel!.Key);

        graphics.SelectNextVideoMode();
        Assert.Equal("UI_WINDOW_MODE_BORDERLESS_WINDOW", graphics.videoModeButtonLabel.Key);
        Assert.True(graphics.applyButton!.ActiveSelf);
        // Going back to the mode in use hides the button again, so its visibility depends on a
        // difference from the window, not on an arrow having been pressed.
        graphics.SelectPrevVideoMode();
        Assert.False(graphics.applyButton.ActiveSelf);

        graphics.SelectPrevResolution();
        graphics.SelectNextVideoMode();
        graphics.Apply();
        h.Engine.Tick(3);
        // Read from the platform rather than the labels, to prove that Apply reached the window.
        // Once both match the selection, the button disappears.
        Assert.Equal(new Engine.Platform.Resolution(1280, 720), h.Engine.Platform.CurrentResolution);
        Assert.Equal(Engine.Platform.WindowMode.Borderless, h.Engine.Platform.WindowMode);
        Assert.False(graphics.applyButton.ActiveSelf);
    }

    [Fact]
    public void The_language_arrows_wrap_around_the_list()
    {
        using var h = new GameHarness();
        OpenOptions(h);
        var language = GameObject.FindFirstComponent<OptionsLanguage>()!;
        var count = Brellin.Localization.LocalizationManager.LanguagesSupport.Count;
        // Starting on the last language makes the next step cross the end to 0, and the step back
        // cross the start to count - 1. Taking the count from the list keeps this true when
        // languages are added.
        Brellin.Localization.LocalizationManager.ChangeLanguage(count - 1);

        language.SelectNextLanguage();
        Assert.Equal(0, OptionsLanguage.SelectedLanguageIndex);
        language.SelectPrevLanguage();
        Assert.Equal(count - 1, OptionsLanguage.SelectedLanguageIndex);
        Assert.Equal(Brellin.Localization.LocalizationManager.Translate("UI_LANGUAGE_NAME"), language.languageLabel!.Text);
    }

    /// <summary>
    /// Runs of whitespace become one space and the ends are trimmed, a control character vanishes
    /// without leaving a space, and the 30 character name is cut to 24. Empty input stays empty
    /// here; refusing it is left to the options row.
    /// </summary>
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("  Ada \t Lovelace \n", "Ada Lovelace")]
    [InlineData("a\u0007b", "ab")]
    [InlineData("", "")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwx")]
    public void A_player_name_is_cleaned_before_it_is_shown_to_the_partner(string raw, string expected) =>
        Assert.Equal(expected, LocalPlayerName.Clean(raw));
}
