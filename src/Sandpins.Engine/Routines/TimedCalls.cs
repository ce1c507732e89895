namespace Sandpins.Engine;

/// <summary>
/// Calls scheduled by name on a behaviour: once after a delay, or repeating at a rate, in scaled game time.
/// A call on a switched-off object is skipped (a repeating one keeps its schedule); destroying the owner
/// cancels its calls.
/// </summary>
public sealed class TimedCalls
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public Action Method = null!;
        public string Name = "";
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly World world;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> added = new();
    // Finished entries are kept for the next call: a trail flash is scheduled on every booster pass, and an
    // entry never leaves this class, so nothing outside can hold one while it is reused.
    private readonly Stack<Entry> free = new();
    private bool ticking;

    internal TimedCalls(World world) => this.world = world;

    internal void Schedule(Behaviour owner, Action method, float delay, float rate)
    {
        var entry = free.Count > 0 ? free.Pop() : new Entry();
        entry.Owner = owner;
        entry.Method = method;
        entry.Name = method.Method.Name;
        entry.Due = world.Time.Time + Math.Max(0, delay);
        entry.Rate = rate;
        entry.Cancelled = false;
        (ticking ? added : entries).Add(entry);
    }

    internal void Cancel(Behaviour owner, string name)
    {
        foreach (var e in entries) if (e.Owner == owner && e.Name == name) e.Cancelled = true;
        foreach (var e in added) if (e.Owner == owner && e.Name == name) e.Cancelled = true;
    }

    internal void CancelAll(Behaviour owner)
    {
        foreach (var e in entries) if (e.Owner == owner) e.Cancelled = true;
        foreach (var e in added) if (e.Owner == owner) e.Cancelled = true;
    }

    internal bool IsScheduled(Behaviour owner, string name) => IsScheduled(entries, owner, name) || IsScheduled(added, owner, name);

    private static bool IsScheduled(List<Entry> list, Behaviour owner, string name)
    {
        foreach (var e in list) if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    internal void Tick()
    {
        if (entries.Count == 0 && added.Count == 0) return;
        ticking = true;
        double now = world.Time.Time + 1e-6;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.Due > now) continue;
            if (e.Rate > 0) e.Due += e.Rate; else e.Cancelled = true;
            if (!e.Owner.GameObject.ActiveInHierarchy) continue;
            try { e.Method(); }
            catch (Exception ex) { world.Log.Error($"timed call {e.Name} on {e.Owner} failed: {ex}"); }
        }
        RemoveCancelled();
        if (added.Count > 0) { entries.AddRange(added); added.Clear(); }
        ticking = false;
    }

    /// <summary>Drops cancelled entries in order and keeps them for reuse, letting go of owner and method so a
    /// destroyed object is not held.</summary>
    private void RemoveCancelled()
    {
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Cancelled) { entries[kept++] = e; continue; }
            e.Owner = null!;
            e.Method = null!;
            free.Push(e);
        }
        entries.RemoveRange(kept, entries.Count - kept);
    }
}
