using Overrun.Engine.Core;

namespace Overrun.Engine.UI;

/// <summary>
/// What a panel says about its focus where the layout alone cannot tell: which control takes the
/// focus when the panel opens, which button Escape (or a gamepad's east button) presses, and, on a
/// list of option pages, the page buttons that the shoulder buttons step through. Panels without
/// one still take part in the navigation: their first control in reading order takes the focus.
/// Its widgets are ordered among themselves, so Tab crosses one panel before the next.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The control focused when the panel opens; null for its first control in reading order.</summary>
    public Selectable? FirstFocus { get; set; }

    /// <summary>Decides the first focus when the panel opens, for a panel whose choice depends on what it shows; it wins over <see cref="FirstFocus"/>.</summary>
    public Func<Selectable?>? ChooseFirstFocus { get; set; }

    /// <summary>Pressed by Escape or the gamepad's east button while the focus is in this panel.</summary>
    public Button? BackButton { get; set; }

    /// <summary>Buttons that open the option pages <see cref="Pages"/>, in the same order; the shoulder buttons press the one before or after the page shown.</summary>
    public Button[] PageButtons { get; set; } = [];

    /// <summary>The pages the <see cref="PageButtons"/> open.</summary>
    public SceneObject[] Pages { get; set; } = [];

    /// <summary>Order in which scopes were enabled: the latest opened panel answers first.</summary>
    internal long EnableSequence { get; private set; }

    protected internal override void OnEnable()
    {
        var events = Engine.Module<UIEventSystem>();
        EnableSequence = events.NextSequence();
        events.ScopeEnabled(this);
    }

    protected internal override void OnDisable() => Engine.FindModule<UIEventSystem>()?.ScopeDisabled(this);

    internal Selectable? ChosenFirst() => ChooseFirstFocus?.Invoke() ?? FirstFocus;

    /// <summary>Index of the page shown (the first active one), or −1.</summary>
    internal int ShownPage()
    {
        for (int i = 0; i < Pages.Length; i++)
            if (Pages[i] is { ActiveInHierarchy: true }) return i;
        return -1;
    }

    /// <summary>Presses the page button <paramref name="step"/> away from the page shown (wrapping); false when none can be pressed.</summary>
    internal bool StepPage(int step)
    {
        int count = PageButtons.Length;
        if (count == 0) return false;
        int shown = ShownPage();
        int next = shown < 0 ? (step > 0 ? 0 : count - 1) : ((shown + step) % count + count) % count;
        var button = PageButtons[next];
        if (button is not { IsActiveAndEnabled: true, Interactable: true }) return false;
        button.Click();
        return true;
    }
}
