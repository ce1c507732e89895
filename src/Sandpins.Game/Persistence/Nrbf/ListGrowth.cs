namespace Sandpins.Game.Persistence.Nrbf;

/// <summary>The capacities a platform list reaches by appends alone: 0, then 4, then doubling.</summary>
internal static class ListGrowth
{
    public const int FirstCapacity = 4;

    public static int CapacityAfterAppends(int count)
    {
        if (count <= 0) return 0;
        long capacity = FirstCapacity;
        while (capacity < count) capacity *= 2;
        return (int)Math.Min(capacity, Array.MaxLength);
    }

    /// <summary>
    /// A list that will receive <paramref name="size"/> points, with the file's capacity when appends could have
    /// produced it (so saving it again writes the same file) and never more than that, whatever a file declares.
    /// </summary>
    public static List<float[]> NewListFor(int size, int declaredCapacity)
    {
        var plausible = Math.Max(FirstCapacity, 2L * size);
        return new List<float[]>(declaredCapacity >= size && declaredCapacity <= plausible ? declaredCapacity : size);
    }
}
