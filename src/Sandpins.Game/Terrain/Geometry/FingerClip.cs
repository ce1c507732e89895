using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.Terrain.Geometry;

/// <summary>
/// The finger as a clip shape, without input or scene: it holds the stroke state the digger sets each frame and
/// answers the terrain for whatever was built last. Its outline list is reused for every shape.
/// </summary>
public sealed class FingerClip : IClip
{
    private readonly List<IntPoint> vertices = new();

    /// <summary>Digging radius, world units.</summary>
    public float Radius { get; set; } = 0.6f;
    /// <summary>Segments of the full circle the shapes are built from.</summary>
    public int SegmentCount { get; set; } = 10;
    public TouchPhase Phase { get; set; } = TouchPhase.Began;
    /// <summary>Touch point of this frame, grid space.</summary>
    public Vector2 CurrentTouchPoint { get; set; }
    /// <summary>End of the last dug step, grid space.</summary>
    public Vector2 PreviousTouchPoint { get; set; }
    public TouchLineOverlapCheck TouchLine { get; private set; }
    public IReadOnlyList<IntPoint> Vertices => vertices;

    /// <summary>The capsule from <paramref name="begin"/> to <paramref name="end"/>.</summary>
    public void BuildVertices(Vector2 begin, Vector2 end) =>
        TouchLine = ClipOutlines.Capsule(begin, end, Radius, SegmentCount, vertices);

    /// <summary>A circle of the digging radius around <paramref name="center"/>.</summary>
    public void BuildVertices(Vector2 center) => ClipOutlines.Circle(center, Radius, SegmentCount, vertices);

    public ClipBounds GetBounds() => Bounds(Phase, CurrentTouchPoint, PreviousTouchPoint, Radius);

    public List<IntPoint> GetVertices() => vertices;

    public bool CheckBlockOverlapping(Vector2 p, float size) =>
        Overlaps(Phase, TouchLine, CurrentTouchPoint, Radius, p, size);

    /// <summary>Moved: the step's box grown by the radius. Began: the square around the finger. Otherwise empty at the origin.</summary>
    public static ClipBounds Bounds(TouchPhase phase, Vector2 current, Vector2 previous, float radius)
    {
        var r = new Vector2(radius, radius);
        return phase switch
        {
            TouchPhase.Moved => new ClipBounds(Vector2.Min(current, previous) - r, Vector2.Max(current, previous) + r),
            TouchPhase.Began => new ClipBounds(current - r, current + r),
            _ => new ClipBounds(Vector2.Zero, Vector2.Zero),
        };
    }

    /// <summary>
    /// Moved: distance from the step's infinite line with a margin of size / dividend (1.4 to 2 block sides), loose on
    /// purpose since the bounds already limit the range. Began: the finger's square overlaps the block's. Otherwise false.
    /// </summary>
    public static bool Overlaps(TouchPhase phase, TouchLineOverlapCheck touchLine, Vector2 current, float radius, Vector2 p, float size) =>
        phase switch
        {
            TouchPhase.Moved => touchLine.GetDistance(p) - radius - size / touchLine.dividend < 0,
            TouchPhase.Began => SquaresOverlap(current, radius, p, size),
            _ => false,
        };

    /// <summary>Whether the square of half-side radius around centre overlaps the block of side size centred at p.</summary>
    public static bool SquaresOverlap(Vector2 centre, float radius, Vector2 p, float size) =>
        MathF.Abs(centre.X - p.X) - radius - size * 0.5f < 0
        && MathF.Abs(centre.Y - p.Y) - radius - size * 0.5f < 0;
}
