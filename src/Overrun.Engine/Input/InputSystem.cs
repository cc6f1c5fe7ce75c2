using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Input;

/// <summary>
/// Evaluates every enabled input action once per frame, right after <see cref="InputDevices"/> took
/// the frame's state and before any component runs, and answers the direct queries games make:
/// the named axes and buttons ("Horizontal", "Vertical", "Sprint", "Jump") and keys and mouse
/// buttons (held, went down or up this frame).
/// </summary>
public sealed class InputSystem : EngineModule
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly MouseButton[] AllMouseButtons = Enum.GetValues<MouseButton>();
    private static readonly GamepadButton[] AllGamepadButtons = Enum.GetValues<GamepadButton>();

    private readonly List<InputAction> enabledActions = new();
    private InputAction[] pass = new InputAction[16];
    private readonly HashSet<string> reportedPaths = new(StringComparer.Ordinal);
    private InputDevices? devices;
    private InputActionAsset? named;

    public InputDevices Devices => devices ?? throw new InvalidOperationException("InputSystem is not attached to an engine.");

    /// <summary>The engine's named axes and buttons as actions; rebind them like any asset and save with <see cref="InputActionAsset.SaveBindingOverrides"/>.</summary>
    public InputActionAsset NamedInputs => named ?? throw new InvalidOperationException("InputSystem is not attached to an engine.");

    /// <summary>The frame the actions were last evaluated for (the engine's frame count).</summary>
    internal long Frame => Engine.Time.FrameCount;

    /// <summary>Builds an asset from its JSON text, bound to this engine's devices; its actions start disabled.</summary>
    public InputActionAsset LoadAsset(string json) => InputActionAsset.FromJson(json, this);

    /// <summary>A named axis, −1 to 1. An unknown name throws.</summary>
    public float GetAxis(string name) => Named(name).ReadValue<float>();

    /// <summary>Whether a named button is held.</summary>
    public bool GetButton(string name) => Named(name).IsPressed();

    public bool GetButtonDown(string name) => Named(name).WasPressedThisFrame();

    public bool GetButtonUp(string name) => Named(name).WasReleasedThisFrame();

    public bool GetKey(Key key) => Devices.Keyboard.IsDown(key);

    public bool GetKeyDown(Key key) => Devices.Keyboard.WasPressedThisFrame(key);

    public bool GetKeyUp(Key key) => Devices.Keyboard.WasReleasedThisFrame(key);

    public bool GetMouseButton(MouseButton button) => Devices.Mouse.IsDown(button);

    public bool GetMouseButtonDown(MouseButton button) => Devices.Mouse.WasPressedThisFrame(button);

    public bool GetMouseButtonUp(MouseButton button) => Devices.Mouse.WasReleasedThisFrame(button);

    public Vector2 MousePosition => Devices.Mouse.Position;

    /// <summary>
    /// The path of a key, mouse button or gamepad button that went down in this frame (keys first),
    /// for an options menu that rebinds an action to whatever the player presses next. False when nothing went down.
    /// </summary>
    public bool TryGetControlPressedThisFrame(out string path)
    {
        var d = Devices;
        foreach (var key in AllKeys)
            if (d.Keyboard.WasPressedThisFrame(key)) { path = ControlPath.ForKey(key); return true; }
        foreach (var button in AllMouseButtons)
            if (d.Mouse.WasPressedThisFrame(button)) { path = ControlPath.ForMouseButton(button); return true; }
        foreach (var button in AllGamepadButtons)
            if (d.Gamepad.WasPressedThisFrame(button)) { path = ControlPath.ForGamepadButton(button); return true; }
        path = "";
        return false;
    }

    protected override void OnAttached()
    {
        devices = Engine.Module<InputDevices>();
        devices.PointerIsFinger = Engine.Platform.TouchControls;
        devices.Updated += Update;
        named = InputActionAsset.FromJson(Input.NamedInputs.AssetText, this);
        named.LoadBindingOverrides();
        named.Enable();
    }

    internal void Register(InputAction action) => enabledActions.Add(action);

    private readonly List<InputActionAsset> liveAssets = new();

    internal void Track(InputActionAsset asset) => liveAssets.Add(asset);

    internal void Forget(InputActionAsset asset) => liveAssets.Remove(asset);

    /// <summary>Every other live copy of the asset takes the overrides just saved, so a rebinding applies at once everywhere.</summary>
    internal void OverridesSaved(InputActionAsset saved)
    {
        foreach (var asset in liveAssets.ToArray())
        {
            if (asset == saved || asset.Name != saved.Name) continue;
            asset.RemoveAllBindingOverrides();
            asset.LoadBindingOverrides();
        }
    }

    internal void Unregister(InputAction action) => enabledActions.Remove(action);

    internal void ReportCallbackFailure(InputAction action, Exception e) =>
        Engine.Log.Error($"{e.GetType().Name} in a receiver of input action '{action}': {e.Message}\n{e.StackTrace}");

    internal void ReportUnknownPath(InputAction action, string path)
    {
        if (reportedPaths.Add(path)) Engine.Log.Error($"Input action '{action}' has a binding to \"{path}\", which names no control; it is ignored.");
    }

    private InputAction Named(string name) =>
        NamedInputs.FindAction(name) ?? throw new ArgumentException($"\"{name}\" is not a named input axis or button.", nameof(name));

    private void Update()
    {
        Devices.PointerIsFinger = Engine.Platform.TouchControls;
        // Receivers may enable or disable actions; evaluate the set as it stood when the frame began.
        int count = enabledActions.Count;
        if (pass.Length < count) pass = new InputAction[Math.Max(count, pass.Length * 2)];
        enabledActions.CopyTo(pass);
        for (int i = 0; i < count; i++)
        {
            var action = pass[i];
            pass[i] = null!;
            if (action.Enabled) action.Evaluate();
        }
    }
}
