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

        float y = 540;
        GameObject Row(string name, string key, string icon)
        {
            var row = SceneKit.Box(panel, name, new Vector2(0, y), new Vector2(2500, 200));
            MenuKit.Picture(row, "Icon", icon, new Vector2(-1150, 0), new Vector2(110, 110));
            MenuKit.Text(row, "Caption", key, new Vector2(-560, 0), new Vector2(1000, 120), 60f, TextAlignment.Left);
            y -= 230;
            return row;
        }

        // The minus and plus of a volume sit where the arrows of the rows below sit, so the
        // controls line up in two columns.
        const float leftControl = 40f;
        const float rightControl = 1040f;
        const float controlSize = 130f;

        VolumeSlider Slider(GameObject row)
        {
            var bar = SceneKit.Box(row, "Bar", new Vector2((leftControl + rightControl) / 2, 0), new Vector2(rightControl - leftControl - controlSize - 60, 70));
            bar.AddComponent<Image>(i => i.Color = SceneKit.Fog.WithAlpha(0.5f));
            var fill = SceneKit.Box(bar, "Fill", Vector2.Zero, bar.RectTransform!.SizeDelta);
            var fillImage = fill.AddComponent<Image>(i =>
            {
                i.Color = SceneKit.Ochre;
                i.RaycastTarget = false;
            });
            var value = MenuKit.Fixed(row, "Value", string.Empty, new Vector2(rightControl + 190, 0), new Vector2(220, 100), 48f);
            var slider = bar.AddComponent<VolumeSlider>(s =>
            {
                s.fill = fillImage;
                s.valueLabel = value;
            });
            var down = MenuKit.IconButton(row, "DownButton", "Menu/icon_cross", new Vector2(leftControl, 0), slider.StepDown, controlSize);
            down.GameObject.Find("Icon")!.SetActive(false);
            MenuKit.Fixed(down.GameObject, "Sign", "\u2212", new Vector2(0, 10), new Vector2(100, 100), 80f);
            var up = MenuKit.IconButton(row, "UpButton", "Menu/icon_cross", new Vector2(rightControl, 0), slider.StepUp, controlSize);
            up.GameObject.Find("Icon")!.SetActive(false);
            MenuKit.Fixed(up.GameObject, "Sign", "+", new Vector2(0, 10), new Vector2(100, 100), 80f);
            return slider;
        }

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
            o.sfxVolumeSlider = Slider(Row("SfxVolume", "UI_OPTIONS_SFX_VOLUME", "Menu/icon_speaker"));
        });

        var graphics = panel.AddComponent<OptionsGraphics>();
        var resolutionRow = Row("Resolution", "UI_OPTIONS_RESOLUTION", "Menu/icon_gear");
        graphics.resolutionLabel = Stepper(resolutionRow, graphics.SelectPrevResolution, graphics.SelectNextResolution);
        var modeRow = Row("WindowMode", "UI_OPTIONS_WINDOW_MODE", "Menu/icon_gear");
        graphics.videoModeButtonLabel = Stepper(modeRow, graphics.SelectPrevVideoMode, graphics.SelectNextVideoMode, "UI_WINDOW_MODE_WINDOWED").GameObject.GetComponent<TranslatedLabel>();
        graphics.rowsToHideOnMobile = [resolutionRow, modeRow];
        var apply = MenuKit.Button(panel, "ApplyButton", "UI_BUTTON_APPLY", new Vector2(540, -350), graphics.Apply, new Vector2(600, 160), 56f);
        graphics.applyButton = apply.GameObject;

        var language = panel.AddComponent<OptionsLanguage>();
        y = -600;
        language.languageLabel = Stepper(Row("Language", "UI_OPTIONS_LANGUAGE", "Menu/icon_globe"), language.SelectPrevLanguage, language.SelectNextLanguage);
        return panel;
    }
}
