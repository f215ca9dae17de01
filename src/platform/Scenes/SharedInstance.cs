namespace TressRun.Platform;

/// <summary>
/// The managers of which a scene holds one, registered per engine: each component class has one
/// slot, filled by the first live candidate that claims it and emptied when that component is
/// destroyed (the engine lets go of it then, whatever the component does). A manager of the game
/// lives in its scene's objects, so unloading the scene empties its slots and the next load of
/// that scene registers its own managers; a kit manager lives on the persistent objects and keeps
/// its slot for the engine's life. Two engines (two tests, a tool) never see each other's managers.
///
/// Components reach each other through the class's static <c>instance</c>, which reads
/// <see cref="Of{T}"/>: the engine of the calling thread, one array read, no allocation.
/// </summary>
public sealed class SharedInstances
{
    static int slotCount;

    // The index of a component class's slot, given out once per class for the process.
    static class Slot<T> where T : Component
    {
        internal static readonly int index = Interlocked.Increment(ref slotCount) - 1;
    }

    Component?[] slots = new Component?[16];

    internal SharedInstances() { }

    /// <summary>The registered <typeparamref name="T"/>, or null when none is (or it was destroyed).</summary>
    public T? Get<T>() where T : Component
    {
        int i = Slot<T>.index;
        if (i >= slots.Length) return null;
        Component? c = slots[i];
        return c == null || c.destroyed ? null : (T)c;
    }

    /// <summary>
    /// Registers <paramref name="candidate"/> when no live <typeparamref name="T"/> is registered.
    /// True when it holds the slot now (also when it held it already); false when another does.
    /// </summary>
    public bool Claim<T>(T candidate) where T : Component
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (candidate.destroyed) return false;
        int i = Slot<T>.index;
        if (i >= slots.Length) Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        Component? held = slots[i];
        if (held != null && !held.destroyed) return held == candidate;
        slots[i] = candidate;
        candidate.sharedSlot = i;
        return true;
    }

    /// <summary>Empties the slot if <paramref name="candidate"/> holds it.</summary>
    public void Release<T>(T candidate) where T : Component => Release((Component)candidate);

    internal void Release(Component c)
    {
        int i = c.sharedSlot;
        if (i < 0) return;
        c.sharedSlot = -1;
        if (i < slots.Length && slots[i] == c) slots[i] = null;
    }

    /// <summary>How many slots hold a live manager (checks and leak tests).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (Component? c in slots) if (c != null && !c.destroyed) n++;
            return n;
        }
    }
}

/// <summary>The shared instances of the engine that runs on the calling thread.</summary>
public static class SharedInstance
{
    /// <summary>The registered <typeparamref name="T"/> of the current engine; null without one.</summary>
    public static T? Of<T>() where T : Component => Engine.Current?.Shared.Get<T>();

    /// <summary>Registers <paramref name="candidate"/> in its own engine when that slot is free; true when it holds it.</summary>
    public static bool Claim<T>(T candidate) where T : Component => candidate.Engine.Shared.Claim(candidate);
}
