using System.Numerics;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>Axis-aligned box around a clip shape, in grid space (world units relative to the terrain).</summary>
public struct ClipBounds
{
    public Vector2 lowerPoint;
    public Vector2 upperPoint;

    public ClipBounds(Vector2 lowerPoint, Vector2 upperPoint)
    {
        this.lowerPoint = lowerPoint;
        this.upperPoint = upperPoint;
    }
}
