using System.Numerics;
using Overrun.Engine.Input;

namespace Overrun.Engine.UI;

/// <summary>
/// The focus that the keyboard and a gamepad move between the widgets that the pointer could click
/// now (enabled, interactable, not covered by what is drawn over them). The arrows, the d-pad and
/// the left stick move it to the nearest widget in their direction (they change a focused slider
/// or drop-down instead, sideways); Tab and Shift+Tab go through the widgets in reading order,
/// panel by panel; Enter, Space or the south button presses the focused widget; Escape or the east
/// button presses the panel's back button (<see cref="FocusScope.BackButton"/>) or, where there is
/// none, is left to the game (<see cref="WasBackPressed"/>); the shoulder buttons step through
/// option pages. Only presses count: a key or button held from before a panel appeared never
/// presses anything on it. When a panel appears its first control takes the focus, and when it
/// goes the focus returns to the control it was opened from.
/// </summary>
public sealed partial class UIEventSystem
{
    private const double RepeatDelay = 0.4, RepeatInterval = 0.1;
    private const float StickThreshold = 0.5f;
    private const double AppearWindow = 1.0;
    private const int MaxReturns = 16;
    private const double CoveredGrace = 0.5;
    /// <summary>How far off to the side, for each unit beyond, a widget outside a direction's quarter may lie and still be reached.</summary>
    private const float MaxSideways = 2.5f;

    private readonly List<(Selectable Widget, double At, long Frame)> appeared = new();
    private readonly List<Selectable> returns = new();
    private readonly List<Selectable> candidates = new();
    private readonly List<Selectable> newlyShown = new();
    private readonly List<FocusScope> scopes = new();
    private (int X, int Y) heldDirection;
    private double heldSince, lastRepeat;
    private double coveredSince = -1;
    private bool typingStartedThisFrame;
    private long sequence;

    /// <summary>The widget with the focus, or null when nothing that takes it is shown.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Whether the focus is drawn: the keyboard or a gamepad was used last, not the mouse.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Set while a control waits for a key or button to bind: the keyboard and gamepad then do not navigate.</summary>
    public bool NavigationSuspended { get; set; }

    /// <summary>
    /// Escape or the gamepad's east button went down in this frame and the interface did not use it
    /// (to close a list, leave a text field or press a panel's back button): the game's own back step.
    /// </summary>
    public bool WasBackPressed { get; private set; }

    /// <summary>Moves the focus to <paramref name="widget"/> (null takes it away), as a pointer's hover does.</summary>
    public void Focus(Selectable? widget) => SetFocused(widget, FocusCause.Code);

    /// <summary>Every widget that takes the focus now, in reading order (panel by panel, top to bottom, left to right).</summary>
    public IReadOnlyList<Selectable> FocusOrder()
    {
        var list = new List<Selectable>();
        CollectNavigable(list, onScreenOnly: true);
        SortReadingOrder(list);
        return list;
    }

    internal long NextSequence() => ++sequence;

    internal void WidgetEnabled(Selectable widget) => appeared.Add((widget, Engine.Time.UnscaledTime, Engine.Time.FrameCount));

    internal void ScopeEnabled(FocusScope scope)
    {
        if (!scopes.Contains(scope)) scopes.Add(scope);
    }

    internal void ScopeDisabled(FocusScope scope) => scopes.Remove(scope);

