namespace Vitaro.Engine.Core;

/// <summary>
/// The components that receive one per-frame callback. Removal leaves a hole so a pass in
/// progress is never disturbed; holes are squeezed out between passes. Each component keeps
/// its slot index so add and remove are O(1) and nothing allocates in steady state.
/// </summary>
internal sealed class RunList
{
    public enum Kind { Update, LateUpdate, FixedUpdate }

    private readonly Kind kind;
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;

    public RunList(Kind kind) => this.kind = kind;

    public int Count => count;
    public Component? this[int index] => items[index];

    private ref int Slot(Component c)
    {
        switch (kind)
        {
            case Kind.Update: return ref c.updateSlot;
            case Kind.LateUpdate: return ref c.lateUpdateSlot;
            default: return ref c.fixedUpdateSlot;
        }
    }

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = c;
        slot = count++;
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Squeezes out holes, keeping order. Call only when no pass is iterating.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            items[w] = c;
            Slot(c) = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
            if (items[i] is { } c) Slot(c) = -1;
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}
