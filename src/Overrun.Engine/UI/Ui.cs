using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.UI;

/// <summary>
/// Builds user-interface objects in the common style: each call creates one object with a
/// <see cref="RectTransform"/> and its widget under a parent, sized for the 1920×1080 reference;
/// place it afterwards with <c>widget.Rect.SetAnchored(...)</c> or <c>SetStretch(...)</c>.
/// </summary>
public static class Ui
{
    /// <summary>A screen-space canvas at the root of <paramref name="scene"/>.</summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element (a container or a group to show and hide).</summary>
    public static RectTransform CreateElement(Transform parent, string name, Vector2? size = null)
    {
        var rect = parent.SceneObject.CreateChild(name).AddComponent<RectTransform>();
        if (size is { } s) rect.Size = s;
        return rect;
    }

    /// <summary>A dark translucent rounded panel.</summary>
    public static Image CreatePanel(Transform parent, string name, Vector2 size)
    {
        var image = CreateImage(parent, name, UiStyle.Panel, ImageShape.RoundedRect, size);
        return image;
    }

    public static Image CreateImage(Transform parent, string name, Color color, ImageShape shape, Vector2 size)
    {
        var image = CreateElement(parent, name, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    public static Label CreateLabel(Transform parent, string name, string text, Vector2 size,
        float fontSize = UiStyle.BodyFontSize, TextAlign align = TextAlign.Left)
    {
        var label = CreateElement(parent, name, size).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Align = align;
        return label;
    }

    public static Button CreateButton(Transform parent, string name, string text, Vector2? size = null)
    {
        var button = CreateElement(parent, name, size ?? new Vector2(360, UiStyle.ButtonHeight)).SceneObject.AddComponent<Button>();
        button.Text = text;
        return button;
    }

    public static InputField CreateInputField(Transform parent, string name, string placeholder, Vector2? size = null, int maxLength = 0)
    {
        var field = CreateElement(parent, name, size ?? new Vector2(520, UiStyle.FieldHeight)).SceneObject.AddComponent<InputField>();
        field.Placeholder = placeholder;
        field.MaxLength = maxLength;
        return field;
    }

    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options, Vector2? size = null)
    {
        var dropdown = CreateElement(parent, name, size ?? new Vector2(360, UiStyle.FieldHeight)).SceneObject.AddComponent<Dropdown>();
        dropdown.SetOptions(options);
        return dropdown;
    }

    public static Toggle CreateToggle(Transform parent, string name, string text, bool isOn = false, Vector2? size = null)
    {
        var toggle = CreateElement(parent, name, size ?? new Vector2(520, UiStyle.FieldHeight)).SceneObject.AddComponent<Toggle>();
        toggle.Text = text;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A slider the player drags, 0 to 1.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2? size = null)
    {
        return CreateElement(parent, name, size ?? new Vector2(520, UiStyle.SliderHeight)).SceneObject.AddComponent<Slider>();
    }

    /// <summary>A non-interactive slider without a handle, 0 to 1: a loading or progress bar.</summary>
    public static Slider CreateProgressBar(Transform parent, string name, Vector2? size = null)
    {
        var slider = CreateSlider(parent, name, size);
        slider.Interactable = false;
        slider.ShowHandle = false;
        slider.DisabledColor = UiStyle.SliderTrack;
        return slider;
    }
}
