using System.Numerics;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>A one-shot circular hole at <see cref="ClipPosition"/> (grid space): the outline a level's pocket and a
/// replayed dug point cut with.</summary>
public sealed class CircleClip : IClip
{
    /// <summary>Hole radius, world units.</summary>
    public float Radius { get; set; } = 0.6f;
    public int SegmentCount { get; set; } = 10;
    /// <summary>Centre of the hole, grid space.</summary>
    public Vector2 ClipPosition { get; set; }

    public ClipBounds GetBounds() =>
        new(ClipPosition - new Vector2(Radius, Radius), ClipPosition + new Vector2(Radius, Radius));

    /// <summary>A new list on every call: the circle from straight below the centre, clockwise (y up).</summary>
    public List<IntPoint> GetVertices()
    {
        var list = new List<IntPoint>(Math.Max(SegmentCount, 0));
        ClipOutlines.Circle(ClipPosition, Radius, SegmentCount, list);
        return list;
    }

    public bool CheckBlockOverlapping(Vector2 p, float size) => FingerClip.SquaresOverlap(ClipPosition, Radius, p, size);
}
