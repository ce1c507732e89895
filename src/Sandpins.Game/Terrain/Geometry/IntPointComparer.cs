namespace Sandpins.Game.Terrain.Geometry;

/// <summary>Value equality for integer points without boxing, for point lookups during mesh building.</summary>
public sealed class IntPointComparer : IEqualityComparer<IntPoint>
{
    public static readonly IntPointComparer Instance = new();

    public bool Equals(IntPoint a, IntPoint b) => a.X == b.X && a.Y == b.Y;

    public int GetHashCode(IntPoint p) => HashCode.Combine(p.X, p.Y);
}
