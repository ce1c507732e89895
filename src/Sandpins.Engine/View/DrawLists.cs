namespace Sandpins.Engine;

/// <summary>
/// The visuals of a world that are switched on, by kind, each list in creation order (object by object, and on one
/// object in the order its components were added), the order a walk over the world's objects would meet them.
/// Kept up to date as visuals come and go; the renderer only reads them.
/// </summary>
public sealed class DrawLists
{
    public DrawList Balls { get; } = new();
    /// <summary>Meshes and shapes: they share one sort order.</summary>
    public DrawList Geometry { get; } = new();
    public DrawList Trails { get; } = new();
    public DrawList Emitters { get; } = new();
    public DrawList Billboards { get; } = new();
    public DrawList Texts { get; } = new();
}

/// <summary>One kind of switched-on visual, in creation order; <see cref="Version"/> moves whenever it changes.</summary>
public sealed class DrawList
{
    private readonly List<Visual> items = new(64);

    public int Count => items.Count;
    public Visual this[int index] => items[index];
    /// <summary>Bumped by every addition and removal.</summary>
    public int Version { get; private set; }

    internal void Add(Visual visual)
    {
        int at = Find(visual);
        if (at >= 0) return;
        items.Insert(~at, visual);
        Version++;
    }

    internal void Remove(Visual visual)
    {
        int at = Find(visual);
        if (at < 0) return;
        items.RemoveAt(at);
        Version++;
    }

    /// <summary>Index of <paramref name="visual"/>, or the complement of where it would go (binary search on creation order).</summary>
    private int Find(Visual visual)
    {
        long obj = visual.GameObject.CreationIndex, attached = visual.AttachIndex;
        int lo = 0, hi = items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            var m = items[mid];
            int c = m.GameObject.CreationIndex != obj ? m.GameObject.CreationIndex.CompareTo(obj) : m.AttachIndex.CompareTo(attached);
            if (c == 0) return mid;
            if (c < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
