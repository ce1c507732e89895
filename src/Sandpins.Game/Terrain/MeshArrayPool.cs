namespace Sandpins.Game.Terrain;

/// <summary>
/// Arrays of one exact length, handed back and forth between block rebuilds. A mesh takes its arrays as they are (its
/// vertex count is their length), so every rebuild that changes a block's size needs new ones; recycling the old
/// ones keeps a long digging session from feeding the garbage collector at every finger step.
/// Per thread, like the worlds that use it; a few arrays per length at most.
/// </summary>
internal static class MeshArrayPool<T>
{
    private const int PerLength = 8;
    private const int MaxLength = 4096;

    [ThreadStatic] private static Dictionary<int, Stack<T[]>>? free;

    /// <summary><paramref name="current"/> when it already has <paramref name="length"/> entries; else it goes back to
    /// the pool and an array of that length comes out.</summary>
    public static T[] Resize(T[] current, int length)
    {
        if (current.Length == length) return current;
        Return(current);
        if (length == 0) return Array.Empty<T>();
        if (free != null && free.TryGetValue(length, out var stack) && stack.Count > 0) return stack.Pop();
        return new T[length];
    }

    private static void Return(T[] array)
    {
        if (array.Length == 0 || array.Length > MaxLength) return;
        free ??= new Dictionary<int, Stack<T[]>>();
        if (!free.TryGetValue(array.Length, out var stack)) free[array.Length] = stack = new Stack<T[]>(PerLength);
        if (stack.Count < PerLength) stack.Push(array);
    }
}
