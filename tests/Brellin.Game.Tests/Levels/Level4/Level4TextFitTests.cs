/*
 * Loads Level 4 as Riru in one language per case, feeds a state with the toy solved and opens its
 * close-up, then looks for note labels whose text does not fit. The language is set before the
 * scene loads, and both it and the room state are put back afterwards because they are shared
 * beyond the harness.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Game.Tests.LanguageUtils;
using Brellin.Game.Tests.Menu;
using Brellin.Level4;
using Brellin.Levels.Kit;
using Brellin.Localization;
using Brellin.Scenes;
using Brellin.State;

namespace Brellin.Game.Tests.Level4;

/// <summary>The note that slides out of the solved toy, in each language, measured in the font it is drawn with.</summary>
[Collection(nameof(ResourcesRootCollection))]
public sealed class Level4TextFitTests
{
    [Theory]
    [MemberData(nameof(MenuTextFitTests.Languages), MemberType = typeof(MenuTextFitTests))]
    public void The_toy_s_note_and_its_line_fit_their_boxes(string culture)
    {
        using var h = new GameHarness();
        SceneManager.LoadSceneNow("Main");
        h.Engine.Tick();
        Player.localPlayer!.detective = Detective.Riru;
        LocalizationManager.ChangeLanguage(StringStore.Languages.ToList().FindIndex(l => l.CultureCode == culture));
        SceneManager.LoadSceneNow(Level4Scene.Name);
        h.Engine.Tick(3);
        var state = new NetworkGameState();
        state.level4.audioToy.solved = true;
        RoomBinding.Feed(state);
        try
        {
            GameObject.FindComponents<ZoomHandler>(includeInactive: true).Single(z => z.GameObject.Name == "ToyCloseUp").Show();
            h.Engine.RunFor(1);

            var note = GameObject.FindObject("Canvas/ToyCloseUp/Panel/NoteRoot")!;
            // Hidden and empty labels are skipped. The rest are turned into text with name,
            // wording and font size, so a failure says which label overflowed.
            var overflowing = note.GetComponentsInChildren<TextLabel>()
                .Where(l => l.GameObject.ActiveInHierarchy && l.Text.Length > 0 && !l.FitsBox)
                .Select(l => $"{l.GameObject.Name}: \"{l.PlainText}\" at size {l.FittedFontSize:0}");
            Assert.Empty(overflowing);
            // An empty note would pass the check above, so this makes sure that there was text to
            // measure.
            Assert.Contains(note.GetComponentsInChildren<TextLabel>(), l => l.GameObject.Name == "AttentionGrabber" && l.Text.Length > 0);
        }
        finally
        {
            RoomBinding.Feed(null);
            LocalizationManager.ChangeLanguage(0);
        }
    }
}
