using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace Overrun.Game.Tests.Menus;

/// <summary>
/// Walks the panels shown: their focus order, that one device alone reaches every control in it
/// (Tab round the keyboard, the directions on a gamepad), and that its press or arrows work each
/// control that does not leave the screen.
/// </summary>
internal static class PanelWalk
{
    public static string[] Order(Hands hands) => hands.Ui.FocusOrder().Select(s => s.SceneObject.Name).ToArray();

    /// <summary>Asserts the focus order, then that the device reaches all of it from the focused control.</summary>
    public static void Crosses(HeadlessHost host, Hands hands, params string[] expected)
    {
        Assert.Equal(expected, Order(hands));
        var reached = new List<string>();
        if (hands.Gamepad)
        {
            reached.AddRange(hands.ReachableByDirections().Select(s => s.SceneObject.Name));
        }
        else
        {
            // Tab goes round in the order and comes back to where it started.
            var start = hands.Ui.Focused;
            do
            {
                reached.Add(hands.Focus);
                hands.Tap(Overrun.Engine.Input.Key.Tab);
            } while (hands.Ui.Focused != start && reached.Count <= expected.Length);
        }
        Assert.Equal(expected.OrderBy(n => n), reached.OrderBy(n => n));
    }

    /// <summary>Works each control of <paramref name="names"/> (found among those in the focus order) with the device and asserts what it did.</summary>
    public static void Works(HeadlessHost host, Hands hands, params string[] names)
    {
        foreach (string name in names)
        {
            var widget = hands.Ui.FocusOrder().First(s => s.SceneObject.Name == name);
            hands.Ui.Focus(widget);
            switch (widget)
            {
                case Button button:
                    int clicks = 0;
                    button.Clicked += () => clicks++;
                    hands.Press();
                    Assert.True(clicks == 1, $"{name} was not pressed by the {hands.Device}");
                    break;
                case Toggle toggle:
                    bool was = toggle.IsOn;
                    hands.Press();
                    Assert.True(toggle.IsOn != was, $"{name} did not flip by the {hands.Device}");
                    break;
                case Slider slider:
                    float before = slider.Value;
                    if (before < slider.MaxValue) hands.Right();
                    else hands.Left();
                    Assert.True(slider.Value != before, $"{name} did not move by the {hands.Device}");
                    Assert.Same(slider, hands.Ui.Focused); // sideways changed it, the focus stayed
                    break;
                case Dropdown dropdown:
                    int chosen = dropdown.Value;
                    hands.Press();
                    Assert.True(dropdown.IsOpen, $"{name} did not open by the {hands.Device}");
                    if (chosen < dropdown.Options.Count - 1) hands.Down();
                    else hands.Up();
                    hands.Press();
                    Assert.False(dropdown.IsOpen);
                    Assert.True(dropdown.Value != chosen, $"{name} did not take another option by the {hands.Device}");
                    break;
                case InputField field:
                    hands.Press();
                    if (hands.Gamepad)
                    {
                        var keys = host.Engine.Scenes.Active.AllObjects().Select(o => o.GetComponent<OnScreenKeyboard>()).OfType<OnScreenKeyboard>().Single();
                        Assert.Same(field, keys.Field);
                        hands.Back();
                    }
                    else
                    {
                        Assert.True(field.IsFocused, $"{name} does not take typing from the keyboard");
                        hands.Tap(Overrun.Engine.Input.Key.Escape);
                    }
                    break;
                default:
                    throw new InvalidOperationException($"{name} is a {widget.GetType().Name}, which the walk does not know");
            }
        }
    }
}