    /// <summary>The keyboard's and gamepad's part of the frame: runs after the pointer's.</summary>
    private void Navigate(InputDevices devices)
    {
        WasBackPressed = false;
        typingStartedThisFrame = false;
        FocusVisible = devices.LastUsed != InputDeviceKind.Mouse;
        TakeAppeared();
        if (Focused is { } f && LostFocus(f)) SetFocused(PopReturn() ?? FirstSensible(), FocusCause.Appear);
        if (Focused is { } shown) shown.IsFocusShown = FocusVisible;
        if (NavigationSuspended) { heldDirection = default; return; }

        var keyboard = devices.Keyboard;
        var pad = devices.Gamepad;
        bool typing = FocusedField is not null;
        bool backKey = keyboard.WasPressedThisFrame(Key.Escape), backPad = pad.WasPressedThisFrame(GamepadButton.East);
        bool submitKey = !typing && (keyboard.WasPressedThisFrame(Key.Enter) || keyboard.WasPressedThisFrame(Key.NumpadEnter) || keyboard.WasPressedThisFrame(Key.Space));
        bool submitPad = pad.WasPressedThisFrame(GamepadButton.South);
        var (dx, dy, byPad) = DirectionThisFrame(keyboard, pad, typing);
        int tab = keyboard.WasPressedThisFrame(Key.Tab) ? (keyboard.IsDown(Key.LeftShift) || keyboard.IsDown(Key.RightShift) ? -1 : 1) : 0;
        int page = pad.WasPressedThisFrame(GamepadButton.RightShoulder) ? 1 : pad.WasPressedThisFrame(GamepadButton.LeftShoulder) ? -1 : 0;

        if (OpenDropdown is { } list)
        {
            if (dy != 0) list.MoveHighlight(-dy);
            if (submitKey || submitPad) list.Pick(list.HoveredOption >= 0 ? list.HoveredOption : list.Value);
            else if (backKey || backPad) list.Close();
            return;
        }
        if (backPad || backKey && !typing)
        {
            if (FocusedField is not null) SetFocus(null); // the east button leaves a field as Escape does
            else if (BackButtonFor(Focused) is { } back) back.Click();
            else WasBackPressed = true;
            return;
        }
        if (page != 0 && StepPage(page)) return;

        bool moving = dx != 0 || dy != 0 || tab != 0;
        if (!moving && !submitKey && !submitPad) return;
        if (Focused is null)
        {
            // The first press shows where the focus is before it moves anything.
            SetFocused(FirstSensible(), byPad || submitPad ? FocusCause.Gamepad : FocusCause.Keyboard);
            return;
        }
        if (submitKey || submitPad)
        {
            Focused.Submit(fromGamepad: submitPad && !submitKey);
            // The Enter that started the typing is not the Enter that would submit the text at once.
            typingStartedThisFrame = FocusedField is not null;
            return;
        }
        var cause = byPad ? FocusCause.Gamepad : FocusCause.Keyboard;
        if (tab != 0) SetFocused(Neighbour(tab), cause);
        else if (dx != 0 && Focused.Adjust(dx)) { }
        else if (Toward(new Vector2(dx, dy)) is { } next) SetFocused(next, cause);
    }

    /// <summary>The direction pressed in this frame: on a new press at once, then repeated while held.</summary>
    private (int X, int Y, bool ByPad) DirectionThisFrame(Keyboard keyboard, Gamepad pad, bool typing)
    {
        int x = 0, y = 0;
        bool byPad = false;
        if (Held(keyboard, Key.UpArrow)) y = 1;
        else if (Held(keyboard, Key.DownArrow)) y = -1;
        else if (!typing && Held(keyboard, Key.LeftArrow)) x = -1; // in a text field they move the caret
        else if (!typing && Held(keyboard, Key.RightArrow)) x = 1;
        if (x == 0 && y == 0)
        {
            byPad = true;
            var stick = pad.LeftStick;
            if (Held(pad, GamepadButton.DpadUp) || stick.Y > StickThreshold && stick.Y >= MathF.Abs(stick.X)) y = 1;
            else if (Held(pad, GamepadButton.DpadDown) || stick.Y < -StickThreshold && -stick.Y >= MathF.Abs(stick.X)) y = -1;
            else if (Held(pad, GamepadButton.DpadLeft) || stick.X < -StickThreshold) x = -1;
            else if (Held(pad, GamepadButton.DpadRight) || stick.X > StickThreshold) x = 1;
            else byPad = false;
        }

        double now = Engine.Time.UnscaledTime;
        if ((x, y) != heldDirection)
        {
            heldDirection = (x, y);
            heldSince = lastRepeat = now;
            return (x, y, byPad);
        }
        if ((x, y) != (0, 0) && now - heldSince >= RepeatDelay && now - lastRepeat >= RepeatInterval)
        {
            lastRepeat = now;
            return (x, y, byPad);
        }
        return (0, 0, false);
    }

    private static bool Held(Keyboard keyboard, Key key) => keyboard.IsDown(key) || keyboard.WasPressedThisFrame(key);

