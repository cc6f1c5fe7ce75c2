using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;

using Overrun.Game.Scripts;

namespace Overrun.Game.Scripts.TouchControls;
/// <summary>
/// Builds the on-screen touch controls of a level under a screen-space overlay canvas: the move pad
/// with its knob (left), the look area (right) and the six action buttons (bottom right, on top of
/// the look area). The root is named "MobileUI", the name the aim components look for to show or
/// hide it. Positions are screen pixels from the bottom-left for a screen of the given size.
/// </summary>
public static class TouchControlsContent
{
    public const string RootName = "MobileUI";

    public const float ButtonSize = 130f;
    public const float KnobSize = 110f;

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
        // Laid out in canvas units by anchors, so the controls keep their places at any screen size;
        // the screen size only matters for a parent that is no canvas (then units are pixels).
        var root = parent.SceneObject.CreateChild(RootName);
        var rootRect = root.AddComponent(new RectTransform { Size = new Vector2(screenWidth, screenHeight), Pivot = Vector2.Zero });
        rootRect.SetStretch();

        var pad = Element(root, "MovePad", new Vector2(0, 0), new Vector2(0.18f, 0.3f), PadSize);
        Show(pad, Color.Clear, ImageShape.Rect);
        var ring = Element(pad, "PadRing", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(KnobSize * 2.2f, KnobSize * 2.2f));
        Show(ring, new Color(1, 1, 1, 0.25f), ImageShape.Ring).RaycastTarget = false;
        var knob = Element(pad, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(KnobSize, KnobSize));
        Show(knob, new Color(1, 1, 1, 0.45f), ImageShape.Circle).RaycastTarget = false;
        pad.AddComponent(new MoveGamePad { childRectTransform = knob.GetComponent<RectTransform>()! });
        pad.AddComponent(new TouchStick { knob = knob.GetComponent<RectTransform>() });

        var look = Element(root, "LookArea", new Vector2(0, 0), new Vector2(0.7f, 0.6f), LookSize);
        Show(look, Color.Clear, ImageShape.Rect);
        look.AddComponent(new TouchLookArea());

        using var controls = new MobileControls(engine);
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (name, action, fallback) = Buttons[i];
            // Two rows of three from the right edge: Jump, Fire, Aim below; Reload, Crouch, Run above.
            int column = i % 3, row = i / 3;
            var at = new Vector2(-(column + 0.5f) * (ButtonSize + 24f) - 24f, (row + 0.5f) * (ButtonSize + 24f) + ButtonsAboveHud);
            var button = Element(root, name, new Vector2(1, 0), at, new Vector2(ButtonSize, ButtonSize), fraction: false);
            Show(button, new Color(0.06f, 0.07f, 0.09f, 0.55f), ImageShape.Circle);
            var caption = button.CreateChild("Caption").AddComponent(new Label { Text = action.ToUpperInvariant(), FontSize = 22, Align = TextAlign.Center, Color = new Color(1, 1, 1, 0.85f) });
            caption.Rect.SetStretch();
            button.AddComponent(new TouchButton { key = BoundKey(controls.FindAction(action, throwIfNotFound: true)!, fallback) });
        }
        return root;
    }

    /// <summary>The move pad's area and the look area in canvas units (the reference is 1920 × 1080).</summary>
    public static readonly Vector2 PadSize = new(690, 650), LookSize = new(1150, 860);

    /// <summary>The buttons start above the ammunition counter in the bottom-right corner.</summary>
    private const float ButtonsAboveHud = 160f;

    /// <summary>The first keyboard key bound to <paramref name="action"/> (overrides included), or <paramref name="fallback"/>.</summary>
    public static Key BoundKey(InputAction action, Key fallback)
    {
        foreach (var binding in action.Bindings)
            if (!binding.IsComposite && ControlPath.TryGetKey(binding.EffectivePath, out var key)) return key;
        return fallback;
    }

    /// <summary>Gives an element its look; the image also catches the finger for the element.</summary>
    private static Image Show(SceneObject element, Color color, ImageShape shape) =>
        element.AddComponent(new Image { Color = color, Shape = shape, Thickness = 4 });

    /// <summary>An element anchored at a point of its parent, its centre at <paramref name="at"/>: a fraction of the parent's size, or canvas units from the anchor.</summary>
    private static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, bool fraction = true)
    {
        var obj = parent.CreateChild(name);
        var rect = obj.AddComponent(new RectTransform { Size = size });
        Vector2 offset = fraction ? at * new Vector2(1920, 1080) : at;
        rect.SetAnchored(anchor, offset, size, new Vector2(0.5f, 0.5f));
        return obj;
    }
}
