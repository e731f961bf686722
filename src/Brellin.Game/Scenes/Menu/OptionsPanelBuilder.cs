/*
 * Assembles the options panel in code and connects its controls to the components that act on
 * them. Build makes the titled card, then calls the local function Row for six rows from top to
 * bottom; Slider and Stepper fill a row with controls, and the name row gets a text field. The
 * rows share one captured variable, y, so the order of the Row calls is the order on screen, and
 * the apply button has to come after them.
 */
using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Localization;
using Brellin.UI;

namespace Brellin.Scenes;

/// <summary>The options panel (sound, display, language), the same in the main menu and in a level's menu.</summary>
public static class OptionsPanelBuilder
{
    /// <summary>Builds the panel into <paramref name="canvas"/>; <paramref name="back"/> is its back button.</summary>
    public static GameObject Build(GameObject canvas, Action back)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = SceneKit.Panel(canvas, "Options");
        MenuKit.TitledCard(panel, new Vector2(3000, 1900), "UI_OPTIONS_TITLE", back);

        // One row under the other with no gaps; a group's icon stands on its first row only.
        float y = 500;
        // Places the row at the current y and then moves y down, so each call decides where the
        // next row lands. A null icon leaves the caption where it is, which keeps captions aligned
        // within a group.
        GameObject Row(string name, string key, string? icon)
        {
            var row = SceneKit.Box(panel, name, new Vector2(0, y), new Vector2(2500, 200));
            if (icon is not null)
            {
                MenuKit.Picture(row, "Icon", icon, new Vector2(-1150, 0), new Vector2(110, 110));
            }

            MenuKit.Text(row, "Caption", key, new Vector2(-560, 0), new Vector2(1000, 120), 60f, TextAlignment.Left);
            // Rows are 200 high on a pitch of 215: the first is centred at 500, the second at 285,
            // the sixth at -575.
            y -= 215;
            return row;
        }

        // The minus and plus of a volume sit where the arrows of the rows below sit, so the
        // controls line up in two columns.
        const float leftControl = 40f;
        const float rightControl = 1040f;
        const float controlSize = 130f;

        VolumeSlider Slider(GameObject row)
        {
            // Centred at (40 + 1040) / 2 = 540 and 1040 - 40 - 130 - 60 = 810 wide, so the bar
            // runs from 135 to 945 and stays 30 units clear of each button.
            var bar = SceneKit.Box(row, "Bar", new Vector2((leftControl + rightControl) / 2, 0), new Vector2(rightControl - leftControl - controlSize - 60, 70));
            bar.AddComponent<Image>(i => i.Color = SceneKit.Fog.WithAlpha(0.5f));
            var fill = SceneKit.Box(bar, "Fill", Vector2.Zero, bar.RectTransform!.SizeDelta);
            var fillImage = fill.AddComponent<Image>(i =>
            {
                i.Color = SceneKit.Ochre;
                // The fill lies over the whole bar, so it must let the pointer through to the bar,
                // which carries the VolumeSlider.
                i.RaycastTarget = false;
            });
            var value = MenuKit.Fixed(row, "Value", string.Empty, new Vector2(rightControl + 190, 0), new Vector2(220, 100), 48f);
            var slider = bar.AddComponent<VolumeSlider>(s =>
            {
                s.fill = fillImage;
                s.valueLabel = value;
            });
            var down = MenuKit.IconButton(row, "DownButton", "Menu/icon_cross", new Vector2(leftControl, 0), slider.StepDown, controlSize);
            // A text sign replaces the icon; the lookup needs the button to have a child named
            // "Icon".
            down.GameObject.Find("Icon")!.SetActive(false);
            MenuKit.Fixed(down.GameObject, "Sign", "\u2212", new Vector2(0, 10), new Vector2(100, 100), 80f);
            var up = MenuKit.IconButton(row, "UpButton", "Menu/icon_cross", new Vector2(rightControl, 0), slider.StepUp, controlSize);
            up.GameObject.Find("Icon")!.SetActive(false);
            MenuKit.Fixed(up.GameObject, "Sign", "+", new Vector2(0, 10), new Vector2(100, 100), 80f);
            return slider;
        }

