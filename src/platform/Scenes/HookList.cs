namespace TressRun.Platform;

/// <summary>
/// Components that take one opt-in hook. Removal leaves a hole that is swept at the end of the
/// frame, and a loop only visits entries that were present when it began, so hooks may enable,
/// disable, create or destroy components while the list is being walked.
/// </summary>
internal sealed class HookList
{
    Component?[] items = new Component?[16];
    int count;
    readonly Func<Component, int> getSlot;
    readonly Action<Component, int> setSlot;
    int holes;

    public HookList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => count;
    public Component? this[int index] => items[index];

    /// <summary>The backing array; adding may replace it with a larger copy.</summary>
    public Component?[] Items => items;

    public void Add(Component c)
    {
        if (getSlot(c) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        setSlot(c, count);
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = getSlot(c);
        if (slot < 0) return;
        items[slot] = null;
        setSlot(c, -1);
        holes++;
    }

    public void Sweep()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            Component? c = items[r];
            if (c == null) continue;
            items[w] = c;
            setSlot(c, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
