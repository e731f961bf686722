using System.Collections;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Routines;

namespace Brellin.Level4.PowerLock;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>The power box's switch: off until it is turned on once, for the scene's life.</summary>
public sealed class PowerLockState : Component
{
    public const float SecondsBeforeClosing = 1f;

    public bool isPowerOn;
    public SceneEvent onPowerOn = new();
    public FeedbackPlayer? powerOnFeedback;
    public ZoomHandler? colorLockZoomHandler;

    public void TurnPowerOn()
    {
        if (isPowerOn)
        {
            return;
        }

        isPowerOn = true;
        Routines.StartUnblockedRoutine(PowerOn());
    }

    private IEnumerator PowerOn()
    {
        onPowerOn.Invoke();
        powerOnFeedback.PlayIfSet();
        yield return new WaitSeconds(SecondsBeforeClosing);
        colorLockZoomHandler?.Hide();
    }
}

/// <summary>The box's picture, screen and open button, following the switch.</summary>
public sealed class PowerLockController : Component
{
    public PowerLockState? _powerLockState;
    public SpriteRenderer? _powerLockSpriteRenderer;
    public Sprite? _powerOffSprite, _powerOnSprite;
    public GameObject? _powerScreen, _openButton;

    /// <summary>The box's picture when it is drawn on a canvas.</summary>
    public Image? _powerLockImage;

    protected override void OnCreate() => _powerLockState?.onPowerOn.AddListener(Refresh);

    protected override void OnDestroy() => _powerLockState?.onPowerOn.RemoveListener(Refresh);

    // Also on power-on: a box already in view would otherwise keep its dark picture and hide
    // the open button the level needs.
    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var on = _powerLockState?.isPowerOn ?? false;
        var sprite = on ? _powerOnSprite : _powerOffSprite;
        _powerLockSpriteRenderer?.Sprite = sprite;
        _powerLockImage?.Sprite = sprite;
        _powerScreen?.SetActive(on);
        _openButton?.SetActive(on);
    }
}
