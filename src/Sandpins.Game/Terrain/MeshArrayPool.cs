using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.Terrain;

/// <summary>
/// Arrays of one exact length, handed back and forth between block rebuilds. A mesh takes its arrays as they are (its
/// vertex count is their length), so every rebuild that changes a block's size needs new ones; recycling the old
/// ones keeps a long digging session from feeding the garbage collector at every finger step.
/// A few arrays per length at most.
/// </summary>
internal sealed class MeshArrayPool<T>
{
    private const int PerLength = 8;
    private const int MaxLength = 4096;

    private readonly Dictionary<int, Stack<T[]>> free = new();

    /// <summary><paramref name="current"/> when it already has <paramref name="length"/> entries; else it goes back to
    /// the pool and an array of that length comes out.</summary>
    public T[] Resize(T[] current, int length)
    {
        if (current.Length == length) return current;
        Return(current);
        if (length == 0) return Array.Empty<T>();
        if (free.TryGetValue(length, out var stack) && stack.Count > 0) return stack.Pop();
        return new T[length];
    }

    private void Return(T[] array)
    {
        if (array.Length == 0 || array.Length > MaxLength) return;
        if (!free.TryGetValue(array.Length, out var stack)) free[array.Length] = stack = new Stack<T[]>(PerLength);
        if (stack.Count < PerLength) stack.Push(array);
    }
}

/// <summary>The mesh array pools of one world's sand: positions, texture coordinates and shades.</summary>
internal sealed class MeshArrays
{
    public readonly MeshArrayPool<Vector3> Positions = new();
    public readonly MeshArrayPool<Vector2> Uvs = new();
    public readonly MeshArrayPool<Color> Colors = new();

    public static MeshArrays Of(World world)
    {
        var arrays = world.Instances.Get<MeshArrays>();
        if (arrays == null) world.Instances.Set(arrays = new MeshArrays());
        return arrays;
    }
}
