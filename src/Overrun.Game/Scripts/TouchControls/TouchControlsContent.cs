using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.TouchControls;

using Overrun.Game.Scripts;

/// <summary>
/// Builds the on-screen touch controls of a level under a screen-space overlay canvas: the move pad
/// with its knob (left), the look area (right) and the six action buttons (bottom right, on top of
/// the look area). The root is named "MobileUI", the name the aim components look for to show or
/// hide it. Positions are screen pixels from the bottom-left for a screen of the given size.
/// </summary>
public static class TouchControlsContent
{
    public const string RootName = "MobileUI";

    public const float ButtonSize = 100f;
    public const float KnobSize = 90f;

    /// <summary>The buttons in building order: object name, action of the PlayerMain map, key used when the action has no key binding.</summary>
    public static readonly (string Name, string Action, Key Fallback)[] Buttons =
    {
        ("JumpButton", "Jump", Key.Space),
        ("FireButton", "Fire", Key.F),
        ("AimButton", "Aim", Key.Q),
        ("ReloadButton", "Reload", Key.R),
        ("CrouchButton", "Crouch", Key.C),
        ("RunButton", "Run", Key.LeftShift),
    };

    /// <summary>
    /// Creates the controls under <paramref name="parent"/> and returns the root. Each button presses
    /// the key its action is bound to now (saved rebindings included), so a rebound key still works by touch.
    /// </summary>
    public static SceneObject Build(Transform parent, GameEngine engine, int screenWidth, int screenHeight)
    {
        float w = screenWidth, h = screenHeight;
        var root = parent.SceneObject.CreateChild(RootName);
        root.AddComponent(new RectTransform { Size = new Vector2(w, h), Pivot = Vector2.Zero });

        var pad = Element(root, "MovePad", new Vector2(0.18f * w, 0.3f * h), new Vector2(0.36f * w, 0.6f * h));
        var knob = Element(pad, "Knob", Vector2.Zero, new Vector2(KnobSize, KnobSize));
        pad.AddComponent(new MoveGamePad { childRectTransform = knob.GetComponent<RectTransform>()! });
        pad.AddComponent(new TouchStick { knob = knob.GetComponent<RectTransform>() });

        var look = Element(root, "LookArea", new Vector2(0.7f * w, 0.6f * h), new Vector2(0.6f * w, 0.8f * h));
        look.AddComponent(new TouchLookArea());

        using var controls = new MobileControls(engine);
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (name, action, fallback) = Buttons[i];
            // Two rows of three from the right edge: Jump, Fire, Aim below; Reload, Crouch, Run above.
            int column = i % 3, row = i / 3;
            var at = new Vector2(w - (column + 0.5f) * (ButtonSize + 20f) - 10f, (row + 0.5f) * (ButtonSize + 20f) + 10f);
            var button = Element(root, name, at, new Vector2(ButtonSize, ButtonSize));
            button.AddComponent(new TouchButton { key = BoundKey(controls.FindAction(action, throwIfNotFound: true)!, fallback) });
        }
        return root;
    }

    /// <summary>The first keyboard key bound to <paramref name="action"/> (overrides included), or <paramref name="fallback"/>.</summary>
    public static Key BoundKey(InputAction action, Key fallback)
    {
        foreach (var binding in action.Bindings)
            if (!binding.IsComposite && ControlPath.TryGetKey(binding.EffectivePath, out var key)) return key;
        return fallback;
    }

    private static SceneObject Element(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        obj.AddComponent(new RectTransform { Size = size });
        return obj;
    }
}
