using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Sandpins.Engine;

/// <summary>
/// An open chain of segments through <see cref="Points"/> (local space), two-sided, with no inside. Sand
/// outlines are these: <see cref="SetPoints"/> swaps the shape on the same body, and <see cref="SetGhosts"/>
/// gives a chain end the neighbouring chain's next point so balls roll over the seam as over one chain.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    /// <summary>Points closer than this (m, world) are merged: the solver cannot use shorter segments.</summary>
    public const float MinSegmentLength = 0.005f;

    private readonly List<Vector2> points = new() { new Vector2(-0.5f, 0f), new Vector2(0.5f, 0f) };
    private Vector2? ghostPrevious, ghostNext;
    /// <summary>The chain in shape space while a shape is built: Aether copies it into the shape (and the fixture
    /// clones that), so one list serves every rebuild of a sand edge instead of being garbage at each cut.</summary>
    private readonly Vertices shapePoints = new();

    public IReadOnlyList<Vector2> Points => points;
    public Vector2? GhostPrevious => ghostPrevious;
    public Vector2? GhostNext => ghostNext;

    /// <summary>Replaces the chain (local points, at least two) on the same body.</summary>
    public void SetPoints(IReadOnlyList<Vector2> newPoints)
    {
        points.Clear();
        for (int i = 0; i < newPoints.Count; i++) points.Add(newPoints[i]);
        Rebuild();
    }

    /// <summary>
    /// Replaces the chain and both ghost vertices with one fixture rebuild (sand blocks change both at every cut;
    /// setting them one after the other could rebuild twice when a ghost goes away).
    /// </summary>
    public void SetChain(IReadOnlyList<Vector2> newPoints, Vector2? previous, Vector2? next)
    {
        points.Clear();
        for (int i = 0; i < newPoints.Count; i++) points.Add(newPoints[i]);
        ghostPrevious = previous;
        ghostNext = next;
        Rebuild();
    }

    /// <summary>
    /// Ghost vertices (local space): the point before the first one and the point after the last one, taken from
    /// the chains that continue this one. A ghost that goes away needs a new shape (Aether cannot clear one),
    /// so that case rebuilds the fixture; changing one edits it in place.
    /// </summary>
    public void SetGhosts(Vector2? previous, Vector2? next)
    {
        bool lost = (ghostPrevious.HasValue && !previous.HasValue) || (ghostNext.HasValue && !next.HasValue);
        ghostPrevious = previous;
        ghostNext = next;
        if (Fixture?.Shape is not ChainShape chain) return;
        if (lost) { Rebuild(); return; }
        var scale = AetherConvert.PlanarScale(Transform);
        if (previous is { } p) chain.PrevVertex = ToShape(p, scale);
        if (next is { } n) chain.NextVertex = ToShape(n, scale);
    }

    private nkast.Aether.Physics2D.Common.Vector2 ToShape(Vector2 local, Vector2 scale) => ((local + Offset) * scale).ToAether();

    private protected override Shape? BuildShape(Vector2 scale)
    {
        var vertices = shapePoints;
        vertices.Clear();
        float minSq = MinSegmentLength * MinSegmentLength;
        for (int i = 0; i < points.Count; i++)
        {
            var v = ToShape(points[i], scale);
            if (vertices.Count > 0 && (v - vertices[^1]).LengthSquared() < minSq)
            {
                // Keep the last point exact: it is the seam a neighbour's ghost refers to.
                if (i == points.Count - 1 && vertices.Count > 1) vertices[^1] = v;
                continue;
            }
            vertices.Add(v);
        }
        if (vertices.Count < 2) return null;
        var chain = new ChainShape(vertices);
        if (ghostPrevious is { } p) chain.PrevVertex = ToShape(p, scale);
        if (ghostNext is { } n) chain.NextVertex = ToShape(n, scale);
        return chain;
    }
}
