/*
 * Loads the whole gallery scene as a smoke test, checks that its main components are present and
 * working, and then opens its combination lock. The order matters: the wheels must settle on 2979
 * before the handle is held, and the log is searched for errors only after all of that has run.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Lock;
using Brellin.Scenes.Gallery;

namespace Brellin.Game.Tests.Toolkit;

public sealed class GalleryTests
{
    [Fact]
    public void The_gallery_builds_shows_every_mechanism_and_its_lock_opens_with_2979()
    {
        using var h = Kit.Harness(withCamera: false);
        using var strings = new Strings();
        // Static instances outlive a test, so they are cleared for the later check to prove that
        // this scene set its own cursor controller.
        SpeechBubble.instance = null;
        CursorController.Instance = null;
        if (!SceneRegistry.Contains(GalleryScene.Name))
        {
            GalleryScene.Register();
        }

        SceneManager.LoadSceneNow(GalleryScene.Name);
        h.Tick(3);

        Assert.Equal(3, GameObject.FindComponents<DraggableSprite>().Length);
        Assert.True(GameObject.FindFirstComponent<Hints>()!.hintsVisible);
        Assert.True(GameObject.FindFirstComponent<Brellin.UI.DrawOnAnythingButton>()!.drawModeEnabled);
        Assert.Single(GameObject.FindComponents<VisibleForDetective>());
        Assert.NotNull(CursorController.Instance);

        GalleryScene.TurnWheels(2, 9, 7, 9);
        h.RunFor(2);
        var lockCombination = GameObject.FindFirstComponent<LockCombination>()!;
        Assert.Equal("2979", lockCombination.currentCombination);
        var opened = false;
        // Listening starts after the wheels have settled, so only the held handle can set the
        // flag.
        lockCombination.onCorrectCombination.AddListener(() => opened = true);
        lockCombination.GameObject.Find("Handle")!.GetComponent<LongPressButton>()!.OnPointerDown(h.Engine.Pointer.GetEventData(Brellin.Engine.Input.PointerButton.Left));
        h.RunFor(1.2);
        Assert.True(opened);

        Assert.DoesNotContain(h.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.NotEmpty(SceneViews.For(GalleryScene.Name));
    }
}