    private static bool Held(Gamepad pad, GamepadButton button) => pad.IsDown(button) || pad.WasPressedThisFrame(button);

    /// <summary>
    /// Widgets that appeared since the last frames: once laid out, a panel's worth of them takes the
    /// focus, unless the focus is already among them. Rows added to a scrolling list do not take it.
    /// </summary>
    private void TakeAppeared()
    {
        if (appeared.Count == 0) return;
        double now = Engine.Time.UnscaledTime;
        long frame = Engine.Time.FrameCount;
        newlyShown.Clear();
        for (int i = appeared.Count - 1; i >= 0; i--)
        {
            var (widget, at, enabledIn) = appeared[i];
            // A new panel's components start in the frame after it appeared; what they set up there (a name read back) may decide its first focus.
            if (frame <= enabledIn + (widget.IsStarted ? 0 : 1)) continue;
            bool gone = !widget.IsActiveAndEnabled || widget.IsDestroyed || now - at > AppearWindow;
            if (!gone && !IsReachable(widget)) continue; // not laid out or still covered: wait
            appeared.RemoveAt(i);
            if (!gone && widget.GetComponentInParent<ScrollArea>() is null) newlyShown.Add(widget);
        }
        if (newlyShown.Count == 0) return;
        if (Focused is { } current && newlyShown.Contains(current)) return;
        // A panel that closes brings back the one it was opened from, with the focus where it was.
        for (int i = returns.Count - 1; i >= 0; i--)
        {
            if (!newlyShown.Contains(returns[i])) continue;
            var back = returns[i];
            returns.RemoveRange(i, returns.Count - i);
            SetFocused(back, FocusCause.Appear);
            return;
        }
        var target = ChosenFirst(newlyShown) ?? First(newlyShown);
        if (Focused is { } previous && !previous.IsDestroyed)
        {
            if (returns.Count == MaxReturns) returns.RemoveAt(0);
            returns.Add(previous);
        }
        SetFocused(target, FocusCause.Appear);
    }

    /// <summary>
    /// Whether the focused widget has gone: switched off or made non-interactable at once; covered (by
    /// a panel sliding over it, or another canvas) only once that has lasted a moment.
    /// </summary>
    private bool LostFocus(Selectable widget)
    {
        if (widget.IsDestroyed || !widget.IsActiveAndEnabled || !widget.Interactable) return true;
        if (IsReachable(widget)) { coveredSince = -1; return false; }
        double now = Engine.Time.UnscaledTime;
        if (coveredSince < 0) coveredSince = now;
        return now - coveredSince > CoveredGrace;
    }

    private Selectable? PopReturn()
    {
        while (returns.Count > 0)
        {
            var widget = returns[^1];
            returns.RemoveAt(returns.Count - 1);
            if (IsReachable(widget)) return widget;
        }
        return null;
    }

    /// <summary>The first focus a panel names, if one of <paramref name="widgets"/> lies in such a panel and it can take the focus.</summary>
    private Selectable? ChosenFirst(List<Selectable> widgets)
    {
        for (int i = 0; i < widgets.Count; i++)
            if (widgets[i].GetComponentInParent<FocusScope>() is { } scope && scope.ChosenFirst() is { } first && IsReachable(first)) return first;
        return null;
    }

    /// <summary>Where the focus goes when it has nowhere to return: the latest panel's chosen control, else the first in reading order.</summary>
    private Selectable? FirstSensible()
    {
        candidates.Clear();
        CollectNavigable(candidates, onScreenOnly: true);
        if (candidates.Count == 0) return null;
        return ChosenFirst(candidates) ?? First(candidates);
    }

    private Selectable First(List<Selectable> widgets)
    {
        SortReadingOrder(widgets);
        return widgets[0];
    }

    /// <summary>The widget <paramref name="step"/> places after the focused one in reading order, wrapping round.</summary>
    private Selectable? Neighbour(int step)
    {
        candidates.Clear();
        CollectNavigable(candidates, onScreenOnly: true);
        if (candidates.Count == 0) return null;
        SortReadingOrder(candidates);
        int at = Focused is null ? -1 : candidates.IndexOf(Focused);
        if (at < 0) return candidates[step > 0 ? 0 : candidates.Count - 1];
        return candidates[((at + step) % candidates.Count + candidates.Count) % candidates.Count];
    }

