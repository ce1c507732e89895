using System.Numerics;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>A shape the terrain can subtract from the sand.</summary>
public interface IClip
{
    /// <summary>Box around the shape in grid space; limits which blocks a cut examines.</summary>
    ClipBounds GetBounds();

    /// <summary>The shape's closed outline in grid space, integer units.</summary>
    List<IntPoint> GetVertices();

    /// <summary>
    /// Whether the shape may touch the block centred at <paramref name="p"/> with side <paramref name="size"/>
    /// (grid space). False positives only cost a rebuild; a false negative would leave sand standing.
    /// </summary>
    bool CheckBlockOverlapping(Vector2 p, float size);
}