        // Without a key the value starts as empty fixed text; with one it is a translated label.
        // The caller hands the returned label to the component that owns the setting.
        TextLabel Stepper(GameObject row, Action previous, Action next, string? key = null)
        {
            var value = key is null
                ? MenuKit.Fixed(row, "Value", string.Empty, new Vector2(540, 0), new Vector2(800, 120), 56f)
                : MenuKit.Text(row, "Value", key, new Vector2(540, 0), new Vector2(800, 120), 56f);
            MenuKit.IconButton(row, "PreviousButton", "Menu/icon_back", new Vector2(leftControl, 0), previous, controlSize);
            var forward = MenuKit.IconButton(row, "NextButton", "Menu/icon_back", new Vector2(rightControl, 0), next, controlSize);
            forward.GameObject.Find("Icon")!.Transform.LocalRotation = 180f;
            return value;
        }

        var sound = panel.AddComponent<OptionsSound>(o =>
        {
            o.musicVolumeSlider = Slider(Row("MusicVolume", "UI_OPTIONS_MUSIC_VOLUME", "Menu/icon_speaker"));
            o.sfxVolumeSlider = Slider(Row("SfxVolume", "UI_OPTIONS_SFX_VOLUME", null));
        });

        // Added before its rows, because the stepper buttons bind to this instance's methods.
        var graphics = panel.AddComponent<OptionsGraphics>();
        var resolutionRow = Row("Resolution", "UI_OPTIONS_RESOLUTION", "Menu/icon_gear");
        graphics.resolutionLabel = Stepper(resolutionRow, graphics.SelectPrevResolution, graphics.SelectNextResolution);
        var modeRow = Row("WindowMode", "UI_OPTIONS_WINDOW_MODE", null);
        // Here the component takes the TranslatedLabel, not the TextLabel, so this Stepper call
        // has to pass a key.
        graphics.videoModeButtonLabel = Stepper(modeRow, graphics.SelectPrevVideoMode, graphics.SelectNextVideoMode, "UI_WINDOW_MODE_WINDOWED").GameObject.GetComponent<TranslatedLabel>();
        graphics.rowsToHideOnMobile = [resolutionRow, modeRow];

        var language = panel.AddComponent<OptionsLanguage>();
        language.languageLabel = Stepper(Row("Language", "UI_OPTIONS_LANGUAGE", "Menu/icon_globe"), language.SelectPrevLanguage, language.SelectNextLanguage);

        var nameRow = Row("PlayerName", "UI_OPTIONS_PLAYER_NAME", null);
        // 1130 wide, from -25 to 1105, which matches the outer edges of the buttons in the rows
        // above.
        var fieldGo = SceneKit.Box(nameRow, "NameField", new Vector2((leftControl + rightControl) / 2, 0), new Vector2(rightControl - leftControl + controlSize, 150));
        fieldGo.AddComponent<SlicedImage>(f =>
        {
            f.Sprite = MenuKit.Art("Menu/panel");
            f.Color = Color.FromHex("#f7f1e3");
        });
        var nameField = fieldGo.AddComponent<Engine.Input.TextInputField>(f => f.CharacterLimit = LocalPlayerName.MaxLength);
        var nameText = MenuKit.Fixed(fieldGo, "Text", string.Empty, Vector2.Zero, new Vector2(rightControl - leftControl, 120), 56f);
        fieldGo.AddComponent<TextFieldView>(v =>
        {
            v.field = nameField;
            v.label = nameText;
        });
        // The note's top edge, at -105 + 30 = -75, meets the bottom of the 150-high field.
        var invalid = MenuKit.Text(nameRow, "InvalidNote", "UI_OPTIONS_PLAYER_NAME_INVALID", new Vector2(540, -105), new Vector2(1300, 60), 36f);
        invalid.Color = Color.FromHex("#9c3b2e");
        panel.AddComponent<OptionsPlayerName>(n =>
        {
            n.nameField = nameField;
            n.invalidNote = invalid.GameObject;
        });

        // Under the rows, where it appears only while a display change waits to be applied.
        var apply = MenuKit.Button(panel, "ApplyButton", "UI_BUTTON_APPLY", new Vector2(540, y - 20), graphics.Apply, new Vector2(600, 160), 56f);
        // After six rows y is 500 - 6 * 215 = -790, which centres the button at -810; a further
        // row moves it down too.
        graphics.applyButton = apply.GameObject;
        return panel;
    }
}
