using System.Numerics;
using System.Runtime.CompilerServices;

namespace Overrun.Engine.Input;

/// <summary>
/// An action of an action map: a value or button bound to controls by path. While enabled, the
/// input system evaluates it once per frame, right after the devices took the frame's state and
/// before any component runs. When several bindings are actuated the one with the largest
/// magnitude drives the action.
/// <para>
/// Value actions: started and performed when a control leaves rest, performed again on each change
/// of the value, canceled (value zero) when it returns to rest. Button actions: started and
/// performed when pressed (magnitude ≥ <see cref="PressPoint"/>), canceled on release. With
/// <see cref="InitialStateCheck"/> a control already actuated at <see cref="Enable"/> is reported at
/// once; without it such a control is ignored until it has returned to rest.
/// </para>
/// </summary>
public sealed class InputAction
{
    public const float PressPoint = 0.5f;

    private readonly List<InputBinding> bindings = new();
    private readonly InputSystem system;
    private Source[] sources = Array.Empty<Source>();
    private bool resolved;
    private Vector2 value;
    private bool pressed;
    private bool suppressed;
    private long performedFrame = -1, pressedFrame = -1, releasedFrame = -1;

    internal InputAction(InputActionMap map, InputSystem system, string name, string id, InputActionType type,
        string expectedControlType, string processors, string interactions, bool initialStateCheck)
    {
        ActionMap = map;
        this.system = system;
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        Processors = processors;
        Interactions = interactions;
        InitialStateCheck = initialStateCheck;
        IsVector2 = expectedControlType is "Vector2" or "Stick" or "Dpad";
    }

    public string Name { get; }
    public string Id { get; }
    public InputActionType Type { get; }

    /// <summary>"Vector2", "Button", "Axis"... A "Vector2" (or "Stick", "Dpad") action gives <see cref="Vector2"/> values, any other a float.</summary>
    public string ExpectedControlType { get; }

    /// <summary>Kept as written in the asset; no processors are applied.</summary>
    public string Processors { get; }

    /// <summary>Kept as written in the asset; no interactions are applied (the default press behaviour holds).</summary>
    public string Interactions { get; }

    public bool InitialStateCheck { get; }

    public InputActionMap ActionMap { get; }

    /// <summary>The action's bindings in asset order: composite heads followed by their parts, and single bindings.</summary>
    public IReadOnlyList<InputBinding> Bindings => bindings;

    public bool Enabled { get; private set; }

    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    /// <summary>
    /// Whether the action gives 2D values (read them with <c>ReadValue&lt;Vector2&gt;()</c>): the expected
    /// control is "Vector2", "Stick" or "Dpad", or none is given and a binding is a 2D composite or control.
    /// </summary>
    public bool IsVector2 { get; private set; }

    public event Action<CallbackContext>? Started;
    public event Action<CallbackContext>? Performed;
    public event Action<CallbackContext>? Canceled;

    /// <summary>Performed at least once during the current frame (for a button: pressed down in this frame).</summary>
    public bool Triggered => WasPerformedThisFrame();

    public override string ToString() => $"{ActionMap.Name}/{Name}";

    public void Enable()
    {
        if (Enabled) return;
        ActionMap.Asset.ThrowIfDisposed();
        Enabled = true;
        Phase = InputActionPhase.Waiting;
        value = Vector2.Zero;
        pressed = false;
        suppressed = false;
        system.Register(this);
        if (InitialStateCheck) Evaluate();
        else suppressed = Compute(out _) > 0f;
    }

    /// <summary>Stops evaluating; an action in progress is canceled first, so a receiver never keeps a stale value.</summary>
    public void Disable()
    {
        if (!Enabled) return;
        bool inProgress = Phase is InputActionPhase.Started or InputActionPhase.Performed;
        Enabled = false;
        system.Unregister(this);
        value = Vector2.Zero;
        if (inProgress)
        {
            Phase = InputActionPhase.Canceled;
            Raise(Canceled);
        }
        Phase = InputActionPhase.Disabled;
        pressed = false;
        suppressed = false;
    }

