using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;

namespace Brellin.Cutscenes;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>
/// A two-state colour tween: <see cref="toggle"/> set runs the colour towards
/// <see cref="animateToColor"/>, cleared runs it back to the colour captured when created.
/// Flipping it mid-way continues from where the colour stands.
/// </summary>
public sealed class ImageColorToggle : Component
{
    public IColorTarget? image;
    public Color animateToColor = Color.White;
    public float duration = 1f;
    public AnimationCurve curve = AnimationCurve.EaseInOut();
    public bool invertCurveOnReverse;
    public bool toggle;

    /// <summary>A looping pulse while on: the colour swings between the end colour and <see cref="pulseColor"/>.</summary>
    public Color? pulseColor;
    public float pulseSeconds = 1.2f;

    private Color _initialColor;
    private float _progress;
    private float _pulseTime;

    public float Progress => _progress;

    public Color InitialColor => _initialColor;

    public void Toggle() => toggle = !toggle;

    public void SetToggle(bool value) => toggle = value;

    protected override void OnCreate()
    {
        image ??= GetComponent<IColorTarget>();
        _initialColor = image?.Color ?? Color.White;
    }

    protected override void OnUpdate()
    {
        if (image is null)
        {
            return;
        }

        var step = duration > 0f ? Engine.Timing.Time.DeltaTime / duration : 1f;
        if (toggle)
        {
            if (_progress < 1f)
            {
                _progress = Math.Min(1f, _progress + step);
                Apply(curve.Evaluate(_progress));
            }
            else if (pulseColor is { } pulse && pulseSeconds > 0f)
            {
                _pulseTime += Engine.Timing.Time.DeltaTime;
                var t = 0.5f - (0.5f * MathF.Cos(_pulseTime / pulseSeconds * MathF.Tau));
                image.Color = Color.Lerp(animateToColor, pulse, t);
            }

            return;
        }

        _pulseTime = 0f;
        if (_progress > 0f)
        {
            _progress = Math.Max(0f, _progress - step);
            Apply(invertCurveOnReverse ? 1f - curve.Evaluate(1f - _progress) : curve.Evaluate(_progress));
        }
    }

    private void Apply(float a)
    {
        image!.Color = Color.Lerp(_initialColor, animateToColor, Math.Clamp(a, 0f, 1f));
    }
}
