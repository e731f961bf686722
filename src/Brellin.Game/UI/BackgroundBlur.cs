using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Timing;

namespace Brellin.UI;

#pragma warning disable CA2211

/// <summary>
/// The blur between the menu's background and its panels. Panels ask for it on or off; it fades
/// rather than snapping.
/// </summary>
public sealed class BackgroundBlur : Component
{
    public static BackgroundBlur? instance;

    public float fadeSeconds = 0.25f;

    // Played as the blur comes and goes, besides the fade itself.
    public FeedbackPlayer? showFeedback;
    public FeedbackPlayer? hideFeedback;

    private BlurLayer? _layer;
    private float _shown;
    private float _target;

    public bool IsOn => _target > 0f;

    public bool blurActive => IsOn;

    /// <summary>Current opacity of the blur, 0 to 1.</summary>
    public float Shown => _shown;

    public static void Set(bool on)
    {
        if (instance is { IsDestroyed: false } blur)
        {
            blur.SetBlur(on);
        }
    }

    public void SetBlur(bool on) => _target = on ? 1f : 0f;

    /// <summary>The scene's blur on, once: asked again while on, nothing plays. No blur in the scene, nothing.</summary>
    public static void Enable()
    {
        if (instance is { IsDestroyed: false } blur)
        {
            blur.Show();
        }
    }

    public static void Disable()
    {
        if (instance is { IsDestroyed: false } blur)
        {
            blur.Hide();
        }
    }

    public void Show()
    {
        if (IsOn)
        {
            return;
        }

        showFeedback.PlayIfSet();
        SetBlur(true);
    }

    public void Hide()
    {
        if (!IsOn)
        {
            return;
        }

        hideFeedback.PlayIfSet();
        SetBlur(false);
    }

    /// <summary>Jumps to the target at once (screenshots, scene start).</summary>
    public void Snap()
    {
        _shown = _target;
        Apply();
    }

    protected override void OnCreate()
    {
        instance = this;
        _layer = GetComponent<BlurLayer>() ?? GameObject.AddComponent<BlurLayer>();
        Apply();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void OnUpdate()
    {
        if (_shown == _target)
        {
            return;
        }

        var step = fadeSeconds <= 0f ? 1f : Time.UnscaledDeltaTime / fadeSeconds;
        _shown = _shown < _target ? Math.Min(_target, _shown + step) : Math.Max(_target, _shown - step);
        Apply();
    }

    private void Apply()
    {
        if (_layer != null)
        {
            _layer.Color = _layer.Color.WithAlpha(_shown);
            _layer.Enabled = _shown > 0f;
        }
    }
}
