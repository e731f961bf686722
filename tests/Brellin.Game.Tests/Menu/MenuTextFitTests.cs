/*
 * Loads the main scene for one language per test case and lists the visible labels whose text
 * overflows their box on the menu panels, the co-op steps, the level popup, the alert and the
 * loading panel. Languages supplies the culture codes, the test walks the UI using that language's
 * index, and Check measures whatever is active below a given root. Overflows gather in one list
 * that is asserted only at the end, so a failing run names them all rather than stopping at the
 * first.
 */
using System.Text.Json;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Game.Tests.LanguageUtils;
using Brellin.Localization;
using Brellin.Scenes;
using Brellin.UI;

namespace Brellin.Game.Tests.Menu;

/// <summary>
/// Long translations (German, Russian, Polish) are where text runs out of buttons and boxes.
/// Every label that shows on a menu panel, in each language, is measured in the font it is drawn with.
/// </summary>
[Collection(nameof(ResourcesRootCollection))]
public sealed class MenuTextFitTests
{
    public static TheoryData<string> Languages()
    {
        using var h = new GameHarness();
        var data = new TheoryData<string>();
        foreach (var language in StringStore.Languages)
        {
            // Plain strings are stored, so the data stays usable after the harness is disposed.
            data.Add(language.CultureCode);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_on_every_menu_panel_fits_its_box(string culture)
    {
        using var h = new GameHarness();

        // All five starting points on offer, so the popup shows every level name.
        SaveManager.TriggerSavePoint(SavePoint.Cutscene5);
        SceneManager.LoadSceneNow(MainScene.Name);
        h.Engine.Tick();
        var scene = SceneManager.ActiveScene;
        var canvas = scene.RootObjects.First(o => o.Name == "Canvas");
        // Show takes a position in StringStore.Languages, not a code. The codes come from that
        // same list, so a match is found and the index is not -1.
        var index = StringStore.Languages.ToList().FindIndex(l => l.CultureCode == culture);
        var problems = new List<string>();

        foreach (var panel in MainScene.PanelNames)
        {
            MainSceneViews.Show(scene, panel, index);
            h.Engine.Tick();
            Check(canvas, panel, problems);
            if (panel == "PlayCoop")
            {
                // Only one step shows at a time: look at the others too.
                foreach (var step in canvas.Find("PlayCoop/Steps")!.Transform.Children.Select(c => c.GameObject).ToList())
                {
                    // Check skips inactive labels, so the step is switched on for measuring. Its
                    // own flag is put back afterwards, which leaves the one visible step as it
                    // was.
                    var shown = step.ActiveSelf;
                    step.SetActive(true);
                    Check(step, panel + "/" + step.Name, problems);
                    step.SetActive(shown);
                }
            }

            if (canvas.Find(panel + "/LevelPopup") is { } popup)
            {
                popup.SetActive(true);
                Check(popup, panel + "/LevelPopup", problems);
                popup.SetActive(false);
            }
        }

        // Every message in the alert and in the loading panel.
        var messages = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Strings", "UI", "en-US.json")))!
            .Keys.Where(k => k.StartsWith("UI_MSG_", StringComparison.Ordinal) && k != "UI_MSG_YOU");
        // The English file supplies only the keys to loop over; its texts are not what gets
        // measured.
        foreach (var key in messages)
        {
            // The alert has to come first: raising an alert closes an open loading panel, so the
            // reverse order would leave only the alert to measure.
            ModalManager.Alert(key, null, MainSceneViews.SampleMessageArguments);
            ModalManager.Loading(key, MainSceneViews.SampleMessageArguments);
            h.Engine.Tick();
            // ToList takes a snapshot, because the loop destroys the objects it is visiting.
            foreach (var modal in scene.RootObjects.Where(o => o.Name is "Alert" or "Loading").ToList())
            {
                Check(modal, modal.Name + " " + key, problems);
                GameObject.Destroy(modal);
            }

            ModalManager.CloseLoading();
            h.Engine.Tick();
        }

        Assert.True(problems.Count == 0, culture + ":\n" + string.Join("\n", problems));
    }

    private static void Check(GameObject root, string where, List<string> problems)
    {
        foreach (var label in root.GetComponentsInChildren<TextLabel>())
        {
            if (label.GameObject.ActiveInHierarchy && label.Text.Length > 0 && !label.FitsBox)
            {
                // Line breaks in the label become '|', so a problem stays on one line of the
                // failure message.
                problems.Add($"{where}/{label.GameObject.Name}: \"{label.PlainText.Replace('\n', '|')}\" overflows {label.LocalBox.Width:0}x{label.LocalBox.Height:0} at size {label.FittedFontSize:0}");
            }
        }
    }
}
