using System.Numerics;
using System.Reflection;
using Overrun.Engine.Core;
using Overrun.Engine.Input;

namespace Overrun.Engine.UI;

/// <summary>
/// Runs the user interface at the start of every frame, right after the devices are read: lays out
/// the canvases for the current screen size, finds the topmost element under the mouse, and turns
/// the left button into hover, press, click, drag and focus on the widgets, and into pointer-down
/// and pointer-up events for the components of the element that was hit (or of its nearest parent
/// that handles them). The focused input field gets the keyboard's typing. Elements draw in
/// hierarchy order, later siblings over earlier ones and children over their parent; canvases draw
/// in sort order; an open drop-down list is above everything. The pointer hits only what is drawn
/// on top and catches it: an enabled widget with <see cref="Widget.RaycastTarget"/> on an active object.
/// The keyboard and a gamepad work the same widgets through a focus of their own (the navigation part).
/// </summary>
public sealed partial class UIEventSystem : EngineModule
{
    private static readonly Dictionary<Type, bool> HandlesPointer = new();

    private readonly List<Canvas> canvases = new();
    private long enableSequence;
    private SceneObject? pressedObject;
    private bool swallowRelease;
    private Selectable? hovered;

    /// <summary>The enabled canvases, bottom first (ascending sort order, then the order they were enabled in).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Whether the pointer is over an element that catches it (or an open drop-down list covers the screen) this frame; the game ignores clicks then.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>Whether a press that began on the user interface is still held (a slider being dragged): the game should not take it as its own.</summary>
    public bool IsPointerCaptured => pressedObject is not null || swallowRelease;

    /// <summary>The element hit under the pointer this frame, or null.</summary>
    public RectTransform? ElementUnderPointer { get; private set; }

    /// <summary>The input field with the keyboard focus, or null.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>Whether an input field takes the keyboard this frame; the game should ignore key presses then.</summary>
    public bool IsTyping => FocusedField is not null;

    /// <summary>The drop-down whose list is open, or null.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    /// <summary>The devices are created first so that they are read before this module in every frame.</summary>
    protected override void OnAttached() => Engine.Module<InputDevices>();