    /// <summary>The nearest widget beyond the focused one in a direction (y up), preferably within the quarter the direction points into; one in line with it beats one off to the side.</summary>
    private Selectable? Toward(Vector2 direction)
    {
        if (Focused is null) return null;
        candidates.Clear();
        CollectNavigable(candidates, onScreenOnly: true);
        var from = Focused.Rect.GetWorldRect();
        var cross = new Vector2(MathF.Abs(direction.Y), MathF.Abs(direction.X));
        Selectable? best = null, beside = null;
        float bestScore = float.MaxValue, besideScore = float.MaxValue;
        foreach (var widget in candidates)
        {
            if (widget == Focused) continue;
            var to = widget.Rect.GetWorldRect();
            float along = Vector2.Dot(to.Center - from.Center, direction);
            if (along <= 1f) continue;
            // The gap between the two rectangles across the direction: 0 when they overlap there.
            float gap = direction.X != 0
                ? MathF.Max(0f, MathF.Max(to.Y - from.Max.Y, from.Y - to.Max.Y))
                : MathF.Max(0f, MathF.Max(to.X - from.Max.X, from.X - to.Max.X));
            float offset = MathF.Abs(Vector2.Dot(to.Center - from.Center, cross));
            float score = along + gap * 4f + offset * 0.25f;
            // Outside the direction's quarter a widget lies more beside than beyond: taken only when the quarter
            // is empty, and never one that is hardly beyond at all.
            if (gap > 0f && offset > along)
            {
                if (offset <= MaxSideways * along && score < besideScore) { besideScore = score; beside = widget; }
            }
            else if (score < bestScore) { bestScore = score; best = widget; }
        }
        return best ?? beside;
    }

    private bool StepPage(int step)
    {
        FocusScope? latest = null;
        foreach (var scope in scopes)
            if (scope.IsActiveAndEnabled && scope.PageButtons.Length > 0 && (latest is null || scope.EnableSequence > latest.EnableSequence)) latest = scope;
        return latest is not null && latest.StepPage(step);
    }

    /// <summary>The back button of the nearest panel round the focus that has one.</summary>
    private static Button? BackButtonFor(Selectable? focused)
    {
        for (var t = focused?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<FocusScope>() is { IsActiveAndEnabled: true, BackButton: { IsActiveAndEnabled: true, Interactable: true } back }) return back;
        return null;
    }

    private void SetFocused(Selectable? widget, FocusCause cause)
    {
        if (widget != Focused)
        {
            coveredSince = -1;
            if (Focused is { } old) { old.IsSelected = false; old.IsFocusShown = false; }
            Focused = widget;
            if (widget is not null) widget.IsSelected = true;
        }
        if (widget is null) return;
        widget.IsFocusShown = FocusVisible;
        ScrollIntoView(widget);
        switch (cause)
        {
            // Reaching a text field from the keyboard starts typing in it; leaving one ends it.
            case FocusCause.Keyboard:
                SetFocus(widget as InputField);
                break;
            case FocusCause.Gamepad:
                if (FocusedField is not null && FocusedField != widget) SetFocus(null);
                break;
            case FocusCause.Appear when widget is InputField field && Engine.Module<InputDevices>().LastUsed != InputDeviceKind.Gamepad:
                SetFocus(field);
                break;
        }
    }

    /// <summary>Scrolls the list a focused row sits in so that the row is in view.</summary>
    private static void ScrollIntoView(Selectable widget)
    {
        if (widget.GetComponentInParent<ScrollArea>() is not { IsActiveAndEnabled: true } area) return;
        var row = widget.Rect.GetWorldRect();
        var view = area.Rect.GetWorldRect();
        float scale = area.CanvasScale;
        if (scale <= 0f) return;
        if (row.Max.Y > view.Max.Y) area.ScrollOffset -= (row.Max.Y - view.Max.Y) / scale;
        else if (row.Y < view.Y) area.ScrollOffset += (view.Y - row.Y) / scale;
    }

