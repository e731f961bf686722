using System.Numerics;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;

namespace Brellin.UI;

#pragma warning disable IDE1006

/// <summary>A horizontal bar from 0 to 1: drag or click on it, or step it with its buttons.</summary>
public sealed class VolumeSlider : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const float StepSize = 0.1f;

    public Image? fill;
    public TextLabel? valueLabel;

    private float _value;

    /// <summary>Raised on every change; <c>final</c> is true when the change is complete (release, step).</summary>
    public event Action<float, bool>? Changed;

    public float Value => _value;

    public void SetValueWithoutNotify(float value)
    {
        _value = Math.Clamp(value, 0f, 1f);
        Redraw();
    }

    public void StepUp() => Set(MathF.Round((_value + StepSize) * 10f) / 10f, final: true);

    public void StepDown() => Set(MathF.Round((_value - StepSize) * 10f) / 10f, final: true);

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position, final: false);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position, final: false);

    public void OnPointerUp(PointerEventData eventData) => Changed?.Invoke(_value, true);

    /// <summary>The value at a local x inside a bar of the given rectangle.</summary>
    public static float ValueAt(float localX, Rect bar) => bar.Width <= 0 ? 0f : Math.Clamp((localX - bar.X) / bar.Width, 0f, 1f);

    private void SetFromPointer(Vector2 world, bool final)
    {
        if (Transform is RectTransform rt)
        {
            Set(ValueAt(Transform.WorldToLocal(world).X, rt.Rect), final);
        }
    }

    private void Set(float value, bool final)
    {
        value = Math.Clamp(value, 0f, 1f);
        var changed = value != _value;
        _value = value;
        Redraw();
        if (changed || final)
        {
            Changed?.Invoke(_value, final);
        }
    }

    private void Redraw()
    {
        if (fill != null)
        {
            fill.FillAmount = _value;
        }

        if (valueLabel != null)
        {
            valueLabel.Text = MathF.Round(_value * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        }
    }
}