    /// <summary>Lays out every enabled canvas for the current screen size (the renderer calls this again before drawing).</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        int width = Engine.Platform.ScreenWidth, height = Engine.Platform.ScreenHeight;
        for (int i = 0; i < canvases.Count; i++) canvases[i].UpdateLayout(width, height);
    }

    /// <summary>The topmost element under a screen point that catches the pointer, or null. The open drop-down list is not included.</summary>
    public RectTransform? HitTest(Vector2 screenPoint)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            if (HitTest(canvas.Rect, screenPoint) is { } hit) return hit;
        }
        return null;
    }

    /// <summary>Gives the keyboard focus to a field, or takes it away (null).</summary>
    public void SetFocus(InputField? field)
    {
        if (field == FocusedField) return;
        var old = FocusedField;
        FocusedField = field;
        old?.OnFocusChanged(false);
        field?.OnFocusChanged(true);
    }

    protected internal override void OnFrameStart()
    {
        UpdateLayout();
        if (FocusedField is { } focused && (!focused.IsActiveAndEnabled || !focused.Interactable)) SetFocus(null);
        if (OpenDropdown is { } open && (!open.IsActiveAndEnabled || !open.Interactable)) open.Close();

        var devices = Engine.Module<InputDevices>();
        var mouse = devices.Mouse;
        Vector2 position = mouse.Position;
        // A locked cursor sits at the screen's centre for aiming: it points at nothing of the interface.
        // With touch controls the pointer is a finger, which a cursor lock does not hold.
        bool pointing = Engine.Platform.CursorLock != CursorLockMode.Locked || Engine.Platform.TouchControls;
        var hit = pointing ? HitTest(position) : null;
        ElementUnderPointer = hit;
        var handler = OpenDropdown is null ? FindHandler(hit) : null;
        IsPointerOverUI = hit is not null || (pointing && OpenDropdown is not null);
        // While the keyboard or a gamepad works the menu, the focus alone is lit: a pointer resting on another widget would look like a second focus.
        bool pointerLast = devices.LastUsed == InputDeviceKind.Mouse;
        SetHovered(pointerLast && handler?.GetComponent<Selectable>() is { IsActiveAndEnabled: true } s ? s : null);
        bool moved = pointing && mouse.Delta != Vector2.Zero;
        // The arrows may have moved the list's mark since: only a moving pointer takes it back.
        if (OpenDropdown is { } list && moved) list.HoveredOption = list.OptionAt(position);
        if (moved && OpenDropdown is null && hovered is { Interactable: true } pointed and not ScrollBar) SetFocused(pointed, FocusCause.Code);

        if (mouse.Scroll.Y != 0f && OpenDropdown is null && FindScrollArea(hit) is { } area) area.Scroll(mouse.Scroll.Y);
        if (pointing && mouse.WasPressedThisFrame(MouseButton.Left)) PointerDown(position, handler);
        if (pressedObject is not null && mouse.IsDown(MouseButton.Left) && mouse.Delta != Vector2.Zero) PointerDrag(position);
        if (mouse.WasReleasedThisFrame(MouseButton.Left)) PointerUp(position, handler);

        Navigate(devices);
        if (FocusedField is { } field && !typingStartedThisFrame && !field.HandleKeyboard(devices.Keyboard) && FocusedField == field) SetFocus(null);
    }

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        if (canvas.EnableSequence == 0) canvas.EnableSequence = ++enableSequence; // switching a canvas off and on keeps its place
        canvases.Add(canvas);
        SortCanvases();
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void SetOpenDropdown(Dropdown? dropdown)
    {
        if (OpenDropdown is { } old && old != dropdown && old.IsOpen) old.Close();
        OpenDropdown = dropdown;
    }

    private void PointerDown(Vector2 position, SceneObject? handler)
    {
        if (OpenDropdown is { } open)
        {
            int option = open.OptionAt(position);
            if (option >= 0) open.Pick(option);
            else open.Close();
            swallowRelease = true; // the press belonged to the list
            return;
        }
        swallowRelease = false;
        pressedObject = handler;
        if (handler?.GetComponent<Selectable>() is { IsActiveAndEnabled: true, Interactable: true } pressed and not ScrollBar) SetFocused(pressed, FocusCause.Code);
        var field = handler?.GetComponent<InputField>();
        SetFocus(field is { IsActiveAndEnabled: true, Interactable: true } ? field : null);
        if (handler is null) return;

        var pointer = new PointerEvent(position);
        var components = handler.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is Selectable s)
            {
                s.IsPressed = true;
                if (s.Interactable) Run(s, static (x, p) => ((Selectable)x).PointerPressed(p.Position), pointer);
            }
            Run(c, static (x, p) => x.OnPointerDown(p), pointer);
        }
    }

    private void PointerDrag(Vector2 position)
    {
        if (!SceneObject.IsAlive(pressedObject)) { pressedObject = null; return; }
        var components = pressedObject!.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Selectable { IsActiveAndEnabled: true, Interactable: true } s)
                Run(s, static (x, p) => ((Selectable)x).PointerDragged(p.Position), new PointerEvent(position));
    }

    private void PointerUp(Vector2 position, SceneObject? handler)
    {
        var pressed = pressedObject;
        pressedObject = null;
        if (swallowRelease) { swallowRelease = false; return; }
        if (!SceneObject.IsAlive(pressed)) return;

        bool over = handler == pressed;
        var pointer = new PointerEvent(position);
        var components = pressed!.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c is Selectable s)
            {
                bool wasPressed = s.IsPressed;
                s.IsPressed = false;
                if (wasPressed && s.IsActiveAndEnabled && s.Interactable)
                    Run(s, over ? static (x, p) => ((Selectable)x).PointerReleased(p.Position, true)
                                : static (x, p) => ((Selectable)x).PointerReleased(p.Position, false), pointer);
            }
            if (c.IsActiveAndEnabled) Run(c, static (x, p) => x.OnPointerUp(p), pointer);
        }
    }

    private void SetHovered(Selectable? selectable)
    {
        if (selectable == hovered) return;
        if (hovered is not null) hovered.IsHovered = false;
        hovered = selectable;
        if (selectable is not null) selectable.IsHovered = true;
    }

    private void Run(Component c, Action<Component, PointerEvent> step, PointerEvent pointer)
    {
        try { step(c, pointer); }
        catch (Exception e) { Engine.Log.Error($"{e.GetType().Name} in {c.GetType().Name} on '{c.SceneObject.Name}': {e.Message}\n{e.StackTrace}"); }
    }

    private static RectTransform? HitTest(RectTransform element, Vector2 point)
    {
        var children = element.Transform.Children;
        bool clipped = element.SceneObject.GetComponent<ScrollArea>() is { IsActiveAndEnabled: true } && !element.Contains(point);
        for (int i = clipped ? -1 : children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy) continue;
            if (child.GetComponent<RectTransform>() is { } rect && HitTest(rect, point) is { } hit) return hit;
        }
        return CatchesPointer(element.SceneObject) && element.Contains(point) ? element : null;
    }

    private static bool CatchesPointer(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Widget { RaycastTarget: true, IsActiveAndEnabled: true }) return true;
        return false;
    }

    private static ScrollArea? FindScrollArea(RectTransform? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScrollArea>() is { IsActiveAndEnabled: true } area) return area;
        return null;
    }

    /// <summary>The hit object or its nearest parent with a widget to press or a component that takes pointer events.</summary>
    private static SceneObject? FindHandler(RectTransform? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsActiveAndEnabled && (c is Selectable || TakesPointerEvents(c.GetType()))) return t.SceneObject;
            }
        }
        return null;
    }

    private static bool TakesPointerEvents(Type type)
    {
        lock (HandlesPointer)
        {
            if (HandlesPointer.TryGetValue(type, out bool known)) return known;
            bool handles = Overrides(type, nameof(Component.OnPointerDown)) || Overrides(type, nameof(Component.OnPointerUp));
            HandlesPointer[type] = handles;
            return handles;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(PointerEvent) });
        return method is not null && method.DeclaringType != typeof(Component);
    }

    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(item, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = item;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSequence < b.EnableSequence);
}
