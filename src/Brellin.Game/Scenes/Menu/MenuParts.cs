using System.Collections;
using Brellin.Engine.Audio;
using Brellin.Engine.Core;
using Brellin.Engine.Routines;
using Brellin.UI;

namespace Brellin.Scenes;

#pragma warning disable IDE1006

/// <summary>Plays the menu music on repeat while its object is active.</summary>
public sealed class MenuMusic : Component
{
    public SoundManager? soundManager;
    public string clip = "music_menu";

    protected override void OnEnable()
    {
        if (soundManager is not { IsDestroyed: false } manager || manager.IsMusicPlaying)
        {
            return;
        }

        if (MenuArt.Clip(clip) is { } music)
        {
            manager.LoadSettings();
            manager.PlayMusic(music, loop: true);
        }
    }

    protected override void OnDestroy() => soundManager?.StopMusic();
}

/// <summary>Deactivates its object a while after <see cref="Restart"/>.</summary>
public sealed class HideAfter : Component
{
    /// <summary>Hidden while this object shows, and shown again after it.</summary>
    public GameObject? inPlaceOf;

    private RoutineHandle? _routine;

    public void Restart(float seconds)
    {
        inPlaceOf?.SetActive(false);
        if (_routine != null)
        {
            StopRoutine(_routine);
        }

        _routine = StartRoutine(Hide(seconds));
    }

    private IEnumerator Hide(float seconds)
    {
        yield return new WaitSecondsUnscaled(seconds);
        GameObject.SetActive(false);
        inPlaceOf?.SetActive(true);
    }
}
