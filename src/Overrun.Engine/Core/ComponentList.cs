namespace Overrun.Engine.Core;

/// <summary>
/// The components that take one per-frame step, in registration order. Removal leaves a hole that
/// is closed after the current pass, so components can come and go while the list is walked.
/// </summary>
internal sealed class ComponentList
{
    private readonly bool afterUpdate;
    private Component?[] items = new Component?[256];
    private int count;
    private bool hasHoles;

    public ComponentList(bool afterUpdate) => this.afterUpdate = afterUpdate;

    public int Count => count;

    public Component?[] Items => items;

    public void Add(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count] = c;
        slot = count++;
    }

    public void Remove(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        hasHoles = true;
    }

    public void CloseHoles()
    {
        if (!hasHoles) return;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var c = items[read];
            if (c is null) continue;
            items[write] = c;
            SlotOf(c) = write;
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        hasHoles = false;
    }

    private ref int SlotOf(Component c) => ref afterUpdate ? ref c.AfterUpdateSlot : ref c.UpdateSlot;
}