    /// <summary>Whether a widget could be clicked now: enabled, interactable, and what the pointer hits at its middle (a row scrolled out of its list counts when the list itself can be reached).</summary>
    private bool IsReachable(Selectable widget)
    {
        if (widget.IsDestroyed || !widget.IsActiveAndEnabled || !widget.Interactable || widget is ScrollBar) return false;
        if (widget.Rect.Canvas is not { IsActiveAndEnabled: true }) return false;
        var rect = widget.Rect.GetWorldRect();
        if (rect.Width <= 0f || rect.Height <= 0f) return false;
        var area = widget.GetComponentInParent<ScrollArea>();
        if (area is { IsActiveAndEnabled: true } && !area.Rect.Contains(rect.Center))
            return HitsWithin(area.Rect.GetWorldRect().Center, area.SceneObject);
        return FindHandler(HitTest(rect.Center)) == widget.SceneObject;
    }

    private bool HitsWithin(Vector2 point, Core.SceneObject root)
    {
        for (var t = HitTest(point)?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    private void CollectNavigable(List<Selectable> into, bool onScreenOnly)
    {
        float width = Engine.Platform.ScreenWidth, height = Engine.Platform.ScreenHeight;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            if (!canvases[c].IsActiveAndEnabled) continue;
            Collect(canvases[c].Transform, into);
        }
        for (int i = into.Count - 1; i >= 0; i--)
        {
            var w = into[i];
            var centre = w.Rect.GetWorldRect().Center;
            bool onScreen = w.GetComponentInParent<ScrollArea>() is not null || centre.X >= 0 && centre.Y >= 0 && centre.X <= width && centre.Y <= height;
            if (!IsReachable(w) || onScreenOnly && !onScreen) into.RemoveAt(i);
        }
    }

    private static void Collect(Core.Transform parent, List<Selectable> into)
    {
        var components = parent.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Selectable { IsActiveAndEnabled: true, Interactable: true } s and not ScrollBar) into.Add(s);
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveInHierarchy) Collect(children[i], into);
    }

    /// <summary>Panel by panel (by the panels' own places), and in each panel row by row from the top, left to right.</summary>
    private static void SortReadingOrder(List<Selectable> widgets)
    {
        var keys = new Dictionary<Selectable, (UiRect Panel, UiRect Own)>(widgets.Count);
        // Widgets outside any panel with a scope count as one panel, placed where they stand together.
        UiRect? loose = null;
        foreach (var w in widgets)
            if (w.GetComponentInParent<FocusScope>() is null) loose = loose is { } l ? Union(l, w.Rect.GetWorldRect()) : w.Rect.GetWorldRect();
        foreach (var w in widgets)
        {
            var panel = w.GetComponentInParent<FocusScope>()?.GetComponent<RectTransform>() is { } r ? r.GetWorldRect() : loose!.Value;
            keys[w] = (panel, w.Rect.GetWorldRect());
        }
        // An insertion sort: the lists are short, and it keeps equal places in hierarchy order.
        for (int i = 1; i < widgets.Count; i++)
        {
            var item = widgets[i];
            int j = i - 1;
            while (j >= 0 && Reads(keys[item], keys[widgets[j]]) < 0) { widgets[j + 1] = widgets[j]; j--; }
            widgets[j + 1] = item;
        }
    }

    private static UiRect Union(UiRect a, UiRect b)
    {
        var min = Vector2.Min(a.Min, b.Min);
        return new UiRect(min, Vector2.Max(a.Max, b.Max) - min);
    }

    private static int Reads((UiRect Panel, UiRect Own) a, (UiRect Panel, UiRect Own) b)
    {
        int panels = ReadingCompare(a.Panel, b.Panel);
        return panels != 0 ? panels : ReadingCompare(a.Own, b.Own);
    }

    /// <summary>Negative when <paramref name="a"/> is read before <paramref name="b"/>: on one line (half their heights overlap) by x, otherwise the higher first.</summary>
    private static int ReadingCompare(UiRect a, UiRect b)
    {
        if (a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height) return 0;
        float overlap = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Y, b.Y);
        if (overlap >= 0.5f * MathF.Min(a.Height, b.Height) && (a.Height > 0 || b.Height > 0)) return a.X.CompareTo(b.X);
        return b.Max.Y.CompareTo(a.Max.Y);
    }

    private enum FocusCause { Code, Appear, Keyboard, Gamepad }
}
