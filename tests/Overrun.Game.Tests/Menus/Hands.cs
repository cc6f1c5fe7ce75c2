using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;

namespace Overrun.Game.Tests.Menus;

/// <summary>The player's hands on one device only: the keyboard's keys, or a gamepad's buttons and sticks.</summary>
internal sealed class Hands(HeadlessHost host, bool gamepad)
{
    public bool Gamepad => gamepad;
    private InputDevices Devices => host.Engine.Module<InputDevices>();
    public UIEventSystem Ui => host.Engine.Module<UIEventSystem>();
    public string Device => gamepad ? "gamepad" : "keyboard";

    /// <summary>The name of the focused widget's object, or "" when nothing has the focus.</summary>
    public string Focus => Ui.Focused?.SceneObject.Name ?? "";

    public void Up() => Direction(Key.UpArrow, GamepadButton.DpadUp);
    public void Down() => Direction(Key.DownArrow, GamepadButton.DpadDown);
    public void Left() => Direction(Key.LeftArrow, GamepadButton.DpadLeft);
    public void Right() => Direction(Key.RightArrow, GamepadButton.DpadRight);

    /// <summary>Presses the focused widget: Enter, or the south button.</summary>
    public void Press() => Tap(Key.Enter, GamepadButton.South);

    /// <summary>Goes back: Escape, or the east button.</summary>
    public void Back() => Tap(Key.Escape, GamepadButton.East);

    public void Tap(Key key, GamepadButton button)
    {
        if (gamepad) Tap(button);
        else Tap(key);
    }

    /// <summary>A press in one frame, the release in the next, and a frame for a panel it opened to take the focus.</summary>
    public void Tap(Key key)
    {
        Devices.Keyboard.Press(key);
        host.Step();
        Devices.Keyboard.Release(key);
        host.Step(2);
    }

    public void Tap(GamepadButton button)
    {
        Devices.Gamepad.Press(button);
        host.Step();
        Devices.Gamepad.Release(button);
        host.Step(2);
    }

    private void Direction(Key key, GamepadButton button) => Tap(key, button);

    /// <summary>Every widget the directions reach from the focused one, trying each direction from each widget found.</summary>
    public HashSet<Selectable> ReachableByDirections()
    {
        var start = Ui.Focused ?? throw new InvalidOperationException("nothing has the focus");
        var seen = new HashSet<Selectable> { start };
        var queue = new Queue<Selectable>(seen);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var move in new Action[] { Up, Down, Left, Right })
            {
                // Sideways on a slider or drop-down changes it rather than moving; those are left out here.
                if (from is Slider or Dropdown && (move == Left || move == Right)) continue;
                Ui.Focus(from);
                move();
                if (Ui.Focused is { } to && seen.Add(to)) queue.Enqueue(to);
            }
        }
        Ui.Focus(start);
        return seen;
    }
}
