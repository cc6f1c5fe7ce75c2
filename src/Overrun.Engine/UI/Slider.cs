using System.Numerics;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>
/// A horizontal bar whose fill shows <see cref="Value"/> between <see cref="MinValue"/> and
/// <see cref="MaxValue"/>; when interactable, pressing or dragging on it sets the value. With
/// <see cref="Interactable"/> off and no handle it is a progress bar.
/// </summary>
public sealed class Slider : Selectable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public Slider()
    {
        NormalColor = UiStyle.SliderTrack;
        HoverColor = UiStyle.SliderTrack;
        PressedColor = UiStyle.SliderTrack;
        DisabledColor = UiStyle.SliderTrack;
    }

    public Color FillColor { get; set; } = UiStyle.SliderFill;

    public Color HandleColor { get; set; } = UiStyle.Text;

    /// <summary>Whether a round handle is drawn at the end of the fill.</summary>
    public bool ShowHandle { get; set; } = true;

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Value = this.value; }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Value = this.value; }
    }

    /// <summary>The value, kept between <see cref="MinValue"/> and <see cref="MaxValue"/>; a change raises <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set
        {
            float clamped = Clamp(value);
            if (clamped == this.value) return;
            this.value = clamped;
            Raise(ValueChanged, clamped);
        }
    }

    /// <summary>Where the value lies between the limits, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public event Action<float>? ValueChanged;

    /// <summary>How far one press of an arrow (or one repeat while held) moves the value; 0 for a twentieth of the range.</summary>
    public float Step { get; set; }

    public void SetValueWithoutNotify(float newValue) => value = Clamp(newValue);

    internal override void PointerPressed(Vector2 position) => SetFromPointer(position);

    internal override void PointerDragged(Vector2 position) => SetFromPointer(position);

    internal override bool Adjust(int direction)
    {
        float step = Step > 0f ? Step : (maxValue - minValue) / 20f;
        Value = value + direction * step;
        return true;
    }

    private void SetFromPointer(Vector2 position)
    {
        if (!Interactable) return;
        var rect = Rect.GetWorldRect();
        if (rect.Width <= 0f) return;
        NormalizedValue = (position.X - rect.X) / rect.Width;
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) return minValue;
        return maxValue >= minValue ? Math.Clamp(v, minValue, maxValue) : minValue;
    }
}