    /// <summary>
    /// The current value: <see cref="Vector2"/> for a 2D action, float for the others (a button gives
    /// its press amount, 0 to 1). Zero while disabled or at rest. Asking for another type throws.
    /// </summary>
    public T ReadValue<T>() where T : struct
    {
        if (typeof(T) == typeof(Vector2) && IsVector2)
        {
            var v = value;
            return Unsafe.As<Vector2, T>(ref v);
        }
        if (typeof(T) == typeof(float) && !IsVector2)
        {
            float f = value.X;
            return Unsafe.As<float, T>(ref f);
        }
        throw new InvalidOperationException(
            $"Action '{this}' gives {(IsVector2 ? nameof(Vector2) : "float")} values, not {typeof(T).Name}.");
    }

    /// <summary>Held: the action's controls are pressed (magnitude at or over the press point) now.</summary>
    public bool IsPressed() => Enabled && pressed;

    public bool WasPressedThisFrame() => pressedFrame == system.Frame;

    public bool WasReleasedThisFrame() => releasedFrame == system.Frame;

    public bool WasPerformedThisFrame() => performedFrame == system.Frame;

    /// <summary>
    /// Replaces the path of binding <paramref name="bindingIndex"/> (an index into <see cref="Bindings"/>)
    /// until removed. The path must name a known control (or, for a composite head, be a composite).
    /// </summary>
    public void ApplyBindingOverride(int bindingIndex, string path)
    {
        var binding = BindingAt(bindingIndex);
        ArgumentNullException.ThrowIfNull(path);
        bool valid = binding.IsComposite ? ControlPath.TryParseComposite(path, out _, out _) : ControlPath.TryParse(path, out _);
        if (!valid) throw new FormatException($"\"{path}\" is not a valid path for binding {bindingIndex} of action '{this}'.");
        binding.OverridePath = path;
        ActionMap.Asset.InvalidateBindings();
    }

    /// <summary>Scales the value that the single binding <paramref name="bindingIndex"/> gives this action (not the control itself: other actions read it unscaled).</summary>
    public void SetBindingScale(int bindingIndex, float scale)
    {
        var binding = BindingAt(bindingIndex);
        if (!float.IsFinite(scale)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "a binding's scale must be a finite number");
        binding.Scale = scale;
        resolved = false;
    }

    public void RemoveBindingOverride(int bindingIndex)
    {
        BindingAt(bindingIndex).OverridePath = null;
        ActionMap.Asset.InvalidateBindings();
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (var b in bindings) b.OverridePath = null;
        ActionMap.Asset.InvalidateBindings();
    }

    internal void AddBinding(InputBinding binding)
    {
        bindings.Add(binding);
        if (ExpectedControlType.Length > 0 || binding.IsPartOfComposite) return;
        if (binding.IsComposite
                ? ControlPath.TryParseComposite(binding.Path, out var name, out _) && (name.Equals("2DVector", StringComparison.OrdinalIgnoreCase) || name.Equals("Dpad", StringComparison.OrdinalIgnoreCase))
                : ControlPath.TryParse(binding.Path, out var control) && control.Kind == ControlKind.Vector2)
            IsVector2 = true;
    }

    internal void Invalidate() => resolved = false;

    /// <summary>Reads the bound controls and raises the phase changes of this frame.</summary>
    internal void Evaluate()
    {
        long frame = system.Frame;
        float magnitude = Compute(out var v);
        if (suppressed)
        {
            if (magnitude > 0f) { magnitude = 0f; v = Vector2.Zero; }
            else suppressed = false;
        }

        bool nowPressed = magnitude >= PressPoint;
        if (nowPressed != pressed)
        {
            pressed = nowPressed;
            if (nowPressed) pressedFrame = frame;
            else releasedFrame = frame;
        }

        switch (Type)
        {
            case InputActionType.Button:
                if (nowPressed && Phase == InputActionPhase.Waiting)
                {
                    value = v;
                    Start(frame);
                }
                else if (!nowPressed && Phase is InputActionPhase.Started or InputActionPhase.Performed)
                {
                    Cancel();
                }
                else if (Phase == InputActionPhase.Performed) value = v;
                break;

            case InputActionType.Value:
                if (magnitude > 0f)
                {
                    if (Phase == InputActionPhase.Waiting)
                    {
                        value = v;
                        Start(frame);
                    }
                    else if (v != value)
                    {
                        value = v;
                        performedFrame = frame;
                        Raise(Performed);
                    }
                }
                else if (Phase is InputActionPhase.Started or InputActionPhase.Performed)
                {
                    Cancel();
                }
                break;

            default:
                if (v != value)
                {
                    value = v;
                    Phase = InputActionPhase.Performed;
                    performedFrame = frame;
                    Raise(Performed);
                }
                break;
        }
    }

