using System.Runtime.CompilerServices;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// Where a block's sand lies along its four borders: for each side, the sorted, merged spans of the border that its
/// outlines run along, in integer units along the side (y for the left and right sides, x for the bottom and top).
/// Outline segments on a border are no collider chains, since the neighbour's sand usually continues across; where
/// the neighbour's sand does not, the uncovered spans are the parts of the seam that face open space.
/// </summary>
public sealed class SeamCoverage
{
    public const int Left = 0, Right = 1, Bottom = 2, Top = 3;

    /// <summary>
    /// Shortest uncovered span that counts, integer units (0.5 mm). Two blocks cut by the same shape meet the seam at
    /// points a unit or so apart, as the library rounds each block's intersections on its own.
    /// </summary>
    public const long MinSpan = 50;

    private readonly List<(long From, long To)>[] sides = [new(), new(), new(), new()];
    /// <summary>Border segments run against the outline's turning sense: the way back along a zero-width spike.</summary>
    private readonly List<(long From, long To)>[] backward = [new(), new(), new(), new()];
    private readonly List<(long From, long To)> scratch = new();

    /// <summary>The side across the seam from <paramref name="side"/>: left and right, bottom and top.</summary>
    public static int Opposite(int side) => side ^ 1;

    public IReadOnlyList<(long From, long To)> Side(int side) => sides[side];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Clear()
    {
        foreach (var side in sides) side.Clear();
        foreach (var side in backward) side.Clear();
    }

    /// <summary>
    /// Adds the border segments of one outline: consecutive points (closing segment included) whose border masks share a
    /// bit. Uses <see cref="BlockSimplification"/>'s current bounds, so it runs while the block is being rebuilt.
    /// With the sand inside the block, an outline runs down its left side, right along the bottom, up the right side
    /// and left along the top; a segment run the other way is the way back along a spike of no width (a sliver that
    /// the border snapping flattened), and takes its span off again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddOutline(IReadOnlyList<IntPoint> outline)
    {
        int n = outline.Count;
        if (n < 2) return;
        IntPoint previous = outline[n - 1];
        int previousMask = BlockSimplification.GetMask(previous);
        for (int i = 0; i < n; i++)
        {
            IntPoint p = outline[i];
            int mask = BlockSimplification.GetMask(p);
            int shared = mask & previousMask;
            if ((shared & 1) != 0) Add(Left, p.Y, previous.Y);
            if ((shared & 2) != 0) Add(Right, previous.Y, p.Y);
            if ((shared & 4) != 0) Add(Bottom, previous.X, p.X);
            if ((shared & 8) != 0) Add(Top, p.X, previous.X);
            previous = p;
            previousMask = mask;
        }
    }

    /// <summary>Sorts and merges each side's spans and takes off the backward ones; call once all outlines are in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Normalize()
    {
        for (int side = 0; side < 4; side++)
        {
            var spans = sides[side];
            Merge(spans);
            if (backward[side].Count == 0) continue;
            Merge(backward[side]);
            scratch.Clear();
            Subtract(spans, backward[side], 0, scratch);
            spans.Clear();
            spans.AddRange(scratch);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Merge(List<(long From, long To)> spans)
    {
        if (spans.Count < 2) return;
        spans.Sort();
        int kept = 0;
        for (int i = 1; i < spans.Count; i++)
        {
            if (spans[i].From <= spans[kept].To) spans[kept] = (spans[kept].From, Math.Max(spans[kept].To, spans[i].To));
            else spans[++kept] = spans[i];
        }
        spans.RemoveRange(kept + 1, spans.Count - kept - 1);
    }

    /// <summary>
    /// The parts of <paramref name="own"/> that <paramref name="other"/> leaves uncovered, each at least
    /// <see cref="MinSpan"/> long, appended to <paramref name="result"/>. Both lists sorted and merged.
    /// </summary>
    public static void Uncovered(IReadOnlyList<(long From, long To)> own, IReadOnlyList<(long From, long To)> other, List<(long From, long To)> result) =>
        Subtract(own, other, MinSpan, result);

    /// <summary>The parts of <paramref name="own"/> outside <paramref name="other"/>, each longer than zero and at least
    /// <paramref name="minSpan"/> long.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Subtract(IReadOnlyList<(long From, long To)> own, IReadOnlyList<(long From, long To)> other, long minSpan, List<(long From, long To)> result)
    {
        minSpan = Math.Max(minSpan, 1);
        int j = 0;
        for (int i = 0; i < own.Count; i++)
        {
            var (from, to) = own[i];
            long start = from;
            while (j < other.Count && other[j].To <= start) j++;
            for (int k = j; k < other.Count && other[k].From < to; k++)
            {
                if (other[k].From - start >= minSpan) result.Add((start, other[k].From));
                start = Math.Max(start, other[k].To);
            }
            if (to - start >= minSpan) result.Add((start, to));
        }
    }

    /// <summary>A border segment from <paramref name="a"/> to <paramref name="b"/> measured in the side's own sense.</summary>
    private void Add(int side, long a, long b)
    {
        if (a < b) sides[side].Add((a, b));
        else if (a > b) backward[side].Add((b, a));
    }
}
