/*
 * Finds colliders under a disc by handing Aether's box query a callback, which receives one
 * candidate fixture at a time. Run puts the disc, mask and output list in fields, Report filters
 * each candidate against them, and Overlaps makes the shape test. Because those fields are shared,
 * an instance can serve just one query at a time.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Sandpins.Engine;

/// <summary>Which colliders a disc overlaps: a broadphase box query, then an exact shape test per candidate.</summary>
internal sealed class OverlapQuery
{
    private readonly AetherWorld aether;
    /// <summary>
    /// Held in a field so that a query does not allocate a new delegate.
    /// </summary>
    private readonly QueryReportFixtureDelegate report;
    private readonly CircleShape probe = new(1f, 0f);
    private readonly HashSet<Collider2D> seen = new();
    private AetherTransform probeTransform;
    private List<Collider2D>? results;
    private int layerMask;
    private int added;

    public OverlapQuery(AetherWorld aether)
    {
        this.aether = aether;
        report = Report;
    }

    public int Run(Vector2 center, float radius, List<Collider2D> output, int mask)
    {
        // Written as a negation so that NaN is turned away along with zero and negative radii.
        if (!(radius > 0f)) return 0;
        results = output;
        layerMask = mask;
        added = 0;
        probe.Radius = radius;
        var c = center.ToAether();
        probeTransform = new AetherTransform(c, 0f);
        var box = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        try { lock (AetherGate.Lock) aether.QueryAABB(report, ref box); }
        finally
        {
            seen.Clear();
            results = null;
        }
        return added;
    }

    private bool Report(Fixture fixture)
    {
        // Returning true keeps the query going; false would end it early. Layer 3 tests mask bit
        // 8.
        if (fixture.Tag is not Collider2D collider || (layerMask & (1 << (collider.GameObject.Layer & 31))) == 0) return true;
        // A chain is reported once per segment, so repeats are dropped before the costlier shape
        // test.
        if (seen.Contains(collider) || !Overlaps(fixture)) return true;
        seen.Add(collider);
        results!.Add(collider);
        added++;
        return true;
    }

    private bool Overlaps(Fixture fixture)
    {
        fixture.Body.GetTransform(out var xf);
        var shape = fixture.Shape;
        if (shape is CircleShape circle)
        {
            var centre = AetherTransform.Multiply(circle.Position, ref xf);
            float reach = circle.Radius + probe.Radius;
            float dx = centre.X - probeTransform.p.X, dy = centre.Y - probeTransform.p.Y;
            // Squares avoid a root, and touching counts: radii 1 and 2 with centres 3 apart give 9
            // <= 9.
            return dx * dx + dy * dy <= reach * reach;
        }
        for (int i = 0; i < shape.ChildCount; i++)
            if (Collision.TestOverlap(probe, 0, shape, i, ref probeTransform, ref xf)) return true;
        return false;
    }
}