    private void Start(long frame)
    {
        Phase = InputActionPhase.Started;
        Raise(Started);
        if (!Enabled) return;
        Phase = InputActionPhase.Performed;
        performedFrame = frame;
        Raise(Performed);
    }

    private void Cancel()
    {
        value = Vector2.Zero;
        Phase = InputActionPhase.Canceled;
        Raise(Canceled);
        if (Enabled && Phase == InputActionPhase.Canceled) Phase = InputActionPhase.Waiting;
    }

    private void Raise(Action<CallbackContext>? handlers)
    {
        if (handlers is null) return;
        var context = new CallbackContext(this, Phase, value);
        // One failing receiver must not stop the others or the frame's input evaluation.
        if (handlers.HasSingleTarget)
        {
            try { handlers(context); }
            catch (Exception e) { system.ReportCallbackFailure(this, e); }
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<CallbackContext>)handler)(context); }
            catch (Exception e) { system.ReportCallbackFailure(this, e); }
        }
    }

    private InputBinding BindingAt(int bindingIndex)
    {
        if ((uint)bindingIndex >= (uint)bindings.Count)
            throw new ArgumentOutOfRangeException(nameof(bindingIndex), bindingIndex, $"action '{this}' has {bindings.Count} bindings");
        return bindings[bindingIndex];
    }

    /// <summary>The strongest bound value this frame and its magnitude.</summary>
    private float Compute(out Vector2 result)
    {
        if (!resolved) Resolve();
        var devices = system.Devices;
        bool vector = IsVector2;
        float best = 0f;
        result = Vector2.Zero;
        foreach (var source in sources)
        {
            Vector2 v;
            switch (source.Kind)
            {
                case SourceKind.Single:
                    v = vector ? source.Control.ReadVector2(devices) : new Vector2(source.Control.ReadFloat(devices), 0f);
                    v *= source.Scale;
                    break;
                case SourceKind.Vector2D:
                    float up = source.Part(0, devices), down = source.Part(1, devices);
                    float left = source.Part(2, devices), right = source.Part(3, devices);
                    v = new Vector2(right - left, up - down);
                    if (source.Mode == CompositeMode.DigitalNormalized && v != Vector2.Zero) v = Vector2.Normalize(v);
                    if (!vector) v = new Vector2(v.Length(), 0f);
                    break;
                default:
                    v = new Vector2(source.Part(1, devices) - source.Part(0, devices), 0f);
                    break;
            }
            float magnitude = v.Length();
            if (magnitude > best)
            {
                best = magnitude;
                result = v;
            }
        }
        return best;
    }

    private void Resolve()
    {
        var asset = ActionMap.Asset;
        var list = new List<Source>();
        for (int i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (binding.IsPartOfComposite) continue; // parts are read with their head below; stray parts have none
            if (!binding.IsComposite)
            {
                if (!ControlPath.TryParse(binding.EffectivePath, out var control))
                {
                    if (binding.EffectivePath.Length > 0) system.ReportUnknownPath(this, binding.EffectivePath);
                    continue;
                }
                if (asset.IsBindingActive(binding, control)) list.Add(new Source(SourceKind.Single, control, CompositeMode.Analog) { Scale = binding.Scale });
                continue;
            }

            var composite = MakeComposite(binding);
            for (int p = i + 1; p < bindings.Count && bindings[p].IsPartOfComposite; p++)
            {
                var part = bindings[p];
                int slot = composite is null ? -1 : PartSlot(composite.Kind, part.Name);
                if (slot < 0 || !ControlPath.TryParse(part.EffectivePath, out var control))
                {
                    if (composite is not null && part.EffectivePath.Length > 0 && !ControlPath.TryParse(part.EffectivePath, out _))
                        system.ReportUnknownPath(this, part.EffectivePath);
                    continue;
                }
                if (asset.IsBindingActive(part, control)) composite!.Parts[slot].Add(control);
            }
            if (composite is not null) list.Add(composite);
        }
        sources = list.ToArray();
        resolved = true;
    }

    private Source? MakeComposite(InputBinding head)
    {
        if (!ControlPath.TryParseComposite(head.EffectivePath, out var name, out var parameters))
        {
            system.ReportUnknownPath(this, head.EffectivePath);
            return null;
        }
        if (name.Equals("2DVector", StringComparison.OrdinalIgnoreCase) || name.Equals("Dpad", StringComparison.OrdinalIgnoreCase))
        {
            var mode = CompositeMode.DigitalNormalized;
            if (parameters.TryGetValue("mode", out float m)) mode = m switch { 1 => CompositeMode.Digital, 2 => CompositeMode.Analog, _ => CompositeMode.DigitalNormalized };
            return new Source(SourceKind.Vector2D, default, mode);
        }
        if (name.Equals("1DAxis", StringComparison.OrdinalIgnoreCase) || name.Equals("Axis", StringComparison.OrdinalIgnoreCase))
            return new Source(SourceKind.Axis1D, default, CompositeMode.Analog);
        system.ReportUnknownPath(this, head.EffectivePath);
        return null;
    }

    private static int PartSlot(SourceKind kind, string partName) => (kind, partName.ToLowerInvariant()) switch
    {
        (SourceKind.Vector2D, "up") => 0,
        (SourceKind.Vector2D, "down") => 1,
        (SourceKind.Vector2D, "left") => 2,
        (SourceKind.Vector2D, "right") => 3,
        (SourceKind.Axis1D, "negative") => 0,
        (SourceKind.Axis1D, "positive") => 1,
        _ => -1,
    };

    private enum SourceKind { Single, Vector2D, Axis1D }

    /// <summary>Digital modes see each part as pressed (1) or not (0); the normalised one then scales the vector to length 1.</summary>
    private enum CompositeMode { DigitalNormalized, Digital, Analog }

    private sealed class Source
    {
        public Source(SourceKind kind, InputControl control, CompositeMode mode)
        {
            Kind = kind;
            Control = control;
            Mode = mode;
            Parts = kind == SourceKind.Single ? Array.Empty<List<InputControl>>() : new[] { new List<InputControl>(), new(), new(), new() };
        }

        public SourceKind Kind { get; }
        public InputControl Control { get; }
        public float Scale { get; init; } = 1f;
        public CompositeMode Mode { get; }
        public List<InputControl>[] Parts { get; }

        /// <summary>The strongest control bound to one part; several bindings may share a part name.</summary>
        public float Part(int slot, InputDevices devices)
        {
            float best = 0f;
            foreach (var c in Parts[slot]) best = Math.Max(best, c.ReadFloat(devices));
            if (Mode != CompositeMode.Analog) best = best >= PressPoint ? 1f : 0f;
            return best;
        }
    }

    /// <summary>What a started, performed or canceled receiver is given: the action, the phase and the value at that moment.</summary>
    public readonly struct CallbackContext
    {
        private readonly Vector2 value;

        internal CallbackContext(InputAction action, InputActionPhase phase, Vector2 value)
        {
            Action = action;
            Phase = phase;
            this.value = value;
        }

        public InputAction Action { get; }
        public InputActionPhase Phase { get; }
        public bool Started => Phase == InputActionPhase.Started;
        public bool Performed => Phase == InputActionPhase.Performed;
        public bool Canceled => Phase == InputActionPhase.Canceled;

        /// <summary>The value at the time of the event, typed as in <see cref="InputAction.ReadValue{T}"/>.</summary>
        public T ReadValue<T>() where T : struct
        {
            if (typeof(T) == typeof(Vector2) && Action.IsVector2)
            {
                var v = value;
                return Unsafe.As<Vector2, T>(ref v);
            }
            if (typeof(T) == typeof(float) && !Action.IsVector2)
            {
                float f = value.X;
                return Unsafe.As<float, T>(ref f);
            }
            throw new InvalidOperationException(
                $"Action '{Action}' gives {(Action.IsVector2 ? nameof(Vector2) : "float")} values, not {typeof(T).Name}.");
        }

        public override string ToString() => $"{Action} {Phase} {value}";
    }
}
