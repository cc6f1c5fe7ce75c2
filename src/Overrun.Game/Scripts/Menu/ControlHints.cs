using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.Menu;

/// <summary>A line of prompts under a menu that names the controls of the device used last: the keyboard's keys or the gamepad's buttons.</summary>
public class ControlHints : Component
{
    public Label label = null!;
    public string keyboardText = "";
    public string gamepadText = "";

    public const string MenuKeys = "↑ ↓  move     Enter  select     Esc  back";
    public const string MenuButtons = "D-pad  move     (A)  select     (B)  back     LB / RB  pages";

    private InputDevices devices = null!;

    protected override void OnCreate() => devices = Engine.Module<InputDevices>();

    protected override void OnUpdate()
    {
        string text = devices.LastUsed == InputDeviceKind.Gamepad ? gamepadText : keyboardText;
        if (label.Text != text) label.Text = text;
    }

    /// <summary>The prompts' label <paramref name="y"/> canvas units over the bottom of <paramref name="parent"/>, <paramref name="x"/> from its left (or centred when null).</summary>
    public static ControlHints Build(Transform parent, float? x = null, float y = 36, string keys = MenuKeys, string buttons = MenuButtons)
    {
        // As wide as the longer text, so that the line covers no more of the screen's bottom than it fills.
        var size = new System.Numerics.Vector2(Math.Max(keys.Length, buttons.Length) * 15f + 40f, 36);
        var label = Ui.CreateLabel(parent, "ControlHints", keys, size, UiStyle.SmallFontSize, x is null ? TextAlign.Center : TextAlign.Left);
        label.Shadow = true;
        label.Color = UiStyle.TextDim;
        if (x is { } left) label.Rect.SetAnchored(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(left, y), size, new System.Numerics.Vector2(0, 0));
        else label.Rect.SetAnchored(new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, y), size, new System.Numerics.Vector2(0.5f, 0));
        return label.SceneObject.AddComponent(new ControlHints { label = label, keyboardText = keys, gamepadText = buttons });
    }
}
