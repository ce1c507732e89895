namespace Sandpins.Engine;

/// <summary>
/// The single instances of one world, one per type: who answers for a manager in this world. Each type gets a slot
/// number once for the whole process, so a look-up is an array read, not a dictionary search (managers are asked for
/// on every pin hit and ball step).
/// </summary>
public sealed class InstanceRegistry
{
    private static int slotsTaken;
    private object?[] slots = new object?[64];

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotsTaken) - 1;
    }

    /// <summary>The stored instance of <typeparamref name="T"/>, or null; whether it is still alive is the caller's
    /// question.</summary>
    public T? Get<T>() where T : class
    {
        int i = Slot<T>.Index;
        return i < slots.Length ? (T?)slots[i] : null;
    }

    /// <summary>Stores <paramref name="instance"/> as this world's <typeparamref name="T"/> (null forgets it).</summary>
    public void Set<T>(T? instance) where T : class
    {
        int i = Slot<T>.Index;
        if (i >= slots.Length)
        {
            if (instance == null) return;
            Array.Resize(ref slots, Math.Max(slots.Length * 2, i + 1));
        }
        slots[i] = instance;
    }

    /// <summary>Forgets <paramref name="instance"/> if it is the stored one (a later one may have replaced it).</summary>
    public void Forget<T>(T instance) where T : class
    {
        if (ReferenceEquals(Get<T>(), instance)) Set<T>(null);
    }
}
